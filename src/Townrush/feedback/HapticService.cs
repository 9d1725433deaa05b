using System;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;

namespace Townrush.Feedback;

/// <summary>
/// Vibration requests by kind, honouring the player's switch. The switch lives in the profile, which loads
/// after this service starts, so it is read on first use.
/// </summary>
public sealed class HapticService : IService
{
    /// <summary>Least spacing of throttled requests, in seconds.</summary>
    public const float TIME_THRESHOLD = 0.1f;

    private readonly Func<PlayerData?> profile;
    private readonly Action onFrame;

    public float hapticTimer;
    public bool useHaptic;
    public bool readFromSaveGame;

    /// <param name="profile">The profile once it is loaded; null before.</param>
    public HapticService(Func<PlayerData?> profile)
    {
        this.profile = profile;
        onFrame = OnFrame;
    }

    /// <summary>Where requests that pass the switch go; the gamepad rumble by default.</summary>
    public Action<HapticKind> Device { get; set; } = Rumble;

    public void OnInit()
    {
        ServiceLocator.GetService<Mono>().AddUpdateListener(onFrame);
        useHaptic = true;
    }

    public void OnDestroy()
    {
    }

    private void OnFrame() => hapticTimer -= Time.DeltaTime;

    public void ReadFromSaveGame()
    {
        readFromSaveGame = true;
        PlayerData? player = profile();
        if (player != null)
        {
            useHaptic = player.useHaptic;
        }
    }

    public bool GetActive()
    {
        EnsureRead();
        return useHaptic;
    }

    public void SetActive(bool active)
    {
        useHaptic = active;
        PlayerData? player = profile();
        if (player != null)
        {
            player.useHaptic = active;
        }
    }

    public void DoHaptic(HapticKind type)
    {
        EnsureRead();
        Play(type);
    }

    /// <summary>A request that is dropped while the previous throttled one is under <see cref="TIME_THRESHOLD"/> old.</summary>
    public void HapticWithTimeThreshold(HapticKind type)
    {
        EnsureRead();
        if (hapticTimer > 0f)
        {
            return;
        }
        hapticTimer = TIME_THRESHOLD;
        Play(type);
    }

    private void EnsureRead()
    {
        if (!readFromSaveGame)
        {
            ReadFromSaveGame();
        }
    }

    private void Play(HapticKind type)
    {
        if (useHaptic && type != HapticKind.None)
        {
            Device(type);
        }
    }

    private static void Rumble(HapticKind kind)
    {
        (float strength, float seconds) = kind switch
        {
            HapticKind.Selection => (0.2f, 0.03f),
            HapticKind.LightImpact => (0.3f, 0.04f),
            HapticKind.MediumImpact => (0.55f, 0.06f),
            HapticKind.HeavyImpact => (0.9f, 0.08f),
            HapticKind.Success => (0.5f, 0.15f),
            HapticKind.Warning => (0.6f, 0.12f),
            HapticKind.Failure => (0.8f, 0.25f),
            _ => (0f, 0f),
        };
        Vibration.Rumble(strength, seconds);
    }
}
