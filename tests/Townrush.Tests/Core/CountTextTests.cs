/*
 * Checks that CountText gives the invariant decimal text of a number and hands out one shared
 * string for each value in its kept range.
 */
using System.Globalization;
using Townrush.Core;

namespace Townrush.Tests.Core;

public sealed class CountTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(1000)]
    [InlineData(65535)]
    [InlineData(65536)]
    [InlineData(1234567)]
    [InlineData(-3)]
    public void ReadsAsTheNumberAndIsMadeOnceWhereKept(int value)
    {
        string first = CountText.Of(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), first);
        // The kept range is 0 to 65535: 65535 gives the same string twice, while 65536 and -3 give
        // a new one on each call.
        bool kept = value >= 0 && value < 65536;
        Assert.Equal(kept, ReferenceEquals(first, CountText.Of(value)));
    }

    [Fact]
    public void ASessionsCountsAreMadeAheadSoThatPlayMakesNone()
    {
        // Above what other tests ask for, so that none of these has been made before.
        CountText.Prepare(40000);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int value = 30000; value <= 40000; value++)
        {
            _ = CountText.Of(value);
        }
        Assert.Equal(0L, System.GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("39999", CountText.Of(39999));
    }
}
