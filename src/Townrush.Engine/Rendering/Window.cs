using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Rendering;

/// <summary>
/// The one desktop window and its GL context: opens resizable, keeps Escape for the game (raylib would close
/// on it), holds the shader and fonts every frame needs, and releases all GPU objects before it closes.
/// </summary>
public sealed class Window : IDisposable
{
    /// <summary>How the message of a failed <see cref="Open"/> begins.</summary>
    public const string OPEN_FAILED = "Cannot open a window";

    private static Window? open;
    private readonly Action<string> warn;
    private bool inFrame;
    private bool hadFocus;

    private Window(Action<string> warn)
    {
        this.warn = warn;
    }

    /// <summary>The open window, if any.</summary>
    public static Window? Current => open;

    public static bool IsOpen => open != null;

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    internal InstancingShader Shader { get; private set; } = null!;

    internal ImpostorShader Impostors { get; private set; } = null!;

    internal FontLibrary Fonts { get; private set; } = null!;

    public Painter Painter { get; private set; } = null!;

    /// <summary>True when the built-in font stands in for a missing system font.</summary>
    public bool UsesFallbackFont => Fonts.IsFallback;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Minimised, or the focus went to another window: the game treats this as the application being paused. Only
    /// a focus that was had and then lost counts, since a window that never got it (a virtual display without a
    /// window manager) would otherwise be paused for good.
    /// </summary>
    public bool InBackground => IsInBackground(countFocus: true);

    /// <param name="countFocus">False counts only minimising (windows of a test run share one display and take its focus).</param>
    public bool IsInBackground(bool countFocus)
    {
        bool focusedNow = Raylib.IsWindowFocused();
        hadFocus |= focusedNow;
        return Raylib.IsWindowMinimized() || (countFocus && hadFocus && !focusedNow);
    }

    /// <summary>
    /// Opens the window. Fails with a clear message when there is no display (raylib itself would crash) or
    /// when a window is already open.
    /// </summary>
    /// <param name="hidden">Opens it unseen, to be placed and then shown with <see cref="Show"/>.</param>
    public static Window Open(string title, int width = Screen.DEFAULT_WIDTH, int height = Screen.DEFAULT_HEIGHT, int targetFps = 60, bool antialias = false, Action<string>? warn = null, bool hidden = false)
    {
        if (open != null)
        {
            throw new InvalidOperationException("A window is already open.");
        }
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Window size must be positive, got {width} x {height}.");
        }
        if (!DisplayProbe.Hold(out string reason))
        {
            throw new InvalidOperationException($"{OPEN_FAILED}: {reason}");
        }
        Window window = new(warn ?? Loop.Application.Warn);
        RaylibLog.Install();
        // The fonts are found and rasterised on workers while raylib opens the window.
        PreparedFonts fonts = FontLibrary.Prepare();
        // Multisampling is off by default: the software renderer pays for every sample.
        ConfigFlags flags = ConfigFlags.ResizableWindow | (antialias ? ConfigFlags.Msaa4xHint : 0) | (hidden ? ConfigFlags.HiddenWindow : 0);
        Raylib.SetConfigFlags(flags);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            // The window has its own connection now (or none): ours may go without the display resetting.
            DisplayProbe.Release();
        }
        if (!Raylib.IsWindowReady())
        {
            fonts.Discard();
            throw new InvalidOperationException(OPEN_FAILED + ": raylib could not create it (see its log above)");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        Raylib.SetTargetFPS(targetFps);
        GpuResources.BeginContext();
        try
        {
            window.Shader = new InstancingShader();
            window.Impostors = new ImpostorShader();
            window.Fonts = new FontLibrary(window.warn, fonts);
        }
        catch
        {
            if (window.Fonts == null)
            {
                fonts.Discard();
            }
            GpuResources.EndContext();
            Raylib.CloseWindow();
            throw;
        }
        window.Painter = new Painter(window.Fonts);
        Painter.Current = window.Painter;
        Screen.SetSize(window.Width, window.Height);
        open = window;
        return window;
    }

    public void SetTargetFps(int fps) => Raylib.SetTargetFPS(fps);

    public void Show() => Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    /// <summary>The monitor the window is on, in desktop pixels (the whole monitor: raylib does not report panels).</summary>
    public void GetMonitorArea(out int x, out int y, out int width, out int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        System.Numerics.Vector2 at = Raylib.GetMonitorPosition(monitor);
        x = (int)at.X;
        y = (int)at.Y;
        width = Raylib.GetMonitorWidth(monitor);
        height = Raylib.GetMonitorHeight(monitor);
    }

    /// <summary>Borderless fullscreen: the window covers its monitor without a frame.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches borderless fullscreen on or off; off gives back the window as it was.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Screen.SetSize(Width, Height);
    }

    /// <summary>The window's place and size as it is now.</summary>
    public WindowGeometry Geometry
    {
        get
        {
            System.Numerics.Vector2 at = Raylib.GetWindowPosition();
            return new WindowGeometry((int)at.X, (int)at.Y, Width, Height, IsFullscreen);
        }
    }

    /// <summary>Moves and sizes the window (leaving fullscreen alone).</summary>
    public void Place(WindowGeometry geometry)
    {
        Raylib.SetWindowSize(geometry.Width, geometry.Height);
        Raylib.SetWindowPosition(geometry.X, geometry.Y);
        Screen.SetSize(Width, Height);
    }

    /// <summary>Seconds the last frame took, as raylib measured it (including the wait for the target rate).</summary>
    public float FrameTime => Raylib.GetFrameTime();

    /// <summary>Starts drawing a frame and clears it; the screen size is refreshed for this frame.</summary>
    public void BeginFrame(Color clear)
    {
        if (inFrame)
        {
            throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        }
        Screen.SetSize(Width, Height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Interop.ToRaylib(clear));
        Painter.BeginFrame();
        inFrame = true;
    }

    /// <summary>Shows the frame (and waits for the target frame rate).</summary>
    public void EndFrame()
    {
        if (!inFrame)
        {
            throw new InvalidOperationException("EndFrame called without BeginFrame.");
        }
        Painter.EndFrame();
        Raylib.EndDrawing();
        inFrame = false;
    }

    public bool InFrame => inFrame;

    public void Dispose()
    {
        if (open != this)
        {
            return;
        }
        if (inFrame)
        {
            EndFrame();
        }
        Fonts.Unload();
        Shader.Unload();
        Impostors.Unload();
        GpuResources.EndContext();
        Painter.ResetToHeadless();
        Raylib.CloseWindow();
        open = null;
    }

    /// <summary>raylib's log goes to standard error (standard output is kept for our own lines), warnings and up.</summary>
    private static class RaylibLog
    {
        private static bool installed;

        public static unsafe void Install()
        {
            if (installed)
            {
                return;
            }
            installed = true;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&OnLog);
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static unsafe void OnLog(int level, sbyte* text, sbyte* args)
        {
            if (Audio.NativeStderr.IsSilenced)
            {
                // The caller says what went wrong in one line of its own.
                return;
            }
            try
            {
                string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
                Console.Error.WriteLine($"[raylib] : {message}");
            }
            catch (Exception e)
            {
                // An exception must not cross back into native code.
                Console.Error.WriteLine($"[raylib] : (unreadable log line: {e.Message})");
            }
        }
    }
}
