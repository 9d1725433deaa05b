namespace Townrush.Core;

/// <summary>The events of the <see cref="MiniBus"/>.</summary>
public enum GameEvent
{
    STATE_CHANGED = 0,
    UPDATED_COLLECTED_COIN = 1,
    UPDATE_SOFT_CURRENCY = 2,
    SEND_INGAME_MESSAGE = 3,
    SEND_INGAME_BIG_MESSAGE = 4,
    REVIVE_USER = 5,
}
