using System;

namespace Townrush.Engine.Tools;

/// <summary>The heading under which the developer panel lists an option or an action.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class DebugCategoryAttribute : Attribute
{
    public DebugCategoryAttribute(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A debug category needs a name.", nameof(name));
        }
        Name = name;
    }

    public string Name { get; }
}
