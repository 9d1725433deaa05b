using System.Linq;
using System.Numerics;
using Townrush.View.Level;

namespace Townrush.Tests.Content;

public sealed class MirrorArenaTests
{
    // Two starts of equal worth: every slot and every wall has a twin turned half a circle about the centre.
    [Fact]
    public void TheMirrorArenaHasTwoBasesAndEverySlotAndWallHasItsTwinThroughTheCentre()
    {
        LevelLayout layout = ContentFiles.ReadLayout(BalanceRun.MIRROR_TEMPLATE);
        Assert.Equal(2, layout.BaseSlotCount);
        foreach (TowerSlotLayout slot in layout.Towers)
        {
            Assert.True(layout.Towers.Any(t => t.IsBase == slot.IsBase && Vector2.Distance(t.Position, -slot.Position) < 0.01f), $"slot at {slot.Position} has no twin");
        }
        foreach (BoxLayout wall in layout.Walls)
        {
            Assert.True(layout.Walls.Any(w => w.Size == wall.Size && Vector2.Distance(w.Position, -wall.Position) < 0.01f), $"{wall.Name} has no twin");
        }
        Assert.Empty(layout.Moves);
    }
}
