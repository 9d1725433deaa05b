using Townrush.Data;

namespace Townrush.Session;

/// <summary>Team names as texts, made once; units are named after their team on every link.</summary>
public static class TeamNames
{
    private static readonly string[] NAMES =
    {
        "NONE", "BLUE", "RED", "YELLOW", "GREEN", "ORANGE", "BLACK", "PURPLE", "PINK", "WHITE", "BROWN", "CUSTOM",
    };

    public static string Of(TeamType team)
    {
        int index = (int)team;
        return index >= 0 && index < NAMES.Length ? NAMES[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
