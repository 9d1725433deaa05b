/*
 * Pairs arrow items with session users by index: Init collects the items below this object,
 * switches on as many as there are users and sets canUpdate, after which UpdateList passes each
 * paired item its user.
 */
using System;
using System.Collections.Generic;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Session;

namespace Townrush.UI;

/// <summary>The off-screen arrows, one item per user of the session, the player's included (it is always on screen).</summary>
public sealed class IndicatorController : Component
{
    public IndicatorItemController[] items = Array.Empty<IndicatorItemController>();
    public bool canUpdate;

    public void Init(GameData gameData)
    {
        List<IndicatorItemController> found = new();
        // Inactive items must be included, since HudBuilder switches them off when it builds them.
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        items = found.ToArray();
        SessionData? session = gameData.sessionData;
        int users = session?.users.Count ?? 0;
        for (int i = 0; i < items.Length; i++)
        {
            bool used = i < users;
            items[i].GameObject.SetActive(used);
            if (used)
            {
                items[i].Init(gameData, session!.users[i]);
            }
        }
        canUpdate = true;
    }

    public void UpdateList(GameData gameData)
    {
        SessionData? session = gameData.sessionData;
        if (!canUpdate || session == null)
        {
            return;
        }
        // Either side may be longer: with 14 users and 12 items, the last two users are skipped.
        int count = Math.Min(session.users.Count, items.Length);
        for (int i = 0; i < count; i++)
        {
            items[i].UpdateContext(session.users[i]);
        }
    }

    public void Reset() => canUpdate = false;
}
