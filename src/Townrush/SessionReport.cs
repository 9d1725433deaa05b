using System.Text.Json.Serialization;

namespace Townrush;

/// <summary>One played session as the simulation reports it (one JSON line).</summary>
public sealed class SessionReport
{
    /// <summary>1-based number of the session in the run.</summary>
    [JsonPropertyName("session")]
    public int Session { get; set; }

    [JsonPropertyName("mode")]
    public string Mode { get; set; } = string.Empty;

    /// <summary>The player's level the session was played at.</summary>
    [JsonPropertyName("level")]
    public int Level { get; set; }

    /// <summary>The number of the level layout played.</summary>
    [JsonPropertyName("sessionLevel")]
    public int SessionLevel { get; set; }

    /// <summary>"won" when the player finished first, else "lost".</summary>
    [JsonPropertyName("result")]
    public string Result { get; set; } = string.Empty;

    /// <summary>The player's place in the final ranking, 1 for the winner.</summary>
    [JsonPropertyName("place")]
    public int Place { get; set; }

    [JsonPropertyName("users")]
    public int Users { get; set; }

    /// <summary>Game seconds from the start of play to the fixed result.</summary>
    [JsonPropertyName("duration")]
    public double Duration { get; set; }

    [JsonPropertyName("coins")]
    public int Coins { get; set; }

    [JsonPropertyName("revived")]
    public bool Revived { get; set; }

    /// <summary>Fixed steps the session ran until its result was fixed.</summary>
    [JsonPropertyName("steps")]
    public long Steps { get; set; }

    /// <summary>True when the run's time limit ended the session, as the developer's forced end does.</summary>
    [JsonPropertyName("forced")]
    public bool Forced { get; set; }
}
