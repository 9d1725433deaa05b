/*
 * Lists the reward kinds, which RewardData writes to JSON by name.
 */
namespace Townrush.Data;

public enum RewardType
{
    COIN = 0,
    DICE = 1,
    SKIN = 2,
    LEVEL = 3,
    WORLD = 4,
}
