/*
 * Fetches a component's RectTransform; callers must pass one whose object has it.
 */
using Townrush.Engine.Scene;
using Townrush.Engine.UI;

namespace Townrush.Tests.Menus;

internal static class ComponentRectExtensions
{
    public static RectTransform GetComponentRect(this Component component) => component.GameObject.GetComponent<RectTransform>()!;
}
