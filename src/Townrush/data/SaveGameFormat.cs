/*
 * Turns a player profile into JSON text for the preference store and back. GameDataService calls
 * Write when saving and Read when loading. Read first parses the whole text; if that fails,
 * Salvage walks the same bytes token by token and gathers the members that were complete. Both
 * paths hand their members to Apply, which checks one value at a time and sets it on a fresh
 * PlayerData. What could not be used is described in one list of problems, returned with the
 * profile in a SaveGameReading.
 */
using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Townrush.Data;

/// <summary>
/// The profile as stored under "save_game": one compact JSON object with the profile's members in a fixed
/// order. Reading starts from a new profile's values and takes every member it can use; members it does not
/// know are dropped, and a text that breaks off keeps the members read before the break.
/// </summary>
public static class SaveGameFormat
{
    /// <summary>
    /// Caps the raw JSON repeated in a problem message, so that a huge value cannot swamp the log
    /// warning.
    /// </summary>
    private const int MAX_QUOTED_VALUE = 40;

    private static readonly JsonWriterOptions WRITER_OPTIONS = new()
    {
        // Names with accents stay readable in the preference file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>
    /// The member names written here must match the cases in Apply: a name known to only one side
    /// is dropped on loading without a problem being recorded, and the profile silently falls back
    /// to its default.
    /// </summary>
    public static string Write(PlayerData player)
    {
        ArrayBufferWriter<byte> buffer = new(256);
        // The writer holds back output until it is flushed; leaving this block disposes it and
        // completes the buffer, so the text may only be taken after the block.
        using (Utf8JsonWriter writer = new(buffer, WRITER_OPTIONS))
        {
            writer.WriteStartObject();
            writer.WriteNumber("level", player.level);
            writer.WritePropertyName("levelXp");
            // Written raw because the number writer would print a whole float without its
            // fraction. Validation can be skipped, as FloatWithFraction returns only finite JSON
            // numbers.
            writer.WriteRawValue(FloatWithFraction(player.levelXp), skipInputValidation: true);
            writer.WriteNumber("softCurrency", player.softCurrency);
            writer.WriteNumber("hardCurrency", player.hardCurrency);
            writer.WriteNumber("highScore", player.highScore);
            writer.WriteString("name", player.name);
            if (player.countryData == null)
            {
                writer.WriteNull("countryData");
            }
            else
            {
                // Only the code: the flag picture comes from the country table.
                writer.WriteStartObject("countryData");
                writer.WriteString("countryCode", player.countryData.countryCode);
                writer.WriteEndObject();
            }
            writer.WriteNumber("gameIndex", player.gameIndex);
            writer.WriteNumber("unitLevel", player.unitLevel);
            writer.WriteNumber("towerLevel", player.towerLevel);
            writer.WriteBoolean("useHaptic", player.useHaptic);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // JSON allows an escape such as \ud800 that is half a character; the runtime refuses to turn it into text.
    private const string LONE_SURROGATE = "an escape that is no character (a lone surrogate)";

    /// <summary>
    /// A null profile in the result makes GameDataService start a new one. Blank text and a JSON
    /// null give that with no problem recorded, so no warning follows; a list, number or other
    /// non-object gives it with one.
    /// </summary>
    public static SaveGameReading Read(string text)
    {
        List<string> problems = new();
        if (string.IsNullOrWhiteSpace(text))
        {
            return new SaveGameReading(null, problems);
        }
        // Encoded once here, because Salvage reads the same UTF-8 bytes and reports their count.
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return Salvage(bytes, e, problems);
        }
        // Elements point into the document's memory, so Apply has to copy their values out before
        // it is disposed.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                return new SaveGameReading(null, problems);
            }
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"the text is {KindOf(root.ValueKind)}, not a profile object");
                return new SaveGameReading(null, problems);
            }
            // Members missing from the text keep the constructor's values, such as level 1.
            PlayerData player = new();
            // A repeated member is applied again, so its last usable value wins.
            foreach (JsonProperty member in root.EnumerateObject())
            {
                string memberName;
                try
                {
                    // Parsing does not decode escapes; the name is decoded only here, which is why
                    // a bad escape surfaces now and costs just this member.
                    memberName = member.Name;
                }
                catch (InvalidOperationException)
                {
                    problems.Add("a member's name holds " + LONE_SURROGATE);
                    continue;
                }
                Apply(player, memberName, member.Value, problems);
            }
            return new SaveGameReading(player, problems);
        }
    }

    // The text is not valid JSON: take the members that were complete before the fault. The reader is told more
    // text may follow, so running out is told apart from a fault and a number cut short at the end is not taken
    // for a smaller one: a value counts only once the token after it was read.
    private static SaveGameReading Salvage(byte[] bytes, JsonException fault, List<string> problems)
    {
        Utf8JsonReader reader = new(bytes, isFinalBlock: false, state: default);
        // Holds confirmed members only. For {"level":3,"name":"Ada" the list ends up with level
        // alone: the text stops after 23 bytes, before a token could confirm the name.
        List<(string name, JsonElement value)> members = new();
        bool isObject = false;
        bool brokeOff = false;
        try
        {
            brokeOff = !reader.Read();
            if (!brokeOff && reader.TokenType == JsonTokenType.StartObject)
            {
                isObject = true;
                string? pendingName = null;
                JsonElement pendingValue = default;
                while (true)
                {
                    if (!reader.Read())
                    {
                        brokeOff = true;
                        break;
                    }
                    // The read above succeeded, so the value before it was followed by a valid
                    // token and can be accepted.
                    if (pendingName != null)
                    {
                        members.Add((pendingName, pendingValue));
                        pendingName = null;
                    }
                    // Reaching the closing brace means the fault lies behind it, as in {"level":2}
                    // x, and the members inside are all kept.
                    if (reader.TokenType == JsonTokenType.EndObject)
                    {
                        break;
                    }
                    // Inside an object the reader yields either the closing brace or a property
                    // name here, so the text is not null. An undecodable name throws and ends the
                    // salvage.
                    string name = reader.GetString()!;
                    // The first read steps onto the value; TryParseValue then consumes it whole,
                    // nested content included, and returns false if the bytes run out midway.
                    if (!reader.Read() || !JsonDocument.TryParseValue(ref reader, out JsonDocument? value))
                    {
                        brokeOff = true;
                        break;
                    }
                    using (value)
                    {
                        // The clone outlives the document, which is disposed at the end of this
                        // block.
                        pendingValue = value!.RootElement.Clone();
                    }
                    pendingName = name;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The fault the full parse reported (or a name that is no text); the members before it are kept.
        }
        // Running out of text gets its own wording because the parser's message would only
        // describe the symptom. The other case also covers text left over after a complete object.
        string what = brokeOff
            ? $"the text breaks off after {bytes.Length} bytes"
            : $"the text is not valid JSON ({Describe(fault)})";
        if (!isObject || members.Count == 0)
        {
            problems.Add(what + " and holds no complete member");
            return new SaveGameReading(null, problems);
        }
        problems.Add($"{what}; read the {members.Count} complete member(s) before it");
        // Salvaged values go through the same checks as in Read, so this can add further problems
        // after the summary line.
        PlayerData player = new();
        for (int i = 0; i < members.Count; i++)
        {
            Apply(player, members[i].name, members[i].value, problems);
        }
        return new SaveGameReading(player, problems);
    }

    /// <summary>
    /// Judges a member on its own: an unusable value adds a problem and leaves the field as it was,
    /// without affecting the others. Unknown names add no problem, so they do not trigger the
    /// unreadable-save warning.
    /// </summary>
    private static void Apply(PlayerData player, string name, JsonElement value, List<string> problems)
    {
        switch (name)
        {
            case "level":
                ReadInt(name, value, problems, ref player.level);
                break;
            case "levelXp":
                ReadFloat(name, value, problems, ref player.levelXp);
                break;
            case "softCurrency":
                // A property cannot be passed by reference, hence the local copy; if reading
                // fails, the old balance is written back. Assigning the property directly also
                // avoids the bus announcement and analytics of the coin operations.
                int balance = player.softCurrency;
                ReadInt(name, value, problems, ref balance);
                player.softCurrency = balance;
                break;
            case "hardCurrency":
                ReadInt(name, value, problems, ref player.hardCurrency);
                break;
            case "highScore":
                ReadInt(name, value, problems, ref player.highScore);
                break;
            case "name":
                if (value.ValueKind == JsonValueKind.String)
                {
                    try
                    {
                        player.name = value.GetString()!;
                    }
                    catch (InvalidOperationException)
                    {
                        problems.Add("\"name\" holds " + LONE_SURROGATE);
                    }
                }
                else
                {
                    problems.Add(WrongKind(name, value, "a text"));
                }
                break;
            case "countryData":
                ReadCountry(player, value, problems);
                break;
            case "gameIndex":
                ReadInt(name, value, problems, ref player.gameIndex);
                break;
            case "unitLevel":
                ReadInt(name, value, problems, ref player.unitLevel);
                break;
            case "towerLevel":
                ReadInt(name, value, problems, ref player.towerLevel);
                break;
            case "useHaptic":
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    player.useHaptic = value.GetBoolean();
                }
                else
                {
                    problems.Add(WrongKind(name, value, "true or false"));
                }
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Sets the field only on success. TryGetInt32 refuses fractions and exponents as well as
    /// overflow, so 3000000000, 2.5 and even 1.0 are reported rather than rounded.
    /// </summary>
    private static void ReadInt(string name, JsonElement value, List<string> problems, ref int field)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            problems.Add(WrongKind(name, value, "a whole number"));
        }
        else if (value.TryGetInt32(out int number))
        {
            field = number;
        }
        else
        {
            problems.Add($"\"{name}\" is {Quote(value)}, not a whole number from {int.MinValue} to {int.MaxValue}");
        }
    }

    /// <summary>
    /// The finite check is needed because a number too large for a float, such as 1e39, can parse
    /// successfully as infinity.
    /// </summary>
    private static void ReadFloat(string name, JsonElement value, List<string> problems, ref float field)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            problems.Add(WrongKind(name, value, "a number"));
        }
        else if (value.TryGetSingle(out float number) && float.IsFinite(number))
        {
            field = number;
        }
        else
        {
            problems.Add($"\"{name}\" is {Quote(value)}, out of the range of a float");
        }
    }

    /// <summary>
    /// Null is a valid value here, as Write produces it when no country is set. The object check
    /// must come first, since looking up a property on another kind throws.
    /// </summary>
    private static void ReadCountry(PlayerData player, JsonElement value, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            player.countryData = null;
        }
        else if (value.ValueKind == JsonValueKind.Object
            && value.TryGetProperty("countryCode", out JsonElement code)
            && code.ValueKind == JsonValueKind.String)
        {
            // The code is not looked up in the country table, and flag stays empty on a loaded
            // profile.
            player.countryData = new CountryData { countryCode = code.GetString()! };
        }
        else
        {
            problems.Add(WrongKind("countryData", value, "null or an object with a text \"countryCode\""));
        }
    }

    // Shortest text that reads back as the same float, always with a fractional part (0 is written 0.0).
    private static string FloatWithFraction(float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no infinity or NaN, and nothing in the game computes this field.
            value = 0f;
        }
        // The invariant culture guarantees a point as decimal separator; a comma from the player's
        // locale would be invalid JSON.
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('.'))
        {
            return text;
        }
        // With an exponent the fraction must go before it: 1E+20 becomes 1.0E+20, while 5 simply
        // becomes 5.0.
        int exponent = text.IndexOfAny(['E', 'e']);
        return exponent < 0 ? text + ".0" : text[..exponent] + ".0" + text[exponent..];
    }

    /// <summary>
    /// A level stored as the text "12" yields: "level" is a text ("12"), expected a whole number.
    /// </summary>
    private static string WrongKind(string name, JsonElement value, string expected)
    {
        return $"\"{name}\" is {KindOf(value.ValueKind)} ({Quote(value)}), expected {expected}";
    }

    /// <summary>
    /// Uses the raw JSON, so texts keep their quotes and escapes and nothing needs decoding, which
    /// could throw on a bad escape.
    /// </summary>
    private static string Quote(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length <= MAX_QUOTED_VALUE ? raw : raw[..MAX_QUOTED_VALUE] + "...";
    }

    /// <summary>
    /// The phrases carry their own article because they are placed straight after "is" in the
    /// messages.
    /// </summary>
    private static string KindOf(JsonValueKind kind)
    {
        return kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
    }

    /// <summary>
    /// The parser appends line and byte details after its first sentence; this keeps the text
    /// before the first ". " and adds the byte position in shorter form. That position counts from
    /// the start of its line, not of the whole text.
    /// </summary>
    private static string Describe(JsonException e)
    {
        string message = e.Message;
        int stop = message.IndexOf(". ", StringComparison.Ordinal);
        string first = stop > 0 ? message[..stop] : message.TrimEnd('.');
        long? position = e.BytePositionInLine;
        return position.HasValue ? $"{first}, at byte {position.Value}" : first;
    }
}
