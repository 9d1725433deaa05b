using System;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;

namespace Townrush.Session;

/// <summary>
/// The revive offer's timeout and the player's revive. Subscribed to REVIVE_USER from construction to
/// tear-down; the timeout and the revive itself are not filled in yet.
/// </summary>
public sealed class ReviveSystem : IController
{
    private readonly GameData gameData;
    private readonly Action<Dictionary<string, object>?> onUserRevive;

    public ReviveSystem(GameData gameData)
    {
        this.gameData = gameData;
        onUserRevive = OnUserRevive;
        MiniBus.SubscribeToEvent(GameEvent.REVIVE_USER, onUserRevive);
    }

    public GameData GameData => gameData;

    public void Execute()
    {
    }

    public void Destroy() => MiniBus.UnsubscribeFromEvent(GameEvent.REVIVE_USER, onUserRevive);

    public void OnUserRevive(Dictionary<string, object>? payload)
    {
    }
}
