/*
 * Covers the helpers of Util and the static GeneralRandom: hex colours, drag distances, angles in
 * degrees, and swapping and shuffling lists. Bad input is met in two ways: hex text and random
 * bounds throw, while the list helpers log an error and carry on, which LogCapture records.
 * GeneralRandom is shared by the process, so tests that seed it unseed it in finally, or later
 * tests would draw from a fixed sequence.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Engine;

namespace Townrush.Tests.Core;

public sealed class UtilTests
{
    /// <summary>
    /// Each channel takes two digits with a leading zero if needed: 1 gives 01, 171 gives AB, 205
    /// gives CD. The differing alpha values leave no trace.
    /// </summary>
    [Theory]
    [InlineData(255, 20, 147, 0, "FF1493")]
    [InlineData(255, 20, 147, 255, "FF1493")]
    [InlineData(0, 0, 0, 255, "000000")]
    [InlineData(1, 171, 205, 9, "01ABCD")]
    public void ColorToHexGivesSixUpperCaseDigitsWithoutAlpha(byte r, byte g, byte b, byte a, string hex)
    {
        Assert.Equal(hex, Util.ColorToHex(new Color32(r, g, b, a)));
    }

    [Fact]
    public void HexToColorReadsThreePairsAtFullOpacity()
    {
        Assert.Equal(new Color32(255, 20, 147, 255), Util.HexToColor("FF1493"));
        // Lower case is accepted, and digits after the sixth are ignored: EE does not become the
        // alpha, which stays 255.
        Assert.Equal(new Color32(1, 171, 205, 255), Util.HexToColor("01abcdEE"));
        ArgumentException e = Assert.Throws<ArgumentException>(() => Util.HexToColor("FF14"));
        Assert.Contains("'FF14'", e.Message);
        Assert.Throws<ArgumentException>(() => Util.HexToColor("GG1493"));
    }

    /// <summary>
    /// Each axis is scaled on its own to a 1080 by 1920 screen: 540 on a width of 540 gives 540 *
    /// 1080 / 540 = 1080, and 480 on a height of 960 gives 480 * 1920 / 960 = 960.
    /// </summary>
    [Theory]
    [InlineData(540f, 0f, 1080f, 1920f, 540f, 0f)]
    [InlineData(540f, 0f, 540f, 960f, 1080f, 0f)]
    [InlineData(-100f, 480f, 540f, 960f, -200f, 960f)]
    public void AdjustDiffScalesADragToTheReferenceScreen(float dx, float dy, float width, float height, float x, float y)
    {
        // The depth of 7 is dropped, as the result has z = 0.
        Assert.Equal(new Vector3(x, y, 0f), Util.AdjustDiff(new Vector3(dx, dy, 7f), width, height));
    }

    /// <summary>
    /// The angle belongs to the step from the first point to the second: (2, 3) to (0, 3) is (-2,
    /// 0), hence 180. Equal points have no direction and give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 45f)]
    [InlineData(0f, 0f, 1f, -1f, -45f)]
    [InlineData(2f, 3f, 0f, 3f, 180f)]
    [InlineData(0f, 0f, 0f, 2f, 90f)]
    [InlineData(1f, 1f, 1f, 1f, 0f)]
    public void AngleBetweenVector2IsMeasuredFromTheXAxisAndSignedByHeight(float x1, float y1, float x2, float y2, float degrees)
    {
        Assert.Equal(degrees, Util.AngleBetweenVector2(new Vector2(x1, y1), new Vector2(x2, y2)), 3);
        Assert.Equal(degrees, Util.AngleBetweenVector3(new Vector3(x1, y1, 0f), new Vector3(x2, y2, 0f)), 3);
    }

    [Fact]
    public void AngleBetweenVector3CountsDepthInTheAngle()
    {
        // The size of the angle is taken in space against the X axis, so depth alone opens it to
        // 45. In the next case x is 0, which gives 90, and the negative height turns it to -90.
        Assert.Equal(45f, Util.AngleBetweenVector3(Vector3.Zero, new Vector3(1f, 0f, 1f)), 3);
        Assert.Equal(-90f, Util.AngleBetweenVector3(Vector3.Zero, new Vector3(0f, -1f, 1f)), 3);
    }

    /// <summary>
    /// The message names the index that failed, then the count. The count itself is already out of
    /// range, and a negative index gets the same wording.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "Can't swap indexes, the list is out of range : 5 > 5")]
    [InlineData(7, 1, "Can't swap indexes, the list is out of range : 7 > 5")]
    [InlineData(-1, 2, "Can't swap indexes, the list is out of range : -1 > 5")]
    public void SwapOutOfRangeLogsUntaggedErrorAndChangesNothing(int first, int second, string error)
    {
        using LogCapture log = new();
        List<int> list = new() { 0, 1, 2, 3, 4 };
        list.Swap(first, second);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, list);
        Assert.Equal((LogLevel.ERROR, error), Assert.Single(log.Lines));
    }

    [Fact]
    public void SwapExchangesTwoElements()
    {
        using LogCapture log = new();
        List<string> list = new() { "a", "b", "c" };
        list.Swap(0, 2);
        // Swapping an element with itself is allowed and logs nothing.
        list.Swap(1, 1);
        Assert.Equal(new[] { "c", "b", "a" }, list);
        log.AssertNoProblems();
    }

    [Fact]
    public void NullListsLogTheirErrors()
    {
        using LogCapture log = new();
        List<int>? none = null;
        // Calling on null works because Swap and Shuffle are extension methods, which receive the
        // list as an ordinary argument.
        none.Swap(0, 1);
        none.Shuffle();
        Assert.Equal(new[] { (LogLevel.ERROR, "Can't swap indexes, the list is null"), (LogLevel.ERROR, "Can't shuffle, the list is null") }, log.Lines);
    }

    [Fact]
    public void ShuffleFollowsTheGeneralSeedAndKeepsEveryElement()
    {
        try
        {
            List<int> first = Numbers();
            GeneralRandom.Seed(77);
            first.Shuffle();
            List<int> second = Numbers();
            // The seed is set again because the first shuffle has used up draws.
            GeneralRandom.Seed(77);
            second.Shuffle();
            List<int> other = Numbers();
            GeneralRandom.Seed(78);
            other.Shuffle();

            Assert.Equal(first, second);
            Assert.NotEqual(first, other);
            Assert.NotEqual(Numbers(), first);
            // Sorting changes first in place, so it has to follow the comparisons above. Getting 0
            // to 19 back shows that no number was lost or doubled.
            first.Sort();
            Assert.Equal(Numbers(), first);
        }
        finally
        {
            GeneralRandom.Unseed();
        }
    }

    [Fact]
    public void GeneralRandomRangesHonourTheirBounds()
    {
        GeneralRandom.Seed(3);
        try
        {
            Assert.Equal(4, GeneralRandom.Range(4, 4));
            Assert.Throws<ArgumentOutOfRangeException>(() => GeneralRandom.Range(5, 4));
            bool sawMin = false;
            bool sawMax = false;
            for (int i = 0; i < 2000; i++)
            {
                // The integer range leaves out its upper bound, so 3 must not appear.
                int n = GeneralRandom.Range(0, 3);
                Assert.InRange(n, 0, 2);
                float f = GeneralRandom.Range(2f, 3f);
                Assert.InRange(f, 2f, 3f);
                sawMin |= n == 0;
                sawMax |= n == 2;
            }
            // Without these flags, a Range that returned 1 every time would pass the range check.
            Assert.True(sawMin && sawMax);
            Assert.Equal(3, GeneralRandom.FixedSeed);
            // SeedOrClock gives the fixed seed while one is set, and the draws above have not
            // changed it.
            Assert.Equal(3, GeneralRandom.SeedOrClock());
        }
        finally
        {
            GeneralRandom.Unseed();
        }
        Assert.Null(GeneralRandom.FixedSeed);
    }

    /// <summary>
    /// Builds a new list on each call, since Shuffle works in place.
    /// </summary>
    private static List<int> Numbers()
    {
        List<int> list = new();
        for (int i = 0; i < 20; i++)
        {
            list.Add(i);
        }
        return list;
    }
}
