using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Physics;

namespace Townrush.Engine.Tests.Physics;

/// <summary>
/// Crowds in rings (ring k holds 8k units at radius k) that chase targets circling the arena centre, so that they
/// run through each other and through a ring of houses, each with a fence against it (units get caught in the
/// corners, touching two boxes at once); the way the game drives its units each step. Each crowd carries
/// query-only boxes, as the game's users do, enough that the library updates its tree of boxes on several threads.
/// </summary>
internal sealed class CrowdScene
{
    private const float ARENA_RADIUS = 16f;
    private const float SPEED = 12f;

    public readonly List<PhysicsBody> units = new();
    public readonly List<PhysicsBody> houses = new();
    private readonly List<PhysicsBody> userBoxes = new();
    private readonly int crowds;
    private readonly int unitsPerCrowd;
    private int step;

    public CrowdScene(PhysicsWorld world, int crowds, int unitsPerCrowd, int seed)
    {
        this.crowds = crowds;
        this.unitsPerCrowd = unitsPerCrowd;
        Random random = new(seed);
        for (int h = 0; h < 6; h++)
        {
            float a = h * MathF.Tau / 6f;
            Vector3 centre = new(MathF.Cos(a) * 8f, 1f, MathF.Sin(a) * 8f);
            houses.Add(world.Box(Layers.TOWER, centre, new Vector3(3f, 2f, 3f)));
            world.Box(Layers.DEFAULT, centre + new Vector3(2f, 0f, 0f), new Vector3(1f, 2f, 5f));
        }
        for (int c = 0; c < crowds; c++)
        {
            float a = c * MathF.Tau / crowds;
            Vector2 home = new(MathF.Cos(a) * ARENA_RADIUS, MathF.Sin(a) * ARENA_RADIUS);
            int placed = 0;
            for (int ring = 0; placed < unitsPerCrowd; ring++)
            {
                int places = ring == 0 ? 1 : 8 * ring;
                for (int p = 0; p < places && placed < unitsPerCrowd; p++, placed++)
                {
                    float pa = p * MathF.Tau / places + (float)random.NextDouble() * 0.01f;
                    units.Add(world.Unit(home.X + MathF.Cos(pa) * ring, home.Y + MathF.Sin(pa) * ring));
                }
            }
            for (int b = 0; b < 16; b++)
            {
                userBoxes.Add(world.Box(Layers.USER, new Vector3(home.X, 0.5f, home.Y), new Vector3(6f, 1f, 6f), BodyMotion.KINEMATIC));
            }
        }
    }

    /// <summary>Gives every unit its velocity and facing for the next step, as the game's crowd movement does.</summary>
    public void Steer()
    {
        float t = step++ * WorldBuilder.STEP;
        for (int c = 0; c < crowds; c++)
        {
            float a = c * MathF.Tau / crowds + t * 0.8f;
            Vector3 target = new(MathF.Cos(a + MathF.PI) * ARENA_RADIUS * 0.5f, 0f, MathF.Sin(a + MathF.PI) * ARENA_RADIUS * 0.5f);
            for (int i = c * unitsPerCrowd; i < (c + 1) * unitsPerCrowd; i++)
            {
                PhysicsBody unit = units[i];
                Vector3 to = target - unit.Position;
                to.Y = 0f;
                float d = to.Length();
                if (d < 1e-3f)
                {
                    continue;
                }
                Vector3 direction = to / d;
                unit.Velocity = direction * (d < 2f ? SPEED * 0.5f : SPEED);
                unit.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z)));
            }
            for (int b = 0; b < 16; b++)
            {
                userBoxes[(c * 16) + b].MovePosition(units[(c * unitsPerCrowd) + (b * 7)].Position with { Y = 0.5f });
            }
        }
    }

    public void Run(PhysicsWorld world, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Steer();
            world.Step(WorldBuilder.STEP);
            world.DeliverContacts();
        }
    }

    /// <summary>FNV-1a over the bits of every unit's position and rotation, in creation order.</summary>
    public ulong Hash()
    {
        ulong hash = 14695981039346656037UL;
        foreach (PhysicsBody unit in units)
        {
            Vector3 p = unit.Position;
            Quaternion q = unit.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
            }
        }
        return hash;
    }
}
