namespace Townrush.Session;

/// <summary>One session system: a step run once per fixed step, and a tear-down at the end of the session.</summary>
public interface IController
{
    void Execute();

    void Destroy();
}
