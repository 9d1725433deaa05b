using System;
using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Townrush.Data;

/// <summary>
/// Reads and writes a table keyed by team as a JSON object whose member names are the team names ("BLUE"),
/// in authored order. Unknown names, numbers as names and repeated teams are refused with the name in the message.
/// </summary>
public abstract class TeamTableConverter<TTable, TValue> : JsonConverter<TTable>
    where TTable : OrderedDictionary<TeamType, TValue>, new()
{
    /// <summary>What a value must be, for error messages.</summary>
    protected abstract string Expected { get; }

    public override TTable Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"expected an object from team names (\"BLUE\") to {Expected}, found {reader.TokenType}");
        }
        TTable table = new();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString()!;
            if (!Enum.TryParse(key, ignoreCase: false, out TeamType team) || Enum.GetName(team) != key)
            {
                throw new JsonException($"\"{key}\" is not a team; expected one of {string.Join(", ", Enum.GetNames<TeamType>())}");
            }
            reader.Read();
            TValue value = ReadValue(ref reader, key, options);
            if (!table.TryAdd(team, value))
            {
                throw new JsonException($"the team \"{key}\" is listed twice");
            }
        }
        return table;
    }

    public override void Write(Utf8JsonWriter writer, TTable value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (KeyValuePair<TeamType, TValue> entry in value)
        {
            writer.WritePropertyName(entry.Key.ToString());
            WriteValue(writer, entry.Value, options);
        }
        writer.WriteEndObject();
    }

    protected abstract TValue ReadValue(ref Utf8JsonReader reader, string team, JsonSerializerOptions options);

    protected abstract void WriteValue(Utf8JsonWriter writer, TValue value, JsonSerializerOptions options);
}
