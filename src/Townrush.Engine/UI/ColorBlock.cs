using Townrush.Engine.Rendering;

namespace Townrush.Engine.UI;

/// <summary>Tints of a button's graphic in each state; multiplied with the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.HIGHLIGHTED => Highlighted,
        SelectionState.PRESSED => Pressed,
        SelectionState.DISABLED => Disabled,
        _ => Normal,
    };
}
