namespace Townrush.Engine.Rendering;

/// <summary>
/// The detail level last drawn for one thing on screen, kept between frames so a level changes only when its size
/// has clearly crossed a threshold. Renderers that take turns showing the same thing (the frames of a baked run)
/// share one, so the figure keeps its level whichever frame is shown.
/// </summary>
public sealed class DetailChoice
{
    public DetailLevel Level { get; internal set; }

    /// <summary>
    /// The level for a figure <paramref name="pixels"/> tall on screen that was drawn at <paramref name="current"/>:
    /// it drops a level below a threshold and climbs back only past <paramref name="band"/> times that threshold,
    /// so a size wavering around a threshold does not flicker between levels.
    /// </summary>
    public static DetailLevel Next(float pixels, DetailLevel current, float lowBelow, float impostorBelow, float band)
    {
        DetailLevel level = current;
        if (level == DetailLevel.FULL && pixels < lowBelow)
        {
            level = DetailLevel.LOW;
        }
        if (level == DetailLevel.LOW && pixels < impostorBelow)
        {
            level = DetailLevel.IMPOSTOR;
        }
        if (level == DetailLevel.IMPOSTOR && pixels >= impostorBelow * band)
        {
            level = DetailLevel.LOW;
        }
        if (level == DetailLevel.LOW && pixels >= lowBelow * band)
        {
            level = DetailLevel.FULL;
        }
        return level;
    }
}
