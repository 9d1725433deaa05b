using System;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using Townrush.Session;
using Townrush.View;

namespace Townrush.UI;

/// <summary>
/// An arrow at the screen edge towards a user who is off screen, with the user's crowd size. Placed along the ray
/// from the screen centre in the direction of the user's offset from the player on the ground, a margin inside the
/// edge (more at the bottom, where the thumb is).
/// </summary>
public sealed class IndicatorItemController : Component
{
    public const float MARGIN = 90f;
    public const float BOTTOM_MARGIN = 135f;

    public Image[] images = Array.Empty<Image>();
    public RectTransform arrowContainer = null!;
    public Text unitCount = null!;
    public RectTransform rect = null!;
    public GameData? gameData;
    public Vector2 canvasSize;

    private int shownCount = int.MinValue;
    private bool shownMax;

    public void Init(GameData gameData, UserViewController user)
    {
        this.gameData = gameData;
        canvasSize = MenuManager.Instance.CanvasSize;
        Color color = UIPalette.From(UserUtils.GetUserUIColor(user.data.team)).WithAlpha(0.8f);
        for (int i = 0; i < images.Length; i++)
        {
            images[i].Color = color;
        }
        shownCount = int.MinValue;
    }

    public void UpdateContext(UserViewController user)
    {
        GameData? data = gameData;
        UserViewController? player = data?.sessionData?.player;
        if (data == null || player == null || user.data.isDead)
        {
            Show(false);
            return;
        }
        Vector3 p = GameUtils.GetUIPos(user.Transform.Position);
        if (MathF.Abs(p.X) < canvasSize.X / 2f && MathF.Abs(p.Y) < canvasSize.Y / 2f)
        {
            Show(false);
            return;
        }
        Show(true);
        Vector3 offset = user.Transform.Position - player.Transform.Position;
        if (!Place(new Vector2(offset.X, offset.Z), canvasSize, out Vector2 position, out float angle))
        {
            return;
        }
        arrowContainer.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        ConfigData config = data.configData;
        bool max = !config.isLimitedTime && user.data.units.Count >= config.maxUnitCount;
        int count = user.data.groupUnitCount;
        if (max != shownMax || (!max && count != shownCount))
        {
            shownMax = max;
            shownCount = count;
            unitCount.Content = max ? UserViewController.MAX_TEXT : CountText.Of(count);
        }
        rect.AnchoredPosition = position;
    }

    /// <summary>
    /// Where the item stands for a ground offset <paramref name="v"/> (x, z) from the player, relative to the
    /// canvas centre, and the arrow's angle in degrees; false when the angle is not a number (no offset).
    /// </summary>
    public static bool Place(Vector2 v, Vector2 canvasSize, out Vector2 position, out float angle)
    {
        float margin;
        float m;
        if (MathF.Abs(v.Y) > MathF.Abs(v.X))
        {
            margin = v.Y < 0f ? BOTTOM_MARGIN : MARGIN;
            m = MathF.Abs(v.Y);
        }
        else
        {
            margin = MARGIN;
            m = MathF.Abs(v.X);
        }
        Vector2 q = v / m;
        position = new Vector2(q.X * (canvasSize.X / 2f - margin), q.Y * (canvasSize.Y / 2f - margin));
        if (position.X == 0f)
        {
            // Straight above or below: the quotient below would turn the arrow the wrong way round.
            angle = position.Y > 0f ? 90f : -90f;
            return true;
        }
        angle = MathF.Atan(position.Y / position.X) * (180f / MathF.PI) + (position.X > 0f ? 0f : -180f);
        return !float.IsNaN(angle);
    }

    /// <summary>Its largest component, or 0 when none is positive, divides <paramref name="v"/>.</summary>
    public static Vector3 Vector3Maximize(Vector3 v)
    {
        float largest = MathF.Max(0f, MathF.Max(v.X, MathF.Max(v.Y, v.Z)));
        return v / largest;
    }

    private void Show(bool show)
    {
        if (GameObject.ActiveSelf != show)
        {
            GameObject.SetActive(show);
        }
    }
}
