/*
 * Sets the screen options, registers one instance of each service, initialises them together, and
 * only then fetches the audio service back to register the default clips. GameEnvironment.Use must
 * have run first, because reading GameEnvironment.Preferences throws otherwise.
 */
using Townrush.Data;
using Townrush.Engine.Platform;
using Townrush.Feedback;

namespace Townrush.Core;

/// <summary>The start-up registration of the game's services, in the order their dependencies need.</summary>
public static class GameServices
{
    public static void Initialize()
    {
        Dbg.Log("Game Initialization Started", LogColor.WHITE);
        Dbg.Log("App Name: " + ApplicationInfo.ProductName + "   Bundle ID: " + ApplicationInfo.Identifier + "   App Version: " + ApplicationInfo.Version, LogColor.WHITE);
        Screen.TargetFrameRate = 60;
        Screen.MultiTouchEnabled = false;

        ServiceLocator.RegisterService(new Persistence(GameEnvironment.Preferences));
        ServiceLocator.RegisterService(new Mono());
        ServiceLocator.RegisterService(new FloatingText());
        ServiceLocator.RegisterService(new AudioService());
        ServiceLocator.RegisterService(new GameDataService(GameEnvironment.Preferences));
        ServiceLocator.RegisterService(new RandomService());
        // The player data is looked up when the delegate is called, so the service can be built
        // before Main exists; until then the lookup gives null.
        ServiceLocator.RegisterService(new HapticService(static () => Main.Exists ? Main.Instance.gameData?.playerData : null));
        ServiceLocator.Initialize();
        GameAudio.RegisterDefaultClips(ServiceLocator.GetService<AudioService>());
    }
}
