/*
 * Checks that a save envelope keeps the first value under a key, refuses a second, and does not
 * mix up its two dates, which differ here so that a swap would show.
 */
using System;
using Townrush.Data;

namespace Townrush.Tests.Data;

public class SaveDataTests
{
    [Fact]
    public void EnvelopeRefusesAKeyTwiceAndAnswersNullForAnAbsentOne()
    {
        SaveData envelope = new("1.0", saveDate: "2026-12-23", createDate: "2026-01-01");
        envelope.AddData("coins", 5);

        ArgumentException error = Assert.Throws<ArgumentException>(() => envelope.AddData("coins", 6));

        Assert.Contains("coins", error.Message);
        Assert.Equal(5, envelope.GetData("coins"));
        Assert.Null(envelope.GetData("gems"));
        Assert.Equal(("2026-01-01", "2026-12-23"), (envelope.createDate, envelope.saveDate));
    }
}
