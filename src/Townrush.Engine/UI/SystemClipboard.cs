namespace Townrush.Engine.UI;

/// <summary>The desktop clipboard for input fields; empty while no window is open.</summary>
public sealed class SystemClipboard : IClipboard
{
    public static SystemClipboard Instance { get; } = new();

    public string? GetText() => Townrush.Engine.Input.Clipboard.GetText();

    public void SetText(string text) => Townrush.Engine.Input.Clipboard.SetText(text);
}
