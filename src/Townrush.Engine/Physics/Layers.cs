using System;

namespace Townrush.Engine.Physics;

/// <summary>
/// The collision layers by name. A body's layer decides which other layers it touches (see
/// <see cref="PhysicsWorld.SetLayerCollision"/>) and which overlap queries find it.
/// </summary>
public static class Layers
{
    public const int DEFAULT = 0;
    public const int USER = 1;
    public const int TOWER = 2;
    public const int UNIT = 3;

    /// <summary>Layers are numbered 0 to COUNT - 1.</summary>
    public const int COUNT = 32;

    private static readonly string[] names = { "Default", "User", "Tower", "Unit" };

    /// <summary>The layer of a name (ordinal, case-sensitive), or -1 for a name no layer has.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or the empty text for a layer without a name.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < names.Length ? names[layer] : "";

    /// <summary>The bit of <paramref name="layer"/> in a set of layers.</summary>
    public static uint MaskOf(int layer) => 1u << layer;

    internal static void Check(int layer, string argument)
    {
        if (layer < 0 || layer >= COUNT)
        {
            throw new ArgumentOutOfRangeException(argument, layer, $"A layer is a number from 0 to {COUNT - 1}.");
        }
    }
}
