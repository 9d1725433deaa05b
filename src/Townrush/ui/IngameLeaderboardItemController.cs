using System.Globalization;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Session;
using Townrush.View;

namespace Townrush.UI;

/// <summary>One row of the live leaderboard: "rank) crowd name" on the user's team colour. The text is plain, so a name is shown as typed.</summary>
public sealed class IngameLeaderboardItemController : Component
{
    /// <summary>Alpha of the bots' rows; the player's row is solid.</summary>
    public const float BOT_ALPHA = 0.75f;

    public Image image = null!;
    public Text text = null!;

    private UserViewController? shownUser;
    private int shownRanking = -1;
    private int shownCount = -1;
    private string? shownName;

    public void Set(UserViewController user, int ranking)
    {
        UserData data = user.data;
        // Rebuilt only when something shown changes: this runs every frame.
        if (user == shownUser && ranking == shownRanking && data.groupUnitCount == shownCount && ReferenceEquals(data.name, shownName))
        {
            return;
        }
        shownUser = user;
        shownRanking = ranking;
        shownCount = data.groupUnitCount;
        shownName = data.name;
        text.RichText = false;
        text.Content = ranking.ToString(CultureInfo.InvariantCulture) + ") " + data.groupUnitCount.ToString(CultureInfo.InvariantCulture) + " " + data.name;
        Color color = UIPalette.From(UserUtils.GetUserUIColor(data.team));
        // The player's row solid, the others lighter; both dark enough for the white names over a pale arena.
        image.Color = UIPalette.PillUnderWhiteText(color, data.isPlayer ? 1f : BOT_ALPHA);
    }
}
