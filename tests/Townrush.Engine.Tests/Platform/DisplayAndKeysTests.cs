/*
 * Checks two edges between the engine and the platform: how a missing display is reported, and how
 * the engine's keys translate to raylib's and back. The display test changes environment variables
 * for the whole process and restores them afterwards, while the key test only calls the two
 * mapping methods.
 */
using System;
using System.Collections.Generic;
using Raylib_cs;
using Townrush.Engine.Input;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Tests.Platform;

public sealed class DisplayAndKeysTests
{
    [SkippableTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4242", "cannot open the X display \":4242\"")]
    public void NoDisplayIsReportedInOneLineWithoutTouchingRaylib(string? display, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the probe only looks for a display on Linux");
        // Environment variables belong to the process, so the old values are kept and put back in
        // the finally block even when an assertion fails. Otherwise later tests would see the
        // changed display.
        string? saved = Environment.GetEnvironmentVariable("DISPLAY");
        string? savedWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Null removes the variable, which gives the first case its unset DISPLAY.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.False(DisplayProbe.IsAvailable(out string reason));
            Assert.Contains(expected, reason);
            Assert.DoesNotContain("\n", reason);
            // The window refuses before raylib is touched (its InitWindow would crash the process).
            InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => Townrush.Engine.Rendering.Window.Open("no display"));
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", savedWayland);
        }
    }

    [Fact]
    public void EveryKeyMapsToItsOwnRaylibKey()
    {
        HashSet<KeyboardKey> seen = new();
        // The keyboard's keys; the gamepad's buttons follow them and are read apart.
        for (Key k = Key.NONE + 1; k < Key.PAD_A; k++)
        {
            KeyboardKey mapped = RaylibInputSource.ToRaylib(k);
            Assert.True(mapped != KeyboardKey.Null, $"{k} has no raylib key");
            // Add returns false for a value already in the set, which exposes two keys sharing one
            // raylib key.
            Assert.True(seen.Add(mapped), $"{k} shares {mapped} with another key");
            // The key queue hands back raylib codes: each must come back as the same key.
            Assert.Equal(k, RaylibInputSource.FromRaylib((int)mapped));
        }
        // A raylib key with no counterpart in the engine comes back as NONE.
        Assert.Equal(Key.NONE, RaylibInputSource.FromRaylib((int)KeyboardKey.CapsLock));
        // Fixed samples are needed besides the loop: two keys swapped in both directions would
        // still be unique and still come back as themselves.
        Assert.Equal(KeyboardKey.Q, RaylibInputSource.ToRaylib(Key.Q));
        Assert.Equal(KeyboardKey.Seven, RaylibInputSource.ToRaylib(Key.DIGIT_7));
        Assert.Equal(KeyboardKey.F12, RaylibInputSource.ToRaylib(Key.F12));
        Assert.Equal(KeyboardKey.Grave, RaylibInputSource.ToRaylib(Key.BACKQUOTE));
    }
}
