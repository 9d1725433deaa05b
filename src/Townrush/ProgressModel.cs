using System;

namespace Townrush;

/// <summary>
/// The profile a player has on reaching a level, for balance runs: every level passed pays what a player earns
/// until it is won, losses included (<see cref="CoinsToPass"/>: the coins per session the balance runs measured
/// in the level's band, divided by the band's win rate), and the coins are spent at once on the cheaper of the
/// two upgrades, the unit upgrade on a tie, at the main menu's prices (2 coins per current upgrade level).
/// </summary>
public static class ProgressModel
{
    /// <summary>
    /// Coins a player earns at <paramref name="level"/> until it is won. Measured with the skilled autopilot
    /// (levels 1-40, Control): about 29 coins a session at a win rate of 100% on levels 1-3, 60 at 65% on 4-10,
    /// 76 at 47% on 11-25 and 81 at 29% on 26-40.
    /// </summary>
    public static int CoinsToPass(int level) => level switch
    {
        <= 3 => 30,
        <= 10 => 90,
        <= 25 => 160,
        _ => 280,
    };

    /// <summary>Unit and house upgrade levels and the coins left over on reaching <paramref name="level"/>.</summary>
    public static (int UnitLevel, int TowerLevel, int Coins) AtLevel(int level)
    {
        int unitLevel = 1;
        int towerLevel = 1;
        int coins = 0;
        for (int passed = 1; passed < level; passed++)
        {
            coins += CoinsToPass(passed);
            while (true)
            {
                bool unitFirst = unitLevel <= towerLevel;
                int price = 2 * (unitFirst ? unitLevel : towerLevel);
                if (price > coins)
                {
                    break;
                }
                coins -= price;
                if (unitFirst)
                {
                    unitLevel++;
                }
                else
                {
                    towerLevel++;
                }
            }
        }
        return (unitLevel, towerLevel, Math.Max(coins, 0));
    }
}
