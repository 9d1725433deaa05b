/*
 * Builds the object trees from which houses, units, users and puffs are made. Register hands the
 * four builder methods to Resources under the keys of ObjectUtils. Each builder takes an inactive
 * root from NewRoot, adds its view, hangs named parts on it with Child and stores the parts the
 * view needs in the view's fields. The ElementLooks call comes last, because it receives the view
 * with those fields already filled.
 */
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using Townrush.View.Visual;

namespace Townrush.View;

/// <summary>
/// Builders of the house, unit, user and puff templates. The child objects named "Body", "Roof", "Panel" and
/// so on are where the renderer puts meshes, materials and panels; the views only hold what they show.
/// </summary>
public static class GameElementTemplates
{
    public const float UNIT_RADIUS = 0.35f;
    public const float TOWER_SIZE = 3f;
    public const float TOWER_HEIGHT = 3f;
    public const float PANEL_HEIGHT = 4.5f;

    public static void Register()
    {
        Resources.RegisterTemplate(ObjectUtils.TOWER_KEY, BuildTower);
        Resources.RegisterTemplate(ObjectUtils.UNIT_KEY, BuildUnit);
        Resources.RegisterTemplate(ObjectUtils.USER_KEY, BuildUser);
        Resources.RegisterTemplate(ObjectUtils.FX_PUFF_KEY, BuildFxPuff);
    }

    public static GameObject BuildTower()
    {
        GameObject root = NewRoot("Tower", Layers.TOWER);
        TowerViewController view = root.AddComponent<TowerViewController>();

        GameObject body = Child(root, "Body", Vector3.Zero);
        // Child sets no layer, so the body, which carries the collider, is put on the house layer
        // here.
        body.Layer = Layers.TOWER;
        view.renderer = body.AddComponent<TeamRenderer>();
        // Tall enough that a unit's sphere meets a vertical face, never the top edge.
        BoxCollider box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(TOWER_SIZE, TOWER_HEIGHT, TOWER_SIZE);
        // Raised by half its height, the box stands on the root's origin: with a height of 3 it
        // spans 0 to 3, and the roof starts at its top.
        box.Center = new Vector3(0f, TOWER_HEIGHT / 2f, 0f);
        // The collider sits on the body but the view on the root; this link lets code that hits
        // the box reach the house.
        body.AddComponent<TowerColliderController>().tower = view;
        // The view keeps no reference to the roof's renderer, so TowerViewController.UpdateVisual
        // sets the material of the body only.
        Child(body, "Roof", new Vector3(0f, TOWER_HEIGHT, 0f)).AddComponent<TeamRenderer>();

        // Both panels are built at the same height, 1.5 above the walls, since UpdateVisual
        // activates one and hides the other by configuration. Child offsets add to it: the level
        // text here ends up at 4.5 + 0.6 = 5.1.
        GameObject panel = Child(root, "Panel", new Vector3(0f, PANEL_HEIGHT, 0f));
        view.canvas = panel;
        view.levelText = Child(panel, "LevelText", new Vector3(0f, 0.6f, 0f)).AddComponent<PanelText>();
        view.healthBaseImage = Child(panel, "HealthBase", Vector3.Zero).AddComponent<PanelImage>();
        view.healthFillImage = Child(panel, "HealthFill", Vector3.Zero).AddComponent<PanelImage>();
        view.unitTimerBaseImage = Child(panel, "UnitTimerBase", new Vector3(0f, -0.4f, 0f)).AddComponent<PanelImage>();
        view.unitTimerFillImage = Child(panel, "UnitTimerFill", new Vector3(0f, -0.4f, 0f)).AddComponent<PanelImage>();

        GameObject newPanel = Child(root, "NewPanel", new Vector3(0f, PANEL_HEIGHT, 0f));
        view.newCanvas = newPanel;
        view.newLevelText = Child(newPanel, "LevelText", Vector3.Zero).AddComponent<PanelText>();
        view.newHealthBaseImage = Child(newPanel, "HealthRingBase", Vector3.Zero).AddComponent<PanelImage>();
        view.newHealthFillImage = Child(newPanel, "HealthRingFill", Vector3.Zero).AddComponent<PanelImage>();
        view.newUnitTimerBaseImage = Child(newPanel, "UnitTimerBase", new Vector3(0f, -0.6f, 0f)).AddComponent<PanelImage>();
        view.newUnitTimerFillImage = Child(newPanel, "UnitTimerFill", new Vector3(0f, -0.6f, 0f)).AddComponent<PanelImage>();

        // The two ground circles lie at 0.02 and 0.03 so that they share a plane neither with each
        // other nor with the root's base.
        view.radius = Child(root, "Radius", new Vector3(0f, 0.02f, 0f)).AddComponent<PanelImage>();
        view.cutoutCircle = Child(root, "CutoutCircle", new Vector3(0f, 0.03f, 0f)).AddComponent<PanelImage>();
        ElementLooks.DressTower(view);
        return root;
    }

    public static GameObject BuildUnit()
    {
        GameObject root = NewRoot("Unit", Layers.UNIT);
        UnitViewController view = root.AddComponent<UnitViewController>();
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // Both fields must hold the same body: BaseViewController, for one, sets IsKinematic
        // through rigid.
        view.rigidbody = body;
        view.rigid = body;
        root.AddComponent<SphereCollider>().Radius = UNIT_RADIUS;

        GameObject visual = Child(root, "Visual", new Vector3(0f, -0.5f, 0f));
        view.visual = visual;
        view.visualTransform = visual.Transform;
        view.renderer = Child(visual, "Body", Vector3.Zero).AddComponent<TeamRenderer>();
        ElementLooks.DressUnit(view);
        return root;
    }

    public static GameObject BuildUser()
    {
        GameObject root = NewRoot("User", Layers.USER);
        UserViewController view = root.AddComponent<UserViewController>();
        // Query-only: the "User" layer touches nothing, so the box is found by the bots' searches and never pushes a unit.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        view.collider = box;

        Child(root, "Body", Vector3.Zero).AddComponent<TeamRenderer>();
        view.directionIndicator = Child(root, "DirectionIndicator", Vector3.Zero);
        GameObject badge = Child(root, "UserCountVisual", new Vector3(0f, 2.5f, 0f));
        view.userCountVisual = badge;
        view.userCountSprite = Child(badge, "UserCountSprite", Vector3.Zero).AddComponent<PanelImage>();
        view.userCountTextNew = Child(badge, "UserCountText", Vector3.Zero).AddComponent<PanelText>();
        view.nameText = Child(root, "NameText", new Vector3(0f, 1.8f, 0f)).AddComponent<PanelText>();
        GameObject crown = Child(root, "Crown", new Vector3(0f, 3.5f, 0f));
        crown.AddComponent<CrownRotationController>();
        // The crown is switched off by itself, so activating the root leaves it hidden until
        // view.crown is activated.
        crown.SetActive(false);
        view.crown = crown;
        ElementLooks.DressUser(view);
        return root;
    }

    public static GameObject BuildFxPuff()
    {
        GameObject root = NewRoot("FxPuff", Layers.DEFAULT);
        ParticleViewController view = root.AddComponent<ParticleViewController>();
        // Whole seconds, passed to DelayedCall each time the puff is shown.
        view.stayDuration = 1;
        Child(root, "Particles", Vector3.Zero);
        ElementLooks.DressFxPuff(view);
        return root;
    }

    // Built inactive, so that no component wakes or joins the physics world before the pool hands it out.
    private static GameObject NewRoot(string name, int layer)
    {
        GameObject root = new(name);
        root.SetActive(false);
        root.Layer = layer;
        return root;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        GameObject child = new(name);
        // Parent first, components later: a new object starts active and counts as inactive only
        // once it hangs under the inactive root. The position set next is therefore relative to
        // the parent.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
