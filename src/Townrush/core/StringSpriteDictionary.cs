namespace Townrush.Core;

/// <summary>Picture name to picture, where a picture is the resource path of its image.</summary>
public sealed class StringSpriteDictionary : SerializableDictionary<string, string>
{
}
