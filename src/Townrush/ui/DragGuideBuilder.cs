/*
 * Builds the steering ring and the drag hint under one full-size node. Both components sit on that
 * node, which stays active, while the things they show are children that start hidden. DragHint
 * later switches its visual on and off and moves the finger, within the geometry laid out here.
 */
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>Lays out the steering ring and the first session's drag hint over the HUD; neither catches the pointer.</summary>
public static class DragGuideBuilder
{
    public const float RING_SIZE = 300f;
    public const float KNOB_SIZE = 130f;

    public static void Build(Transform parent)
    {
        RectTransform root = UIFactory.Fill("DragGuide", parent);

        SteeringRing steering = root.GameObject.AddComponent<SteeringRing>();
        steering.ring = Ring("SteeringRing", root.Transform, RING_SIZE, new Color(1f, 1f, 1f, 0.55f));
        steering.knob = UIFactory.Circle("SteeringKnob", root.Transform, UIFactory.CENTER, Vector2.Zero, KNOB_SIZE, new Color(1f, 1f, 1f, 0.45f)).RectTransform;
        steering.knob.GameObject.SetActive(false);

        RectTransform hint = UIFactory.Node("DragHint", root.Transform, UIFactory.CENTER, new Vector2(0f, -520f), new Vector2(900f, 420f));
        // Added to the root and not to the hint node: on the node it switches off, it would get no
        // Update to switch it on again.
        DragHint component = root.GameObject.AddComponent<DragHint>();
        component.visual = hint.GameObject;
        // The path of the drawn finger, a faint track from its start to the end of its slide.
        UIFactory.Box("Track", hint.Transform, UIFactory.CENTER, new Vector2(DragHint.SLIDE_LENGTH / 2f - 110f, 60f), new Vector2(DragHint.SLIDE_LENGTH + 60f, 26f), new Color(1f, 1f, 1f, 0.3f), 13f);
        // The finger's zero point. DragHint moves the finger from 0 to SLIDE_LENGTH (220) inside
        // it, so on the hint it runs from -110 to 110. The track is centred at 220 / 2 - 110 = 0
        // and 280 wide, reaching 30 past each end.
        RectTransform start = UIFactory.Node("Start", hint.Transform, UIFactory.CENTER, new Vector2(-110f, 60f), Vector2.Zero);
        // Ring returns its node hidden, so this one is switched on and then follows the visibility
        // of the whole hint.
        Ring("Anchor", start.Transform, 170f, new Color(1f, 1f, 1f, 0.6f)).GameObject.SetActive(true);
        RectTransform finger = UIFactory.Node("Finger", start.Transform, UIFactory.CENTER, Vector2.Zero, new Vector2(120f, 120f));
        UIFactory.Circle("Press", finger.Transform, UIFactory.CENTER, Vector2.Zero, 110f, new Color(1f, 1f, 1f, 0.85f));
        UIFactory.Circle("Dot", finger.Transform, UIFactory.CENTER, Vector2.Zero, 44f, UIPalette.BLUE);
        component.finger = finger;
        Text label = UIFactory.Label("Text", hint.Transform, UIFactory.CENTER, new Vector2(0f, -120f), new Vector2(900f, 100f), DragHint.TEXT, 64f, Color.White, TextAnchor.MIDDLE_CENTER, bold: true);
        UIFactory.Shadow(label, 4f, 0.5f);
        hint.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a full circle outline as a radial image filled to 1 with its middle left open. It
    /// ignores the pointer, so a touch on it reaches what lies below, and it comes back inactive
    /// for the caller to show.
    /// </summary>
    private static RectTransform Ring(string name, Transform parent, float size, Color color)
    {
        RectTransform node = UIFactory.Node(name, parent, UIFactory.CENTER, Vector2.Zero, new Vector2(size, size));
        Image ring = node.GameObject.AddComponent<Image>();
        ring.Color = color;
        ring.RaycastTarget = false;
        ring.Type = ImageType.FILLED;
        ring.FillMethod = FillMethod.RADIAL_360;
        ring.RingInnerRatio = 0.86f;
        ring.FillAmount = 1f;
        node.GameObject.SetActive(false);
        return node;
    }
}
