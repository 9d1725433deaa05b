using Townrush.Engine.Input;

namespace Townrush.Engine.Platform;

/// <summary>No window, no sound, a clock that does not wait: every frame covers exactly 1/60 s.</summary>
public sealed class HeadlessHost : IHost
{
    public const float FRAME_TIME = 1f / 60f;

    public HeadlessHost(int width = Screen.DEFAULT_WIDTH, int height = Screen.DEFAULT_HEIGHT)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public bool IsHeadless => true;

    /// <summary>The finger and keys of the headless host, driven by code.</summary>
    public VirtualPointer Pointer { get; } = new();

    public IInputSource? Device => Pointer;

    public bool CloseRequested { get; set; }

    public bool Paused { get; set; }

    public float NextFrameTime() => FRAME_TIME;

    public void Open()
    {
        Screen.SetSize(Width, Height);
    }

    public void Present(Scene.Scene scene, System.Action endOfFrame)
    {
        endOfFrame();
    }

    public void Close()
    {
    }
}
