using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus among the controls under one root (the screen on top): the next or previous control
/// in reading order (top to bottom, then left to right), or the nearest one in a direction, and a press of the
/// focused one. Nothing is focused until a move asks for it, so a mouse player never sees a focus mark. Changing
/// the root forgets the focus.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Controls whose centres fall in one band of this height (canvas units) read as one row.</summary>
    public const float ROW_HEIGHT = 60f;

    private readonly List<Selectable> found = new();
    private readonly List<Selectable> candidates = new();
    private readonly Comparison<Selectable> readingOrder = CompareReadingOrder;

    public Transform? Root { get; private set; }

    /// <summary>The focused control, or null; a control that was hidden or disabled loses the focus.</summary>
    public Selectable? Focused
    {
        get
        {
            if (focused != null && (!focused.IsInteractable() || !IsUnderRoot(focused)))
            {
                focused = null;
            }
            return focused;
        }
    }

    private Selectable? focused;

    public void SetRoot(Transform? root)
    {
        if (root != Root)
        {
            Root = root;
            focused = null;
        }
    }

    public void Clear() => focused = null;

    /// <summary>Focuses <paramref name="control"/> when it is an interactable control under the root.</summary>
    public bool Focus(Selectable control)
    {
        if (!control.IsInteractable() || !IsUnderRoot(control))
        {
            return false;
        }
        focused = control;
        return true;
    }

    /// <summary>Tab (+1) and Shift+Tab (-1): the next control in reading order, wrapping; the first when none is focused.</summary>
    public bool Step(int step)
    {
        Collect();
        if (candidates.Count == 0)
        {
            return false;
        }
        int at = Focused == null ? -1 : candidates.IndexOf(focused!);
        int next = at < 0 ? (step >= 0 ? 0 : candidates.Count - 1) : ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
        focused = candidates[next];
        return true;
    }

    /// <summary>
    /// Arrows and the D-pad: the nearest control whose centre lies that way (canvas direction, y up), favouring
    /// ones straight ahead; the first control when none is focused. Nothing that way keeps the focus.
    /// </summary>
    public bool Move(Vector2 direction)
    {
        if (Focused == null)
        {
            return Step(1);
        }
        Collect();
        Vector2 from = focused!.RectTransform.CanvasRect.Center;
        Vector2 dir = Vector2.Normalize(direction);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            Selectable c = candidates[i];
            if (c == focused)
            {
                continue;
            }
            Vector2 d = c.RectTransform.CanvasRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            float score = along + (0.5f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best == null)
        {
            return false;
        }
        focused = best;
        return true;
    }

    /// <summary>Presses the focused control (Enter, Space, gamepad A); false when none is focused.</summary>
    public bool Submit()
    {
        Selectable? control = Focused;
        if (control == null)
        {
            return false;
        }
        control.Submit();
        return true;
    }

    /// <summary>The interactable controls under the root in reading order (filled on a key press, not each frame).</summary>
    public IReadOnlyList<Selectable> Controls
    {
        get
        {
            Collect();
            return candidates;
        }
    }

    private void Collect()
    {
        candidates.Clear();
        if (Root == null || !Root.GameObject.ActiveInHierarchy)
        {
            return;
        }
        found.Clear();
        Root.GameObject.GetComponentsInChildren(found, includeInactive: false);
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].IsInteractable())
            {
                candidates.Add(found[i]);
            }
        }
        candidates.Sort(readingOrder);
    }

    private bool IsUnderRoot(Selectable control)
    {
        if (Root == null)
        {
            return false;
        }
        for (Transform? t = control.Transform; t != null; t = t.Parent)
        {
            if (t == Root)
            {
                return true;
            }
        }
        return false;
    }

    private static int CompareReadingOrder(Selectable a, Selectable b)
    {
        Vector2 ca = a.RectTransform.CanvasRect.Center;
        Vector2 cb = b.RectTransform.CanvasRect.Center;
        // Rows of ROW_HEIGHT canvas units, from the top (canvas y points up); a consistent order for the sort.
        int rowA = (int)MathF.Floor(ca.Y / ROW_HEIGHT);
        int rowB = (int)MathF.Floor(cb.Y / ROW_HEIGHT);
        if (rowA != rowB)
        {
            return rowB.CompareTo(rowA);
        }
        return ca.X.CompareTo(cb.X);
    }
}
