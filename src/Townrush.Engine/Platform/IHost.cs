using Townrush.Engine.Input;

namespace Townrush.Engine.Platform;

/// <summary>Where the loop runs: a desktop window or nowhere (headless). The loop itself is the same.</summary>
public interface IHost
{
    bool IsHeadless { get; }

    /// <summary>Seconds the frame about to run covers.</summary>
    float NextFrameTime();

    /// <summary>The device input of the frame, or null when there is none.</summary>
    IInputSource? Device { get; }

    /// <summary>True once the user asked the window to close.</summary>
    bool CloseRequested { get; }

    /// <summary>True while the application is in the background (minimised, unfocused).</summary>
    bool Paused { get; }

    void Open();

    /// <summary>Draws the frame; <paramref name="endOfFrame"/> runs after drawing, before the frame is shown.</summary>
    void Present(Scene.Scene scene, System.Action endOfFrame);

    void Close();
}
