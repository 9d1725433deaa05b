/*
 * Stands in for the publisher backend in tests: it calls each completion callback before the call
 * returns, so no test has to wait for an ad or a dialog, and it keeps started levels and event
 * names in lists.
 */
using System;
using System.Collections.Generic;
using Townrush.Publisher;

namespace Townrush.Tests.Harness;

/// <summary>A publisher backend that answers at once and remembers what the game told it.</summary>
public sealed class RecordingPublisher : IPublisherBackend
{
    public readonly List<string> startedLevels = new();
    public readonly List<string> events = new();
    /// <summary>
    /// Changes only what the availability query answers; a rewarded video that is shown still
    /// reports success.
    /// </summary>
    public bool rewardedVideoAvailable = true;

    public string GetPlayerCohort() => "Control";

    public bool IsRewardedVideoAvailable() => rewardedVideoAvailable;

    public void ShowRewardedVideo(string placement, Action<bool> onComplete) => onComplete(true);

    public void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete) => onComplete();

    /// <summary>
    /// Keeps the name alone, in call order; properties, type and providers are dropped.
    /// </summary>
    public void TrackCustomEvent(string name, Dictionary<string, object>? properties, string? type, IList<string>? providers) => events.Add(name);

    public void OnGameStarted(string level) => startedLevels.Add(level);

    public void OnGameFinished(bool levelComplete, double score, string? text, Dictionary<string, object>? properties)
    {
    }

    public void ShowGDPRSettings(Action onClosed) => onClosed();
}
