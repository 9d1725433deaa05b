using Townrush.Engine.Scene;

namespace Townrush.View.Level;

/// <summary>Base of the level elements that act by themselves.</summary>
public abstract class LevelElementController : Component
{
    public virtual void Init()
    {
    }

    public virtual void OnReset()
    {
    }
}
