using System;
using System.Numerics;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Small puff bursts: each particle flies out and up from the burst point, grows and fades over about half a
/// second. A fixed pool; when it is full the oldest particles are reused. Drawn as one instanced batch in the 3D
/// pass; nothing is allocated after construction.
/// </summary>
public sealed class PuffParticles
{
    public const int DEFAULT_CAPACITY = 1024;
    public const float LIFETIME = 0.5f;

    private readonly Vector3[] position;
    private readonly Vector3[] velocity;
    private readonly float[] age;
    private readonly float[] life;
    private readonly float[] size;
    private readonly Color[] color;
    private int cursor;
    private uint random = 0x9E3779B9u;

    public PuffParticles(int capacity = DEFAULT_CAPACITY)
    {
        if (capacity <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), $"Capacity must be positive, got {capacity}.");
        }
        Capacity = capacity;
        position = new Vector3[capacity];
        velocity = new Vector3[capacity];
        age = new float[capacity];
        life = new float[capacity];
        size = new float[capacity];
        color = new Color[capacity];
        Mesh = Meshes.Icosahedron(0.5f, smooth: true, name: "Puff");
        Material = new Material("Puff", Color.White, lit: true, useVertexColors: false) { Transparent = true };
    }

    /// <summary>The bursts that <see cref="PuffEmitter"/> components play and the window draws.</summary>
    public static PuffParticles Shared { get; } = new();

    public int Capacity { get; }

    /// <summary>Particles still alive.</summary>
    public int ActiveCount { get; private set; }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>Starts <paramref name="count"/> particles at <paramref name="centre"/>; <paramref name="scale"/> 1 suits a unit, 3 a house.</summary>
    public void Burst(Vector3 centre, Color tint, int count = 10, float scale = 1f)
    {
        count = Math.Min(Math.Max(count, 0), Capacity);
        for (int n = 0; n < count; n++)
        {
            int i = cursor;
            cursor = (cursor + 1) % Capacity;
            if (age[i] < life[i])
            {
                ActiveCount--;
            }
            // Directions spread over the upper half, a little downward allowed, speeds of 2 to 3.5 units a second.
            float yaw = NextFloat() * MathF.Tau;
            float up = NextFloat() * 0.9f - 0.15f;
            float flat = MathF.Sqrt(MathF.Max(0f, 1f - up * up));
            Vector3 dir = new(MathF.Sin(yaw) * flat, up, MathF.Cos(yaw) * flat);
            float speed = (2f + NextFloat() * 1.5f) * scale;
            position[i] = centre + dir * (0.15f * scale);
            velocity[i] = dir * speed + new Vector3(0f, 0.8f * scale, 0f);
            age[i] = 0f;
            life[i] = LIFETIME * (0.8f + NextFloat() * 0.4f);
            size[i] = (0.35f + NextFloat() * 0.25f) * scale;
            color[i] = tint;
            ActiveCount++;
        }
    }

    /// <summary>Moves and ages every live particle by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        if (dt <= 0f || ActiveCount == 0)
        {
            return;
        }
        float drag = MathF.Exp(-4f * dt);
        for (int i = 0; i < Capacity; i++)
        {
            if (age[i] >= life[i])
            {
                continue;
            }
            age[i] += dt;
            if (age[i] >= life[i])
            {
                ActiveCount--;
                continue;
            }
            position[i] += velocity[i] * dt;
            velocity[i] = velocity[i] * drag + new Vector3(0f, 1.5f * dt, 0f);
        }
    }

    /// <summary>Kills every particle (a scene reset).</summary>
    public void Clear()
    {
        Array.Clear(age);
        Array.Clear(life);
        ActiveCount = 0;
    }

    internal void Submit(Renderer renderer)
    {
        if (ActiveCount == 0)
        {
            return;
        }
        for (int i = 0; i < Capacity; i++)
        {
            if (age[i] >= life[i])
            {
                continue;
            }
            float t = age[i] / life[i];
            float grow = 1f - (1f - t) * (1f - t);
            float s = size[i] * (0.6f + 0.9f * grow);
            Color c = color[i];
            c.A *= 1f - t * t;
            Matrix4x4 world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(position[i]);
            renderer.Submit(Mesh, Material, world, c);
        }
    }

    private float NextFloat()
    {
        // xorshift32: cheap, allocation-free, and never the game's own seeded generators.
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }
}
