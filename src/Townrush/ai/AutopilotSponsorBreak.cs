using System;
using Townrush.Core;
using Townrush.Publisher;

namespace Townrush.AI;

/// <summary>
/// The sponsor break as the autopilot sees it when no screen shows one (headless): it sits through the break's
/// few seconds of game time and collects, so the reward is earned.
/// </summary>
public sealed class AutopilotSponsorBreak : IRewardedVideoPresenter
{
    /// <summary>Game seconds the break lasts before its collect button is pressed.</summary>
    public const float WATCH_TIME = 3f;

    public int Shown { get; private set; }

    public void Show(string placement, Action<bool> onComplete)
    {
        Shown++;
        ServiceLocator.GetService<Mono>().DelayedCall(WATCH_TIME, () => onComplete(true));
    }
}
