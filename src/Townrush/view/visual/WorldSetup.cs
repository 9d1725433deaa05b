using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.View.Visual;

/// <summary>
/// The scene objects every screen of the game is drawn with, made once at start-up and kept across sessions: the
/// main camera at the game camera's place, the colour material library and the baked animation library with the
/// runners' cycle. The renderer lights the scene with its own sun, so no light object is needed.
/// </summary>
public static class WorldSetup
{
    public const string CAMERA_NAME = "Main Camera";

    /// <summary>Behind the home base and any screen without a level.</summary>
    public static readonly Color MENU_BACKGROUND = new(0.62f, 0.8f, 0.93f);

    /// <summary>Builds the camera and the libraries; returns the camera.</summary>
    public static Camera Create()
    {
        ConfigData defaults = new();
        GameObject cameraObject = new(CAMERA_NAME);
        GameObject.DontDestroyOnLoad(cameraObject);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = defaults.fov;
        camera.NearClip = 1f;
        camera.FarClip = 1500f;
        camera.Background = MENU_BACKGROUND;
        cameraObject.Transform.Position = new Vector3(defaults.cameraXOffset, defaults.cameraYOffset, defaults.cameraZOffset);
        cameraObject.Transform.EulerAngles = new Vector3(defaults.cameraXangle, defaults.cameraYangle, defaults.cameraZangle);

        GameObject materials = new("MaterialManager");
        GameObject.DontDestroyOnLoad(materials);
        materials.AddComponent<MaterialManager>();

        GameObject animations = new("BakedAnimationManager");
        GameObject.DontDestroyOnLoad(animations);
        GameObject run = new(ElementLooks.RUN_ANIMATION);
        run.Transform.SetParent(animations.Transform, worldPositionStays: false);
        BakedAnimationSource source = run.AddComponent<BakedAnimationSource>();
        source.animationId = ElementLooks.RUN_ANIMATION;
        source.frames = LookAssets.RunnerFrames;
        animations.AddComponent<BakedAnimationManager>().controllers = new[] { source };

        return camera;
    }
}
