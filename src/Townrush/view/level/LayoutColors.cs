namespace Townrush.View.Level;

/// <summary>Colours of a level's surfaces as "#RRGGBB" texts, already validated.</summary>
public sealed record LayoutColors(string Floor, string Wall, string Side, string Moving)
{
    public static readonly LayoutColors DEFAULT = new LayoutColors("#D1C6AD", "#9C8F78", "#7A6E5B", "#5E5346");
}
