namespace Townrush.Session;

/// <summary>The stages of one session; changed only through <see cref="SessionData.SetState"/>.</summary>
public enum SessionState
{
    LOADING = 0,
    PLAY = 1,
    REVIVE = 2,
    END_ANIMATION = 3,
    END = 4,
}
