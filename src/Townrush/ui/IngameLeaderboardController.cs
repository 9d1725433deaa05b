using System;
using System.Collections.Generic;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.View;

namespace Townrush.UI;

/// <summary>
/// The live top three of the session, with a fourth row for the player at its own rank when the player is not
/// among them. Reads the session's ranking every frame.
/// </summary>
public sealed class IngameLeaderboardController : Component
{
    public IngameLeaderboardItemController[] items = Array.Empty<IngameLeaderboardItemController>();
    public GameData? gameData;

    public void Init(GameData gameData) => this.gameData = gameData;

    /// <summary>Fills the rows from <paramref name="ranking"/>, the users by group size, largest first.</summary>
    public void Refresh(List<UserViewController> ranking)
    {
        bool playerShown = false;
        int top = Math.Min(3, items.Length);
        for (int rank = 1; rank <= top; rank++)
        {
            IngameLeaderboardItemController row = items[rank - 1];
            if (rank > ranking.Count)
            {
                Show(row, false);
                continue;
            }
            UserViewController user = ranking[rank - 1];
            Show(row, true);
            row.Set(user, rank);
            playerShown |= user.data.isPlayer;
        }
        if (items.Length < 4)
        {
            return;
        }
        IngameLeaderboardItemController playerRow = items[3];
        if (playerShown)
        {
            Show(playerRow, false);
            return;
        }
        for (int rank = 4; rank <= ranking.Count; rank++)
        {
            UserViewController user = ranking[rank - 1];
            if (user.data.isPlayer)
            {
                Show(playerRow, true);
                playerRow.Set(user, rank);
                return;
            }
        }
        Show(playerRow, false);
    }

    protected override void Update()
    {
        SessionData? session = gameData?.sessionData;
        if (session != null)
        {
            Refresh(session.rankingList);
        }
    }

    private static void Show(IngameLeaderboardItemController row, bool show)
    {
        if (row.GameObject.ActiveSelf != show)
        {
            row.GameObject.SetActive(show);
        }
    }
}
