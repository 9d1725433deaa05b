namespace Townrush.UI;

/// <summary>
/// The diorama the menus show and hide; the home base view registers itself here when it is built. Until one is
/// registered the menus have nothing to show behind them.
/// </summary>
public static class HomeBase
{
    public static IHomeBase? View { get; set; }
}
