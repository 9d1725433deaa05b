using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;

namespace Townrush.UI;

/// <summary>A row of page dots; the current page's dot is shown twice as large.</summary>
public sealed class ScrollDots : Component
{
    public GameObject dot = null!;
    public List<GameObject>? dots;

    /// <summary>Makes a copy of the first dot: a fresh object with the same look and layout.</summary>
    public System.Func<GameObject>? dotTemplate;

    /// <summary>Builds the dots once: the first is <see cref="dot"/>, the others copies of it.</summary>
    public void Init(int pages)
    {
        if (dots != null)
        {
            return;
        }
        dots = new List<GameObject> { dot };
        for (int i = 1; i < pages; i++)
        {
            GameObject copy = Copy();
            copy.Transform.SetParent(Transform, worldPositionStays: true);
            copy.Transform.Rotation = Quaternion.Identity;
            copy.Transform.Position = new Vector3(0f, 0f, Transform.Position.Z);
            dots.Add(copy);
        }
    }

    public void SetPanelNr(int panel)
    {
        if (dots == null)
        {
            return;
        }
        for (int i = 0; i < dots.Count; i++)
        {
            dots[i].Transform.LocalScale = i == panel ? new Vector3(2f, 2f, 1f) : Vector3.One;
        }
    }

    private GameObject Copy()
    {
        if (dotTemplate != null)
        {
            return dotTemplate();
        }
        return new GameObject(dot.Name);
    }
}
