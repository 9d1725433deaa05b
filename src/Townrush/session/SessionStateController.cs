using System;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.UI;

namespace Townrush.Session;

/// <summary>Logs every state change and ends the session on END.</summary>
public sealed class SessionStateController : IController
{
    private readonly GameData gameData;
    private readonly Action<Dictionary<string, object>?> onStateChanged;

    public SessionStateController(GameData gameData)
    {
        this.gameData = gameData;
        onStateChanged = OnStateChanged;
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, onStateChanged);
    }

    public void Execute()
    {
    }

    public void Destroy() => MiniBus.UnsubscribeFromEvent(GameEvent.STATE_CHANGED, onStateChanged);

    public void OnStateChanged(Dictionary<string, object>? payload)
    {
        if (payload == null || !payload.TryGetValue(SessionData.STATE_KEY, out object? value) || value is not SessionState state)
        {
            Dbg.LogError("STATE_CHANGED arrived without a \"state\" of type SessionState");
            return;
        }
        Dbg.Log("State changed => " + SessionStateNames.Of(state), LogColor.CYAN);
        if (state == SessionState.END)
        {
            // Tears the session down inside this very publication; the bus delivers from a copy, so the
            // subscribers after this one still receive END.
            Main.Instance.EndGame();
            MenuManager.Instance.Present<MainMenu>();
        }
    }
}
