using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// A burst of coins that spray out from where it stands and fly into a <see cref="CoinCounter"/>, where each one
/// reports its hit and dies. It emits <see cref="emissionRate"/> coins a second for <see cref="duration"/> seconds
/// of game time, never more than <see cref="maxParticles"/> in all. Coins are reused within the burst.
/// </summary>
public sealed class CoinBurst : Component
{
    private struct Particle
    {
        public RectTransform rect;
        public Vector2 start;
        public Vector2 bend;
        public float age;
        public bool alive;
    }

    /// <summary>Seconds a coin takes from the burst to the counter.</summary>
    public const float FLIGHT_TIME = 0.55f;

    /// <summary>Size of a flying coin, in canvas units.</summary>
    public const float COIN_SIZE = 64f;

    public float duration = 0.9f;
    public float emissionRate;
    public int maxParticles;
    public CoinCounter? target;

    private readonly List<Particle> particles = new();
    private readonly Random scatter = new(7);
    private float elapsed;
    private float toEmit;
    private int emitted;

    /// <summary>Still emitting.</summary>
    public bool IsPlaying => elapsed < duration && emitted < maxParticles;

    public int LiveParticleCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < particles.Count; i++)
            {
                if (particles[i].alive)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Coins emitted so far.</summary>
    public int EmittedCount => emitted;

    /// <summary>The burst template: an empty element whose coins are made as it plays.</summary>
    public static GameObject Build()
    {
        GameObject go = new("CoinBurst");
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = Vector2.Zero;
        go.AddComponent<CoinBurst>();
        return go;
    }

    /// <summary>Starts the burst again from its first coin, keeping the coins it has made (all landed by then).</summary>
    public void Restart()
    {
        elapsed = 0f;
        toEmit = 0f;
        emitted = 0;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsPlaying)
        {
            elapsed += dt;
            toEmit += emissionRate * dt;
            while (toEmit >= 1f && emitted < maxParticles)
            {
                toEmit -= 1f;
                Emit();
            }
        }
        else
        {
            elapsed += dt;
        }
        Fly(dt);
    }

    /// <summary>Makes coins ahead, hidden, up to <paramref name="coins"/>: a flight of that many builds none.</summary>
    public void Prepare(int coins)
    {
        while (particles.Count < coins)
        {
            RectTransform coin = MakeCoin();
            coin.GameObject.SetActive(false);
            particles.Add(new Particle { rect = coin });
        }
    }

    private void Emit()
    {
        emitted++;
        float angle = (float)(scatter.NextDouble() * Math.PI * 2.0);
        float reach = 120f + (float)scatter.NextDouble() * 160f;
        Particle p = new()
        {
            start = Vector2.Zero,
            bend = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach,
            age = 0f,
            alive = true,
        };
        for (int i = 0; i < particles.Count; i++)
        {
            if (!particles[i].alive)
            {
                p.rect = particles[i].rect;
                p.rect.GameObject.SetActive(true);
                particles[i] = p;
                Place(p, 0f);
                return;
            }
        }
        p.rect = MakeCoin();
        particles.Add(p);
        Place(p, 0f);
    }

    private RectTransform MakeCoin()
    {
        RectTransform coin = UIFactory.Node("Coin", Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(COIN_SIZE, COIN_SIZE));
        UIFactory.Circle("Rim", coin.Transform, UIFactory.CENTER, Vector2.Zero, COIN_SIZE, UIPalette.YELLOW_DARK);
        UIFactory.Circle("Face", coin.Transform, UIFactory.CENTER, new Vector2(0f, 3f), COIN_SIZE * 0.82f, UIPalette.YELLOW);
        UIFactory.Circle("Shine", coin.Transform, UIFactory.CENTER, new Vector2(-10f, 13f), COIN_SIZE * 0.2f, new Color(1f, 1f, 1f, 0.75f));
        return coin;
    }

    private void Fly(float dt)
    {
        Vector2 goal = TargetOffset();
        for (int i = 0; i < particles.Count; i++)
        {
            Particle p = particles[i];
            if (!p.alive)
            {
                continue;
            }
            p.age += dt;
            if (p.age >= FLIGHT_TIME)
            {
                p.alive = false;
                p.rect.GameObject.SetActive(false);
                particles[i] = p;
                target?.OnCoinHit(this, 1);
                continue;
            }
            particles[i] = p;
            float t = p.age / FLIGHT_TIME;
            // Out to the scatter point first, then accelerating into the counter.
            float e = t * t;
            Vector2 a = Vector2.Lerp(p.start, p.bend, t);
            Vector2 b = Vector2.Lerp(p.bend, goal, t);
            p.rect.AnchoredPosition = Vector2.Lerp(a, b, e);
            float s = 1.15f - 0.35f * t;
            p.rect.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private static void Place(Particle p, float t)
    {
        p.rect.AnchoredPosition = p.start;
        p.rect.Transform.LocalScale = new Vector3(1.15f - 0.35f * t, 1.15f - 0.35f * t, 1f);
    }

    /// <summary>The counter's centre relative to the burst, in canvas units.</summary>
    private Vector2 TargetOffset()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            return Vector2.Zero;
        }
        RectTransform own = GameObject.GetComponent<RectTransform>()!;
        return target.HitRect.CanvasRect.Center - own.CanvasPosition;
    }
}
