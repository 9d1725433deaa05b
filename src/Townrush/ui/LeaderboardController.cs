/*
 * Shows one row for each user of the session and fills the rows from the final ranking. Init
 * collects the rows, hides the surplus and sets the height; SetLeaderboard then writes the
 * contents. Init has to come first unless the rows are already assigned, because an empty array
 * leaves SetLeaderboard nothing to fill.
 */
using System;
using System.Collections.Generic;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Session;

namespace Townrush.UI;

/// <summary>The end screen's final ranking: one row of <see cref="ROW_HEIGHT"/> units per user of the session.</summary>
public sealed class LeaderboardController : Component
{
    public const float ROW_HEIGHT = 90f;

    public LeaderboardItemController[] items = Array.Empty<LeaderboardItemController>();

    public void Init(GameData gameData)
    {
        if (items.Length == 0)
        {
            List<LeaderboardItemController> found = new();
            // Inactive rows are included because the loop below switches rows off, and a hidden
            // row must still be found.
            GameObject.GetComponentsInChildren(found, includeInactive: true);
            items = found.ToArray();
        }
        int users = gameData.sessionData?.users.Count ?? 0;
        for (int i = 0; i < items.Length; i++)
        {
            items[i].GameObject.SetActive(i < users);
        }
        RectTransform rect = GameObject.GetComponent<RectTransform>()!;
        rect.SetSizeWithCurrentAnchors(RectAxis.VERTICAL, ROW_HEIGHT * users);
    }

    public void SetLeaderboard(GameData gameData)
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return;
        }
        // The shorter of ranking and rows bounds the loop, so neither is indexed past its end.
        int count = Math.Min(session.finalRankingList.Count, items.Length);
        for (int index = 0; index < count; index++)
        {
            items[index].UpdateContext(session.finalRankingList[index], index);
        }
    }
}
