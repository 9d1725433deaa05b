using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.UI;

namespace Townrush.Session;

/// <summary>House production time, the house upgrade price and the capture messages.</summary>
public static class TowerUtils
{
    /// <summary>
    /// Seconds per produced unit. The divisor is the top level itself, so the minimum is reached one level above it
    /// and level 0 lies slightly above the maximum.
    /// </summary>
    public static float CalculateRequiredTimeForUnitProduction(GameData gameData, int level)
    {
        ConfigData config = gameData.configData;
        float maxT = config.maxRequiredTimeForUnitProduction;
        float minT = config.minRequiredTimeForUnitProduction;
        return maxT - ((level - 1) / (float)config.maxTowerLevel * (maxT - minT));
    }

    /// <summary>Coins for the player's next house upgrade.</summary>
    public static int GetUpgradePrice(GameData gameData) => 2 * gameData.playerData.towerLevel;

    /// <summary>The HUD line of a capture; only captures that involve the player are announced.</summary>
    public static void SendTowerCaptureMessage(GameData gameData, UserData newUserData, TeamType oldTeam) =>
        GameUtils.SendMessage(CaptureMessage(gameData, newUserData, oldTeam));

    /// <summary>
    /// Builds now the capture lines a session can send (the player's captures, and the captures of the player's
    /// houses), so that play builds none; called once its users are made.
    /// </summary>
    public static void PrepareCaptureMessages(GameData gameData)
    {
        SessionData? session = gameData.sessionData;
        if (session == null)
        {
            return;
        }
        List<View.UserViewController> users = session.users;
        for (int n = 0; n < users.Count; n++)
        {
            UserData taker = users[n].data;
            if (taker.isPlayer)
            {
                CaptureMessage(gameData, taker, TeamType.NONE);
            }
            for (int o = 0; o < users.Count; o++)
            {
                UserData owner = users[o].data;
                if (o != n && (taker.isPlayer || owner.isPlayer))
                {
                    CaptureMessage(gameData, taker, owner.team);
                }
            }
        }
    }

    /// <summary>The line <see cref="SendTowerCaptureMessage"/> sends, made once per pair of crowds; null when nothing is announced.</summary>
    internal static string? CaptureMessage(GameData gameData, UserData newUserData, TeamType oldTeam)
    {
        SessionData? session = gameData.sessionData;
        UserData? oldOwner = session != null && session.userTeamDict.TryGetValue(oldTeam, out View.UserViewController? oldView) ? oldView.data : null;
        // Captures between bots are never announced: nothing to build or keep for them.
        if (!newUserData.isPlayer && !(oldOwner?.isPlayer ?? false))
        {
            return null;
        }
        // The same few lines come back all session long (one per pair of crowds), so each is built once.
        (TeamType, TeamType, bool, string, bool, string) key = (newUserData.team, oldTeam, newUserData.isPlayer, newUserData.name,
            oldOwner?.isPlayer ?? false, oldOwner?.name ?? string.Empty);
        if (!captureMessages.TryGetValue(key, out string? message))
        {
            if (captureMessages.Count >= MAX_CAPTURE_MESSAGES)
            {
                captureMessages.Clear();
            }
            message = BuildTowerCaptureMessage(gameData, newUserData, oldTeam);
            captureMessages.Add(key, message);
        }
        return message;
    }

    // Sized for its bound at once, so filling it never grows it.
    private const int MAX_CAPTURE_MESSAGES = 256;
    private static readonly Dictionary<(TeamType, TeamType, bool, string, bool, string), string?> captureMessages = new(MAX_CAPTURE_MESSAGES);

    /// <summary>The text <see cref="SendTowerCaptureMessage"/> sends, or null when nothing is announced.</summary>
    public static string? BuildTowerCaptureMessage(GameData gameData, UserData newUserData, TeamType oldTeam)
    {
        string newHex = Hex(newUserData.team);
        if (oldTeam == TeamType.NONE)
        {
            return newUserData.isPlayer
                ? "<color=#" + newHex + "ff>You</color> captured <color=#" + Hex(TeamType.NONE) + "ff>empty</color> house"
                : null;
        }
        SessionData? session = gameData.sessionData;
        UserData? oldOwner = session != null && session.userTeamDict.TryGetValue(oldTeam, out View.UserViewController? oldView) ? oldView.data : null;
        if (newUserData.isPlayer)
        {
            return "<color=#" + newHex + "ff>You</color> captured <color=#" + Hex(oldTeam) + "ff>" + RichText.Escape(oldOwner?.name ?? string.Empty) + "</color>'s house";
        }
        if (oldOwner != null && oldOwner.isPlayer)
        {
            return "<color=#" + newHex + "ff>" + RichText.Escape(newUserData.name) + "</color> captured <color=#" + Hex(oldTeam) + "ff>your</color> house";
        }
        return null;
    }

    private static string Hex(TeamType team) => Util.ColorToHex(UserUtils.GetUserUIColor(team));
}
