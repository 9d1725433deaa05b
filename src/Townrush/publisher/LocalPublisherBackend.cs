using System;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Engine.Platform;

namespace Townrush.Publisher;

/// <summary>
/// The stand-alone stand-in for the publisher's services: the cohort from the configuration, rewarded sponsor
/// breaks through a presenter (available unless ads are off, a presenter is registered and none is showing),
/// interstitials logged and skipped, analytics appended to "analytics.jsonl" while the player consents. A run that
/// asks first (a window) keeps nothing until the player has answered the consent question once; a run that does
/// not (headless) keeps its lines unless the player refused.
/// </summary>
public sealed class LocalPublisherBackend : IPublisherBackend
{
    public const string CONSENT_KEY = "analytics_consent";
    public const string DEFAULT_COHORT = "Control";

    private readonly string cohort;
    private readonly bool adsEnabled;
    private readonly AnalyticsLog? analytics;
    private readonly PreferenceStore? preferences;
    private readonly bool askFirst;
    private bool? answer;
    private bool answerRead;
    private bool asking;
    private bool showingRewarded;

    /// <param name="cohort">The experiment cohort to report.</param>
    /// <param name="adsEnabled">False for --no-ads: no rewarded video is ever available.</param>
    /// <param name="dataFolder">Where "analytics.jsonl" is kept; null keeps no analytics file.</param>
    /// <param name="preferences">Where the consent choice is kept; null keeps it for this run only.</param>
    /// <param name="clock">The time stamped on analytics lines; the wall clock when null.</param>
    /// <param name="askFirst">True where a player can be asked (a window): nothing is kept before an answer.</param>
    public LocalPublisherBackend(string? cohort = DEFAULT_COHORT, bool adsEnabled = true, string? dataFolder = null, PreferenceStore? preferences = null, Func<DateTimeOffset>? clock = null, bool askFirst = false)
    {
        this.askFirst = askFirst;
        this.cohort = cohort ?? DEFAULT_COHORT;
        this.adsEnabled = adsEnabled;
        this.preferences = preferences;
        analytics = dataFolder == null ? null : new AnalyticsLog(dataFolder, clock);
    }

    // Read at its first use, not in the constructor: at start the store may still be reading its file on a worker.
    private bool? Answer
    {
        get
        {
            if (!answerRead)
            {
                answerRead = true;
                string? stored = preferences?.GetString(CONSENT_KEY);
                if (stored != null)
                {
                    answer = stored != "false";
                }
            }
            return answer;
        }
    }

    /// <summary>Shows rewarded sponsor breaks; until one is registered no rewarded video is available.</summary>
    public IRewardedVideoPresenter? RewardedPresenter { get; set; }

    /// <summary>Shows the consent screen; without one the choice stays as it is.</summary>
    public IConsentPresenter? ConsentPresenter { get; set; }

    /// <summary>Whether analytics lines are kept now: the player's answer, else on unless this run asks first.</summary>
    public bool AnalyticsConsent => Answer ?? !askFirst;

    /// <summary>True once the player has answered (here or in an earlier run).</summary>
    public bool ConsentAnswered => Answer.HasValue;

    /// <summary>
    /// At start-up: asks the consent question when this run asks first and the player never answered. Once per
    /// run at most; the answer is stored, so it is asked once for good.
    /// </summary>
    public void AskConsentOnce()
    {
        IConsentPresenter? presenter = ConsentPresenter;
        if (!askFirst || Answer.HasValue || asking || presenter == null)
        {
            return;
        }
        asking = true;
        presenter.Ask(SetAnalyticsConsent);
    }

    /// <summary>The analytics file, or null when none is kept.</summary>
    public string? AnalyticsFile => analytics?.FilePath;

    /// <summary>Records the player's consent choice and saves it at once.</summary>
    public void SetAnalyticsConsent(bool consent)
    {
        answer = consent;
        answerRead = true;
        if (preferences != null)
        {
            preferences.SetString(CONSENT_KEY, consent ? "true" : "false");
            preferences.Save();
        }
    }

    public string GetPlayerCohort() => cohort;

    public bool IsRewardedVideoAvailable() => adsEnabled && RewardedPresenter != null && !showingRewarded;

    public void ShowRewardedVideo(string placement, Action<bool> onComplete)
    {
        IRewardedVideoPresenter? presenter = RewardedPresenter;
        if (!adsEnabled || presenter == null || showingRewarded)
        {
            Dbg.Log("Rewarded video \"" + placement + "\" not available");
            onComplete(false);
            return;
        }
        showingRewarded = true;
        presenter.Show(placement, success =>
        {
            showingRewarded = false;
            onComplete(success);
        });
    }

    public void ShowInterstitial(string placement, bool ignoreConditions, Action onComplete)
    {
        Dbg.Log("Interstitial \"" + placement + "\" skipped");
        onComplete();
    }

    public void TrackCustomEvent(string name, Dictionary<string, object>? properties, string? type, IList<string>? providers)
    {
        if (CanRecord(name))
        {
            analytics!.WriteEvent(name, properties, type, providers);
        }
    }

    public void OnGameStarted(string level)
    {
        if (CanRecord("game_started"))
        {
            analytics!.WriteGameStarted(level);
        }
    }

    public void OnGameFinished(bool levelComplete, double score, string? text, Dictionary<string, object>? properties)
    {
        if (CanRecord("game_finished"))
        {
            analytics!.WriteGameFinished(levelComplete, score, text, properties);
        }
    }

    public void ShowGDPRSettings(Action onClosed)
    {
        IConsentPresenter? presenter = ConsentPresenter;
        if (presenter == null)
        {
            Dbg.LogWarning("No consent screen is available; analytics consent stays " + (AnalyticsConsent ? "on" : "off") + ".");
            onClosed();
            return;
        }
        presenter.Show(AnalyticsConsent, choice =>
        {
            SetAnalyticsConsent(choice);
            onClosed();
        });
    }

    private bool CanRecord(string what)
    {
        if (!AnalyticsConsent)
        {
            Dbg.Log("Analytics \"" + what + "\" not recorded: no consent");
            return false;
        }
        if (analytics == null)
        {
            Dbg.Log("Analytics \"" + what + "\" not recorded: no data folder");
            return false;
        }
        return true;
    }
}
