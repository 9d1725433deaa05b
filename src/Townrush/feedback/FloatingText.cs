using System;
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;
using Townrush.UI;

namespace Townrush.Feedback;

/// <summary>
/// Short messages that drift, grow and fade, then go back to the pool: screen texts under the menu root at anchored
/// positions (canvas units from the canvas centre), world texts at world positions. Moves and scales run on real
/// time, so they play over a stopped game; fades of screen texts run on game time. Every sequence ends by itself;
/// the service keeps no list of live texts.
/// </summary>
public sealed class FloatingText : IService
{
    public const float POINT_FONT_START = 150f;
    public const float POINT_FONT_END = 50f;

    public void OnInit()
    {
        Dbg.Log("Initialization of Floating Text Service", LogColor.WHITE);
        if (Resources.LoadTemplate(FloatingTextTemplates.UI_TEXT) == null)
        {
            FloatingTextTemplates.Register();
        }
    }

    public void OnDestroy()
    {
    }

    /// <summary>A screen text at <paramref name="pos"/> that moves by <paramref name="translation"/> over <paramref name="timeonScreen"/> seconds.</summary>
    public TextMeshFloatingTextUI? CreateUIText(string text, float timeonScreen, Vector3 pos, Vector3 scaleTo, Vector3 translation, Color color, float fontSize, bool fadeOut, float stayDuration)
    {
        GameObject? go = Take(FloatingTextTemplates.UI_TEXT);
        TextMeshFloatingTextUI? floating = go?.GetComponent<TextMeshFloatingTextUI>();
        if (go == null || floating == null)
        {
            return null;
        }
        RectTransform rect = PlaceUnderMenuRoot(go);
        rect.AnchoredPosition = new Vector2(pos.X, pos.Y);
        floating.Init(text, fontSize, color);
        go.SetActive(true);
        if (fadeOut)
        {
            float half = timeonScreen * 0.5f;
            Text label = floating.text;
            Tween.DelayedCall(half, () => Tween.Fade(label, 0f, half));
        }
        Tween.Scale(go.Transform, scaleTo, timeonScreen).SetRealTime();
        Tween.AnchoredPosition(rect, new Vector2(pos.X + translation.X, pos.Y + translation.Y), timeonScreen)
            .SetRealTime()
            .SetEase(Ease.LINEAR)
            .OnComplete(() =>
            {
                if (fadeOut)
                {
                    Return(go);
                }
                else
                {
                    Tween.DelayedCall(stayDuration, () => Return(go));
                }
            });
        return floating;
    }

    /// <summary>A world text at <paramref name="pos"/> turned to <paramref name="angle"/> (Euler degrees) that moves by <paramref name="translation"/>.</summary>
    public TextMeshFloatingText? CreateText(string text, float timeonScreen, Vector3 pos, Vector3 angle, Vector3 scaleTo, Vector3 translation, Color color, float fontSize)
    {
        GameObject? go = Take(FloatingTextTemplates.WORLD_TEXT);
        TextMeshFloatingText? floating = go?.GetComponent<TextMeshFloatingText>();
        if (go == null || floating == null)
        {
            return null;
        }
        go.Transform.SetParent(null, worldPositionStays: false);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.EulerAngles = angle;
        go.Transform.Position = pos;
        floating.Init(text, fontSize, color);
        go.SetActive(true);
        float half = timeonScreen * 0.5f;
        Engine.Rendering.WorldText label = floating.text;
        ServiceLocator.GetService<Mono>().DelayedCall(half, () => Tween.Value(1f, 0f, half, a => label.Alpha = a));
        Tween.Scale(go.Transform, scaleTo, timeonScreen).SetRealTime();
        Tween.Move(go.Transform, pos + translation, timeonScreen).SetRealTime().OnComplete(() => Return(go));
        return floating;
    }

    /// <summary>A screen text that waits <paramref name="stayDuration"/> at <paramref name="startPos"/>, then flies to <paramref name="endPos"/> while shrinking.</summary>
    public TextMeshFloatingTextUI? CreatePointText(string text, Vector2 startPos, Vector2 endPos, Color color, float stayDuration, float moveDuration, Action? action)
    {
        return PointText(FloatingTextTemplates.UI_TEXT, text, new Vector3(startPos, 0f), endPos, color, stayDuration, moveDuration, action);
    }

    /// <summary>The same with the indexed style "FloatingText/TextFloatingTextUI" followed by <paramref name="index"/>.</summary>
    public TextMeshFloatingTextUI? CreatePointTextWithIndex(int index, string text, Vector3 startPos, Vector2 endPos, Color color, float stayDuration, float moveDuration, Action? action)
    {
        return PointText(FloatingTextTemplates.UI_TEXT + index.ToString(System.Globalization.CultureInfo.InvariantCulture), text, startPos, endPos, color, stayDuration, moveDuration, action);
    }

    private TextMeshFloatingTextUI? PointText(string path, string text, Vector3 startPos, Vector2 endPos, Color color, float stayDuration, float moveDuration, Action? action)
    {
        GameObject? go = Take(path);
        TextMeshFloatingTextUI? floating = go?.GetComponent<TextMeshFloatingTextUI>();
        if (go == null || floating == null)
        {
            return null;
        }
        RectTransform rect = PlaceUnderMenuRoot(go);
        // Our layout is flat: the three-dimensional place of the indexed variant keeps only its x and y.
        rect.AnchoredPosition = new Vector2(startPos.X, startPos.Y);
        floating.Init(text, POINT_FONT_START, color);
        go.SetActive(true);
        Text label = floating.text;
        Tween.DelayedCall(stayDuration, () =>
        {
            TweenHandle move = Tween.AnchoredPosition(rect, endPos, moveDuration).SetRealTime();
            if (action != null)
            {
                move.OnComplete(action);
            }
            Tween.Value(POINT_FONT_START, POINT_FONT_END, moveDuration, size => label.FontSize = size).OnComplete(() => Return(go));
        });
        return floating;
    }

    private static GameObject? Take(string path)
    {
        GameObject? go = ObjectPool.GetInstance().GetObject(path);
        if (go == null)
        {
            Dbg.LogError("Floating text template missing: " + path);
        }
        return go;
    }

    private static RectTransform PlaceUnderMenuRoot(GameObject go)
    {
        go.Transform.SetParent(MenuManager.Instance.Transform, worldPositionStays: false);
        go.Transform.SetAsLastSibling();
        go.Transform.LocalScale = Vector3.One;
        RectTransform rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return rect;
    }

    private static void Return(GameObject go)
    {
        Tween.Kill(go);
        ObjectPool.GetInstance().ReturnObject(go);
    }
}
