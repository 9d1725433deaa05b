using System;
using System.Collections.Generic;
using Townrush.Publisher;

namespace Townrush.Tests.Menus;

/// <summary>A publisher backend whose rewarded videos succeed or fail as the test says, and that remembers what it was asked.</summary>
public sealed class ScriptedPublisher : IPublisherBackend
{
    public bool rewardedAvailable = true;
    public bool rewardResult = true;

    /// <summary>When set, a video stays open until the test calls <see cref="FinishVideo"/>.</summary>
    public bool holdVideos;

    public readonly List<string> rewardedPlacements = new();
    public readonly List<string> interstitials = new();
    public readonly List<string> events = new();
    public int consentScreens;

    private Action<bool>? heldVideo;

    public string GetPlayerCohort() => "Control";

    public bool IsRewardedVideoAvailable() => rewardedAvailable && heldVideo == null;

    public void ShowRewardedVideo(string placement, Action<bool> onComplete)
    {
        rewardedPlacements.Add(placement);
        if (holdVideos)
        {
            heldVideo = onComplete;
            return;
        }
        onComplete(rewardResult);
    }

    /// <summary>Ends the video held open with <paramref name="success"/>.</summary>
    public void FinishVideo(bool success)
    {
        Action<bool> done = heldVideo ?? throw new InvalidOperationException("No video is open.");
        heldVideo = null;
        done(success);
    }

    public void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete)
    {
        interstitials.Add(placement);
        onComplete();
    }

    public void TrackCustomEvent(string name, Dictionary<string, object>? properties, string? type, IList<string>? providers) => events.Add(name);

    public void OnGameStarted(string level)
    {
    }

    public void OnGameFinished(bool levelComplete, double score, string? text, Dictionary<string, object>? properties)
    {
    }

    public void ShowGDPRSettings(Action onClosed)
    {
        consentScreens++;
        onClosed();
    }
}
