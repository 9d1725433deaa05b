using System;
using System.IO;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush;

/// <summary>The command line entry: options, the display check, then the game in a window or headless.</summary>
public static class Program
{
    public const int EXIT_USAGE = 2;
    public const int EXIT_CONTENT = 3;

    public static int Main(string[] args)
    {
        GameOptions? options = GameOptions.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine("Townrush: " + error);
            Console.Error.WriteLine(GameOptions.USAGE);
            return EXIT_USAGE;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(GameOptions.USAGE);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine(ApplicationInfo.ProductName + " " + ApplicationInfo.Version);
            return 0;
        }
        if (!options.Headless && !DisplayProbe.IsAvailable(out string reason))
        {
            Console.Error.WriteLine($"Townrush: no display available, {reason}; use --headless to run without a window.");
            return EXIT_USAGE;
        }

        try
        {
            if (options.Simulate.HasValue)
            {
                return Simulation.Run(options, Console.Out);
            }
            IHost host = options.Headless ? new HeadlessHost() : new WindowHost(ApplicationInfo.ProductName);
            Application app = GameBoot.Create(host, options);
            if (options.Screenshot != null)
            {
                app.AddTicker(new ScreenshotAtEnd(app, Path.GetFullPath(options.Screenshot), options.Frames));
            }
            if (options.Autoplay)
            {
                Simulation.AttachAutoplay(app, options.Skill);
            }
            app.Run(options.Frames ?? int.MaxValue);
        }
        catch (Exception e) when (e is ContentException or ResourceException)
        {
            // Broken authored content stops start-up with the file and field, not a stack trace.
            Console.Error.WriteLine("Townrush: cannot start: " + e.Message);
            return EXIT_CONTENT;
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith(Window.OPEN_FAILED, StringComparison.Ordinal))
        {
            // The display went away between the check and the window, or refused it.
            Console.Error.WriteLine("Townrush: " + e.Message + "; use --headless to run without a window.");
            return EXIT_USAGE;
        }
        return 0;
    }

    /// <summary>Saves the last frame drawn: frame N of --frames, or the frame in which the window was closed.</summary>
    private sealed class ScreenshotAtEnd : IFrameTicker
    {
        private readonly Application app;
        private readonly string path;
        private readonly int? lastFrame;
        private bool taken;

        public ScreenshotAtEnd(Application app, string path, int? frames)
        {
            this.app = app;
            this.path = path;
            lastFrame = frames;
        }

        public void Tick(float gameDelta, float realDelta)
        {
            bool last = app.Frames + 1 == lastFrame || app.Host.CloseRequested;
            if (!taken && last)
            {
                taken = true;
                app.AtEndOfFrame(Save);
            }
        }

        private void Save()
        {
            Screenshot.Save(path);
            Console.Error.WriteLine("Townrush: screenshot saved to " + path);
        }
    }
}
