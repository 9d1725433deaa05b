using System;

namespace Townrush;

/// <summary>
/// The profile a player has on reaching a level, for balance runs: every level passed pays
/// <see cref="COINS_PER_LEVEL"/> coins (what a player earns, losses included, until the level is won), and the
/// coins are spent at once on the cheaper of the two upgrades, the unit upgrade on a tie, at the main menu's
/// prices (2 coins per current upgrade level).
/// </summary>
public static class ProgressModel
{
    /// <summary>Coins earned per level passed.</summary>
    public const int COINS_PER_LEVEL = 40;

    /// <summary>Unit and house upgrade levels and the coins left over on reaching <paramref name="level"/>.</summary>
    public static (int UnitLevel, int TowerLevel, int Coins) AtLevel(int level)
    {
        int unitLevel = 1;
        int towerLevel = 1;
        int coins = 0;
        for (int passed = 1; passed < level; passed++)
        {
            coins += COINS_PER_LEVEL;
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
