using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine;
using Townrush.Engine.Rendering;
using Townrush.Engine.UI;
using Townrush.Feedback;
using Townrush.View;

namespace Townrush.Session;

/// <summary>Shared user operations: elimination, the kill credit and message, team colours.</summary>
public static class UserUtils
{
    /// <summary>Kill credit added to the credited user's leaderboard score.</summary>
    public const int KILL_SCORE = 10;

    // The house copy of an elimination; eliminations never nest, so one buffer serves them all.
    private static readonly List<TowerViewController> towerCopy = new();

    /// <summary>The interface colour of a team (defined for NONE too); white when the table lacks the team.</summary>
    public static Color32 GetUserUIColor(TeamType type)
    {
        ConfigData config = Main.Instance.gameData.configData;
        return config.userDB.uiColorDict.TryGetValue(type, out Color32 color) ? color : Color32.White;
    }

    /// <summary>The material of a team's houses, units and user; null when the table lacks the team.</summary>
    public static TeamMaterial? GetTeamMaterial(TeamType type)
    {
        ConfigData config = Main.Instance.gameData.configData;
        return config.userDB.colorDict.TryGetValue(type, out TeamMaterial? material) ? material : null;
    }

    /// <summary>
    /// Eliminates <paramref name="user"/>: its units die, its houses are queued for the killer (or made neutral),
    /// the killer may get reward units, the user is hidden and placed at the front of the final ranking, and the
    /// HUD gets the kill message. Its units and houses change in the next step. Nothing for an eliminated user.
    /// </summary>
    public static void KillUser(GameData gameData, UserViewController user)
    {
        UserData data = user.data;
        SessionData? session = gameData.sessionData;
        if (data.isDead || session == null)
        {
            return;
        }
        ConfigData config = gameData.configData;
        towerCopy.Clear();
        towerCopy.AddRange(data.towers);
        TeamType killer = data.attackingTeam;

        List<UnitViewController> units = data.units;
        for (int i = 0; i < units.Count; i++)
        {
            UnitViewController unit = units[i];
            if (!unit.data.isDead)
            {
                unit.data.isDead = true;
                session.destroyedUnitList.Add(unit);
            }
        }

        TeamType newOwner = config.canCaptureTowerAfterKill ? killer : TeamType.NONE;
        for (int i = 0; i < towerCopy.Count; i++)
        {
            session.capturedTowers.Add(new CaptureTowerData(towerCopy[i], newOwner));
        }
        towerCopy.Clear();

        if (killer != TeamType.NONE && config.canGetAdditionalUnitAfterKill
            && session.userTeamDict.TryGetValue(killer, out UserViewController? rewarded) && !rewarded.data.isDead)
        {
            UnitUtils.CreateRewardUnits(rewarded.data, rewarded.Transform.Position, config.killUnitReward);
            if (rewarded.data.isPlayer)
            {
                ServiceLocator.GetService<FloatingText>().CreateUIText("+" + config.killUnitReward.ToString(CultureInfo.InvariantCulture) + " units",
                    1f, new Vector3(0f, 100f, 0f), Vector3.One, new Vector3(0f, 300f, 0f), Color.White, 80f, true, 0f);
            }
        }

        data.isDead = true;
        data.towers.Clear();
        user.GameObject.SetActive(false);
        session.finalRankingList.Insert(0, user);

        ShowTowerCapturedFeedback(gameData, killer, GetUserUIColor(data.team), data);
    }

    /// <summary>
    /// Credits the elimination of <paramref name="userData"/> (named in <paramref name="color"/>) to
    /// <paramref name="attackingTeam"/>, even when that user is eliminated itself, and sends the HUD message.
    /// </summary>
    public static void ShowTowerCapturedFeedback(GameData gameData, TeamType attackingTeam, Color32 color, UserData userData)
    {
        SessionData? session = gameData.sessionData;
        if (attackingTeam != TeamType.NONE && session != null && session.userTeamDict.TryGetValue(attackingTeam, out UserViewController? attacker))
        {
            UserData a = attacker.data;
            if (a.isPlayer)
            {
                session.AddCollectedCoin(gameData.configData.coinRewardForUserKill);
                ServiceLocator.GetService<HapticService>().DoHaptic(HapticKind.MediumImpact);
            }
            a.collectedCoin += KILL_SCORE;
            string message = "<color=#" + Util.ColorToHex(GetUserUIColor(attackingTeam)) + "ff>" + RichText.Escape(a.name)
                + "</color> killed <color=#" + Util.ColorToHex(color) + "ff>" + RichText.Escape(userData.name) + "</color>";
            Dbg.Log(message);
            GameUtils.SendMessage(message);
            return;
        }
        GameUtils.SendMessage("<color=#" + Util.ColorToHex(color) + "ff>" + RichText.Escape(userData.name) + "</color> eleminated!");
    }
}
