/*
 * Supplies the value half of the team table: the base class walks the JSON object and checks team
 * names, while this class turns each value into a colour and back through ColorText.
 */
using System.Text.Json;
using Townrush.Engine;

namespace Townrush.Data;

/// <summary>JSON form of <see cref="UIColorDict"/>.</summary>
public sealed class UIColorDictConverter : TeamTableConverter<UIColorDict, Color32>
{
    protected override string Expected => ColorText.EXPECTED;

    protected override Color32 ReadValue(ref Utf8JsonReader reader, string team, JsonSerializerOptions options)
    {
        // GetString throws on a number or object, so any other token is passed on as null and a
        // refusal can name the team.
        string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (!ColorText.TryParse(text, out Color32 color))
        {
            throw new JsonException($"the colour of \"{team}\" must be {Expected}");
        }
        return color;
    }

    protected override void WriteValue(Utf8JsonWriter writer, Color32 value, JsonSerializerOptions options)
    {
        writer.WriteStringValue(ColorText.Format(value));
    }
}
