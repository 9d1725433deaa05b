using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Feedback;
using Townrush.Publisher;
using Townrush.Session;
using Townrush.Tests.Core;
using Townrush.Tests.Harness;
using Townrush.UI;
using Townrush.View;
using Townrush.View.Level;

namespace Townrush.Tests.Menus;

/// <summary>
/// The game headless through its own start-up, with its real menus, up to the main menu; frames of 1/60 s; a
/// finger that taps elements where they are laid out. The publisher is scripted unless the test asks for the
/// game's own local backend (sponsor break and consent popup). Sessions play on the small test arena. Warnings and
/// errors fail the test unless it says it expects them.
/// </summary>
public sealed class MenuSession : IDisposable
{
    public const string TEST_LEVEL = TestGame.TEST_LEVEL;
    public const float FRAME = 1f / 60f;

    private readonly TempFolder? ownFolder;
    private readonly LogCapture log = new();
    private bool disposed;

    public MenuSession(string? dataFolder = null, bool localPublisher = false, int seed = 1, Action<GameData>? configure = null)
    {
        if (dataFolder == null)
        {
            ownFolder = new TempFolder();
            dataFolder = ownFolder.Path;
        }
        DataFolder = dataFolder;
        GameOptions options = GameOptions.Parse(new[] { "--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataFolder }, out string error)
            ?? throw new InvalidOperationException(error);
        Host = new HeadlessHost();
        App = GameBoot.Create(Host, options);
        App.Open();
        if (!localPublisher)
        {
            Publisher = new ScriptedPublisher();
            PublisherServices.SetBackend(Publisher);
        }
        App.RunFrame(0f);
        GameData = Main.Instance.gameData;
        ServiceLocator.GetService<HapticService>().Device = kind => Haptics.Add(kind);
        TestGame.PlayOnly(GameData, TEST_LEVEL);
        configure?.Invoke(GameData);
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public Application App { get; }

    public ScriptedPublisher? Publisher { get; }

    public GameData GameData { get; }

    public PlayerData Profile => GameData.playerData;

    public List<HapticKind> Haptics { get; } = new();

    public LogCapture Log => log;

    public bool ExpectProblems { get; set; }

    public MenuManager Menus => MenuManager.Instance;

    public IMenu? Top => Menus.GetActiveMenu();

    public SessionData Session => GameData.sessionData ?? throw new InvalidOperationException("No session is running.");

    public T Menu<T>() where T : class, IMenu => Menus.GetMenu<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered.");

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            App.RunFrame(FRAME);
        }
    }

    public void Seconds(float seconds) => Frame((int)MathF.Ceiling(seconds / FRAME - 1e-3f));

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="seconds"/>.</summary>
    public bool Until(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FRAME);
        for (int i = 0; i < frames && !done(); i++)
        {
            Frame();
        }
        return done();
    }

    /// <summary>Presses and releases the finger on the middle of <paramref name="rect"/>.</summary>
    public void Tap(RectTransform rect)
    {
        Host.Pointer.Position = rect.GetScreenRect().Center;
        Host.Pointer.Down = true;
        Frame();
        Host.Pointer.Down = false;
        Frame();
    }

    public void Tap(Selectable control) => Tap(control.RectTransform);

    /// <summary>The main menu's play, as its button does, then the HUD's first frame.</summary>
    public SessionData Play(bool x2Start = false)
    {
        Main.Instance.Play(x2Start);
        Frame();
        return Session;
    }

    /// <summary>The world table holds only the small test arena.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        TestGame.TearDown(App, log, ExpectProblems, ownFolder);
    }
}
