namespace Townrush.Engine.UI;

/// <summary>The system clipboard as input fields use it; the window host plugs its own in.</summary>
public interface IClipboard
{
    string? GetText();

    void SetText(string text);
}
