using System;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;

namespace Townrush.Session;

/// <summary>
/// Fixes the result on END_ANIMATION. Subscribed to STATE_CHANGED from construction to tear-down; the final
/// ranking and the end of the session are not filled in yet.
/// </summary>
public sealed class SessionEndController : IController
{
    private readonly GameData gameData;
    private readonly Action<Dictionary<string, object>?> onStateChanged;

    public SessionEndController(GameData gameData)
    {
        this.gameData = gameData;
        onStateChanged = OnStateChanged;
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, onStateChanged);
    }

    public GameData GameData => gameData;

    /// <summary>Works from STATE_CHANGED only.</summary>
    public void Execute()
    {
    }

    public void Destroy() => MiniBus.UnsubscribeFromEvent(GameEvent.STATE_CHANGED, onStateChanged);

    public void OnStateChanged(Dictionary<string, object>? payload)
    {
    }
}
