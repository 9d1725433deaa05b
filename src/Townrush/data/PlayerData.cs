using System.Collections.Generic;
using Townrush.Analytics;
using Townrush.Core;

namespace Townrush.Data;

/// <summary>
/// The saved player profile. The coin balance changes only through the three coin operations, which
/// announce every change on the bus and report earnings and spendings to analytics.
/// </summary>
public sealed class PlayerData
{
    public const string SOFT_CURRENCY_KEY = "softCurrency";

    public int level;

    /// <summary>Kept in the save; nothing reads or changes it.</summary>
    public float levelXp;

    /// <summary>Kept in the save; nothing reads or changes it.</summary>
    public int hardCurrency;

    /// <summary>Kept in the save; nothing reads or changes it.</summary>
    public int highScore;

    public string name;

    /// <summary>Only the country detection sets it, and nothing starts that, so it stays null.</summary>
    public CountryData? countryData;

    /// <summary>Raised by one at the creation of every session, after its start event.</summary>
    public int gameIndex;

    public int unitLevel;

    public int towerLevel;

    /// <summary>Off until <see cref="Init"/> switches it on for a new profile.</summary>
    public bool useHaptic;

    public PlayerData()
    {
        level = 1;
        name = "Player";
        gameIndex = 1;
        unitLevel = 1;
        towerLevel = 1;
    }

    /// <summary>The coin balance; may be negative, as spending does not check it.</summary>
    public int softCurrency { get; internal set; }

    /// <summary>A new profile starts with haptics on; a loaded one keeps what it stored.</summary>
    public void Init(bool isFirstTime)
    {
        if (isFirstTime)
        {
            useHaptic = true;
        }
    }

    public int GetSoftCurrency()
    {
        return softCurrency;
    }

    public void SetSoftCurrency(int value)
    {
        softCurrency = value;
        PublishBalance();
    }

    public void AddSoftCurrency(int value)
    {
        softCurrency = Saturating.Add(softCurrency, value);
        PublishBalance();
        AnalyticsUtils.SendEarnCoinEvent(value);
    }

    /// <summary>Takes coins without checking the balance: callers check the price first.</summary>
    public void DecreaseSoftCurrency(int value)
    {
        softCurrency = Saturating.Add(softCurrency, -(long)value);
        PublishBalance();
        AnalyticsUtils.SendSpendCoinEvent(value);
    }

    private void PublishBalance()
    {
        MiniBus.PublishGameEvent(GameEvent.UPDATE_SOFT_CURRENCY, new Dictionary<string, object> { [SOFT_CURRENCY_KEY] = softCurrency });
    }
}
