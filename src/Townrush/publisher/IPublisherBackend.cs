using System;
using System.Collections.Generic;

namespace Townrush.Publisher;

/// <summary>
/// What stands behind <see cref="PublisherServices"/>. The facade already makes every game callback run once,
/// on the main thread, after the call returned, so a backend may complete at any time, even within the call.
/// </summary>
public interface IPublisherBackend
{
    string GetPlayerCohort();

    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; <paramref name="onComplete"/> gets true when the reward was earned.</summary>
    void ShowRewardedVideo(string placement, Action<bool> onComplete);

    void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete);

    void TrackCustomEvent(string name, Dictionary<string, object>? properties, string? type, IList<string>? providers);

    void OnGameStarted(string level);

    void OnGameFinished(bool levelComplete, double score, string? text, Dictionary<string, object>? properties);

    void ShowGDPRSettings(Action onClosed);
}
