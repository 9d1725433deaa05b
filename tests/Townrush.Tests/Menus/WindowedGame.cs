using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.UI;
using Townrush.Session;
using Townrush.Tests.Core;
using Townrush.Tests.Harness;
using Townrush.UI;
using Townrush.View;

namespace Townrush.Tests.Menus;

/// <summary>
/// The game in a real window (540 x 960 unless asked otherwise), started through its own start-up with the local publisher backend (so
/// rewarded videos are the sponsor break), stepped frame by frame at 1/60 s, with a virtual finger that clicks
/// elements where they are drawn.
/// </summary>
public sealed class WindowedGame : IDisposable
{
    public const int WIDTH = 540;
    public const int HEIGHT = 960;
    public const float FRAME = 1f / 60f;

    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    /// <param name="answerConsent">Allow play statistics at once when the first start asks (as most tests want it out of the way).</param>
    public WindowedGame(int seed = 3, string cohort = "Control", int width = WIDTH, int height = HEIGHT, bool answerConsent = true)
    {
        GameOptions options = GameOptions.Parse(new[] { "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", folder.Path, "--cohort", cohort }, out string error)
            ?? throw new InvalidOperationException(error);
        // Other test windows on the shared display take the focus; here only minimising pauses.
        App = GameBoot.Create(new WindowHost("Townrush", width, height) { PausesWhenUnfocused = false }, options);
        Pointer = new VirtualPointer { Position = new Vector2(width / 2f, height / 2f) };
        Input.Override = Pointer;
        App.Open();
        Frame();
        if (answerConsent)
        {
            TestGame.AllowConsent();
        }
    }

    public string DataFolder => folder.Path;

    public Application App { get; }

    public VirtualPointer Pointer { get; }

    public LogCapture Log => log;

    public GameData GameData => Main.Instance.gameData;

    public SessionData? Session => GameData.sessionData;

    public MenuManager Menus => MenuManager.Instance;

    public IMenu? Top => Menus.GetActiveMenu();

    /// <summary>Where screenshots are kept: a folder of the test output.</summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            App.RunFrame(FRAME);
        }
    }

    public void Seconds(float seconds) => Frame((int)MathF.Ceiling(seconds / FRAME));

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="seconds"/>.</summary>
    public bool Until(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FRAME);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }
            Frame();
        }
        return done();
    }

    /// <summary>A press and release on the middle of <paramref name="rect"/> as it is drawn.</summary>
    public void Click(RectTransform rect)
    {
        Vector2 at = rect.GetScreenRect().Center;
        Pointer.Position = at;
        Frame();
        Pointer.Down = true;
        Frame(2);
        Pointer.Down = false;
        Frame();
    }

    public void Click(Selectable control) => Click(control.RectTransform);

    /// <summary>Saves the next frame as "<paramref name="name"/>.png" in <see cref="ShotFolder"/> and returns its path.</summary>
    public string Shot(string name)
    {
        string path = Path.Combine(ShotFolder, name + ".png");
        App.AtEndOfFrame(() => Screenshot.Save(path));
        Frame();
        return path;
    }

    /// <summary>Holds the finger down on the arena and leans it towards the nearest house the player does not own, until the player has taken one more house.</summary>
    public void SteerToNearestHouse(float seconds)
    {
        SessionData session = Session!;
        UserViewController player = session.player!;
        int captured = session.capturedTowerCount;
        Vector2 centre = new(WIDTH / 2f, HEIGHT * 0.65f);
        Pointer.Position = centre;
        Pointer.Down = true;
        Frame();
        int frames = (int)(seconds / FRAME);
        for (int i = 0; i < frames && session.capturedTowerCount == captured && session.GetState() == SessionState.PLAY; i++)
        {
            TowerViewController? target = NearestHouse(session, player);
            if (target == null)
            {
                break;
            }
            Vector3 to = target.Transform.Position - player.Transform.Position;
            Vector2 dir = new(to.X, -to.Z);
            Pointer.Position = centre + (dir.LengthSquared() > 0f ? Vector2.Normalize(dir) : Vector2.Zero) * 120f;
            Frame();
        }
        Pointer.Down = false;
        Frame();
    }

    private static TowerViewController? NearestHouse(SessionData session, UserViewController player)
    {
        TowerViewController? best = null;
        float bestDistance = float.MaxValue;
        foreach (TowerViewController tower in session.towers)
        {
            float d = Vector3.Distance(tower.Transform.Position, player.Transform.Position);
            if (tower.data.team != player.data.team && d < bestDistance)
            {
                bestDistance = d;
                best = tower;
            }
        }
        return best;
    }

    public void Dispose()
    {
        try
        {
            Input.Override = null;
            App.Shutdown();
        }
        finally
        {
            log.Dispose();
            GameBoot.ResetStatics();
            GeneralRandom.Unseed();
            folder.Dispose();
        }
    }
}
