namespace Townrush.Balance;

/// <summary>The designed difficulty curve: the win rate a level should give a skilled player, by level band.</summary>
public static class Targets
{
    /// <summary>Lowest and highest skilled win rate wanted at <paramref name="level"/>, as shares.</summary>
    public static (double Low, double High) WinRate(int level) => level switch
    {
        <= 3 => (0.85, 1.0),
        <= 10 => (0.65, 0.80),
        <= 25 => (0.50, 0.65),
        _ => (0.35, 0.50),
    };

    /// <summary>Lowest first-time win rate wanted, where there is one.</summary>
    public static double? FirstTimeWinRate(int level) => level <= 3 ? 0.60 : null;

    /// <summary>Median session length wanted, seconds.</summary>
    public static (double Low, double High) MedianDuration(int level) => level <= 10 ? (45, 150) : (0, 240);
}
