using System;

namespace Townrush.Data;

/// <summary>
/// An authored content file exists but cannot be used. Start-up stops with this message, so it names
/// the file, the field (a JSON path such as "towers[3].isBase") and what the field should hold.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string expected, string? found = null, Exception? inner = null)
        : base(BuildMessage(file, field, expected, found), inner)
    {
        File = file;
        Field = field;
        Expected = expected;
        Found = found;
    }

    /// <summary>The content file as the loader named it, e.g. "Prefabs/Levels/Courtyard.json".</summary>
    public string File { get; }

    /// <summary>JSON path of the offending value ("towers[3].isBase"), or the text position for a syntax error.</summary>
    public string Field { get; }

    public string Expected { get; }

    /// <summary>What the file holds instead, when there is something to show.</summary>
    public string? Found { get; }

    private static string BuildMessage(string file, string field, string expected, string? found)
    {
        string message = file + ": " + field + ": expected " + expected;
        return found == null ? message : message + ", found " + found;
    }
}
