/*
 * Answers the session's publisher calls in memory. Finished-game notices are kept in a list, while
 * game starts and custom events are dropped. Every callback runs inside the call that received it,
 * so a test sees the outcome at once.
 */
using System;
using System.Collections.Generic;
using Townrush.Publisher;

namespace Townrush.Tests.Session;

/// <summary>A publisher backend that remembers the finished-game notices and offers videos while told to.</summary>
public sealed class EndRecorder : IPublisherBackend
{
    public readonly List<(bool levelComplete, double score, string? text)> finished = new();
    /// <summary>
    /// One flag feeds both the availability answer and the value handed to a shown video's
    /// callback, so clearing it turns off both.
    /// </summary>
    public bool rewardedVideoAvailable = true;

    public string GetPlayerCohort() => "Control";

    public bool IsRewardedVideoAvailable() => rewardedVideoAvailable;

    public void ShowRewardedVideo(string placement, Action<bool> onComplete) => onComplete(rewardedVideoAvailable);

    public void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete) => onComplete();

    public void TrackCustomEvent(string name, Dictionary<string, object>? properties, string? type, IList<string>? providers)
    {
    }

    public void OnGameStarted(string level)
    {
    }

    public void OnGameFinished(bool levelComplete, double score, string? text, Dictionary<string, object>? properties) =>
        finished.Add((levelComplete, score, text));

    public void ShowGDPRSettings(Action onClosed) => onClosed();
}
