/*
 * Converts one team's material between its JSON object and TeamMaterial, leaving the table around
 * it to the base class. ReadValue gathers both texts before checking either, so the members may
 * come in any order, and ColorText does the colour conversion in both directions.
 */
using System.Text.Json;
using Townrush.Engine;

namespace Townrush.Data;

/// <summary>JSON form of <see cref="ColorDict"/>.</summary>
public sealed class ColorDictConverter : TeamTableConverter<ColorDict, TeamMaterial>
{
    protected override string Expected => "a material {\"name\": material name, \"color\": " + ColorText.EXPECTED + "}";

    protected override TeamMaterial ReadValue(ref Utf8JsonReader reader, string team, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"the material of \"{team}\" must be {Expected}");
        }
        string? name = null;
        string? colorText = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string member = reader.GetString()!;
            reader.Read();
            // A number, true or null becomes a null text here, so it is rejected after the loop by
            // the same check as a missing member. A repeated member overwrites the earlier one.
            string? value = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            switch (member)
            {
                case "name":
                    name = value;
                    break;
                case "color":
                    colorText = value;
                    break;
                default:
                    // Names match by exact case, so "Name" ends up here too.
                    throw new JsonException($"the material of \"{team}\" has an unknown field \"{member}\"; expected {Expected}");
            }
        }
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new JsonException($"the material of \"{team}\" needs a \"name\" text");
        }
        if (!ColorText.TryParse(colorText, out Color32 color))
        {
            throw new JsonException($"the material of \"{team}\" needs a \"color\" that is {ColorText.EXPECTED}");
        }
        return new TeamMaterial(name, color);
    }

    protected override void WriteValue(Utf8JsonWriter writer, TeamMaterial value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        // These are the two names ReadValue accepts; renaming one means changing both methods.
        writer.WriteString("name", value.name);
        writer.WriteString("color", ColorText.Format(value.color));
        writer.WriteEndObject();
    }
}
