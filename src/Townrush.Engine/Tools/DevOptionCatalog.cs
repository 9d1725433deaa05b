using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Townrush.Engine.Tools;

/// <summary>
/// Finds the entries of an options object once: every public instance property with a public getter and setter
/// of a type the panel can edit, and every public instance method without parameters (not those every object
/// has). Entries keep the order in which the type declares them, properties before actions.
/// </summary>
public static class DevOptionCatalog
{
    /// <summary>
    /// The options of <paramref name="target"/>. Properties of a type without an editor are left out and named
    /// through <paramref name="warn"/>; a range that cannot be met, or one on a non-number, throws.
    /// </summary>
    public static List<DevOption> Discover(object target, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Type type = target.GetType();
        List<DevOption> properties = new();
        foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            DevOption? option = DevOption.FromProperty(target, property, out string? skipped);
            if (option != null)
            {
                properties.Add(option);
            }
            else if (skipped != null)
            {
                warn?.Invoke(skipped);
            }
        }
        List<DevOption> actions = new();
        foreach (MethodInfo method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (IsAction(method))
            {
                actions.Add(DevOption.FromMethod(target, method));
            }
        }
        properties.Sort(ByDeclaration);
        actions.Sort(ByDeclaration);
        properties.AddRange(actions);
        return properties;
    }

    /// <summary>The categories in the order their first entry appears; entries without one are not counted.</summary>
    public static List<string> Categories(IReadOnlyList<DevOption> options)
    {
        List<string> categories = new();
        for (int i = 0; i < options.Count; i++)
        {
            string? category = options[i].Category;
            if (category != null && !categories.Contains(category))
            {
                categories.Add(category);
            }
        }
        return categories;
    }

    private static bool IsAction(MethodInfo method)
    {
        return !method.IsSpecialName
            && !method.IsGenericMethodDefinition
            && method.GetParameters().Length == 0
            && !method.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)
            && method.DeclaringType != typeof(object)
            && method.GetBaseDefinition().DeclaringType != typeof(object);
    }

    private static int ByDeclaration(DevOption a, DevOption b)
    {
        // Metadata tokens follow declaration order within a type; a base type's members come first.
        int depthA = Depth(a.Member.DeclaringType);
        int depthB = Depth(b.Member.DeclaringType);
        return depthA != depthB ? depthA.CompareTo(depthB) : a.Order.CompareTo(b.Order);
    }

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (Type? t = type; t != null; t = t.BaseType)
        {
            depth++;
        }
        return depth;
    }
}
