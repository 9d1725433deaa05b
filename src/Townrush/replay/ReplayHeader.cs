using System.Text.Json.Serialization;

namespace Townrush.Replay;

/// <summary>
/// Everything a session was played from besides its events, and how it ended: the header of a replay file
/// (one JSON object). Playback starts a session from these values and compares its end with the recorded one.
/// </summary>
public sealed class ReplayHeader
{
    /// <summary>The game version that recorded it; another version plays it differently, so it is refused.</summary>
    [JsonPropertyName("gameVersion")]
    public string GameVersion { get; set; } = string.Empty;

    /// <summary>
    /// The build of the game that recorded it (its module id, which a deterministic build keeps for the same
    /// code); a mismatch is named when a playback ends otherwise, as the likely reason.
    /// </summary>
    [JsonPropertyName("build")]
    public string Build { get; set; } = string.Empty;

    /// <summary>When the session started (UTC, ISO 8601); for people, never read by the rules.</summary>
    [JsonPropertyName("recordedAt")]
    public string RecordedAt { get; set; } = string.Empty;

    /// <summary>The game mode's name, such as CONTROL.</summary>
    [JsonPropertyName("mode")]
    public string Mode { get; set; } = string.Empty;

    [JsonPropertyName("cohort")]
    public string Cohort { get; set; } = string.Empty;

    /// <summary>Whether a rewarded video could be shown when the session started (the revive offer depends on it).</summary>
    [JsonPropertyName("rewardedAvailable")]
    public bool RewardedAvailable { get; set; }

    /// <summary>The session was started with the doubled starting crowd.</summary>
    [JsonPropertyName("x2Start")]
    public bool X2Start { get; set; }

    [JsonPropertyName("playerLevel")]
    public int PlayerLevel { get; set; }

    /// <summary>The level layout played (for people: the session chooses it again from the player's level).</summary>
    [JsonPropertyName("sessionLevel")]
    public int SessionLevel { get; set; }

    [JsonPropertyName("towerLevel")]
    public int TowerLevel { get; set; }

    [JsonPropertyName("unitLevel")]
    public int UnitLevel { get; set; }

    [JsonPropertyName("playerName")]
    public string PlayerName { get; set; } = string.Empty;

    [JsonPropertyName("softCurrency")]
    public int SoftCurrency { get; set; }

    [JsonPropertyName("gameIndex")]
    public int GameIndex { get; set; }

    /// <summary>The screen the finger was measured on when the session started, in pixels.</summary>
    [JsonPropertyName("screenWidth")]
    public int ScreenWidth { get; set; }

    [JsonPropertyName("screenHeight")]
    public int ScreenHeight { get; set; }

    /// <summary>The general random generator's state when the session started.</summary>
    [JsonPropertyName("randomState")]
    public int[] RandomState { get; set; } = System.Array.Empty<int>();

    /// <summary>"won" or "lost" when the result was fixed; "abandoned" when the session was left before; "quit" when the game closed during it.</summary>
    [JsonPropertyName("result")]
    public string Result { get; set; } = string.Empty;

    /// <summary>The fixed steps the session had run when it ended.</summary>
    [JsonPropertyName("endStep")]
    public int EndStep { get; set; }

    /// <summary>Hash of every user's units and every house's owner and health at the end (16 hex digits).</summary>
    [JsonPropertyName("finalHash")]
    public string FinalHash { get; set; } = string.Empty;

    /// <summary>The session was ended from outside its rules (a balance run's time limit, the developer panel).</summary>
    [JsonPropertyName("forcedEnd")]
    public bool ForcedEnd { get; set; }

    /// <summary>The event log was full: the events stop at <see cref="CappedAtStep"/>.</summary>
    [JsonPropertyName("eventsCapped")]
    public bool EventsCapped { get; set; }

    [JsonPropertyName("cappedAtStep")]
    public int CappedAtStep { get; set; } = -1;

    /// <summary>Game seconds the session ran.</summary>
    [JsonPropertyName("duration")]
    public double Duration { get; set; }
}
