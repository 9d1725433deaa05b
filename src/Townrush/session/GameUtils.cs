using System.Collections.Generic;
using Townrush.Core;

namespace Townrush.Session;

/// <summary>HUD messages of the session.</summary>
public static class GameUtils
{
    public const string MESSAGE_KEY = "message";

    /// <summary>A line for the HUD's message list; nothing for an empty or absent text.</summary>
    public static void SendMessage(string? message) => Send(GameEvent.SEND_INGAME_MESSAGE, message);

    /// <summary>A banner for the HUD; nothing for an empty or absent text.</summary>
    public static void SendBigMessage(string? message) => Send(GameEvent.SEND_INGAME_BIG_MESSAGE, message);

    private static void Send(GameEvent e, string? message)
    {
        if (string.IsNullOrEmpty(message))
        {
            return;
        }
        MiniBus.PublishGameEvent(e, new Dictionary<string, object> { { MESSAGE_KEY, message } });
    }
}
