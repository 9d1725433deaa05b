using System.Collections.Generic;

namespace Townrush.Data;

/// <summary>Countries by country code, in authored order.</summary>
public sealed class CountryDict : OrderedDictionary<string, CountryData>
{
}
