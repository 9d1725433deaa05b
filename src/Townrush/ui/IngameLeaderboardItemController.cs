using System.Collections.Generic;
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

    // Row texts already made, by user, rank and count: in a large fight the counts change nearly every frame and
    // come back to the same values; the number kept is bounded.
    private const int MAX_KEPT_TEXTS = 4096;
    private readonly Dictionary<(UserViewController, string, int, int), string> texts = new();

    public void Set(UserViewController user, int ranking)
    {
        UserData data = user.data;
        // Rebuilt only when something shown changes: this runs every frame.
        if (user == shownUser && ranking == shownRanking && data.groupUnitCount == shownCount && ReferenceEquals(data.name, shownName))
        {
            return;
        }
        if (texts.Count >= MAX_KEPT_TEXTS)
        {
            texts.Clear();
        }
        shownUser = user;
        shownRanking = ranking;
        shownCount = data.groupUnitCount;
        shownName = data.name;
        text.RichText = false;
        (UserViewController, string, int, int) key = (user, data.name, ranking, data.groupUnitCount);
        if (!texts.TryGetValue(key, out string? content))
        {
            content = ranking.ToString(CultureInfo.InvariantCulture) + ") " + data.groupUnitCount.ToString(CultureInfo.InvariantCulture) + " " + data.name;
            texts.Add(key, content);
        }
        text.Content = content;
        Color color = UIPalette.From(UserUtils.GetUserUIColor(data.team));
        // The player's row solid, the others lighter; both dark enough for the white names over a pale arena.
        image.Color = UIPalette.PillUnderWhiteText(color, data.isPlayer ? 1f : BOT_ALPHA);
    }
}
