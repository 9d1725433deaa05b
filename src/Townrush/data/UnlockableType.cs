/*
 * Kinds of unlockable, which UnlockableData writes to JSON by member name.
 */
namespace Townrush.Data;

public enum UnlockableType
{
    NONE = 0,
    DICE = 1,
    WORLD = 2,
    MYSTERY = 3,
    LEVEL = 4,
}
