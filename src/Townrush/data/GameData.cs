using Townrush.Session;

namespace Townrush.Data;

/// <summary>The runtime data root, owned by the application for its whole run.</summary>
public sealed class GameData
{
    public PlayerData playerData { get; set; } = new();

    /// <summary>The running session; null between sessions.</summary>
    public SessionData? sessionData { get; set; }

    public ConfigData configData { get; set; } = new();

    /// <summary>The number of authored levels; set when the level database is initialised.</summary>
    public int maxLevelCount;

    /// <summary>
    /// A fresh session record, stored as <see cref="sessionData"/>. It carries the profile's game counter as
    /// it stands now, before session creation raises it, so the first session of a profile reports 1.
    /// </summary>
    public SessionData CreateSessionData(bool x2Start)
    {
        SessionData session = new()
        {
            x2Start = x2Start,
            gameIndex = playerData.gameIndex,
        };
        sessionData = session;
        return session;
    }
}
