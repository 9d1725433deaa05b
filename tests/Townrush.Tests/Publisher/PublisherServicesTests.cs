/*
 * Tests the static PublisherServices together with LocalPublisherBackend: the analytics lines
 * written to disk, how consent is asked for and kept, and how videos and interstitials answer.
 * Most tests install a backend through Local, and two fake screens let the test choose when and
 * how the player answers. Callbacks wait in a queue until Pump runs them, so many tests check that
 * nothing has arrived before the pump. The services are static, so they are reset before and after
 * each test.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Townrush.Core;
using Townrush.Engine.Platform;
using Townrush.Publisher;
using Townrush.Tests.Core;

namespace Townrush.Tests.Publisher;

/// <summary>
/// xUnit makes a new instance for each test, so the folder and the log capture are not shared
/// between tests.
/// </summary>
public sealed class PublisherServicesTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes whole lines comparable. Its 250 ms show up as ".250Z" in the expected
    /// times.
    /// </summary>
    private static readonly DateTimeOffset NOON = new(2026, 12, 23, 12, 0, 0, 250, TimeSpan.Zero);

    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public PublisherServicesTests() => PublisherServices.Reset();

    public void Dispose()
    {
        // The static services let go of the backend before the folder it writes to is removed.
        PublisherServices.Reset();
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// A fake video screen that records the placement and keeps the callback, so that a test can
    /// answer later through complete. With answerAtOnce set it answers inside Show, as many times
    /// as answers says.
    /// </summary>
    private sealed class Presenter : IRewardedVideoPresenter
    {
        public readonly List<string> placements = new();
        public Action<bool>? complete;
        /// <summary>
        /// Null means that Show returns without an answer and the video stays in progress.
        /// </summary>
        public bool? answerAtOnce;
        public int answers = 1;

        public void Show(string placement, Action<bool> onComplete)
        {
            placements.Add(placement);
            complete = onComplete;
            if (answerAtOnce.HasValue)
            {
                for (int i = 0; i < answers; i++)
                {
                    onComplete(answerAtOnce.Value);
                }
            }
        }
    }

    /// <summary>
    /// A fake consent screen that keeps the callbacks for the test to call. Show is the settings
    /// view and records the state it was opened with, and Ask is the first question and counts how
    /// often it was put. As long as shownWith is null, the settings view has not been opened.
    /// </summary>
    private sealed class ConsentScreen : IConsentPresenter
    {
        public bool? shownWith;
        public Action<bool>? close;

        public int asked;
        public Action<bool>? answer;

        public void Show(bool analyticsConsent, Action<bool> onClosed)
        {
            shownWith = analyticsConsent;
            close = onClosed;
        }

        public void Ask(Action<bool> onAnswered)
        {
            asked++;
            answer = onAnswered;
        }
    }

    /// <summary>
    /// Makes a backend and installs it in place of the one before. Backends of one test share the
    /// folder, so a second call acts as a restart that finds the stored choice. The defaults are
    /// those of a headless run: ads on, consent not asked for.
    /// </summary>
    private LocalPublisherBackend Local(bool ads = true, PreferenceStore? store = null, string cohort = "Control", bool askFirst = false)
    {
        LocalPublisherBackend backend = new(cohort, ads, folder.Path, store ?? new PreferenceStore(folder.Path), () => NOON, askFirst);
        PublisherServices.SetBackend(backend);
        return backend;
    }

    private string[] AnalyticsLines()
    {
        string file = Path.Combine(folder.Path, "analytics.jsonl");
        // A file that does not exist counts as no lines, so tests can check for silence without
        // knowing whether the file was made.
        return File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>();
    }

    [Fact]
    public void AnalyticsLinesKeepTheKindOfEveryValue()
    {
        Local();
        // The values mix kinds on purpose. The strings "False" and "61.5" must keep their quotes,
        // while 7 and true are written bare. The quotes inside the name are escaped and the ë
        // stays as it is.
        PublisherServices.TrackCustomEvent("end_game", new Dictionary<string, object>
        {
            ["game_index"] = 7,
            ["is_start_x2"] = "False",
            ["session_duration"] = "61.5",
            ["is_revived"] = true,
            ["name"] = "Zoë \"Z\"",
        });
        PublisherServices.OnGameStarted("5");
        // The last argument is null and leaves no field in the expected line.
        PublisherServices.OnGameFinished(true, 5, "120", null);

        Assert.Equal(
            new[]
            {
                "{\"time\":\"2026-12-23T12:00:00.250Z\",\"kind\":\"custom_event\",\"name\":\"end_game\",\"properties\":{\"game_index\":7,\"is_start_x2\":\"False\",\"session_duration\":\"61.5\",\"is_revived\":true,\"name\":\"Zoë \\\"Z\\\"\"}}",
                "{\"time\":\"2026-12-23T12:00:00.250Z\",\"kind\":\"game_started\",\"level\":\"5\"}",
                "{\"time\":\"2026-12-23T12:00:00.250Z\",\"kind\":\"game_finished\",\"level_complete\":true,\"score\":5,\"text\":\"120\"}",
            },
            AnalyticsLines());
        log.AssertNoProblems();
    }

    [Fact]
    public void EventTypeProvidersAndOtherValuesAreWrittenToo()
    {
        Local();
        // 5000000000 does not fit in a 32-bit integer, so it shows that long values are not cut.
        // The enum value is written by its name.
        PublisherServices.TrackCustomEvent("misc", new Dictionary<string, object> { ["big"] = 5000000000L, ["ratio"] = 0.25, ["mode"] = DayOfWeek.Friday }, "design", new[] { "local" });
        // Null properties become an empty object, while a type and providers that were not given
        // are left out.
        PublisherServices.TrackCustomEvent("empty", null);
        Assert.Equal(
            new[]
            {
                "{\"time\":\"2026-12-23T12:00:00.250Z\",\"kind\":\"custom_event\",\"name\":\"misc\",\"properties\":{\"big\":5000000000,\"ratio\":0.25,\"mode\":\"Friday\"},\"type\":\"design\",\"providers\":[\"local\"]}",
                "{\"time\":\"2026-12-23T12:00:00.250Z\",\"kind\":\"custom_event\",\"name\":\"empty\",\"properties\":{}}",
            },
            AnalyticsLines());
    }

    [Fact]
    public void WithoutConsentNoLineIsWrittenAndTheChoiceSurvivesARestart()
    {
        PreferenceStore store = new(folder.Path);
        LocalPublisherBackend backend = Local(store: store);
        // Nothing is stored yet, and a backend that does not ask first starts with consent on.
        Assert.True(backend.AnalyticsConsent);
        backend.SetAnalyticsConsent(false);

        PublisherServices.TrackCustomEvent("earn_coin", new Dictionary<string, object> { ["amount"] = "10" });
        PublisherServices.OnGameStarted("1");
        PublisherServices.OnGameFinished(false, 1, "0", null);
        Assert.Empty(AnalyticsLines());

        // A new store on the same folder has to read the choice from disk, not from the memory of
        // the first one.
        LocalPublisherBackend restarted = Local(store: new PreferenceStore(folder.Path));
        Assert.False(restarted.AnalyticsConsent);
        Assert.Equal("false", new PreferenceStore(folder.Path).GetString(LocalPublisherBackend.CONSENT_KEY));
        PublisherServices.OnGameStarted("1");
        Assert.Empty(AnalyticsLines());

        // Consent given later does not bring back what was refused before: of the five events sent
        // in this test only the last is written.
        restarted.SetAnalyticsConsent(true);
        PublisherServices.OnGameStarted("2");
        Assert.Single(AnalyticsLines());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWindowRunAsksOnceAndKeepsNothingUntilAnswered(bool allow)
    {
        LocalPublisherBackend backend = Local(askFirst: true);
        ConsentScreen screen = new();
        backend.ConsentPresenter = screen;
        Assert.False(backend.AnalyticsConsent);
        backend.AskConsentOnce();
        // The first question is still open, and the second call must not put it again.
        backend.AskConsentOnce();
        Assert.Equal(1, screen.asked);
        PublisherServices.OnGameStarted("1");
        Assert.Empty(AnalyticsLines());

        screen.answer!(allow);
        Assert.True(backend.ConsentAnswered);
        PublisherServices.OnGameStarted("2");
        // The event sent before the answer is lost either way. Allowing gives 1 line, not 2, and
        // refusing gives 0.
        Assert.Equal(allow ? 1 : 0, AnalyticsLines().Length);

        // Answered for good: a later window run does not ask again and honours the answer.
        LocalPublisherBackend later = Local(askFirst: true);
        ConsentScreen laterScreen = new();
        later.ConsentPresenter = laterScreen;
        later.AskConsentOnce();
        Assert.Equal(0, laterScreen.asked);
        Assert.Equal(allow, later.AnalyticsConsent);
        // The settings still show the switch, as the player left it.
        PublisherServices.ShowGDPRSettings(null);
        Assert.Equal(allow, laterScreen.shownWith);
    }

    [Fact]
    public void AHeadlessRunNeverAsksAndKeepsItsLinesUnlessRefused()
    {
        // Made without askFirst, so the presenter is there but is not used for a question.
        LocalPublisherBackend backend = Local();
        ConsentScreen screen = new();
        backend.ConsentPresenter = screen;
        backend.AskConsentOnce();
        Assert.Equal(0, screen.asked);
        PublisherServices.OnGameStarted("1");
        Assert.Single(AnalyticsLines());
        // Refused in a window run: a headless run keeps nothing either.
        Local(askFirst: true).SetAnalyticsConsent(false);
        // This backend reads the refusal stored just above. Its own event and the one after it are
        // both dropped, so the count stays at 1.
        Local().TrackCustomEvent("x", null, null, null);
        PublisherServices.OnGameStarted("2");
        Assert.Single(AnalyticsLines());
    }

    [Fact]
    public void ConsentScreenStoresThePlayersChoiceAndClosesLater()
    {
        LocalPublisherBackend backend = Local();
        ConsentScreen screen = new();
        backend.ConsentPresenter = screen;
        int closed = 0;

        PublisherServices.ShowGDPRSettings(() => closed++);
        Assert.True(screen.shownWith);
        // The choice comes in through the screen's callback, while the caller's own closing
        // callback waits for the next pump.
        screen.close!(false);
        Assert.Equal(0, closed);
        PublisherServices.Pump();

        Assert.Equal(1, closed);
        Assert.False(backend.AnalyticsConsent);
        PublisherServices.TrackCustomEvent("spend_coin", null);
        Assert.Empty(AnalyticsLines());
        // Opening the settings again must show the stored refusal, and a null callback is
        // accepted.
        PublisherServices.ShowGDPRSettings(null);
        Assert.False(screen.shownWith);
    }

    [Fact]
    public void WithoutAConsentScreenTheButtonWarnsAndStillCloses()
    {
        Local();
        int closed = 0;
        // With no screen to close, the callback must still come, or a caller that waits for it
        // would be stuck.
        PublisherServices.ShowGDPRSettings(() => closed++);
        PublisherServices.Pump();
        Assert.Equal(1, closed);
        Assert.Contains(log.Problems, p => p.Contains("No consent screen is available; analytics consent stays on."));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardedCallbackRunsOnceAfterTheCallReturned(bool earned)
    {
        LocalPublisherBackend backend = Local();
        // Answers twice, and does so inside Show, to cover a presenter that reports too early and
        // too often.
        Presenter presenter = new() { answerAtOnce = earned, answers = 2 };
        backend.RewardedPresenter = presenter;
        List<bool> results = new();

        Assert.True(PublisherServices.IsRewardedVideoAvailable());
        PublisherServices.ShowRewardedVideo(results.Add, "in_game:revive");

        Assert.Empty(results);
        PublisherServices.Pump();
        // A duplicate that was queued would arrive by this second pump. The repeated report must
        // end up in the log instead.
        PublisherServices.Pump();
        Assert.Equal(new[] { earned }, results);
        Assert.Equal(new[] { "in_game:revive" }, presenter.placements);
        Assert.Contains(log.Problems, p => p.Contains("\"in_game:revive\" reported more than once"));
    }

    [Fact]
    public void AVideoInProgressIsNotAvailableAgainUntilItEnds()
    {
        LocalPublisherBackend backend = Local();
        Presenter presenter = new();
        backend.RewardedPresenter = presenter;
        List<bool> results = new();

        PublisherServices.ShowRewardedVideo(results.Add, "main:x2_rewarded");
        Assert.False(PublisherServices.IsRewardedVideoAvailable());
        PublisherServices.Pump();
        Assert.Empty(results);

        presenter.complete!(true);
        // The video is available again as soon as the presenter reports, even before the pump has
        // delivered the result.
        Assert.True(PublisherServices.IsRewardedVideoAvailable());
        PublisherServices.Pump();
        Assert.Equal(new[] { true }, results);
    }

    /// <summary>
    /// Ads switched off with a presenter present, then ads on without a presenter: either lack
    /// alone is enough to make the video unavailable.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutAdsOrAPresenterNoVideoIsAvailableAndAnAskFailsLater(bool ads, bool withPresenter)
    {
        LocalPublisherBackend backend = Local(ads: ads);
        // Would answer true if it were shown, so a false result proves that the presenter was
        // passed by.
        Presenter presenter = new() { answerAtOnce = true };
        if (withPresenter)
        {
            backend.RewardedPresenter = presenter;
        }
        List<bool> results = new();

        Assert.False(PublisherServices.IsRewardedVideoAvailable());
        PublisherServices.ShowRewardedVideo(results.Add, "endgame:claim_x3");
        Assert.Empty(results);
        PublisherServices.Pump();

        Assert.Equal(new[] { false }, results);
        Assert.Empty(presenter.placements);
    }

    [Fact]
    public void PumpRunsOnlyTheCallbacksThatWereWaiting()
    {
        LocalPublisherBackend backend = Local();
        backend.RewardedPresenter = new Presenter { answerAtOnce = true };
        List<string> order = new();
        // The first callback asks for another video while the pump is running. That answer must
        // wait for the next pump, since a callback that keeps asking could otherwise hold one pump
        // forever.
        PublisherServices.ShowRewardedVideo(
            ok =>
            {
                order.Add("first");
                PublisherServices.ShowRewardedVideo(_ => order.Add("second"), "main:unit_upgrade");
            },
            "main:tower_upgrade");

        PublisherServices.Pump();
        Assert.Equal(new[] { "first" }, order);
        Assert.Equal(1, PublisherServices.PendingCount);
        PublisherServices.Pump();
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void InterstitialsAreSkippedAndTheirCallbackRunsLater()
    {
        Local();
        int done = 0;
        PublisherServices.ShowInterstitial(() => done++, false, "endgame");
        // A null callback is allowed, and the pump still leaves the queue empty.
        PublisherServices.ShowInterstitial(null, false, "endgame");
        Assert.Equal(0, done);
        PublisherServices.Pump();
        Assert.Equal(1, done);
        Assert.Equal(0, PublisherServices.PendingCount);
    }

    [Fact]
    public void CohortComesFromTheConfigurationAndDefaultsToControl()
    {
        // No backend has been installed since the reset, so these are the answers that the
        // services give by themselves.
        Assert.Equal("Control", PublisherServices.GetPlayerCohort());
        Assert.False(PublisherServices.IsRewardedVideoAvailable());
        Local(cohort: "Limited_Time");
        Assert.Equal("Limited_Time", PublisherServices.GetPlayerCohort());
    }

    [Fact]
    public void AnIdlePumpAllocatesNothing()
    {
        // One pump before measuring keeps the cost of a first call out of the count. The 100 idle
        // rounds must then add 0 bytes, and the counter covers this thread only, so work on other
        // threads does not disturb it.
        PublisherServices.Pump();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            PublisherServices.Pump();
            PublisherServices.IsRewardedVideoAvailable();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
