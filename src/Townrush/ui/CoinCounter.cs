using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;
using Townrush.Feedback;

namespace Townrush.UI;

/// <summary>
/// A coin balance on screen and the target of coin flights. Arriving coins raise the shown number one by one (when
/// the flight was started with <c>set</c>); when the last burst has ended the number snaps to the profile's true
/// balance, whatever number of coins arrived.
/// </summary>
public sealed class CoinCounter : Component
{
    /// <summary>Shows <see cref="cachedCoins"/>; a counter may have none (the HUD shows its own text).</summary>
    public Text? text;
    public Func<GameObject> coinSpawnFab = CoinBurst.Build;
    public List<CoinBurst> coinSpawners = new();

    // Ended bursts, hidden, with their coins: the next flight reuses one instead of building coins again.
    private readonly List<CoinBurst> spareBursts = new();
    public int cachedCoins;
    public bool setCoins = true;

    /// <summary>The element coins fly into and that pulses when hit; the counter's own one unless set.</summary>
    public RectTransform? hitTarget;

    private RectTransform? rect;

    public bool IsCounting { get; private set; }

    public RectTransform HitRect => hitTarget ?? (rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>());

    public void SetValue(int value)
    {
        cachedCoins = value;
        if (text != null)
        {
            text.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetValueFromPlayerData() => SetValue(Main.Instance.gameData.playerData.softCurrency);

    /// <summary>
    /// Flies at most <paramref name="amount"/> coins from <paramref name="position"/> (a canvas point, bottom left
    /// origin, as <see cref="RectTransform.CanvasPosition"/> gives) into the counter.
    /// </summary>
    public void RewardCoins(Vector3 position, int amount, bool set)
    {
        setCoins = set;
        IsCounting = true;
        GameObject go = TakeSpare() ?? coinSpawnFab();
        Transform? parent = Transform.Parent;
        go.Transform.SetParent(parent ?? Transform, worldPositionStays: false);
        go.Transform.LocalRotation = Quaternion.Identity;
        RectTransform burstRect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        RectTransform? parentRect = parent?.GameObject.GetComponent<RectTransform>();
        Vector2 origin = parentRect != null ? parentRect.CanvasRect.Min : Vector2.Zero;
        burstRect.AnchorMin = Vector2.Zero;
        burstRect.AnchorMax = Vector2.Zero;
        burstRect.Pivot = new Vector2(0.5f, 0.5f);
        burstRect.AnchoredPosition = new Vector2(position.X, position.Y) - origin;
        CoinBurst burst = go.GetComponent<CoinBurst>() ?? go.AddComponent<CoinBurst>();
        burst.target = this;
        burst.maxParticles = Math.Max(0, amount);
        burst.emissionRate = (amount + 2) / Math.Max(burst.duration, 0.01f);
        coinSpawners.Add(burst);
    }

    /// <summary>
    /// Makes <paramref name="bursts"/> hidden bursts of <paramref name="coins"/> coins each ahead, so flights that
    /// overlap in play build none. They stay with the counter while it is hidden.
    /// </summary>
    public void Prepare(int bursts, int coins)
    {
        for (int i = spareBursts.Count; i < bursts; i++)
        {
            GameObject go = coinSpawnFab();
            go.Transform.SetParent(Transform.Parent ?? Transform, worldPositionStays: false);
            CoinBurst burst = go.GetComponent<CoinBurst>() ?? go.AddComponent<CoinBurst>();
            burst.Prepare(coins);
            go.SetActive(false);
            spareBursts.Add(burst);
        }
    }

    private GameObject? TakeSpare()
    {
        while (spareBursts.Count > 0)
        {
            CoinBurst burst = spareBursts[^1];
            spareBursts.RemoveAt(spareBursts.Count - 1);
            if (!burst.GameObject.IsDestroyed)
            {
                burst.Restart();
                burst.GameObject.SetActive(true);
                return burst.GameObject;
            }
        }
        return null;
    }

    /// <summary>A coin of <paramref name="burst"/> reached the counter; <paramref name="collisions"/> is how many hits it reported.</summary>
    public void OnCoinHit(CoinBurst burst, int collisions)
    {
        ServiceLocator.GetService<HapticService>().DoHaptic(HapticKind.LightImpact);
        GameSounds.CoinArrived();
        cachedCoins += collisions;
        if (setCoins)
        {
            SetValue(cachedCoins);
        }
        Transform pulse = HitRect.Transform;
        Tween.Kill(pulse);
        pulse.LocalScale = new Vector3(1.18f, 1.18f, 1f);
        Tween.Scale(pulse, Vector3.One, 0.12f).SetRealTime();
    }

    protected override void Update()
    {
        if (coinSpawners.Count == 0)
        {
            return;
        }
        for (int i = coinSpawners.Count - 1; i >= 0; i--)
        {
            CoinBurst burst = coinSpawners[i];
            if (burst.GameObject.IsDestroyed)
            {
                coinSpawners.RemoveAt(i);
            }
            else if (!burst.IsPlaying && burst.LiveParticleCount == 0)
            {
                burst.GameObject.SetActive(false);
                spareBursts.Add(burst);
                coinSpawners.RemoveAt(i);
            }
        }
        if (coinSpawners.Count == 0)
        {
            if (setCoins)
            {
                SetValueFromPlayerData();
            }
            IsCounting = false;
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < coinSpawners.Count; i++)
        {
            GameObject.Destroy(coinSpawners[i].GameObject);
        }
        coinSpawners.Clear();
        // Nothing counts any more; a caller waiting for the flight must not wait for ever.
        IsCounting = false;
        Tween.Kill(HitRect.Transform);
        HitRect.Transform.LocalScale = Vector3.One;
    }
}
