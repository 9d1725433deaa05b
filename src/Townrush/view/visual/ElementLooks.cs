using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.View.Visual;

/// <summary>
/// Gives the house, unit, user and puff templates their looks: meshes on the bodies, flat shapes and labels for
/// the panels, see-through circles on the ground. The views keep holding only what they show (colours, fills,
/// texts); the looks copy that to the screen every frame. Overlay sizes and offsets are world units at the
/// object's distance, so panels scale with the camera's zoom like the scene does.
/// </summary>
public static class ElementLooks
{
    /// <summary>Id of the runners' cycle in the baked animation library.</summary>
    public const string RUN_ANIMATION = "Run";

    public const float BAR_WIDTH = 3.2f;
    public const float HEALTH_BAR_HEIGHT = 0.42f;
    public const float TIMER_BAR_HEIGHT = 0.2f;

    /// <summary>Height above the user at which its count badge floats.</summary>
    public const float BADGE_HEIGHT = 2.2f;

    /// <summary>The name sits this far above the badge on the screen.</summary>
    public const float NAME_RAISE = 1.2f;

    /// <summary>High enough that the crown clears the badge and the name on the screen.</summary>
    public const float CROWN_HEIGHT = 5.2f;

    /// <summary>The house panel is raised this far on the screen so that it clears the roof.</summary>
    public const float PANEL_RAISE = 0.9f;

    private static readonly Color BAR_SHADE = new(0.55f, 0.55f, 0.55f, 1f);
    private static readonly Color TRACK = new(0.08f, 0.09f, 0.12f, 0.55f);
    private static readonly Color TIMER_FILL = new(1f, 0.96f, 0.82f, 1f);

    public static void DressTower(TowerViewController view)
    {
        if (view.renderer != null)
        {
            GameObject body = view.renderer.GameObject;
            MeshRenderer mesh = body.AddComponent<MeshRenderer>();
            mesh.Mesh = LookAssets.HouseBody;
            TeamMeshLook look = body.AddComponent<TeamMeshLook>();
            look.source = view.renderer;
            look.target = mesh;
            GameObject trim = new("Trim");
            trim.Transform.SetParent(body.Transform, worldPositionStays: false);
            MeshRenderer trimMesh = trim.AddComponent<MeshRenderer>();
            trimMesh.Mesh = LookAssets.HouseTrim;
            trimMesh.Material = LookAssets.Painted;
        }

        // Classic panel: the level over a health bar over a thin production bar.
        Vector2 health = new(0f, PANEL_RAISE);
        Vector2 timer = new(0f, PANEL_RAISE - 0.42f);
        Image(view.healthBaseImage, WorldShape.ROUNDED_RECT, new Vector2(BAR_WIDTH, HEALTH_BAR_HEIGHT), health, 0, BAR_SHADE);
        Image(view.healthFillImage, WorldShape.ROUNDED_RECT, new Vector2(BAR_WIDTH, HEALTH_BAR_HEIGHT), health, 1, Color.White);
        Image(view.unitTimerBaseImage, WorldShape.ROUNDED_RECT, new Vector2(BAR_WIDTH, TIMER_BAR_HEIGHT), timer, 0, TRACK);
        Image(view.unitTimerFillImage, WorldShape.ROUNDED_RECT, new Vector2(BAR_WIDTH, TIMER_BAR_HEIGHT), timer, 1, TIMER_FILL);
        Text(view.levelText, 1.5f, new Vector2(0f, PANEL_RAISE + 1.05f), 2);

        // New panel: a ring whose filled arc is the health and whose rest shows the attacker, the level inside it.
        Vector2 ring = new(0f, PANEL_RAISE + 1.1f);
        WorldImage? ringBase = Image(view.newHealthBaseImage, WorldShape.RING, new Vector2(2.3f, 2.3f), ring, 0, Color.White);
        if (ringBase != null)
        {
            ringBase.RingThickness = 0.42f;
            ringBase.CounterClockwise = true;
        }
        WorldImage? ringFill = Image(view.newHealthFillImage, WorldShape.RING, new Vector2(2.3f, 2.3f), ring, 1, Color.White);
        if (ringFill != null)
        {
            ringFill.RingThickness = 0.42f;
        }
        Image(view.newUnitTimerBaseImage, WorldShape.ROUNDED_RECT, new Vector2(2.3f, TIMER_BAR_HEIGHT), ring - new Vector2(0f, 1.5f), 0, TRACK);
        Image(view.newUnitTimerFillImage, WorldShape.ROUNDED_RECT, new Vector2(2.3f, TIMER_BAR_HEIGHT), ring - new Vector2(0f, 1.5f), 1, TIMER_FILL);
        Text(view.newLevelText, 1.1f, ring, 2);

        Ground(view.radius, LookAssets.CaptureDisc);
        Ground(view.cutoutCircle, LookAssets.CaptureRing);
    }

    public static void DressUnit(UnitViewController view)
    {
        if (view.visual == null || view.renderer == null)
        {
            return;
        }
        GameObject body = view.renderer.GameObject;
        MeshRenderer mesh = body.AddComponent<MeshRenderer>();
        mesh.Mesh = LookAssets.RunnerFrames[0];
        TeamMeshLook look = body.AddComponent<TeamMeshLook>();
        look.source = view.renderer;
        look.target = mesh;

        GameObject shadow = new("Shadow");
        shadow.Transform.SetParent(view.visual.Transform, worldPositionStays: false);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        MeshRenderer shadowMesh = shadow.AddComponent<MeshRenderer>();
        shadowMesh.Mesh = LookAssets.Shadow;
        shadowMesh.Material = LookAssets.ShadowMaterial;

        BakedAnimation animation = view.visual.AddComponent<BakedAnimation>();
        animation.animationId = RUN_ANIMATION;
        animation.baseRenderer = mesh;
        view.bakedAnimation = animation;
    }

    public static void DressUser(UserViewController view)
    {
        if (view.userCountVisual != null)
        {
            // The badge object marks the crowd (or, for the player, the point the camera looks at); the badge floats above it.
            view.userCountVisual.Transform.LocalPosition = Vector3.Zero;
        }
        WorldImage? badge = Image(view.userCountSprite, WorldShape.ROUNDED_RECT, new Vector2(2.2f, 1.15f), Vector2.Zero, 3, Color.White);
        if (badge != null)
        {
            badge.CornerRadius = 0.575f;
            view.userCountSprite!.Transform.LocalPosition = new Vector3(0f, BADGE_HEIGHT, 0f);
        }
        WorldText? count = Text(view.userCountTextNew, 0.85f, Vector2.Zero, 4);
        if (count != null)
        {
            count.Shadow = false;
            view.userCountTextNew!.Transform.LocalPosition = new Vector3(0f, BADGE_HEIGHT, 0f);
        }
        WorldText? name = Text(view.nameText, 0.95f, new Vector2(0f, NAME_RAISE), 4);
        if (name != null)
        {
            view.nameText!.Transform.LocalPosition = new Vector3(0f, BADGE_HEIGHT, 0f);
        }
        if (view.crown != null)
        {
            view.crown.Transform.LocalPosition = new Vector3(0f, CROWN_HEIGHT, 0f);
            MeshRenderer crown = view.crown.AddComponent<MeshRenderer>();
            crown.Mesh = LookAssets.Crown;
            crown.Material = LookAssets.Gold;
        }
    }

    public static void DressFxPuff(ParticleViewController view)
    {
        PuffEmitter emitter = view.GameObject.AddComponent<PuffEmitter>();
        emitter.Color = new Color(1f, 1f, 1f, 0.9f);
        emitter.Count = 12;
    }

    private static WorldImage? Image(PanelImage? source, WorldShape shape, Vector2 size, Vector2 offset, int sortOrder, Color tint)
    {
        if (source == null)
        {
            return null;
        }
        GameObject go = source.GameObject;
        WorldImage image = go.AddComponent<WorldImage>();
        image.Shape = shape;
        image.Size = size;
        image.CornerRadius = size.Y * 0.5f;
        image.Offset = offset;
        image.SortOrder = sortOrder;
        PanelImageLook look = go.AddComponent<PanelImageLook>();
        look.source = source;
        look.image = image;
        look.tint = tint;
        // Panels are laid out on the screen by their offsets, not by where their objects hang in the world.
        go.Transform.LocalPosition = Vector3.Zero;
        return image;
    }

    private static WorldText? Text(PanelText? source, float size, Vector2 offset, int sortOrder)
    {
        if (source == null)
        {
            return null;
        }
        GameObject go = source.GameObject;
        WorldText text = go.AddComponent<WorldText>();
        text.Size = size;
        text.Style = FontStyle.BOLD;
        text.Shadow = true;
        text.Offset = offset;
        text.SortOrder = sortOrder;
        PanelTextLook look = go.AddComponent<PanelTextLook>();
        look.source = source;
        look.label = text;
        go.Transform.LocalPosition = Vector3.Zero;
        return text;
    }

    private static void Ground(PanelImage? source, Mesh mesh)
    {
        if (source == null)
        {
            return;
        }
        GameObject go = source.GameObject;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = LookAssets.Ground;
        GroundImageLook look = go.AddComponent<GroundImageLook>();
        look.source = source;
        look.target = renderer;
    }
}
