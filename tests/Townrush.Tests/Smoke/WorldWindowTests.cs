/*
 * Plays a seeded session inside the test process, takes a screenshot and counts pixels to see that
 * the world was drawn. The expected colours are read from the live scene and renderer before
 * shutdown, as the objects they come from belong to the running game. The saved picture is then
 * read back with PngImage and each pixel is tested against the lit floor colour and the player's
 * hue. Hue and LitFromAbove supply the colour sums for this.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.Tests.Core;
using Townrush.View.Level;
using Townrush.View.Visual;

namespace Townrush.Tests.Smoke;

/// <summary>A session through the game in a real window, looked at: the arena's floor and the player's colours are on the screen.</summary>
public sealed class WorldWindowTests
{
    private const float FRAME = 1f / 60f;

    /// <summary>Set to keep the screenshot (the folder is made if needed) for a person to look at.</summary>
    public const string KEEP_SCREENSHOT_VARIABLE = "TOWNRUSH_TEST_SCREENSHOT";

    /// <summary>
    /// Gives the hue in degrees from 0 up to 360, and the saturation as the spread of the channels
    /// over the largest. For (255, 128, 0) the hue is about 30.
    /// </summary>
    private static float Hue(byte r, byte g, byte b, out float saturation)
    {
        float rf = r / 255f;
        float gf = g / 255f;
        float bf = b / 255f;
        float max = MathF.Max(rf, MathF.Max(gf, bf));
        float min = MathF.Min(rf, MathF.Min(gf, bf));
        float d = max - min;
        saturation = max > 0f ? d / max : 0f;
        // Grey has no hue and would divide by zero below. The 0 returned would look like red, so
        // callers must check the saturation too.
        if (d < 1e-4f)
        {
            return 0f;
        }
        float h = max == rf ? (gf - bf) / d : max == gf ? 2f + ((bf - rf) / d) : 4f + ((rf - gf) / d);
        // Adding 360 before the remainder brings negative hues into range: (255, 0, 128) gives
        // about -30, which becomes 330.
        return ((h * 60f) + 360f) % 360f;
    }

    /// <summary>The colour the renderer's sun and sky give a surface facing straight up.</summary>
    private static Color LitFromAbove(Renderer renderer, Color albedo)
    {
        // The direction points away from the sun, so its negated Y is the cosine against an upward
        // normal: 1 for a sun straight overhead, and cut to 0 for one below the horizon.
        float sun = MathF.Max(0f, -Vector3.Normalize(renderer.SunDirection).Y);
        Color light = new(
            renderer.AmbientColor.R + (renderer.SunColor.R * sun),
            renderer.AmbientColor.G + (renderer.SunColor.G * sun),
            renderer.AmbientColor.B + (renderer.SunColor.B * sun));
        return new Color(MathF.Min(1f, albedo.R * light.R), MathF.Min(1f, albedo.G * light.G), MathF.Min(1f, albedo.B * light.B));
    }

    [SkippableFact]
    public void ASessionInTheWindowShowsTheFloorAndTheTeamColours()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out string reason), "no display for the window test: " + reason);
        using TempFolder folder = new();
        using LogCapture log = new();
        // An empty variable counts as not set, and the picture then goes to the temporary folder.
        string shot = Environment.GetEnvironmentVariable(KEEP_SCREENSHOT_VARIABLE) is { Length: > 0 } keep ? keep : Path.Combine(folder.Path, "session.png");
        GameOptions options = GameOptions.Parse(new[] { "--seed", "7", "--data-dir", folder.Path }, out string error)
            ?? throw new InvalidOperationException(error);
        // The window may well not have the focus during a test run, and a paused game would not
        // play the frames below.
        WindowHost host = new("Townrush world test") { PausesWhenUnfocused = false };
        Application app = GameBoot.Create(host, options);
        Color floor;
        Color team;
        Color lit;
        try
        {
            app.Open();
            app.RunFrame(FRAME);
            // Consent is given after the first frame and before Play is called.
            Harness.TestGame.AllowConsent();
            Main.Instance.Play(false);
            // A few seconds of play, then the picture.
            for (int i = 0; i < 180; i++)
            {
                app.RunFrame(FRAME);
            }
            Assert.NotNull(Main.Instance.gameData.sessionData);
            List<LevelBox> boxes = new();
            Scene.Current.FindObjectsOfType(boxes);
            LevelBox floorBox = boxes.Find(b => b.GameObject.Name.StartsWith("Floor", StringComparison.Ordinal))!;
            floor = ViewColors.ToColor(floorBox.color);
            team = ViewColors.ToColor(UserUtils.GetTeamMaterial(Main.Instance.gameData.sessionData!.player!.data.team)!.color);
            lit = LitFromAbove(host.Renderer, floor);
            // This just registers the capture; the extra frame after it is what draws the picture
            // and saves it.
            app.AtEndOfFrame(() => Screenshot.Save(shot));
            app.RunFrame(FRAME);
        }
        finally
        {
            // The game keeps static state and the options seeded the shared random generator. Both
            // are reset even after a failure, so later tests in this process start fresh.
            app.Shutdown();
            GameBoot.ResetStatics();
            GeneralRandom.Unseed();
        }

        PngImage image = PngImage.Read(shot);
        Assert.Equal((Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT), (image.Width, image.Height));
        float teamHue = Hue(Color.ToByte(team.R), Color.ToByte(team.G), Color.ToByte(team.B), out _);
        int floorPixels = 0;
        int teamPixels = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                (byte r, byte g, byte b) = image.Pixel(x, y);
                // Each channel may be off by 6 of 255, which allows for small differences between
                // the computed and the drawn colour.
                if (Math.Abs(r - Color.ToByte(lit.R)) <= 6 && Math.Abs(g - Color.ToByte(lit.G)) <= 6 && Math.Abs(b - Color.ToByte(lit.B)) <= 6)
                {
                    floorPixels++;
                }
                float hue = Hue(r, g, b, out float saturation);
                float apart = MathF.Abs(hue - teamHue);
                // Hue is a circle, so the shorter way round counts: 356 and 4 are 8 degrees apart,
                // not 352. The saturation limit keeps out greyish pixels, whose hue says little.
                if (saturation > 0.45f && MathF.Min(apart, 360f - apart) < 10f)
                {
                    teamPixels++;
                }
            }
        }
        int total = image.Width * image.Height;
        // The floor must fill over a fifth of the picture, while the player's colour covers small
        // figures and needs just a few hundred pixels.
        Assert.True(floorPixels > total / 5, $"{floorPixels} of {total} pixels in the lit floor colour");
        Assert.True(teamPixels > 400, $"{teamPixels} pixels in the player's colour");
        Assert.DoesNotContain(log.Lines, line => line.level == LogLevel.ERROR);
    }
}
