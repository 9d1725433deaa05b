using System.Text.Json.Serialization;

namespace Townrush.Replay;

/// <summary>How a playback ended against its recording (one JSON line).</summary>
public sealed class ReplayOutcome
{
    [JsonPropertyName("replay")]
    public string Replay { get; set; } = string.Empty;

    [JsonPropertyName("result")]
    public string Result { get; set; } = string.Empty;

    [JsonPropertyName("recordedResult")]
    public string RecordedResult { get; set; } = string.Empty;

    [JsonPropertyName("steps")]
    public int Steps { get; set; }

    [JsonPropertyName("recordedSteps")]
    public int RecordedSteps { get; set; }

    [JsonPropertyName("hash")]
    public string Hash { get; set; } = string.Empty;

    [JsonPropertyName("recordedHash")]
    public string RecordedHash { get; set; } = string.Empty;

    /// <summary>True when the playback ended as recorded; null when it could not be checked (the event log was full).</summary>
    [JsonPropertyName("hashMatch")]
    public bool? HashMatch { get; set; }

    [JsonPropertyName("capped")]
    public bool Capped { get; set; }
}
