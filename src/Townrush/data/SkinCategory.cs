/*
 * Skin rarities, stored by member name in SkinConfig's JSON and priced in SkinDB.
 */
namespace Townrush.Data;

public enum SkinCategory
{
    COMMON = 0,
    RARE = 1,
    HERO = 2,
    LEGENDARY = 3,
}
