namespace Townrush.Data;

/// <summary>A country: its code ("US") and the name of its flag picture.</summary>
public sealed class CountryData
{
    public string countryCode = string.Empty;

    /// <summary>Name of the flag picture.</summary>
    public string flag = string.Empty;
}
