/*
 * Checks how a player's country is found from a geolocation reply, without a network. Countries
 * builds a table of two entries and hands it a ScriptedGet, which answers Send with a
 * ScriptedRequest that completes after a set number of polls. The tests step the detection
 * coroutine by hand with MoveNext, then look at the player, the request and the log.
 */
using System.Collections;
using Townrush.Data;
using Townrush.Tests.Core;

namespace Townrush.Tests.Data;

public class CountryDBTests
{
    /// <summary>
    /// A code missing from the table, a reply without a code and a failed request all lead to US.
    /// The JSON text "null" is different: it parses, but leaves the player without a country.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"countryCode\":\"FR\"}", "FR")]
    [InlineData(null, "{\"status\":\"success\",\"countryCode\":\"ZZ\"}", "US")]
    [InlineData(null, "{}", "US")]
    [InlineData("connection refused", "", "US")]
    [InlineData(null, "null", null)]
    public void DetectionSetsTheCountryOfTheReply(string? error, string reply, string? expected)
    {
        using LogCapture log = new();
        ScriptedGet http = new(error, reply, stepsBeforeDone: 2);
        CountryDB db = Countries(http);
        PlayerData player = new();

        IEnumerator detection = db.DetectCountry(player);

        // Waits, frame by frame, until the request completes.
        Assert.True(detection.MoveNext());
        Assert.True(detection.MoveNext());
        Assert.Null(player.countryData);
        // The request must stay open while it is being polled and be disposed by the time the
        // coroutine ends.
        Assert.False(http.Request!.Disposed);
        Assert.False(detection.MoveNext());
        Assert.Equal(expected, player.countryData?.countryCode);
        if (expected != null)
        {
            // The player must hold the table's own entry, not an equal copy.
            Assert.Same(db.GetCountry(expected), player.countryData);
        }
        Assert.True(http.Request.Disposed);
        Assert.Equal(CountryDB.GEOLOCATION_URL, http.Url);
        log.AssertNoProblems();
    }

    [Fact]
    public void ReplyThatIsNotJsonSetsNoCountryAndSaysSo()
    {
        using LogCapture log = new();
        ScriptedGet http = new(null, "<html>busy</html>", stepsBeforeDone: 0);
        PlayerData player = new();

        IEnumerator detection = Countries(http).DetectCountry(player);
        // With no steps before completion the first poll already reports done. The loop runs the
        // coroutine to its end however often it yields.
        while (detection.MoveNext())
        {
        }

        Assert.Null(player.countryData);
        Assert.Single(log.Problems);
        Assert.True(http.Request!.Disposed);
    }

    /// <summary>
    /// US has to be in the table, since detection falls back to it. Validate reports its absence
    /// against the whole table, not against one entry.
    /// </summary>
    [Fact]
    public void TableWithoutTheFallbackIsRefused()
    {
        CountryDB db = new();
        db.countryDict.Add("FR", new CountryData { countryCode = "FR" });

        ContentException error = Assert.Throws<ContentException>(() => db.Validate("CountryDB.json"));

        Assert.Equal("countryDict", error.Field);
    }

    private static CountryDB Countries(IHttpGet http)
    {
        CountryDB db = new() { httpGet = http };
        db.countryDict.Add("US", new CountryData { countryCode = "US", flag = "Flags/US" });
        db.countryDict.Add("FR", new CountryData { countryCode = "FR", flag = "Flags/FR" });
        db.Validate("CountryDB.json");
        return db;
    }

    private sealed class ScriptedGet : IHttpGet
    {
        private readonly string? error;
        private readonly string reply;
        private readonly int stepsBeforeDone;

        public ScriptedGet(string? error, string reply, int stepsBeforeDone)
        {
            this.error = error;
            this.reply = reply;
            this.stepsBeforeDone = stepsBeforeDone;
        }

        public ScriptedRequest? Request { get; private set; }

        public string? Url { get; private set; }

        public IHttpRequest Send(string url)
        {
            Url = url;
            Request = new ScriptedRequest(error, reply, stepsBeforeDone);
            return Request;
        }
    }

    private sealed class ScriptedRequest : IHttpRequest
    {
        private readonly string? error;
        private readonly string reply;
        private int polls;
        private readonly int pollsBeforeDone;

        public ScriptedRequest(string? error, string reply, int pollsBeforeDone)
        {
            this.error = error;
            this.reply = reply;
            this.pollsBeforeDone = pollsBeforeDone;
        }

        public bool Disposed { get; private set; }

        /// <summary>
        /// Reading this property counts as a poll. With pollsBeforeDone at 2 the first two reads
        /// give false and the third gives true, so a caller that reads it once per frame waits two
        /// frames.
        /// </summary>
        public bool IsDone => polls++ >= pollsBeforeDone;

        public string? Error => IsDoneNow ? error : null;

        public string Text => IsDoneNow && error == null ? reply : string.Empty;

        /// <summary>
        /// Looks at the count without raising it, so Error and Text can be read freely. After the
        /// third poll of the example the count is 3, which is above 2; before that, Error is null
        /// and Text is empty whatever the script says.
        /// </summary>
        private bool IsDoneNow => polls > pollsBeforeDone;

        public void Dispose() => Disposed = true;
    }
}
