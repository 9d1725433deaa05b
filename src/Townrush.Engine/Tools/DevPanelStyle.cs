using Townrush.Engine.Rendering;

namespace Townrush.Engine.Tools;

/// <summary>
/// Sizes (canvas units) and colours of the developer panel. The canvas is half size on a 540 x 960 window, so a
/// 30-unit font is 15 pixels there; the panel keeps a strip of the game visible beside it on the narrowest window.
/// </summary>
internal static class DevPanelStyle
{
    public const float PANEL_WIDTH = 840f;
    public const float TITLE_HEIGHT = 96f;
    public const float ROW_HEIGHT = 76f;
    public const float HEADER_HEIGHT = 72f;
    public const float PAD = 16f;
    public const float LABEL_WIDTH = 320f;
    public const float WIDGET_X = PAD + LABEL_WIDTH + PAD;
    public const float WIDGET_WIDTH = PANEL_WIDTH - WIDGET_X - PAD;
    public const float CONTROL_HEIGHT = 60f;
    public const float STEP_BUTTON_WIDTH = 76f;
    public const float GAP = 12f;
    public const float NUMBER_FIELD_WIDTH = 170f;
    public const float FONT = 30f;
    public const float TITLE_FONT = 36f;

    public static readonly Color Background = new(0.07f, 0.08f, 0.1f, 1f);
    public static readonly Color TitleBar = new(0.13f, 0.15f, 0.19f, 1f);
    public static readonly Color Header = new(0.2f, 0.25f, 0.33f, 1f);
    public static readonly Color Control = new(0.22f, 0.24f, 0.28f, 1f);
    public static readonly Color Field = new(0.04f, 0.05f, 0.06f, 1f);
    public static readonly Color Accent = new(0.31f, 0.62f, 1f, 1f);
    public static readonly Color Action = new(0.23f, 0.42f, 0.7f, 1f);
    public static readonly Color Label = new(0.9f, 0.92f, 0.95f, 1f);
    public static readonly Color Muted = new(0.6f, 0.64f, 0.7f, 1f);
}
