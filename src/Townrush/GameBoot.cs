using Townrush.Core;
using Townrush.Data;
using Townrush.Debug;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;
using Townrush.Engine.Tools;
using Townrush.Feedback;
using Townrush.Publisher;
using Townrush.Replay;
using Townrush.UI;
using Townrush.View;
using Townrush.View.Visual;

namespace Townrush;

/// <summary>
/// Builds the game's one scene on a host: clears what a previous run in this process left behind, wires the
/// platform's logs to ours, sets up the publisher's local backend and places the entry object.
/// </summary>
public static class GameBoot
{
    /// <summary>A ready application; run it with <see cref="Application.Run"/> or step it with RunFrame.</summary>
    public static Application Create(IHost host, GameOptions options)
    {
        ResetStatics();
        Resources.AddJsonMetadata(ContentJson.Default);
        PreloadContent();
        GameEnvironment.Use(DataFolder.Resolve(options.DataDir));
        if (options.Seed.HasValue)
        {
            GeneralRandom.Seed(options.Seed.Value);
        }
        else
        {
            GeneralRandom.Unseed();
        }
        Application.Warn = static message => LogConsole.Write(LogLevel.WARNING, message);
        Application.Error = static message => LogConsole.Write(LogLevel.ERROR, message);
        // Broken content stops the game wherever it is found, as it does at start-up.
        Application.IsFatal = static e => e is ContentException or ResourceException;

        if (host is WindowHost { FitsMonitor: true } window)
        {
            // The window's place and size live beside the switches, not in the save text.
            window.Preferences = GameEnvironment.Preferences;
        }
        if (options.Threads.HasValue)
        {
            Physics.ThreadCount = options.Threads.Value;
        }
        // The sounds are made on workers from here on, while the window opens and the first frame is built.
        AudioClipFactory.FillRegistry();
        Application app = new(host);
        // Made on a worker while the interface is built; the home base's house is its first body.
        Physics.Prepare(app);
        // A window can ask the player about play statistics; a headless run cannot, and keeps them unless refused.
        LocalPublisherBackend publisher = new(options.Cohort, !options.NoAds, GameEnvironment.DataFolder, GameEnvironment.Preferences, askFirst: !host.IsHeadless);
        PublisherServices.SetBackend(publisher);
        app.AddTicker(new PublisherPump());
        app.AddTicker(new PreferenceSaver(app));
        UIRootBuilder.Build();
        if (!options.Autoplay && options.Replay == null)
        {
            // The autopilot and a replay have no player at the keys to answer; they log nothing until one does.
            publisher.AskConsentOnce();
        }

        WorldSetup.Create();

        GameObject root = new("Main");
        Main main = root.AddComponent<Main>();
        // A replay's playback is not itself recorded.
        main.replays = options.Replay == null ? new ReplayRecorder(new ReplayStore(GameEnvironment.DataFolder)) : null;
        DevPanel.Install(app, DebugOptions.Current);
        return app;
    }

    /// <summary>
    /// The content read before the first frame is read on workers while the interface is built; its first load takes
    /// it from there. The colour materials first: they are the first needed.
    /// </summary>
    private static void PreloadContent()
    {
        string[] materials = new string[MaterialManager.NAMES.Count];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = MaterialManager.RESOURCE_PREFIX + MaterialManager.NAMES[i];
        }
        Resources.Preload<MaterialAsset>(materials);
        Resources.Preload<UserDB>(ConfigData.USER_DB_PATH);
        Resources.Preload<WorldDB>(ConfigData.WORLD_DB_PATH);
    }

    /// <summary>Forgets the statics of an earlier run in the same process (tests run many games).</summary>
    public static void ResetStatics()
    {
        ServiceLocator.Destroy();
        MiniBus.Clear();
        ObjectPool.ResetInstance();
        Resources.Reset();
        PublisherServices.Reset();
    }

    /// <summary>Runs the publisher's queued callbacks once a frame, on the main thread.</summary>
    private sealed class PublisherPump : IFrameTicker
    {
        public void Tick(float gameDelta, float realDelta) => PublisherServices.Pump();
    }
}
