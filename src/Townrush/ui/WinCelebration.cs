using System;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// A won level on the end screen: a crown pops up over the title and bobs, and confetti in the team colours
/// rains down for a few seconds. Drawn in canvas units with the screen's own boxes; it has its own random
/// generator so the game's seeded draws are not touched, and it allocates nothing while it plays.
/// </summary>
public sealed class WinCelebration : Component
{
    public const int PIECES = 80;

    /// <summary>Seconds during which fallen pieces start again from the top.</summary>
    public const float RAIN_TIME = 4f;

    public const float CROWN_POP_TIME = 0.45f;

    private static readonly Color[] colors =
    {
        UIPalette.YELLOW, UIPalette.RED, UIPalette.BLUE, UIPalette.GREEN, UIPalette.ORANGE, UIPalette.PURPLE, Color.White,
    };

    public RectTransform crown = null!;
    public RectTransform[] pieces = Array.Empty<RectTransform>();

    private readonly Random random = new(20261225);
    private Vector2[] velocity = Array.Empty<Vector2>();
    private float[] spin = Array.Empty<float>();
    private float[] sway = Array.Empty<float>();
    private float age;
    private Vector2 area;

    /// <summary>True while the celebration is on the screen.</summary>
    public bool Playing => GameObject.ActiveSelf;

    /// <summary>Lays the celebration out over <paramref name="parent"/>, hidden.</summary>
    public static WinCelebration Build(Transform parent, Vector2 crownPosition)
    {
        RectTransform root = UIFactory.Fill("WinCelebration", parent);
        WinCelebration celebration = root.GameObject.AddComponent<WinCelebration>();
        RectTransform[] pieces = new RectTransform[PIECES];
        for (int i = 0; i < PIECES; i++)
        {
            Vector2 size = i % 3 == 0 ? new Vector2(22f, 22f) : new Vector2(16f, 34f);
            Image piece = UIFactory.Box("Confetti" + i, root.Transform, UIFactory.CENTER, Vector2.Zero, size, colors[i % colors.Length], i % 3 == 0 ? 11f : 3f);
            pieces[i] = piece.RectTransform;
        }
        celebration.pieces = pieces;
        celebration.velocity = new Vector2[PIECES];
        celebration.spin = new float[PIECES];
        celebration.sway = new float[PIECES];
        celebration.crown = UIFactory.Crown("Crown", root.Transform, UIFactory.TOP, crownPosition, 160f);
        celebration.crown.Pivot = UIFactory.CENTER;
        root.GameObject.SetActive(false);
        return celebration;
    }

    /// <summary>Starts the celebration for a won level, or hides it.</summary>
    public void Show(bool won)
    {
        GameObject.SetActive(won);
        if (!won)
        {
            return;
        }
        age = 0f;
        area = Session.GameUtils.CanvasSize;
        for (int i = 0; i < pieces.Length; i++)
        {
            Launch(i, Range(0f, area.Y * 0.9f));
        }
        crown.Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        age += dt;
        // Overshoot a little and settle, then bob.
        float pop = Math.Clamp(age / CROWN_POP_TIME, 0f, 1f);
        float back = 1.70158f;
        float eased = 1f + ((back + 1f) * MathF.Pow(pop - 1f, 3f)) + (back * MathF.Pow(pop - 1f, 2f));
        crown.Transform.LocalScale = new Vector3(eased, eased, 1f);
        crown.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(age * 2.4f) * 6f);
        for (int i = 0; i < pieces.Length; i++)
        {
            RectTransform piece = pieces[i];
            Vector2 p = piece.AnchoredPosition + (velocity[i] * dt);
            p.X += MathF.Sin((age * 3f) + sway[i]) * 60f * dt;
            piece.AnchoredPosition = p;
            piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, piece.Transform.LocalEulerAngles.Z + (spin[i] * dt));
            if (p.Y < -area.Y * 0.5f - 40f)
            {
                if (age < RAIN_TIME)
                {
                    Launch(i, 0f);
                }
                else if (piece.GameObject.ActiveSelf)
                {
                    piece.GameObject.SetActive(false);
                }
            }
        }
    }

    // A piece starts above the top edge (higher by `above`) at a random place and speed.
    private void Launch(int i, float above)
    {
        RectTransform piece = pieces[i];
        piece.GameObject.SetActive(true);
        piece.AnchoredPosition = new Vector2(Range(-area.X * 0.5f, area.X * 0.5f), (area.Y * 0.5f) + 40f + above);
        piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, Range(0f, 360f));
        velocity[i] = new Vector2(Range(-40f, 40f), -Range(380f, 700f));
        spin[i] = Range(-360f, 360f);
        sway[i] = Range(0f, 6.28f);
    }

    private float Range(float min, float max) => min + ((max - min) * (float)random.NextDouble());
}
