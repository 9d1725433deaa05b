using System;
using Townrush.Core;
using Townrush.Publisher;

namespace Townrush.AI;

/// <summary>
/// The sponsor break as the autopilot sees it when the game has no screen of its own for one (a start-up without
/// menus): it sits through the break's few seconds of game time and collects, so the reward is earned.
/// </summary>
public sealed class AutopilotSponsorBreak : IRewardedVideoPresenter
{
    /// <summary>Game seconds the break lasts before its collect button is pressed.</summary>
    public const float WATCH_TIME = 3f;

    public void Show(string placement, Action<bool> onComplete)
    {
        ServiceLocator.GetService<Mono>().DelayedCall(WATCH_TIME, () => onComplete(true));
    }
}
