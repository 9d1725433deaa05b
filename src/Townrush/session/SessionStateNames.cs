namespace Townrush.Session;

/// <summary>Enumeration names as texts, made once (an enum's ToString boxes and allocates).</summary>
public static class SessionStateNames
{
    private static readonly string[] NAMES = { "LOADING", "PLAY", "REVIVE", "END_ANIMATION", "END" };

    public static string Of(SessionState state)
    {
        int index = (int)state;
        return index >= 0 && index < NAMES.Length ? NAMES[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
