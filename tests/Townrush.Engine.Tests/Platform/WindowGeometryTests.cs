/*
 * Checks how the game window picks its first size, how a monitor is cut to the usable desktop, and
 * how a saved position survives or is refused. The sizing and cutting tests are pure arithmetic on
 * rectangles given as x, y, width and height. The others go through a PreferenceStore in a folder
 * that xUnit's fresh instance per test case creates in the constructor and deletes in Dispose, so
 * no case sees another's preferences.
 */
using System;
using System.IO;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Tests.Platform;

public sealed class WindowGeometryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "townrush-window-" + Guid.NewGuid().ToString("N"));

    public WindowGeometryTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// For 1280x720, 90% of the height is 648, and 648 * 9 / 16 = 364.5 is cut to 364; centring
    /// gives x = (1280 - 364) / 2 = 458. The 3840x2160 row stops at 1080x1920, although 90% would
    /// allow a height of 1944. The tall monitor is limited by its width instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, 458, 36, 364, 648)]
    [InlineData(0, 0, 1920, 1080, 687, 54, 546, 972)]
    [InlineData(0, 0, 3840, 2160, 1380, 120, 1080, 1920)]
    [InlineData(0, 0, 1080, 1920, 54, 96, 972, 1728)]
    [InlineData(1920, 100, 800, 600, 2168, 130, 303, 540)]
    public void TheFirstWindowIsTheLargestPortraitThatFitsNinetyPercentCentred(int ax, int ay, int aw, int ah, int x, int y, int w, int h)
    {
        WindowGeometry g = WindowGeometry.Fit(ax, ay, aw, ah);
        Assert.Equal(new WindowGeometry(x, y, w, h, false), g);
        // The extra pixel leaves room for rounding.
        Assert.True(g.Width <= aw * 0.9f + 1 && g.Height <= ah * 0.9f + 1);
        Assert.Equal(9f / 16f, (float)g.Width / g.Height, 2);
    }

    [Theory]
    // A bottom panel on the only monitor.
    [InlineData(0, 0, 1280, 720, 0, 0, 1280, 680, 0, 0, 1280, 680)]
    // Two monitors side by side, a left dock on the first: the first loses the dock's strip, the second nothing.
    [InlineData(0, 0, 1920, 1080, 64, 0, 3776, 1080, 64, 0, 1856, 1080)]
    [InlineData(1920, 0, 1920, 1080, 64, 0, 3776, 1080, 1920, 0, 1920, 1080)]
    // A work area elsewhere on the desktop (a stale value): the monitor stays whole.
    [InlineData(1920, 0, 1920, 1080, 0, 0, 1920, 1040, 1920, 0, 1920, 1080)]
    public void TheMonitorIsCutToTheDesktopsWorkArea(int x, int y, int w, int h, int ax, int ay, int aw, int ah, int ex, int ey, int ew, int eh)
    {
        DesktopWorkArea.Intersect(ref x, ref y, ref w, ref h, ax, ay, aw, ah);
        Assert.Equal((ex, ey, ew, eh), (x, y, w, h));
    }

    [Fact]
    public void AWindowLeftSomewhereComesBackThereWithItsFullscreenState()
    {
        PreferenceStore store = new(folder);
        new WindowGeometry(-40, 20, 500, 900, true).Write(store);
        Assert.True(store.Save());
        // A second store on the same folder has to get the values from what Save wrote, not from
        // the first store's memory.
        PreferenceStore reopened = new(folder);
        Assert.Equal(new WindowGeometry(-40, 20, 500, 900, true), WindowGeometry.Read(reopened, 0, 0, 1280, 1024));
    }

    /// <summary>
    /// In order: a missing key, text that is no number, a width too small to use, a position right
    /// of the 1280x1024 area, and a window with only an 80 by 124 pixel corner inside it.
    /// </summary>
    [Theory]
    [InlineData(null, "0", "400", "800")]
    [InlineData("ten", "0", "400", "800")]
    [InlineData("0", "0", "100", "800")]
    [InlineData("5000", "0", "400", "800")]
    [InlineData("1200", "900", "400", "800")]
    public void AStoredWindowThatWouldNotShowIsNotTakenBack(string? x, string y, string w, string h)
    {
        PreferenceStore store = new(folder);
        if (x != null)
        {
            store.SetString(WindowGeometry.X_KEY, x);
        }
        store.SetString(WindowGeometry.Y_KEY, y);
        store.SetString(WindowGeometry.WIDTH_KEY, w);
        store.SetString(WindowGeometry.HEIGHT_KEY, h);
        Assert.Null(WindowGeometry.Read(store, 0, 0, 1280, 1024));
    }
}
