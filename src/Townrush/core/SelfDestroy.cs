using Townrush.Engine.Loop;
using Townrush.Engine.Scene;

namespace Townrush.Core;

/// <summary>Destroys its own object once more than <see cref="m_Delay"/> seconds of game time have passed.</summary>
public sealed class SelfDestroy : Component
{
    public float m_Delay = 1f;
    public float m_Time;

    protected override void Awake() => m_Time = Time.GameTime;

    protected override void Update()
    {
        if (Time.GameTime - m_Time > m_Delay)
        {
            GameObject.Destroy(GameObject);
        }
    }
}
