using System;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine;
using Townrush.Engine.Loop;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.View.Visual;
using Color = Townrush.Engine.Rendering.Color;

namespace Townrush.View;

/// <summary>
/// The library of named colour materials, loaded from "Materials/". Keeps the shared "Colorful" material cycling:
/// every 0.1 s it snaps to the next colour of the palette, then drifts toward a random colour. The last manager
/// created is the one in use.
/// </summary>
public sealed class MaterialManager : Component
{
    public const string RESOURCE_PREFIX = "Materials/";

    /// <summary>Seconds between two snaps of the "Colorful" cycle.</summary>
    public const float COLOR_STEP_TIME = 0.1f;

    /// <summary>Every material loaded at creation; "Colorless" is not one of them.</summary>
    public static readonly IReadOnlyList<string> NAMES = new[]
    {
        Constants.Colors.BLUE, Constants.Colors.GREEN, Constants.Colors.GREY, Constants.Colors.ORANGE, Constants.Colors.PINK,
        Constants.Colors.PURPLE, Constants.Colors.RED, Constants.Colors.WHITE, Constants.Colors.YELLOW, Constants.Colors.LIGHTBLUE,
        Constants.Colors.COLORFUL,
    };

    // Used when even "White" is missing, so a look-up always gives something to draw with.
    private static readonly Material fallback = new("White", Color.White);

    public Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    public Material? colorfulMaterial;
    public float timeLeft;
    public Color targetColor;
    public int colorIndex;

    // Its own generator: drawing the cycle's colours from the game's seeded one would make a session depend on the frame rate.
    private readonly Random random = new(0x5EED);

    public static MaterialManager? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        for (int i = 0; i < NAMES.Count; i++)
        {
            Material? material = Load(NAMES[i]);
            if (material != null)
            {
                materials[NAMES[i]] = material;
            }
        }
        materials.TryGetValue(Constants.Colors.COLORFUL, out colorfulMaterial);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The material named <paramref name="str"/>, or "White" when that name is not registered.</summary>
    public Material GetMaterial(string str)
    {
        if (materials.TryGetValue(str, out Material? material))
        {
            return material;
        }
        return materials.TryGetValue(Constants.Colors.WHITE, out Material? white) ? white : fallback;
    }

    protected override void Update() => StepColorCycle(Time.DeltaTime);

    /// <summary>One frame of the "Colorful" cycle, <paramref name="frameTime"/> seconds long.</summary>
    public void StepColorCycle(float frameTime)
    {
        if (colorfulMaterial == null)
        {
            return;
        }
        if (timeLeft > frameTime)
        {
            colorfulMaterial.Color = Color.Lerp(colorfulMaterial.Color, targetColor, frameTime / timeLeft);
            timeLeft -= frameTime;
            return;
        }
        IReadOnlyList<string> palette = Constants.Colors.COLOR_LIST;
        colorfulMaterial.Color = GetMaterial(palette[colorIndex % palette.Count]).Color;
        targetColor = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1f);
        timeLeft = COLOR_STEP_TIME;
        colorIndex++;
    }

    private static Material? Load(string name)
    {
        string path = RESOURCE_PREFIX + name;
        MaterialAsset? asset = Resources.Load<MaterialAsset>(path);
        if (asset == null)
        {
            Dbg.LogError("Material not found: " + path);
            return null;
        }
        if (!ColorText.TryParse(asset.color, out Color32 color))
        {
            throw new ContentException(path + ".json", "color", ColorText.EXPECTED, "\"" + asset.color + "\"");
        }
        return new Material(name, ViewColors.ToColor(color), asset.lit);
    }
}
