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
    // The texts the rows have shown, by name, rank and count: crowds grow and shrink by a few units and change
    // places all session long, so the same few texts come back again and again, in any row, and are made once.
    // Bounded and sized for the bound at once, so filling it never grows it; emptied when full.
    private const int MAX_TEXTS = 4096;
    private static readonly Dictionary<(string name, int ranking, int count), string> texts = new(MAX_TEXTS);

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
        (string, int, int) key = (data.name, ranking, data.groupUnitCount);
        if (!texts.TryGetValue(key, out string? content))
        {
            if (texts.Count >= MAX_TEXTS)
            {
                texts.Clear();
            }
            content = ranking.ToString(CultureInfo.InvariantCulture) + ") " + data.groupUnitCount.ToString(CultureInfo.InvariantCulture) + " " + data.name;
            texts.Add(key, content);
        }
        text.RichText = false;
        text.Content = content;
        Color color = UIPalette.From(UserUtils.GetUserUIColor(data.team));
        // The player's row solid, the others lighter; both dark enough for the white names over a pale arena.
        image.Color = UIPalette.PillUnderWhiteText(color, data.isPlayer ? 1f : BOT_ALPHA);
    }
}
