using System;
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
    // "rank) count name", written into the row's text without a string: counts change nearly every frame in a fight.
    private char[] line = new char[64];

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
        string name = data.name ?? string.Empty;
        // Two whole numbers of at most 11 characters each, ") " and " ".
        int longest = 25 + name.Length;
        if (line.Length < longest)
        {
            line = new char[longest];
        }
        Span<char> at = line;
        ranking.TryFormat(at, out int written, provider: CultureInfo.InvariantCulture);
        int length = written;
        ") ".CopyTo(at[length..]);
        length += 2;
        data.groupUnitCount.TryFormat(at[length..], out written, provider: CultureInfo.InvariantCulture);
        length += written;
        at[length++] = ' ';
        name.CopyTo(at[length..]);
        length += name.Length;
        text.RichText = false;
        text.SetContent(at[..length]);
        Color color = UIPalette.From(UserUtils.GetUserUIColor(data.team));
        // The player's row solid, the others lighter; both dark enough for the white names over a pale arena.
        image.Color = UIPalette.PillUnderWhiteText(color, data.isPlayer ? 1f : BOT_ALPHA);
    }
}
