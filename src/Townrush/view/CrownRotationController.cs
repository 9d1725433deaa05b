using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>Spins the leader's crown at 75 degrees per second of game time.</summary>
public sealed class CrownRotationController : Component
{
    public const float DEGREES_PER_SECOND = 75f;

    protected override void Update()
    {
        Transform.EulerAngles = new Vector3(0f, Time.GameTime * DEGREES_PER_SECOND % 360f, 0f);
    }
}
