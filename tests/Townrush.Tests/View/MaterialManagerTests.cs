/*
 * Checks the loading of the named materials and the colourful material that cycles through a
 * palette. xUnit creates a new instance of the class for each test case, so the constructor and
 * Dispose wrap every test in a fresh application and a reset of the static Resources. Most tests
 * create a manager and call StepColorCycle with chosen times; one lets the application's frame
 * loop do it. Expected colours are mostly read from the manager by name, which keeps the cycle
 * tests independent of the shipped values.
 */
using System;
using System.IO;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Tests.Core;
using Townrush.Tests.Data;
using Townrush.View;

namespace Townrush.Tests.View;

public sealed class MaterialManagerTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly Application app;

    public MaterialManagerTests()
    {
        Resources.Reset();
        app = new Application(new HeadlessHost());
        app.Open();
    }

    public void Dispose()
    {
        app.Shutdown();
        Resources.Reset();
        log.Dispose();
    }

    /// <summary>
    /// Adding the component loads the materials at once, so a content error is thrown out of this
    /// call.
    /// </summary>
    private static MaterialManager NewManager() => new GameObject("Materials").AddComponent<MaterialManager>();

    /// <summary>
    /// Takes six hex digits without a leading sign, two per channel: "E23B3B" gives 226, 59, 59. A
    /// shorter text throws.
    /// </summary>
    private static Color Hex(string rgb) => Color.FromBytes(
        Convert.ToByte(rgb.Substring(0, 2), 16), Convert.ToByte(rgb.Substring(2, 2), 16), Convert.ToByte(rgb.Substring(4, 2), 16));

    private static Color Of(MaterialManager manager, string name) => manager.GetMaterial(name).Color;

    [Fact]
    public void LoadsTheNamedColoursFromTheShippedContentAndFallsBackToWhite()
    {
        MaterialManager manager = NewManager();

        Assert.Equal(MaterialManager.NAMES.Count, manager.materials.Count);
        // Colorless has no entry of its own; GetMaterial gives the white material for it, as it
        // does for an unknown name.
        Assert.DoesNotContain(Constants.Colors.COLORLESS, manager.materials.Keys);
        Assert.Equal(Hex("E23B3B"), Of(manager, "Red"));
        Assert.Same(manager.GetMaterial(Constants.Colors.WHITE), manager.GetMaterial("Colorless"));
        Assert.Same(manager.GetMaterial(Constants.Colors.WHITE), manager.GetMaterial("Nope"));
        Assert.Same(manager.materials[Constants.Colors.COLORFUL], manager.colorfulMaterial);
        Assert.Same(manager, MaterialManager.Instance);
        log.AssertNoProblems();
    }

    [Fact]
    public void TheColourfulMaterialSnapsThroughThePaletteEveryTenthOfASecond()
    {
        MaterialManager manager = NewManager();
        string[] expected = { "Blue", "Yellow", "Red", "Purple", "Orange", "Blue" };
        for (int i = 0; i < expected.Length; i++)
        {
            // Longer than the time left: every frame snaps.
            manager.StepColorCycle(0.2f);
            Assert.Equal(Of(manager, expected[i]), manager.colorfulMaterial!.Color);
            // The index keeps counting and is not wrapped. The palette has five colours, so the
            // sixth step shows Blue again while the index reads 6.
            Assert.Equal(i + 1, manager.colorIndex);
            Assert.Equal(MaterialManager.COLOR_STEP_TIME, manager.timeLeft);
        }
    }

    [Fact]
    public void BetweenSnapsItDriftsTowardARandomOpaqueColour()
    {
        MaterialManager manager = NewManager();
        // The first step snaps to Blue however short it is, sets the time left to a full 0.1
        // seconds and picks the target for the drift.
        manager.StepColorCycle(0.05f);
        Color blue = Of(manager, "Blue");
        Color target = manager.targetColor;
        Assert.Equal(1f, target.A);
        Assert.InRange(target.R, 0f, 1f);

        manager.StepColorCycle(0.05f);
        Color drifted = manager.colorfulMaterial!.Color;
        // The share of the way is the step divided by the time left before it: 0.05 / 0.1 = 0.5.
        // That leaves 0.05 seconds, which the next step uses up exactly, and this already counts
        // as a snap.
        Assert.Equal(Color.Lerp(blue, target, 0.5f), drifted);
        Assert.Equal(0.05f, manager.timeLeft, 5);

        // No time left beyond this frame: the next palette colour, and a new target.
        manager.StepColorCycle(0.05f);
        Assert.Equal(Of(manager, "Yellow"), manager.colorfulMaterial.Color);
        Assert.Equal(2, manager.colorIndex);
    }

    [Fact]
    public void TheFrameLoopRunsTheCycleOnGameFrameTime()
    {
        MaterialManager manager = NewManager();
        // Each frame is longer than the 0.1 second interval but snaps only once, so two frames
        // lead to Blue and then Yellow.
        app.RunFrame(0.2f);
        app.RunFrame(0.2f);
        Assert.Equal(Of(manager, "Yellow"), manager.colorfulMaterial!.Color);
    }

    [Fact]
    public void TheLastManagerCreatedIsTheOneInUse()
    {
        NewManager();
        MaterialManager second = NewManager();
        // Unlike BakedAnimationManager, where the first one keeps the slot, a newer manager
        // replaces the older.
        Assert.Same(second, MaterialManager.Instance);
    }

    [Fact]
    public void AMissingMaterialIsLoggedAndAMalformedOneNamesItsFileAndField()
    {
        using TestContent content = new();
        Directory.CreateDirectory(Path.Combine(content.Root, "Materials"));
        foreach (string name in MaterialManager.NAMES)
        {
            // Pink alone is left out, so any other logged problem cannot be mistaken for the one
            // expected.
            if (name != "Pink")
            {
                content.Write("Materials/" + name, "{ \"color\": \"#102030\" }");
            }
        }
        MaterialManager manager = NewManager();
        // A missing file is only logged and its name falls back to white, while a malformed file
        // below stops the loading.
        Assert.Contains(log.Problems, line => line.Contains("Material not found: Materials/Pink", StringComparison.Ordinal));
        Assert.Same(manager.GetMaterial("White"), manager.GetMaterial("Pink"));

        content.Write("Materials/Red", "{ \"color\": \"red\" }");
        // The reset makes the next manager read the changed file anew, and the content root is
        // then pointed at the test folder again.
        Resources.Reset();
        Resources.ContentRoot = content.Root;
        ContentException e = Assert.Throws<ContentException>(() => NewManager());
        Assert.Equal("Materials/Red.json: color: expected " + ColorText.EXPECTED + ", found \"red\"", e.Message);
    }
}
