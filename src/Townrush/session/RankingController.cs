using System.Collections.Generic;
using Townrush.Data;
using Townrush.Publisher;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// Orders the users by group size every PLAY and REVIVE step, eliminates the users whose group is empty (in PLAY
/// only), offers the player one revive per session when a rewarded video is available, and ends the session when
/// one user is left.
/// </summary>
public sealed class RankingController : IController
{
    private readonly GameData gameData;

    public RankingController(GameData gameData)
    {
        this.gameData = gameData;
    }

    public GameData GameData => gameData;

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return;
        }
        if (!session.IsInPlay)
        {
            return;
        }
        SessionState state = session.GetState();
        List<UserViewController> ranking = session.rankingList;
        SortByGroup(session.users, ranking);
        if (state != SessionState.PLAY)
        {
            return;
        }

        // Not stopped by a state change: later users are still examined in this step (the end of the session
        // marks the ones it has placed as dead, so they are skipped).
        for (int i = 0; i < ranking.Count; i++)
        {
            UserViewController user = ranking[i];
            if (user.data.groupUnitCount != 0 || user.data.isDead)
            {
                continue;
            }
            if (user.data.isPlayer)
            {
                if (session.isReviveAppear || !PublisherServices.IsRewardedVideoAvailable())
                {
                    UserUtils.KillUser(gameData, user);
                    session.SetState(SessionState.END_ANIMATION);
                }
                else
                {
                    session.isReviveAppear = true;
                    session.SetState(SessionState.REVIVE);
                }
            }
            else
            {
                UserUtils.KillUser(gameData, user);
            }
        }

        if (ranking.Count > 0 && ranking.Count == session.finalRankingList.Count + 1)
        {
            UserViewController winner = ranking[0];
            if (!winner.data.isDead)
            {
                winner.data.isDead = true;
                winner.GameObject.SetActive(false);
                session.finalRankingList.Insert(0, winner);
                session.SetState(SessionState.END_ANIMATION);
            }
        }
    }

    public void Destroy()
    {
    }

    /// <summary>
    /// <paramref name="ranking"/> = <paramref name="users"/> by group count, largest first; a stable insertion
    /// sort, so equal counts keep creation order and the player ranks ahead of bots with the same count.
    /// </summary>
    public static void SortByGroup(List<UserViewController> users, List<UserViewController> ranking)
    {
        ranking.Clear();
        for (int i = 0; i < users.Count; i++)
        {
            UserViewController user = users[i];
            int count = user.data.groupUnitCount;
            int at = ranking.Count;
            while (at > 0 && ranking[at - 1].data.groupUnitCount < count)
            {
                at--;
            }
            ranking.Insert(at, user);
        }
    }
}
