using System;
using System.IO;
using Townrush.Core;
using Townrush.Debug;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.Tools;
using Townrush.Tests.Core;

namespace Townrush.Tests.Debug;

/// <summary>The panel open over a session in a real window (under Xvfb in CI), saved as a picture to look at.</summary>
public sealed class DevPanelWindowTests
{
    /// <summary>Where the picture is kept after the run, beside the test assembly.</summary>
    public static string ShotPath => Path.Combine(AppContext.BaseDirectory, "screenshots", "devpanel-over-game.png");

    [SkippableFact]
    public void PanelOpenOverARunningSessionIsDrawnAndSaved()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), reason);
        using TempFolder folder = new();
        using LogCapture log = new();
        GameOptions options = GameOptions.Parse(new[] { "--seed", "3", "--data-dir", folder.Path }, out string error)
            ?? throw new InvalidOperationException(error);
        if (File.Exists(ShotPath))
        {
            File.Delete(ShotPath);
        }
        WindowHost host = new(ApplicationInfo.ProductName) { PausesWhenUnfocused = false };
        Application app = GameBoot.Create(host, options);
        try
        {
            DevPanel panel = DevPanel.Install(app, DebugOptions.Current);
            app.Open();
            app.RunFrame(host.NextFrameTime());
            Harness.TestGame.AllowConsent();
            if (Camera.Main == null)
            {
                GameObject camera = new("Main Camera");
                camera.AddComponent<Camera>();
                GameObject.DontDestroyOnLoad(camera);
            }
            Main.Instance.Play(false);
            panel.Open();
            panel.SetCategoryFolded("Config", true);
            for (int i = 0; i < 90; i++)
            {
                app.RunFrame(host.NextFrameTime());
            }
            app.AtEndOfFrame(() => Screenshot.Save(ShotPath));
            app.RunFrame(host.NextFrameTime());
            Assert.True(panel.IsOpen);
        }
        finally
        {
            app.Shutdown();
            GameBoot.ResetStatics();
        }
        Assert.True(File.Exists(ShotPath), "no screenshot");
        byte[] png = File.ReadAllBytes(ShotPath);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // A virtual display has no sound card and a slow renderer; errors are what would be ours.
        Assert.DoesNotContain(log.Lines, line => line.level == LogLevel.ERROR);
    }
}
