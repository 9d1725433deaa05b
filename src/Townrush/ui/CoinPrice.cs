using System;
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// A coin icon and a price laid out as one group centred on the button: the icon, a gap, then the digits, however
/// many. A price too long for the button shrinks, so the two never overlap and neither leaves the button.
/// </summary>
public sealed class CoinPrice : Component
{
    public const float GAP = 14f;

    public RectTransform coin = null!;
    public Text price = null!;

    /// <summary>Width the whole group may take, in canvas units.</summary>
    public float width;

    private TextFit? fit;
    private string? placed;
    private float placedSize = -1f;

    public static CoinPrice Attach(RectTransform coin, Text price, float width)
    {
        CoinPrice group = coin.Transform.Parent!.GameObject.AddComponent<CoinPrice>();
        group.coin = coin;
        group.price = price;
        group.width = width;
        price.Alignment = TextAnchor.MIDDLE_LEFT;
        price.RectTransform.Pivot = new Vector2(0f, 0.5f);
        group.fit = TextFit.Attach(price, Math.Max(1f, width - coin.Size.X - GAP));
        group.Layout();
        return group;
    }

    public void Layout()
    {
        if (fit == null)
        {
            return;
        }
        fit.Refit();
        if (ReferenceEquals(placed, price.Content) && placedSize == price.FontSize)
        {
            return;
        }
        placed = price.Content;
        placedSize = price.FontSize;
        float icon = coin.Size.X;
        float digits = price.PreferredWidth;
        float total = icon + GAP + digits;
        float left = -total * 0.5f;
        coin.AnchoredPosition = new Vector2(left + (icon * 0.5f), coin.AnchoredPosition.Y);
        RectTransform text = price.RectTransform;
        text.AnchoredPosition = new Vector2(left + icon + GAP, text.AnchoredPosition.Y);
        text.SizeDelta = new Vector2(Math.Max(digits, 1f), text.SizeDelta.Y);
    }

    protected override void OnEnable() => Layout();

    protected override void LateUpdate() => Layout();
}
