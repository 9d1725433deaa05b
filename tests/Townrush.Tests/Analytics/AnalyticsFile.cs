using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Townrush.Publisher;

namespace Townrush.Tests.Analytics;

/// <summary>Routes the publisher's analytics to a throw-away "analytics.jsonl" and reads its custom events back.</summary>
public sealed class AnalyticsFile : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "townrush-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsFile()
    {
        PublisherServices.SetBackend(new LocalPublisherBackend(dataFolder: folder));
    }

    /// <summary>The custom events written so far: name and properties, each property as it lies in the file.</summary>
    public List<(string name, List<JsonProperty> properties)> Events()
    {
        List<(string, List<JsonProperty>)> events = new();
        string file = Path.Combine(folder, AnalyticsLog.FILE_NAME);
        if (!File.Exists(file))
        {
            return events;
        }
        foreach (string line in File.ReadAllLines(file))
        {
            JsonElement root = JsonDocument.Parse(line).RootElement;
            if (root.GetProperty("kind").GetString() != "custom_event")
            {
                continue;
            }
            events.Add((root.GetProperty("name").GetString()!, new List<JsonProperty>(root.GetProperty("properties").EnumerateObject())));
        }
        return events;
    }

    /// <summary>The single event written; fails when there is not exactly one.</summary>
    public (string name, List<JsonProperty> properties) Single()
    {
        return Assert.Single(Events());
    }

    public void Dispose()
    {
        PublisherServices.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
