/*
 * Assembles interface elements in code from two starting points: Node pins an element of a given
 * size to one point of its parent, and Fill stretches one over the parent. The boxes, circles and
 * labels put a graphic on such an element, and the cards, icons and controls stack several of
 * those under a root. Later siblings draw over earlier ones, so the order of calls inside a method
 * is its layering. The class keeps no changing state; what must move or follow something later is
 * left to components such as TextShadow, wired here and brought up to date once before they are
 * returned.
 */
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// Builds the pieces the screens are made of, in canvas units (1080 x 1920 reference, y up). Decorations never
/// catch the pointer, so a finger that starts on them still steers; controls and popup backdrops do.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// These points are fractions of the parent's rectangle, with (0, 0) at the bottom left and (1,
    /// 1) at the top right. Node uses the same value as the pivot by default, so they name a point
    /// on the element as well as on its parent.
    /// </summary>
    public static readonly Vector2 CENTER = new(0.5f, 0.5f);
    public static readonly Vector2 TOP = new(0.5f, 1f);
    public static readonly Vector2 BOTTOM = new(0.5f, 0f);
    public static readonly Vector2 LEFT = new(0f, 0.5f);
    public static readonly Vector2 RIGHT = new(1f, 0.5f);
    public static readonly Vector2 TOP_LEFT = new(0f, 1f);
    public static readonly Vector2 TOP_RIGHT = new(1f, 1f);
    public static readonly Vector2 BOTTOM_LEFT = new(0f, 0f);
    public static readonly Vector2 BOTTOM_RIGHT = new(1f, 0f);

    /// <summary>Depth of the raised edge under a button face.</summary>
    public const float BUTTON_EDGE = 12f;

    /// <summary>An empty element pinned at <paramref name="anchor"/> of its parent, its pivot there too unless given.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        GameObject go = new(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = go.AddComponent<RectTransform>();
        // Both anchors sit on one point, so sizeDelta is the element's real size and does not
        // change with the parent's.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // With the pivot on the anchor, position is the gap between matching points: TOP_RIGHT
        // with (-20, -20) puts the element's top right corner 20 units in from the parent's. Code
        // that wants to place or turn an element by its middle must set the pivot to CENTER
        // afterwards.
        rect.Pivot = pivot ?? anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>An element stretched over its parent, inset by the margins.</summary>
    public static RectTransform Fill(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        GameObject go = new(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = go.AddComponent<RectTransform>();
        // The margins go in as left, bottom, right, top, the order Fill declares them in; callers
        // pass them by position, so changing the order would shift their insets.
        rect.Stretch(left, bottom, right, top);
        return rect;
    }

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 0f, bool raycast = false)
    {
        return Paint(Node(name, parent, anchor, position, size).GameObject, color, radius, raycast);
    }

    public static Image FillBox(string name, Transform parent, Color color, float radius = 0f, bool raycast = false, float inset = 0f)
    {
        return Paint(Fill(name, parent, inset, inset, inset, inset).GameObject, color, radius, raycast);
    }

    public static Image Circle(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color color, bool raycast = false)
    {
        // Adds its Image directly because Paint only knows the plain and the rounded rectangle.
        // One diameter serves for both sides, which keeps the shape round.
        Image image = Node(name, parent, anchor, position, new Vector2(diameter, diameter)).GameObject.AddComponent<Image>();
        image.Shape = ImageShape.CIRCLE;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A card: a soft shadow under a rounded panel; returns the panel.</summary>
    public static Image Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 36f, bool raycast = true)
    {
        // The holder carries the name and the place, while the returned panel is its child. To
        // move or hide the card together with its shadow, act on the panel's parent.
        RectTransform holder = Node(name, parent, anchor, position, size);
        // Made before the panel so that it lies under it; it has the same size and is centred 10
        // units lower, so it shows along the bottom edge.
        Paint(Node("Shadow", holder.Transform, CENTER, new Vector2(0f, -10f), size).GameObject, UIPalette.SHADOW, radius, false);
        Image face = Paint(Fill("Panel", holder.Transform).GameObject, color, radius, raycast);
        return face;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content, float fontSize, Color color, TextAnchor align = TextAnchor.MIDDLE_CENTER, bool bold = false)
    {
        Text text = Node(name, parent, anchor, position, size).GameObject.AddComponent<Text>();
        Style(text, content, fontSize, color, align, bold);
        return text;
    }

    public static Text FillLabel(string name, Transform parent, string content, float fontSize, Color color, TextAnchor align = TextAnchor.MIDDLE_CENTER, bool bold = false, float inset = 0f)
    {
        // The inset narrows the sides only. The full height is kept, so the text is aligned within
        // the whole parent.
        Text text = Fill(name, parent, inset, 0f, inset, 0f).GameObject.AddComponent<Text>();
        Style(text, content, fontSize, color, align, bold);
        return text;
    }

    /// <summary>A dark copy of <paramref name="text"/> under it, a few units down and right, for text over the arena.</summary>
    public static TextShadow Shadow(Text text, float offset = 5f, float alpha = 0.55f)
    {
        RectTransform source = text.RectTransform;
        // The shadow must share the text's parent, anchors and pivot, because Sync copies the
        // anchored position and size as plain numbers, which mean the same place only under the
        // same layout. Sync does not copy anchors, pivot or alignment, so changing those on the
        // text later leaves the shadow behind.
        RectTransform holder = Node(text.GameObject.Name + "Shadow", source.Transform.Parent!, source.AnchorMin, source.AnchoredPosition + new Vector2(offset, -offset), source.SizeDelta, source.Pivot);
        // Node set both anchors to the source's lower one; this restores the stretch of a text
        // made by FillLabel.
        holder.AnchorMax = source.AnchorMax;
        // Taking the text's own index pushes the text one place up, so the shadow draws first.
        // With the text at 2, the shadow lands at 2 and the text moves to 3.
        holder.Transform.SetSiblingIndex(source.Transform.GetSiblingIndex());
        Text copy = holder.GameObject.AddComponent<Text>();
        Style(copy, string.Empty, text.FontSize, Color.Black, text.Alignment, text.Bold);
        // Makes room up front for as many characters as TextShadow's own buffer starts with.
        copy.ReserveContent(TextShadow.CHARACTERS_AHEAD);
        TextShadow shadow = holder.GameObject.AddComponent<TextShadow>();
        // Sync returns at once while source or copy is null, so both are set before it is called.
        // That first call copies the content, as no source has been shown yet, and the shadow is
        // right before its first LateUpdate.
        shadow.source = text;
        shadow.copy = copy;
        shadow.alpha = alpha;
        shadow.offset = new Vector2(offset, -offset);
        shadow.Sync();
        return shadow;
    }

    /// <summary>A dark backing under <paramref name="text"/>, as wide as what it says.</summary>
    public static TextPill Pill(Text text, float alpha = 0.6f)
    {
        RectTransform source = text.RectTransform;
        RectTransform holder = Node(text.GameObject.Name + "Pill", source.Transform.Parent!, source.AnchorMin, source.AnchoredPosition, source.SizeDelta, source.Pivot);
        // Slips in just below the text in the drawing order, in the same way as Shadow does.
        holder.Transform.SetSiblingIndex(source.Transform.GetSiblingIndex());
        // A radius of half the height makes the ends half circles: a text box 80 units high gets a
        // radius of 40.
        Image image = Paint(holder.GameObject, new Color(0.06f, 0.09f, 0.16f, alpha), source.SizeDelta.Y * 0.5f, false);
        TextPill pill = holder.GameObject.AddComponent<TextPill>();
        pill.source = text;
        pill.pill = image;
        pill.alpha = alpha;
        pill.Sync();
        return pill;
    }

    /// <summary>
    /// A chunky button: a darker raised edge under a rounded face that dips when pressed. The returned button sits on
    /// the outer object (show or hide that); its label is a child of the face.
    /// </summary>
    public static Button ChunkyButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color edge, string label, float fontSize, out Text labelText, float radius = 44f)
    {
        RectTransform root = Node(name, parent, anchor, position, size);
        // The root is painted in the edge colour at full size, and the face stops BUTTON_EDGE
        // short of its bottom. On a button 120 high the face takes the upper 108 units and the
        // edge shows in the lower 12.
        Paint(root.GameObject, edge, radius, raycast: true);
        Image faceImage = Paint(Fill("Face", root.Transform, 0f, BUTTON_EDGE, 0f, 0f).GameObject, face, radius, raycast: true);
        // Parented to the face and not the root, so the text is centred on the visible face, 6
        // units above the middle of the whole button.
        labelText = FillLabel("Label", faceImage.Transform, label, fontSize, UIPalette.TEXT, TextAnchor.MIDDLE_CENTER, bold: true, inset: 16f);
        Button button = root.GameObject.AddComponent<Button>();
        // The colour block acts on the target graphic, so the face changes its tint while the
        // raised edge keeps its colour.
        button.TargetGraphic = faceImage;
        button.Colors = new ColorBlock(Color.White, new Color(1.06f, 1.06f, 1.06f), new Color(0.82f, 0.82f, 0.82f), new Color(0.6f, 0.6f, 0.6f, 0.6f));
        root.GameObject.AddComponent<PressScale>();
        return button;
    }

    /// <summary>An on/off switch: a grey track, a green one shown while on, and a knob that slides.</summary>
    public static Toggle Switch(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        Vector2 size = new(170f, 90f);
        RectTransform root = Node(name, parent, anchor, position, size);
        Image track = Paint(root.GameObject, UIPalette.GREY_DARK, 45f, raycast: true);
        // Covers the grey track when shown; the toggle's Graphic is what it shows while on. The
        // knob is made after it and so stays on top of both.
        Image on = Paint(Fill("On", root.Transform).GameObject, UIPalette.GREEN, 45f, raycast: true);
        Image knob = Circle("Knob", root.Transform, LEFT, new Vector2(45f, 0f), 72f, Color.White, raycast: true);
        // Circle left the pivot on the knob's left edge. With it in the centre, x measures the
        // knob's middle, which is what offX and onX count on.
        knob.RectTransform.Pivot = CENTER;
        Toggle toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Graphic = on;
        SwitchVisual visual = root.GameObject.AddComponent<SwitchVisual>();
        visual.toggle = toggle;
        visual.knob = knob.RectTransform;
        // The knob's centre runs from 45 to 170 - 45 = 125. With a radius of 36 that leaves 9
        // units to the end of the track on either side, the same as above and below it: (90 - 72)
        // / 2.
        visual.offX = 45f;
        visual.onX = size.X - 45f;
        // Called last, once the toggle, the knob and both end positions are set.
        visual.Snap();
        return toggle;
    }

    /// <summary>A gold coin with a rim and a shine.</summary>
    public static RectTransform Coin(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter)
    {
        RectTransform root = Node(name, parent, anchor, position, new Vector2(diameter, diameter));
        Circle("Rim", root.Transform, CENTER, Vector2.Zero, diameter, UIPalette.YELLOW_DARK);
        // Raised by a twentieth so the rim looks thicker below. At diameter 100 the face is 86
        // wide and 5 up, which leaves 2 units of rim at the top and 12 at the bottom.
        Circle("Face", root.Transform, CENTER, new Vector2(0f, diameter * 0.05f), diameter * 0.86f, UIPalette.YELLOW);
        Circle("Inner", root.Transform, CENTER, new Vector2(0f, diameter * 0.05f), diameter * 0.5f, UIPalette.Shade(UIPalette.YELLOW, 0.88f));
        Circle("Shine", root.Transform, CENTER, new Vector2(-diameter * 0.18f, diameter * 0.22f), diameter * 0.16f, new Color(1f, 1f, 1f, 0.7f));
        return root;
    }

    /// <summary>A "watch a video" badge: a rounded screen with a play mark.</summary>
    public static RectTransform VideoIcon(string name, Transform parent, Vector2 anchor, Vector2 position, float height, Color color)
    {
        Vector2 size = new(height * 1.35f, height);
        RectTransform root = Node(name, parent, anchor, position, size);
        Paint(Fill("Screen", root.Transform).GameObject, color, height * 0.22f, false);
        // The colour passed in tints the screen only; the mark stays purple.
        PlayMark(root.Transform, height * 0.5f, UIPalette.PURPLE);
        return root;
    }

    /// <summary>
    /// A right-pointing triangle of the given height: a square turned by 45 degrees with its left half clipped away.
    /// </summary>
    public static RectTransform PlayMark(Transform parent, float height, Color color)
    {
        // The clip keeps the right half of the diamond, from its centre to its tip.
        RectTransform clip = Node("Play", parent, CENTER, new Vector2(-height * 0.2f, 0f), new Vector2(height * 0.5f, height), LEFT);
        clip.GameObject.AddComponent<Mask>();
        // A square's diagonal is its side times the root of 2, so this side makes the turned
        // square exactly as tall as asked: height 100 gives a side of about 70.7.
        float side = height / 1.41421356f;
        Image square = Box("Square", clip.Transform, LEFT, Vector2.Zero, new Vector2(side, side), color);
        // Puts the square's centre on the clip's left edge, so the turn is about that centre and
        // the left half falls outside the mask.
        square.RectTransform.Pivot = CENTER;
        square.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        return clip;
    }

    /// <summary>A cog: a ring of teeth around a disc with a hole.</summary>
    public static RectTransform Gear(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color color, Color hole)
    {
        RectTransform root = Node(name, parent, anchor, position, new Vector2(diameter, diameter));
        float tooth = diameter * 0.22f;
        // Each bar runs through the centre and sticks out at both ends, so four bars 45 degrees
        // apart make eight teeth. At diameter 100 they reach 11 units past the body, which is 78
        // wide.
        for (int i = 0; i < 4; i++)
        {
            RectTransform arm = Node("Arm" + i, root.Transform, CENTER, Vector2.Zero, new Vector2(tooth, diameter));
            Paint(arm.GameObject, color, tooth * 0.25f, false);
            arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 45f);
        }
        Circle("Body", root.Transform, CENTER, Vector2.Zero, diameter * 0.78f, color);
        // Painted over the body, not cut out of it, so the caller passes the colour of whatever
        // lies behind the cog.
        Circle("Hole", root.Transform, CENTER, Vector2.Zero, diameter * 0.34f, hole);
        return root;
    }

    /// <summary>A crown: a band with three points topped by pearls.</summary>
    public static RectTransform Crown(string name, Transform parent, Vector2 anchor, Vector2 position, float width)
    {
        float h = width * 0.7f;
        RectTransform root = Node(name, parent, anchor, position, new Vector2(width, h));
        float point = width * 0.34f;
        // Runs over -1, 0 and 1 so that i gives the side, left, middle or right, while the names
        // count from 0. At width 160 a turned square's tip is about 41 units above the centre and
        // the pearl's centre about 40, so the pearls sit on the tips.
        for (int i = -1; i <= 1; i++)
        {
            Image spike = Box("Point" + (i + 1), root.Transform, CENTER, new Vector2(i * width * 0.33f, h * 0.02f), new Vector2(point, point), UIPalette.YELLOW);
            spike.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
            Circle("Pearl" + (i + 1), root.Transform, CENTER, new Vector2(i * width * 0.36f, h * 0.36f), width * 0.16f, UIPalette.YELLOW);
        }
        // Made after the points so that it hides their lower corners and leaves only the upper
        // parts showing.
        Box("Band", root.Transform, CENTER, new Vector2(0f, -h * 0.24f), new Vector2(width, h * 0.42f), UIPalette.YELLOW, h * 0.08f);
        Box("Stripe", root.Transform, CENTER, new Vector2(0f, -h * 0.3f), new Vector2(width * 0.9f, h * 0.1f), UIPalette.YELLOW_DARK);
        return root;
    }

    /// <summary>A little person: head and shoulders.</summary>
    public static RectTransform Person(string name, Transform parent, Vector2 anchor, Vector2 position, float height, Color color)
    {
        RectTransform root = Node(name, parent, anchor, position, new Vector2(height * 0.9f, height));
        Circle("Head", root.Transform, TOP, new Vector2(0f, -height * 0.02f), height * 0.46f, color).RectTransform.Pivot = TOP;
        // The mask is 0.46 of the height and stands on the bottom edge. The rounded box inside
        // starts 0.4 lower and is 0.86 tall, so its top meets the mask's top and its lower part is
        // cut away, leaving shoulders with a flat base. At height 100 the head ends at 52 and the
        // body at 46, a gap of 6.
        RectTransform clip = Node("Body", root.Transform, BOTTOM, Vector2.Zero, new Vector2(height * 0.9f, height * 0.46f));
        clip.GameObject.AddComponent<Mask>();
        Box("Shoulders", clip.Transform, BOTTOM, new Vector2(0f, -height * 0.4f), new Vector2(height * 0.9f, height * 0.86f), color, height * 0.4f);
        return root;
    }

    /// <summary>An X of two bars.</summary>
    public static RectTransform Cross(string name, Transform parent, Vector2 anchor, Vector2 position, float size, float thickness, Color color)
    {
        RectTransform root = Node(name, parent, anchor, position, new Vector2(size, size));
        for (int i = 0; i < 2; i++)
        {
            // The bars are longer than size because they lie on the diagonals: at size 100 and
            // thickness 20, a bar 120 long spans about 91 units each way once turned, still inside
            // the root.
            Image bar = Box("Bar" + i, root.Transform, CENTER, Vector2.Zero, new Vector2(size * 1.2f, thickness), color, thickness * 0.5f);
            bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, i == 0 ? 45f : -45f);
        }
        return root;
    }

    /// <summary>A tick of two bars.</summary>
    public static RectTransform Tick(string name, Transform parent, Vector2 anchor, Vector2 position, float size, float thickness, Color color)
    {
        RectTransform root = Node(name, parent, anchor, position, new Vector2(size, size));
        // Turned by -45 degrees this bar falls to the right, and the long one rises to the right
        // at 50. The offsets bring their lower ends together below and left of the centre, so
        // changing a length or an angle means moving the centres too.
        Image shortBar = Box("Short", root.Transform, CENTER, new Vector2(-size * 0.22f, -size * 0.1f), new Vector2(size * 0.5f, thickness), color, thickness * 0.5f);
        shortBar.Transform.LocalEulerAngles = new Vector3(0f, 0f, -45f);
        Image longBar = Box("Long", root.Transform, CENTER, new Vector2(size * 0.12f, size * 0.05f), new Vector2(size * 0.9f, thickness), color, thickness * 0.5f);
        longBar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 50f);
        return root;
    }

    /// <summary>A canvas group and fade for a part of a menu.</summary>
    public static MenuAnimationController Fades(GameObject part, float duration = 0.2f)
    {
        MenuAnimationController fade = part.AddComponent<MenuAnimationController>();
        fade.showAnimationDuration = duration;
        fade.closeAnimationDuration = duration;
        return fade;
    }

    /// <summary>
    /// Shared by the labels and the text shadow, so a shadow lays out its characters as its text
    /// does. Wrapping is off and the height may overflow, so the box given to a label serves to
    /// align the text, not to break it into lines or cut it off at the bottom.
    /// </summary>
    public static void Style(Text text, string content, float fontSize, Color color, TextAnchor align, bool bold)
    {
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        text.Bold = bold;
        text.Wrap = false;
        text.VerticalOverflow = VerticalOverflow.OVERFLOW;
    }

    /// <summary>
    /// Adds a new Image, so call it once for an object. A radius of 0 leaves the Image's own
    /// default shape in place.
    /// </summary>
    private static Image Paint(GameObject go, Color color, float radius, bool raycast)
    {
        Image image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        if (radius > 0f)
        {
            image.Shape = ImageShape.ROUNDED_RECTANGLE;
            image.CornerRadius = radius;
        }
        return image;
    }
}
