/*
 * Writes one user's final result into a row: team colour, rank, name, crowd size and collected
 * coins. UpdateContext sets each of these on every call, so a row can be refilled for another user
 * without keeping the last one's crown or highlight.
 */
using System.Globalization;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Session;
using Townrush.View;

namespace Townrush.UI;

/// <summary>One row of the end screen's leaderboard. Texts are plain, so names are shown exactly as typed.</summary>
public sealed class LeaderboardItemController : Component
{
    public Image backgroundImage = null!;
    public Image crown = null!;
    public Text rankText = null!;
    public Text nameText = null!;
    public Text unitCountText = null!;
    public Text coinText = null!;

    /// <summary>Marks the player's own row; optional.</summary>
    public GameObject? playerHighlight;

    /// <summary>
    /// The index counts from zero: index 0 shows "1)" and the crown, index 3 shows "4)" and no
    /// crown. A row without a highlight object skips that step.
    /// </summary>
    public void UpdateContext(UserViewController user, int index)
    {
        UserData data = user.data;
        backgroundImage.Color = UIPalette.PillUnderWhiteText(UIPalette.From(UserUtils.GetUserUIColor(data.team)), 0.8f);
        rankText.Content = (index + 1).ToString(CultureInfo.InvariantCulture) + ")";
        nameText.RichText = false;
        nameText.Content = data.name + " ";
        unitCountText.Content = data.groupUnitCount.ToString(CultureInfo.InvariantCulture) + " ";
        coinText.Content = data.collectedCoin.ToString(CultureInfo.InvariantCulture);
        crown.GameObject.SetActive(index == 0);
        playerHighlight?.SetActive(data.isPlayer);
    }
}
