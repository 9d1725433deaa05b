using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Encodings.Web;
using System.Text.Json;
using Townrush.Core;

namespace Townrush.Publisher;

/// <summary>
/// Appends one JSON object a line to the analytics file. Property values keep their kind: texts stay
/// strings, integers and other numbers are JSON numbers, booleans are JSON booleans.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly Func<DateTimeOffset> clock;
    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private readonly Utf8JsonWriter writer;

    public AnalyticsLog(string dataFolder, Func<DateTimeOffset>? clock = null)
    {
        if (string.IsNullOrEmpty(dataFolder))
        {
            throw new ArgumentException("The analytics log needs a data folder.", nameof(dataFolder));
        }
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FILE_NAME);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);

        // Names with accents stay readable in the file; it is never embedded in HTML.
        writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public string FilePath { get; }

    public void WriteEvent(string name, Dictionary<string, object>? properties, string? type, IList<string>? providers)
    {
        Begin("custom_event");
        writer.WriteString("name", name);
        WriteProperties(properties, always: true);
        if (type != null)
        {
            writer.WriteString("type", type);
        }
        if (providers != null)
        {
            writer.WriteStartArray("providers");
            for (int i = 0; i < providers.Count; i++)
            {
                writer.WriteStringValue(providers[i]);
            }
            writer.WriteEndArray();
        }
        End();
    }

    public void WriteGameStarted(string level)
    {
        Begin("game_started");
        writer.WriteString("level", level);
        End();
    }

    public void WriteGameFinished(bool levelComplete, double score, string? text, Dictionary<string, object>? properties)
    {
        Begin("game_finished");
        writer.WriteBoolean("level_complete", levelComplete);
        writer.WritePropertyName("score");
        WriteValue(score);
        if (text != null)
        {
            writer.WriteString("text", text);
        }
        WriteProperties(properties, always: false);
        End();
    }

    private void Begin(string kind)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("time", clock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        writer.WriteString("kind", kind);
    }

    private void WriteProperties(Dictionary<string, object>? properties, bool always)
    {
        if (properties == null)
        {
            if (always)
            {
                writer.WriteStartObject("properties");
                writer.WriteEndObject();
            }
            return;
        }
        writer.WriteStartObject("properties");
        foreach (KeyValuePair<string, object> pair in properties)
        {
            writer.WritePropertyName(pair.Key);
            WriteValue(pair.Value);
        }
        writer.WriteEndObject();
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                writer.WriteNumberValue(u);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case Enum e:
                writer.WriteStringValue(e.ToString());
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void End()
    {
        writer.WriteEndObject();
        writer.Flush();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using FileStream stream = new(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dbg.LogWarning($"Analytics line not written to {FilePath}: {e.Message}");
        }
    }
}
