using System;
using Townrush.Core;

namespace Townrush.View;

/// <summary>A puff: plays when shown and goes back to the pool after <see cref="stayDuration"/> seconds.</summary>
public sealed class ParticleViewController : ViewController
{
    /// <summary>Seconds the effect stays before it returns to the pool.</summary>
    public int stayDuration = 1;

    private readonly Action stayOver;

    // Delayed calls cannot be cancelled: a puff reset early and shown again must ignore the calls of its
    // earlier lives, so only the call of the latest show returns it.
    private int pendingCalls;

    public ParticleViewController()
    {
        stayOver = OnStayOver;
    }

    public override void Show()
    {
        base.Show();
        pendingCalls++;
        ServiceLocator.GetService<Mono>().DelayedCall(stayDuration, stayOver);
    }

    private void OnStayOver()
    {
        pendingCalls--;
        if (pendingCalls == 0 && GameObject.ActiveInHierarchy)
        {
            Reset();
        }
    }
}
