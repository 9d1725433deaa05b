using System.Numerics;

namespace Townrush.Session;

/// <summary>Told of every finger event the session takes, as it takes it (a replay recorder listens here).</summary>
public interface IFingerLog
{
    void FingerDown(Vector2 position, bool onUI);

    void FingerHeld(Vector2 position, int screenWidth, int screenHeight);

    void FingerUp();
}
