using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using Townrush.Core;

namespace Townrush.Publisher;

/// <summary>
/// The one door to the publisher's services: adverts, analytics, the consent screen and the experiment cohort.
/// Callbacks handed in by the game run once, on the main thread, from <see cref="Pump"/>, which the frame loop
/// calls once a frame; so they never run within the call that asked for them.
/// Until <see cref="SetBackend"/> is called a <see cref="LocalPublisherBackend"/> with no analytics file,
/// no rewarded videos and the cohort "Control" answers.
/// </summary>
public static class PublisherServices
{
    private static readonly ConcurrentQueue<Once> pending = new();
    private static IPublisherBackend backend = new LocalPublisherBackend();

    public static IPublisherBackend Backend => backend;

    /// <summary>Callbacks waiting for the next <see cref="Pump"/>.</summary>
    public static int PendingCount => pending.Count;

    public static void SetBackend(IPublisherBackend publisherBackend)
    {
        backend = publisherBackend ?? throw new ArgumentNullException(nameof(publisherBackend));
    }

    /// <summary>Back to the default backend and no waiting callbacks (tests, a new application).</summary>
    public static void Reset()
    {
        backend = new LocalPublisherBackend();
        pending.Clear();
    }

    /// <summary>Runs the callbacks that were waiting when it was called; ones queued meanwhile wait for the next call.</summary>
    public static void Pump()
    {
        for (int n = pending.Count; n > 0 && pending.TryDequeue(out Once? call); n--)
        {
            call.Run();
        }
    }

    public static void ShowInterstitial(Action? onComplete, bool ignoreConditions, string placement)
    {
        Once once = new(onComplete, null, placement);
        backend.ShowInterstitial(placement, ignoreConditions, once.Done);
    }

    public static bool IsRewardedVideoAvailable() => backend.IsRewardedVideoAvailable();

    /// <summary><paramref name="onComplete"/> runs once, later, with true when the reward was earned.</summary>
    public static void ShowRewardedVideo(Action<bool> onComplete, string placement)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Once once = new(null, onComplete, placement);
        if (!backend.IsRewardedVideoAvailable())
        {
            Dbg.Log("Rewarded video \"" + placement + "\" asked for while none is available");
            once.Finish(false);
            return;
        }
        backend.ShowRewardedVideo(placement, once.Finish);
    }

    public static void TrackCustomEvent(string name, Dictionary<string, object>? properties, string? type = null, IList<string>? providers = null)
    {
        backend.TrackCustomEvent(name, properties, type, providers);
    }

    public static void OnGameStarted(string level) => backend.OnGameStarted(level);

    public static void OnGameFinished(bool levelComplete, double score, string? text, Dictionary<string, object>? properties = null)
    {
        backend.OnGameFinished(levelComplete, score, text, properties);
    }

    public static void ShowGDPRSettings(Action? onClosed)
    {
        Once once = new(onClosed, null, "consent");
        backend.ShowGDPRSettings(once.Done);
    }

    public static string GetPlayerCohort() => backend.GetPlayerCohort();

    // Queues the game's callback on the first completion a backend reports and refuses any further one. It is its own
    // queue entry: the queue's code over a class is precompiled, over a struct of ours it was compiled at start.
    private sealed class Once
    {
        private readonly Action? plain;
        private readonly Action<bool>? withResult;
        private readonly string what;
        private bool done;
        private bool result;

        public Once(Action? plain, Action<bool>? withResult, string what)
        {
            this.plain = plain;
            this.withResult = withResult;
            this.what = what;
        }

        public void Done() => Finish(true);

        public void Finish(bool result)
        {
            if (done)
            {
                Dbg.LogWarning("Publisher callback for \"" + what + "\" reported more than once; ignored.");
                return;
            }
            done = true;
            this.result = result;
            if (plain != null || withResult != null)
            {
                pending.Enqueue(this);
            }
        }

        public void Run()
        {
            plain?.Invoke();
            withResult?.Invoke(result);
        }
    }
}
