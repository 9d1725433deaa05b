/*
 * Builds a floor, houses, a camera and ringed crowds in its constructor, then animates the crowds
 * through Step. The lists units, homes, phases and the used slots of copies run in parallel: one
 * index means the same ring place in each, and AddUnit fills them together. SetCopies chooses how
 * many of the ready-made figures at a place are visible, and Step moves just those. After a change
 * of copies, call Step so that newly shown figures take their pose and offset.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.Bench;

/// <summary>
/// The scene the render benchmark and its screenshot draw: a light floor, houses, crowds of running figures in
/// nine team colours laid out in rings as the game lays them, labels over the crowds and houses, and the camera
/// where the game puts it (60 up, 50 back, 51 degrees down).
/// </summary>
internal sealed class RenderScene
{
    public const int FRAMES_PER_CYCLE = 12;

    /// <summary>
    /// The index is the team number throughout: it picks the material, the leader's name, the house
    /// owner's colour and the crowd's cell in the 3 x 3 grid. NAMES needs an entry for each team.
    /// </summary>
    private static readonly (string Name, Color Color)[] TEAMS =
    {
        ("Blue", new Color(0.16f, 0.45f, 0.95f)),
        ("Red", new Color(0.93f, 0.2f, 0.2f)),
        ("Yellow", new Color(0.98f, 0.82f, 0.12f)),
        ("Green", new Color(0.2f, 0.78f, 0.3f)),
        ("Orange", new Color(1f, 0.52f, 0.1f)),
        ("Purple", new Color(0.58f, 0.3f, 0.9f)),
        ("Pink", new Color(1f, 0.45f, 0.72f)),
        ("Black", new Color(0.2f, 0.2f, 0.24f)),
        ("LightBlue", new Color(0.35f, 0.85f, 0.95f)),
    };

    private static readonly string[] NAMES = { "You", "Zoë", "Mateo", "Ana", "Björn", "Chloé", "Ravi", "Noé", "Kai" };

    private readonly List<MeshRenderer> units = new();
    /// <summary>Most units drawn in one place of a ring, side by side.</summary>
    public const int MAX_COPIES = 4;

    // Where the copies of a unit stand beside it, so a denser crowd fills the same view.
    private static readonly Vector2[] COPY_OFFSETS = { Vector2.Zero, new(0.4f, -0.35f), new(-0.35f, -0.3f), new(0.05f, 0.4f) };

    /// <summary>
    /// Slot 0 stays empty because the first figure of a place is in units. Slots 1 to 3 line up
    /// with COPY_OFFSETS, so a larger MAX_COPIES needs more entries in both.
    /// </summary>
    private readonly List<MeshRenderer>[] copies = { new(), new(), new(), new() };
    /// <summary>
    /// Step works from these fixed places and not from the current positions, so the wobble cannot
    /// add up into drift.
    /// </summary>
    private readonly List<Vector3> homes = new();
    private readonly List<int> phases = new();
    private readonly Material[] teamMaterials;

    public RenderScene(int unitCount)
    {
        // Frames and team materials must exist before the houses and crowds are added, since
        // MakeUnit reads both and AddHouses reads the materials.
        Frames = RunnerFigure.BuildFrames(FRAMES_PER_CYCLE, "Runner", detailLevels: true);
        teamMaterials = new Material[TEAMS.Length];
        for (int t = 0; t < TEAMS.Length; t++)
        {
            // One material per team, shared by its figures and houses, rather than one for each
            // object.
            teamMaterials[t] = new Material(TEAMS[t].Name, TEAMS[t].Color);
        }

        GameObject cameraObject = new("Main Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 30f + 2f * 7f;
        Camera.Background = new Color(0.55f, 0.75f, 0.9f);
        // With Focus added the camera stands at (0, 60, -38). Looking 51 degrees down it meets the
        // ground about 48.6 further on, near z = 10.6 and so close to Focus.
        cameraObject.Transform.Position = new Vector3(0f, 60f, -50f) + Focus;
        cameraObject.Transform.EulerAngles = new Vector3(51f, 0f, 0f);

        GameObject floor = new("Floor");
        MeshRenderer floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Meshes.Plane(180f, 180f, "Floor");
        floorRenderer.Material = new Material("Floor", new Color(0.93f, 0.91f, 0.86f));

        AddHouses();
        AddCrowds(unitCount);
    }

    /// <summary>Where the camera looks.</summary>
    public static Vector3 Focus => new(0f, 0f, 12f);

    public Camera Camera { get; }

    public Mesh[] Frames { get; }

    /// <summary>Units shown: <see cref="Copies"/> per ring place.</summary>
    public int UnitCount => units.Count * Copies;

    /// <summary>Units standing in each ring place, to show the cost of a denser crowd in the same view.</summary>
    public int Copies { get; private set; } = 1;

    /// <summary>
    /// Only switches visibility; the figures were all created with the scene, so a change of size
    /// builds nothing. A count outside 1 to 4 throws before anything changes.
    /// </summary>
    public void SetCopies(int count)
    {
        if (count < 1 || count > MAX_COPIES)
        {
            throw new ArgumentOutOfRangeException(nameof(count), $"1 to {MAX_COPIES} units a place, got {count}.");
        }
        Copies = count;
        for (int c = 1; c < MAX_COPIES; c++)
        {
            List<MeshRenderer> list = copies[c];
            for (int i = 0; i < list.Count; i++)
            {
                // The first figure of a place is never hidden. A count of 2 shows slot 1 and hides
                // slots 2 and 3.
                list[i].Visible = c < count;
            }
        }
    }

    /// <summary>One animation step: every unit shows its next frame and bobs a little in place.</summary>
    public void Step(int frame)
    {
        // The frame number must not be negative, or the remainder below could give a negative
        // index.
        for (int i = 0; i < units.Count; i++)
        {
            Vector3 home = homes[i];
            // Sways at most 0.05 to either side, one full swing taking about 63 frames. Adding i
            // shifts each unit a little against the one before it.
            float wobble = MathF.Sin((frame + i) * 0.1f) * 0.05f;
            // Frame 10 with phase 7 gives 17 % 12, mesh 5.
            Mesh mesh = Frames[(frame + phases[i]) % FRAMES_PER_CYCLE];
            units[i].Mesh = mesh;
            units[i].Transform.Position = new Vector3(home.X + wobble, 0f, home.Z);
            // Hidden copies are skipped, so the cost of a step follows the number of figures
            // shown.
            for (int c = 1; c < Copies; c++)
            {
                MeshRenderer copy = copies[c][i];
                Vector2 offset = COPY_OFFSETS[c];
                // Shifts each copy by five more frames so that figures in one place do not run in
                // step: at frame 0 with phase 7 the unit shows mesh 7 and its copies 0, 5 and 10.
                // The wobble is subtracted below, so copies sway against the unit.
                copy.Mesh = Frames[(frame + phases[i] + 5 * c) % FRAMES_PER_CYCLE];
                copy.Transform.Position = new Vector3(home.X + offset.X - wobble, 0f, home.Z + offset.Y);
            }
        }
    }

    private void AddHouses()
    {
        Mesh house = Meshes.House();
        Mesh ground = Meshes.Disc(6f, 40, "HouseRadius");
        Mesh ring = Meshes.Ring(5.6f, 6f, 40, "HouseRing");
        Vector3[] spots = { new(-17f, 0f, 45f), new(0f, 0f, 52f), new(17f, 0f, 45f), new(-20f, 0f, -4f), new(20f, 0f, 26f) };
        // Runs parallel to spots. A value is an index into TEAMS, and a negative one means no
        // owner and the grey material.
        int[] owners = { 0, -1, 1, 3, -1 };
        Material neutral = new("Grey", new Color(0.75f, 0.75f, 0.78f));
        for (int i = 0; i < spots.Length; i++)
        {
            Material m = owners[i] < 0 ? neutral : teamMaterials[owners[i]];
            GameObject go = new($"House{i}");
            go.Transform.Position = spots[i];
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = house;
            r.Material = m;

            GameObject radius = new("Radius");
            radius.Transform.SetParent(go.Transform, false);
            // Lifted slightly off the house's base height, so that the flat disc does not share a
            // plane with the floor and flicker.
            radius.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
            MeshRenderer disc = radius.AddComponent<MeshRenderer>();
            disc.Mesh = ground;
            disc.Material = new Material("Radius", m.Color.WithAlpha(0.12f), lit: false, useVertexColors: false) { Transparent = true };
            MeshRenderer edge = radius.AddComponent<MeshRenderer>();
            edge.Mesh = ring;
            // The ring's outer radius equals the disc's, 6, so this stronger line marks the rim of
            // the faint area.
            edge.Material = new Material("RadiusEdge", m.Color.WithAlpha(0.6f), lit: false, useVertexColors: false) { Transparent = true };

            GameObject label = new("Level");
            label.Transform.SetParent(go.Transform, false);
            label.Transform.LocalPosition = new Vector3(0f, 4.6f, 0f);
            WorldImage back = label.AddComponent<WorldImage>();
            back.Shape = WorldShape.ROUNDED_RECT;
            back.Size = new Vector2(3.2f, 0.55f);
            back.CornerRadius = 0.27f;
            back.Color = new Color(0.1f, 0.1f, 0.12f, 0.6f);
            WorldImage fill = label.AddComponent<WorldImage>();
            fill.Shape = WorldShape.ROUNDED_RECT;
            fill.Size = new Vector2(3.2f, 0.55f);
            fill.CornerRadius = 0.27f;
            // Runs from 0.35 for the first house to 0.95 for the fifth; a sixth would pass 1.
            fill.FillAmount = 0.35f + 0.15f * i;
            fill.Color = m.Color;
            // The bar's two images have the same size and place, so the order decides that the
            // fill covers the backing and the text covers both.
            fill.SortOrder = 1;
            WorldText level = label.AddComponent<WorldText>();
            // Owned houses show their position in the list, here 1, 3 and 4.
            level.Text = owners[i] < 0 ? "0" : $"{i + 1}";
            level.Size = 1.3f;
            level.Style = FontStyle.BOLD;
            level.Offset = new Vector2(0f, 1.2f);
            level.Shadow = true;
            level.SortOrder = 2;
        }
    }

    private void AddCrowds(int unitCount)
    {
        // Crowds of equal size in a 3 x 3 grid around the focus, rings of 8k places at radius k.
        int perCrowd = (unitCount + TEAMS.Length - 1) / TEAMS.Length;
        // Counts units over all crowds, because the rounded-up share can exceed what is left. For
        // 2,251 units the share is 251: eight crowds take 2,008 and the last gets 243.
        int made = 0;
        for (int t = 0; t < TEAMS.Length; t++)
        {
            // The remainder picks the column and the quotient the row: team 5 gets column 2, row
            // 1, so its centre is (12.5, 0, 12).
            Vector3 centre = Focus + new Vector3((t % 3 - 1) * 12.5f, 0f, (t / 3 - 1) * 16f);
            int placed = 0;
            for (int ring = 1; placed < perCrowd && made < unitCount; ring++)
            {
                int places = 8 * ring;
                // Both limits are tested again here so that a crowd can end partway round a ring.
                // For 250 units seven rings hold 224 and the eighth takes 26 of its 64 places.
                for (int p = 0; p < places && placed < perCrowd && made < unitCount; p++)
                {
                    float a = MathF.Tau * p / places;
                    // Place 0 lies towards +Z. Places and radius grow together, so neighbours on
                    // any ring are about 0.63 apart along the circle.
                    Vector3 at = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (ring * 0.8f);
                    AddUnit(at, t, made);
                    placed++;
                    made++;
                }
            }
            // Made even for a crowd that received no units; its label then reads 0.
            GameObject leader = new($"Leader{t}");
            leader.Transform.Position = centre + new Vector3(0f, 2.5f, 0f);
            WorldText name = leader.AddComponent<WorldText>();
            name.Text = NAMES[t];
            name.Size = 2f;
            name.Style = FontStyle.BOLD;
            name.Shadow = true;
            WorldText count = leader.AddComponent<WorldText>();
            // Counts ring places, so the label keeps its number when SetCopies makes the crowd
            // denser.
            count.Text = placed.ToString(System.Globalization.CultureInfo.InvariantCulture);
            count.Size = 1.6f;
            count.Color = TEAMS[t].Color;
            count.Offset = new Vector2(0f, -1.8f);
            count.Shadow = true;
        }
    }

    /// <summary>
    /// Appends to each parallel list in one call, which keeps their indices equal. A figure added
    /// to just one of them would break the lookups in Step.
    /// </summary>
    private void AddUnit(Vector3 at, int team, int index)
    {
        units.Add(MakeUnit(at, team, visible: true));
        for (int c = 1; c < MAX_COPIES; c++)
        {
            // Copies are built hidden at the unit's own place; Step applies the offset once they
            // are shown. A base of 2,250 units therefore creates 9,000 figures.
            copies[c].Add(MakeUnit(at, team, visible: false));
        }
        homes.Add(at);
        // 7 and 12 have no common factor, so twelve units in a row start on twelve different
        // frames: 0, 7, 2, 9, 4 and so on.
        phases.Add((index * 7) % FRAMES_PER_CYCLE);
    }

    private MeshRenderer MakeUnit(Vector3 at, int team, bool visible)
    {
        GameObject go = new("Unit");
        go.Transform.Position = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        // A starting pose only; Step replaces it.
        r.Mesh = Frames[0];
        r.Material = teamMaterials[team];
        r.Visible = visible;
        return r;
    }
}
