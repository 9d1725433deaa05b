using System.Collections.Generic;

namespace Townrush.View.Level;

/// <summary>
/// One level layout as read from "Prefabs/Levels/&lt;Name&gt;.json": everything the level builder turns into
/// the level's scene objects. Produced only by <see cref="LevelLayoutReader"/>, which has validated it.
/// </summary>
public sealed record LevelLayout(
    string Name,
    IReadOnlyList<FloorArea> Floor,
    LayoutColors Colors,
    SideLayout? Side,
    IReadOnlyList<BoxLayout> Walls,
    IReadOnlyList<TowerSlotLayout> Towers,
    IReadOnlyList<MovePieceLayout> Moves)
{
    public int BaseSlotCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < Towers.Count; i++)
            {
                if (Towers[i].IsBase)
                {
                    count++;
                }
            }
            return count;
        }
    }
}
