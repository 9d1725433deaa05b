using System;
using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Loop;
using Townrush.Engine.Rendering;
using Townrush.View;

namespace Townrush.Session;

/// <summary>
/// Keeps the main camera at a fixed offset and angle from the player and widens its field of view by 2 degrees
/// per ring of the player's crowd. Both move by bounded amounts per step (0.05 degrees, a fifth of the distance),
/// so a growing crowd zooms out smoothly. Works in every state while the session has a player; without a main
/// camera it has nothing to drive.
/// </summary>
public sealed class CameraMoveController : IController
{
    /// <summary>Field of view added per ring of the player's crowd, degrees.</summary>
    public const float FOV_PER_ORBIT = 2f;

    /// <summary>Largest change of the field of view in one step, degrees.</summary>
    public const float MAX_FOV_STEP = 0.05f;

    /// <summary>Largest share of the remaining distance covered in one step.</summary>
    public const float MAX_MOVE_SHARE = 0.2f;

    private readonly GameData gameData;

    public float targetFov;
    public Vector3 targetPos;
    public readonly Camera? camera;

    public CameraMoveController(GameData gameData)
    {
        this.gameData = gameData;
        camera = Camera.Main;
        if (camera == null)
        {
            return;
        }
        ConfigData config = gameData.configData;
        camera.Transform.EulerAngles = Angles(config);
        camera.FieldOfView = config.fov;
        UserViewController? player = gameData.sessionData?.player;
        if (player != null)
        {
            targetFov = config.fov + (FOV_PER_ORBIT * UnitUtils.CalculateOrbit(player.data.initialUnitCount));
            targetPos = player.Transform.Position + Offset(config);
            camera.FieldOfView = targetFov;
            camera.Transform.Position = targetPos;
        }
    }

    public GameData GameData => gameData;

    /// <summary>The camera's place relative to the player, world units.</summary>
    public static Vector3 Offset(ConfigData config) => new(config.cameraXOffset, config.cameraYOffset, config.cameraZOffset);

    private static Vector3 Angles(ConfigData config) => new(config.cameraXangle, config.cameraYangle, config.cameraZangle);

    public void Execute()
    {
        UserViewController? player = gameData.sessionData?.player;
        if (camera == null || player == null)
        {
            return;
        }
        ConfigData config = gameData.configData;
        // Again every step, so that angles changed at run time apply at once.
        camera.Transform.EulerAngles = Angles(config);
        targetFov = config.fov + (FOV_PER_ORBIT * player.data.orbit);
        targetPos = player.Transform.Position + Offset(config);

        camera.FieldOfView += Math.Clamp(targetFov - camera.FieldOfView, -MAX_FOV_STEP, MAX_FOV_STEP);

        Vector3 position = camera.Transform.Position;
        Vector3 d = targetPos - position;
        float share = Math.Clamp(d.Length() / (config.maxPlayerSpeed * Time.FixedDeltaTime), 0f, MAX_MOVE_SHARE);
        camera.Transform.Position = position + (d * share);
    }

    public void Destroy()
    {
    }
}
