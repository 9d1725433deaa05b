using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.UI;

/// <summary>
/// A list of elements made from one template and recycled: returned elements wait, inactive, as spares and are
/// handed out again (oldest spare first) before any new one is made.
/// </summary>
public sealed class ListController : Component
{
    public Func<GameObject>? elementTemplate;
    public List<GameObject> pooledListElements = new();
    public List<GameObject> listElements = new();

    /// <summary>Elements made from the template so far.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>A spare or a fresh copy of the template under the list, in use but inactive.</summary>
    public GameObject GetElement()
    {
        GameObject element;
        if (pooledListElements.Count == 0)
        {
            if (elementTemplate == null)
            {
                throw new InvalidOperationException($"The list '{GameObject.Name}' has no element template.");
            }
            element = elementTemplate();
            // Spares wait inactive; a fresh copy starts the same way, so callers see one state.
            element.SetActive(false);
            CreatedCount++;
            element.Transform.SetParent(Transform, worldPositionStays: false);
            element.Transform.LocalScale = Vector3.One;
            element.Transform.LocalPosition = Vector3.Zero;
            RectTransform? rect = element.GetComponent<RectTransform>();
            if (rect != null)
            {
                rect.AnchoredPosition = Vector2.Zero;
            }
        }
        else
        {
            element = pooledListElements[0];
            pooledListElements.RemoveAt(0);
        }
        listElements.Add(element);
        return element;
    }

    public void ReturnElement(GameObject e)
    {
        e.SetActive(false);
        pooledListElements.Add(e);
        e.Transform.SetAsLastSibling();
    }

    public List<GameObject> GetElements() => listElements;

    public void ClearList(Action<GameObject>? onElementPooled = null)
    {
        for (int i = 0; i < listElements.Count; i++)
        {
            GameObject e = listElements[i];
            ReturnElement(e);
            onElementPooled?.Invoke(e);
        }
        listElements.Clear();
    }

    public void CreateList(int amount, Action<int, GameObject>? onElementCreated = null, Action<GameObject>? onElementPooled = null)
    {
        ClearList(onElementPooled);
        for (int i = 0; i < amount; i++)
        {
            GameObject e = GetElement();
            e.Transform.SetAsLastSibling();
            e.SetActive(true);
            onElementCreated?.Invoke(i, e);
        }
    }

    public void AddElement(Action<GameObject>? onElementCreated = null)
    {
        GameObject e = GetElement();
        onElementCreated?.Invoke(e);
        e.Transform.SetAsLastSibling();
        e.SetActive(true);
    }
}
