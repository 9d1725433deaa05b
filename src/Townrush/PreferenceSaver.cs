using Townrush.Core;
using Townrush.Engine.Loop;

namespace Townrush;

/// <summary>
/// Writes the preference store to disk when the application goes to the background and when it ends, as a
/// platform's own preference store does; values set in between stay in memory.
/// </summary>
internal sealed class PreferenceSaver : IFrameTicker
{
    private readonly Application app;
    private bool wasPaused;

    public PreferenceSaver(Application app)
    {
        this.app = app;
        app.ShuttingDown += Save;
    }

    public void Tick(float gameDelta, float realDelta)
    {
        bool paused = app.Host.Paused;
        if (paused && !wasPaused)
        {
            Save();
        }
        wasPaused = paused;
    }

    private static void Save()
    {
        if (GameEnvironment.IsSet)
        {
            GameEnvironment.Preferences.Save();
        }
    }
}
