using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading.Tasks;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Replay;

namespace Townrush;

/// <summary>The command line entry: options, the display check, then the game in a window or headless.</summary>
public static class Program
{
    public const int EXIT_USAGE = 2;
    public const int EXIT_CONTENT = 3;

    /// <summary>The game ran but its --screenshot could not be saved.</summary>
    public const int EXIT_SCREENSHOT = 1;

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
        // Reading the launch time (the process table and the time zone) takes about 10 ms: done on a worker, so the
        // timing does not delay the frame it times. Boxed: the task's code over an object is precompiled.
        Task<object>? launched = options.FirstFrameTime ? Task.Run(static () => (object)Process.GetCurrentProcess().StartTime) : null;
        string? screenshot = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        if (screenshot != null && !ScreenshotAtEnd.CanWrite(screenshot, out string screenshotError))
        {
            Console.Error.WriteLine("Townrush: --screenshot " + screenshot + " cannot be written: " + screenshotError + ".");
            return EXIT_USAGE;
        }

        // Held until the window is open: a virtual display would reset between the check and the window.
        if (!options.Headless && !DisplayProbe.Hold(out string reason))
        {
            Console.Error.WriteLine($"Townrush: no display available, {reason}; use --headless to run without a window.");
            return EXIT_USAGE;
        }

        // Held to the end of the process: a second copy on the same folder would overwrite this one's progress.
        using DataFolderLock? folderLock = DataFolderLock.TryAcquire(DataFolder.Resolve(options.DataDir), out string folderError);
        if (folderLock == null)
        {
            Console.Error.WriteLine("Townrush: " + folderError + ".");
            return EXIT_USAGE;
        }

        ScreenshotAtEnd? shot = null;
        try
        {
            if (options.Simulate.HasValue)
            {
                return Simulation.Run(options, Console.Out);
            }
            if (options.Replay != null)
            {
                return ReplayRun.Run(options, Console.Out, Console.Error);
            }
            IHost host = options.Headless ? new HeadlessHost() : new WindowHost(ApplicationInfo.ProductName) { FitsMonitor = true };
            Application app = GameBoot.Create(host, options);
            if (screenshot != null)
            {
                shot = new ScreenshotAtEnd(app, screenshot, options.Frames);
                app.AddTicker(shot);
            }
            if (options.Autoplay)
            {
                Simulation.AttachAutoplay(app, options.Skill);
            }
            if (launched != null)
            {
                app.AtEndOfFrame(() => Console.Error.WriteLine(GameOptions.FIRST_FRAME_LINE
                    + (DateTime.Now - (DateTime)launched.Result).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms"));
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
        return shot != null && shot.Failed ? EXIT_SCREENSHOT : 0;
    }

    /// <summary>Saves the last frame drawn: frame N of --frames, or the frame in which the window was closed.</summary>
    internal sealed class ScreenshotAtEnd : IFrameTicker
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

        /// <summary>True when the screenshot was due and could not be written (said in one line).</summary>
        public bool Failed { get; private set; }

        /// <summary>Whether a file can be made at <paramref name="path"/>, tried before the game starts; a file made to try is removed.</summary>
        public static bool CanWrite(string path, out string reason)
        {
            bool existed = File.Exists(path);
            try
            {
                string? folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }
                using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
                {
                }
                if (!existed)
                {
                    File.Delete(path);
                }
                reason = string.Empty;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message.TrimEnd('.');
                return false;
            }
        }

        private void Save()
        {
            try
            {
                Screenshot.Save(path);
                Console.Error.WriteLine("Townrush: screenshot saved to " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failed = true;
                Console.Error.WriteLine("Townrush: the screenshot was not saved: " + e.Message.TrimEnd('.') + ".");
            }
        }
    }
}
