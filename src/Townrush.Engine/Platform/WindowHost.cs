using System;
using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.Rendering;
using Townrush.Engine.UI;

namespace Townrush.Engine.Platform;

/// <summary>
/// The desktop host: a raylib window, its input and a <see cref="Renderer"/> drawing the scene through the main
/// camera each frame, then the canvases, then the end-of-frame callbacks (screenshots), then showing the frame.
/// </summary>
public sealed class WindowHost : IHost
{
    private readonly string title;
    private readonly int width;
    private readonly int height;
    private readonly IInputSource input = new KeyboardStick(new RaylibInputSource());
    private Window? window;
    private bool firstFrame = true;

    public WindowHost(string title, int width = Screen.DEFAULT_WIDTH, int height = Screen.DEFAULT_HEIGHT)
    {
        this.title = title;
        this.width = width;
        this.height = height;
    }

    public bool IsHeadless => false;

    public IInputSource? Device => input;

    public bool CloseRequested => window != null && window.CloseRequested;

    public bool Paused => window != null && window.InBackground;

    /// <summary>Available once <see cref="Open"/> has run.</summary>
    public Renderer Renderer { get; private set; } = new(null);

    public Window? Window => window;

    /// <summary>Where the scene is seen from when it has no camera.</summary>
    public CameraView FallbackCamera { get; set; } = new(new Vector3(0f, 60f, -50f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 51f * MathF.PI / 180f), 30f);

    public float NextFrameTime()
    {
        if (window == null || firstFrame)
        {
            firstFrame = false;
            return 1f / Math.Max(1, Screen.TargetFrameRate);
        }
        // A long stall (a dragged window, a debugger) must not become one giant step.
        return Math.Min(window.FrameTime, 0.25f);
    }

    public void Open()
    {
        window = Window.Open(title, width, height, Screen.TargetFrameRate);
        Audio.AudioDevice.Initialize();
        Renderer = new Renderer(window);
        UICanvasPass.Install(window);
    }

    public void Present(Scene.Scene scene, Action endOfFrame)
    {
        if (window == null)
        {
            endOfFrame();
            return;
        }
        window.SetTargetFps(Screen.TargetFrameRate);
        Camera? main = Camera.Main;
        window.BeginFrame(main != null ? main.Background : Renderer.ClearColor);
        try
        {
            Renderer.RenderScene(window.Width, window.Height, FallbackCamera);
            endOfFrame();
        }
        finally
        {
            window.EndFrame();
        }
    }

    public void Close()
    {
        UICanvasPass.Uninstall();
        Audio.AudioDevice.Close();
        window?.Dispose();
        window = null;
    }
}
