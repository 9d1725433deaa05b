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
    private WindowGeometry windowed;
    private WindowGeometry stored;

    public WindowHost(string title, int width = Screen.DEFAULT_WIDTH, int height = Screen.DEFAULT_HEIGHT)
    {
        this.title = title;
        this.width = width;
        this.height = height;
    }

    public bool IsHeadless => false;

    public IInputSource? Device => input;

    public bool CloseRequested => window != null && window.CloseRequested;

    public bool Paused => window != null && window.IsInBackground(PausesWhenUnfocused);

    /// <summary>Whether another window taking the focus pauses the game, as minimising does (on unless a test rig says not).</summary>
    public bool PausesWhenUnfocused { get; init; } = true;

    /// <summary>Available once <see cref="Open"/> has run.</summary>
    public Renderer Renderer { get; private set; } = new(null);

    public Window? Window => window;

    /// <summary>
    /// When set, the first window fits the monitor (the largest 9:16 portrait window within 90% of it, centred)
    /// instead of the size given, and a window placed before comes back as it was left.
    /// </summary>
    public bool FitsMonitor { get; init; }

    /// <summary>Where the window's place, size and fullscreen state are kept between runs (with <see cref="FitsMonitor"/>).</summary>
    public PreferenceStore? Preferences { get; set; }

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
        window = Window.Open(title, width, height, Screen.TargetFrameRate, hidden: FitsMonitor);
        if (FitsMonitor)
        {
            PlaceFirstWindow(window);
        }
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
        HandleWindowKeys(window);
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

    private void PlaceFirstWindow(Window w)
    {
        w.GetMonitorArea(out int x, out int y, out int areaWidth, out int areaHeight);
        DesktopWorkArea.Clip(ref x, ref y, ref areaWidth, ref areaHeight);
        WindowGeometry? remembered = Preferences == null ? null : WindowGeometry.Read(Preferences, x, y, areaWidth, areaHeight);
        WindowGeometry place = remembered ?? WindowGeometry.Fit(x, y, areaWidth, areaHeight);
        w.Place(place);
        w.Show();
        if (place.Fullscreen)
        {
            w.ToggleFullscreen();
        }
        windowed = place with { Fullscreen = false };
        stored = remembered ?? default;
    }

    /// <summary>F11 and Alt+Enter switch fullscreen, whatever holds the keyboard; the window's geometry is kept up to date.</summary>
    private void HandleWindowKeys(Window w)
    {
        if (Input.Input.GetKeyDownRaw(Key.F11) || (Input.Input.AltChord && Input.Input.GetKeyDownRaw(Key.ENTER)))
        {
            w.ToggleFullscreen();
        }
        if (!FitsMonitor || Preferences == null)
        {
            return;
        }
        WindowGeometry now = w.Geometry;
        if (!now.Fullscreen)
        {
            windowed = now;
        }
        // Fullscreen remembers the window to come back to, not the monitor's size.
        WindowGeometry keep = windowed with { Fullscreen = now.Fullscreen };
        if (keep != stored)
        {
            stored = keep;
            keep.Write(Preferences);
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
