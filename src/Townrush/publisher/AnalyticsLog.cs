/*
 * Builds each analytics event as JSON in memory, then appends it to the log file as one line. A
 * public write method calls Begin, adds its own fields and calls End: Begin clears the shared
 * buffer and restarts the shared writer, End closes the object and copies the bytes to disk. Since
 * all events go through that one buffer and writer, an event must be finished before the next
 * begins, and calls must come from one thread at a time.
 */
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
    /// <summary>
    /// Holds one line at a time; 512 is only the starting capacity, and it grows for longer lines.
    /// </summary>
    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private Utf8JsonWriter? madeWriter;

    public AnalyticsLog(string dataFolder, Func<DateTimeOffset>? clock = null)
    {
        if (string.IsNullOrEmpty(dataFolder))
        {
            throw new ArgumentException("The analytics log needs a data folder.", nameof(dataFolder));
        }
        // Made absolute here, so a later change of the working directory does not move the log.
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FILE_NAME);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    // Made at the first line: setting up its encoder takes several milliseconds, which a start without a line to
    // write need not pay. Names with accents stay readable in the file; it is never embedded in HTML.
    private Utf8JsonWriter Writer => madeWriter ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    public void WriteEvent(string name, Dictionary<string, object>? properties, string? type, IList<string>? providers)
    {
        Begin("custom_event");
        Writer.WriteString("name", name);
        // With null properties this event still gets an empty object, while game_finished leaves
        // the field out.
        WriteProperties(properties, always: true);
        if (type != null)
        {
            Writer.WriteString("type", type);
        }
        if (providers != null)
        {
            Writer.WriteStartArray("providers");
            for (int i = 0; i < providers.Count; i++)
            {
                Writer.WriteStringValue(providers[i]);
            }
            Writer.WriteEndArray();
        }
        End();
    }

    public void WriteGameStarted(string level)
    {
        Begin("game_started");
        Writer.WriteString("level", level);
        End();
    }

    public void WriteGameFinished(bool levelComplete, double score, string? text, Dictionary<string, object>? properties)
    {
        Begin("game_finished");
        Writer.WriteBoolean("level_complete", levelComplete);
        Writer.WritePropertyName("score");
        // Goes through WriteValue because JSON has no NaN or infinity and the writer throws on
        // them; there they become text.
        WriteValue(score);
        if (text != null)
        {
            Writer.WriteString("text", text);
        }
        WriteProperties(properties, always: false);
        End();
    }

    private void Begin(string kind)
    {
        buffer.ResetWrittenCount();
        // The writer accepts one root object, so it must be reset for each line; this also drops
        // an event that an exception left half built.
        Writer.Reset(buffer);
        Writer.WriteStartObject();
        // Converted to UTC first: 14:05:09.5 at +02:00 is written as 12:05:09.500Z.
        Writer.WriteString("time", clock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        Writer.WriteString("kind", kind);
    }

    private void WriteProperties(Dictionary<string, object>? properties, bool always)
    {
        if (properties == null)
        {
            if (always)
            {
                Writer.WriteStartObject("properties");
                Writer.WriteEndObject();
            }
            return;
        }
        // Nested in an object of their own, so a key such as "time" cannot clash with the line's
        // fields.
        Writer.WriteStartObject("properties");
        foreach (KeyValuePair<string, object> pair in properties)
        {
            Writer.WritePropertyName(pair.Key);
            WriteValue(pair.Value);
        }
        Writer.WriteEndObject();
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                Writer.WriteNullValue();
                break;
            case string s:
                Writer.WriteStringValue(s);
                break;
            case bool b:
                Writer.WriteBooleanValue(b);
                break;
            // These all fit in a long; ulong has its own case because values above long.MaxValue
            // would overflow the conversion.
            case int or long or short or sbyte or byte or ushort or uint:
                Writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                Writer.WriteNumberValue(u);
                break;
            case decimal m:
                Writer.WriteNumberValue(m);
                break;
            case float f when float.IsFinite(f):
                Writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                Writer.WriteNumberValue(d);
                break;
            case Enum e:
                Writer.WriteStringValue(e.ToString());
                break;
            default:
                // Also takes NaN and the infinities, whose guards above fail, so they end up as
                // strings such as "NaN".
                Writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void End()
    {
        Writer.WriteEndObject();
        // Until the flush, the buffer's WrittenSpan lacks the writer's last bytes.
        Writer.Flush();
        try
        {
            // Repeated for each event, so a folder deleted during the run comes back.
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using FileStream stream = new(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(buffer.WrittenSpan);
            // The writer is not indented and escapes line breaks inside strings, so this is the
            // line's only newline.
            stream.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A disk or access failure costs this line only; other exceptions reach the caller.
            Dbg.LogWarning($"Analytics line not written to {FilePath}: {e.Message}");
        }
    }
}
