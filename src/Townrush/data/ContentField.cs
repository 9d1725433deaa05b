/*
 * Walks a parsed JSON document while remembering how each value was reached. Parse yields the
 * root, Required, Optional and Items step down to children with a longer path, and the typed
 * readers check a value's kind and range before returning it. Failed checks end in a
 * ContentException carrying the file and path. The struct is immutable, so a field can be kept and
 * read repeatedly. Call ExpectObject on an object before reading its members, because the lookups
 * themselves notice neither unknown nor repeated names.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Townrush.Data;

/// <summary>
/// A value inside an authored JSON content file, with the file name and the JSON path that reached it, so
/// that every check can throw a <see cref="ContentException"/> naming the exact field. Paths read like
/// "towers[3].isBase"; the document itself is "(root)".
/// </summary>
public readonly struct ContentField
{
    /// <summary>
    /// Counts characters of the text itself, without the quotes and dots that Describe adds.
    /// </summary>
    private const int MAX_SHOWN_TEXT = 40;

    /// <summary>
    /// Nesting deeper than MaxDepth raises a JsonException, so Parse reports it like a syntax
    /// error.
    /// </summary>
    private static readonly JsonDocumentOptions OPTIONS = new JsonDocumentOptions
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    public ContentField(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        Element = element;
    }

    public string File { get; }

    public string Path { get; }

    public JsonElement Element { get; }

    /// <summary>Parses a whole file; comments and trailing commas are allowed for hand-edited content.</summary>
    public static ContentField Parse(string json, string file)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, OPTIONS);
            // Clone detaches the element from the document, which is disposed on leaving this
            // block; without it, later reads would throw ObjectDisposedException.
            return new ContentField(file, "", document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            string where = "line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)
                + ", position " + ((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            throw new ContentException(file, where, "valid JSON", FirstLine(e.Message), e);
        }
    }

    public string DisplayPath => Path.Length == 0 ? "(root)" : Path;

    /// <summary>An error about this field; the found value is described from the element unless given.</summary>
    public ContentException Fail(string expected, string? found = null)
    {
        // Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
        // compiler knows the path ends there.
        return new ContentException(File, DisplayPath, expected, found ?? Describe(Element));
    }

    /// <summary>Checks that this is an object whose members are all among <paramref name="allowed"/>, each once.</summary>
    public void ExpectObject(params string[] allowed)
    {
        if (Element.ValueKind != JsonValueKind.Object)
        {
            throw Fail("an object");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in Element.EnumerateObject())
        {
            string childPath = ChildPath(property.Name);
            // The comparison is by exact case. The error names the child's path, not this
            // object's, to point at the misspelt member.
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw new ContentException(File, childPath, "one of the fields " + string.Join(", ", allowed), "an unknown field");
            }
            // JsonDocument keeps duplicate members and TryGetProperty returns the last one, so
            // without this check the earlier value would be silently ignored.
            if (!seen.Add(property.Name))
            {
                throw new ContentException(File, childPath, "the field once", "it twice");
            }
        }
    }

    public ContentField Required(string name)
    {
        // A member holding null counts as present and is left for the typed readers to reject. If
        // this element is not an object, the member is reported as missing.
        if (Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out JsonElement child))
        {
            return new ContentField(File, ChildPath(name), child);
        }
        throw new ContentException(File, ChildPath(name), "a value (the field is required)", "nothing");
    }

    /// <summary>
    /// Null means only that no such member was found; a member written as null still comes back as
    /// a field.
    /// </summary>
    public ContentField? Optional(string name)
    {
        if (Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out JsonElement child))
        {
            return new ContentField(File, ChildPath(name), child);
        }
        return null;
    }

    public List<ContentField> Items(int minCount)
    {
        if (Element.ValueKind != JsonValueKind.Array)
        {
            throw Fail(minCount > 0 ? "an array of at least " + minCount.ToString(CultureInfo.InvariantCulture) + " entries" : "an array");
        }
        int count = Element.GetArrayLength();
        if (count < minCount)
        {
            throw Fail("an array of at least " + minCount.ToString(CultureInfo.InvariantCulture) + " entries");
        }
        var items = new List<ContentField>(count);
        int index = 0;
        foreach (JsonElement item in Element.EnumerateArray())
        {
            // Indexes start at zero. From the root, Required("towers"), Items, the fourth entry
            // and Required("isBase") build "towers", "towers[3]" and "towers[3].isBase".
            items.Add(new ContentField(File, Path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]", item));
            index++;
        }
        return items;
    }

    public float Number(float min, float max)
    {
        if (Element.ValueKind != JsonValueKind.Number)
        {
            throw Fail("a number from " + Show(min) + " to " + Show(max));
        }
        // Both limits are inclusive, and the check runs on the double before narrowing. The finite
        // check covers literals such as 1e999, which can parse to infinity.
        if (!Element.TryGetDouble(out double value) || !double.IsFinite(value) || value < min || value > max)
        {
            throw Fail("a number from " + Show(min) + " to " + Show(max));
        }
        return (float)value;
    }

    public bool Bool()
    {
        if (Element.ValueKind == JsonValueKind.True)
        {
            return true;
        }
        if (Element.ValueKind == JsonValueKind.False)
        {
            return false;
        }
        throw Fail("true or false");
    }

    public string Text()
    {
        if (Element.ValueKind != JsonValueKind.String)
        {
            throw Fail("a text");
        }
        string text = Element.GetString() ?? "";
        // Trim serves only this test; the text is returned with its outer spaces intact.
        if (text.Trim().Length == 0)
        {
            throw Fail("a non-empty text");
        }
        return text;
    }

    /// <summary>A "#RRGGBB" colour text.</summary>
    public string HexColor()
    {
        // Any other kind becomes an empty text, which fails the length test, so there is one error
        // for all bad values.
        string text = Element.ValueKind == JsonValueKind.String ? Element.GetString() ?? "" : "";
        bool valid = text.Length == 7 && text[0] == '#';
        for (int i = 1; valid && i < 7; i++)
        {
            valid = Uri.IsHexDigit(text[i]);
        }
        if (!valid)
        {
            throw Fail("a colour written \"#RRGGBB\"");
        }
        return text;
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers, each within min..max.</summary>
    public float[] Numbers(int count, float min, float max)
    {
        string expected = "an array of " + count.ToString(CultureInfo.InvariantCulture) + " numbers";
        // The exact count is checked first because Items only enforces a minimum and would accept
        // extra entries.
        if (Element.ValueKind != JsonValueKind.Array || Element.GetArrayLength() != count)
        {
            throw Fail(expected);
        }
        var values = new float[count];
        List<ContentField> items = Items(count);
        for (int i = 0; i < count; i++)
        {
            // Reading through the item makes a bad number fail under its own path, such as
            // "offset[1]", not the array's.
            values[i] = items[i].Number(min, max);
        }
        return values;
    }

    public Vector2 Vector2(float min, float max)
    {
        float[] v = Numbers(2, min, max);
        // After "new", the name means the System.Numerics type, not this method.
        return new Vector2(v[0], v[1]);
    }

    public Vector3 Vector3(float min, float max)
    {
        float[] v = Numbers(3, min, max);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static string Show(float value)
    {
        // Rounds to at most three decimals and drops trailing zeros: 2 gives "2" and 0.12345 gives
        // "0.123". Use it for messages, not for storing values.
        return value.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private string ChildPath(string name)
    {
        // The root's path is empty, so its members get no leading dot.
        return Path.Length == 0 ? name : Path + "." + name;
    }

    private static string Describe(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                string text = element.GetString() ?? "";
                return "\"" + (text.Length > MAX_SHOWN_TEXT ? text.Substring(0, MAX_SHOWN_TEXT) + "..." : text) + "\"";
            case JsonValueKind.Number:
                // The raw text shows the number as the author typed it, so 1.50 is not shortened
                // to 1.5.
                return element.GetRawText();
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            case JsonValueKind.Null:
                return "null";
            case JsonValueKind.Object:
                return "an object";
            case JsonValueKind.Array:
                return "an array of " + element.GetArrayLength().ToString(CultureInfo.InvariantCulture);
            default:
                return "nothing";
        }
    }

    // The parser's own text repeats the position and a path; keep only what went wrong.
    private static string FirstLine(string message)
    {
        // Cuts at the first marker found, trying the position before the path. With neither
        // present, the message is kept whole.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        }
        return cut > 0 ? message.Substring(0, cut).TrimEnd() : message;
    }
}
