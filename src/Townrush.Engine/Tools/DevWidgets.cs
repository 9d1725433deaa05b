/*
 * Each helper either creates a GameObject under a given parent or dresses a rectangle that already
 * exists, and returns the component the caller goes on to wire up. Place and Stretched make the
 * bare rectangle, Fill and the text helpers add what is drawn on it, and Button and NumberField
 * combine these. No state is kept here, so listeners and later updates are left to the caller.
 */
using System.Numerics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tools;

/// <summary>Builds the panel's UI objects from the kit; every element is placed from its parent's top left corner.</summary>
internal static class DevWidgets
{
    /// <summary>A child placed <paramref name="x"/> right of and <paramref name="y"/> below the parent's top left corner.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float width, float height)
    {
        GameObject go = new(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = go.AddComponent<RectTransform>();
        SetPlace(rect, x, y, width, height);
        return rect;
    }

    public static void SetPlace(RectTransform rect, float x, float y, float width, float height)
    {
        // Anchors and pivot all sit at the top left and y grows upwards, so a distance down is
        // negated: x 352 and y 8, as for a row's minus button, give the anchored position (352,
        // -8).
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>
    /// A child tied to its parent's edges rather than given a size; without insets it covers the
    /// parent.
    /// </summary>
    public static RectTransform Stretched(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        GameObject go = new(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Stretch(left, bottom, right, top);
        return rect;
    }

    /// <summary>
    /// Adds the image to the rectangle's own object, not to a child, and returns it so the caller
    /// can still change it, as the slider row does with RaycastTarget.
    /// </summary>
    public static Image Fill(RectTransform rect, Color color, bool rounded = false)
    {
        Image image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        if (rounded)
        {
            image.Shape = ImageShape.ROUNDED_RECTANGLE;
            image.CornerRadius = 10f;
        }
        return image;
    }

    public static Text Label(Transform parent, string content, float x, float y, float width, float height, TextAnchor alignment = TextAnchor.MIDDLE_LEFT, float size = DevPanelStyle.FONT)
    {
        Text text = Place("Label", parent, x, y, width, height).GameObject.AddComponent<Text>();
        // With rich text off, a name holding markup characters is shown as written.
        text.RichText = false;
        text.Content = content;
        text.FontSize = size;
        text.Color = DevPanelStyle.Label;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A text filling its parent, inset a little from the sides.</summary>
    public static Text Caption(Transform parent, string content, TextAnchor alignment = TextAnchor.MIDDLE_CENTER, float size = DevPanelStyle.FONT)
    {
        // The inset comes off both sides, so a step button 76 wide leaves 52 for its caption.
        Text text = Stretched("Text", parent, DevPanelStyle.GAP, 0f, DevPanelStyle.GAP, 0f).GameObject.AddComponent<Text>();
        text.RichText = false;
        text.Content = content;
        text.FontSize = size;
        text.Color = DevPanelStyle.Label;
        text.Alignment = alignment;
        text.Wrap = false;
        return text;
    }

    /// <summary>
    /// The caption is a child stretched over the coloured rectangle, so it follows the button's
    /// size. It is handed out through text for callers that change the wording later.
    /// </summary>
    public static Button Button(string name, Transform parent, string caption, float x, float y, float width, float height, Color color, out Text text)
    {
        RectTransform rect = Place(name, parent, x, y, width, height);
        Fill(rect, color, rounded: true);
        Button button = rect.GameObject.AddComponent<Button>();
        text = Caption(rect.Transform, caption);
        return button;
    }

    /// <summary>
    /// Starts empty; the owning row writes the number when it refreshes and listens for the end of
    /// an edit.
    /// </summary>
    public static InputField NumberField(string name, Transform parent, float x, float y, float width, float height)
    {
        RectTransform rect = Place(name, parent, x, y, width, height);
        Fill(rect, DevPanelStyle.Field, rounded: true);
        InputField field = rect.GameObject.AddComponent<InputField>();
        field.TextComponent = Caption(rect.Transform, string.Empty);
        return field;
    }
}
