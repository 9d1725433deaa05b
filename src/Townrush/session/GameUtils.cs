using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;

namespace Townrush.Session;

/// <summary>HUD messages of the session and the conversion of world points to HUD positions.</summary>
public static class GameUtils
{
    public const string MESSAGE_KEY = "message";

    /// <summary>The canvas's reference layout size, in canvas units.</summary>
    public static readonly Vector2 REFERENCE_CANVAS_SIZE = new(1080f, 1920f);

    /// <summary>Size of the menu root's rectangle in canvas units; the menus set it when their layout changes.</summary>
    public static Vector2 CanvasSize { get; set; } = REFERENCE_CANVAS_SIZE;

    /// <summary>A line for the HUD's message list; nothing for an empty or absent text.</summary>
    public static void SendMessage(string? message) => Send(GameEvent.SEND_INGAME_MESSAGE, message);

    /// <summary>A banner for the HUD; nothing for an empty or absent text.</summary>
    public static void SendBigMessage(string? message) => Send(GameEvent.SEND_INGAME_BIG_MESSAGE, message);

    /// <summary>
    /// The HUD position of a world point through the main camera: canvas units relative to the canvas centre,
    /// x to the right and y UP (anchored positions grow upward), z 0. Our screen points have their origin at the
    /// top left with y growing downward, so y is flipped before scaling. Without a main camera: the centre.
    /// A point behind the camera comes out mirrored, as the projection gives it.
    /// </summary>
    public static Vector3 GetUIPos(Vector3 worldPosition) => GetUIPos(worldPosition, CanvasSize);

    public static Vector3 GetUIPos(Vector3 worldPosition, Vector2 canvasSize)
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return Vector3.Zero;
        }
        Vector3 s = camera.WorldToScreenPoint(worldPosition);
        Vector2 screen = new(Screen.Width, Screen.Height);
        Vector3 fromBottomLeft = new(s.X, screen.Y - s.Y, 0f);
        Vector3 canvasPoint = AdjustScreenSizeToCanvasSize(fromBottomLeft, screen, canvasSize);
        return new Vector3(canvasPoint.X - (canvasSize.X / 2f), canvasPoint.Y - (canvasSize.Y / 2f), 0f);
    }

    /// <summary>Scales a screen vector to canvas units per axis; z becomes 0.</summary>
    public static Vector3 AdjustScreenSizeToCanvasSize(Vector3 vector, Vector2 screenSize, Vector2 canvasSize) =>
        new(vector.X * canvasSize.X / screenSize.X, vector.Y * canvasSize.Y / screenSize.Y, 0f);

    private static void Send(GameEvent e, string? message)
    {
        if (string.IsNullOrEmpty(message))
        {
            return;
        }
        if (sending)
        {
            // A message sent while one is being delivered gets its own payload; the outer one is still in use.
            MiniBus.PublishGameEvent(e, new Dictionary<string, object> { { MESSAGE_KEY, message } });
            return;
        }
        sending = true;
        try
        {
            messagePayload[MESSAGE_KEY] = message;
            MiniBus.PublishGameEvent(e, messagePayload);
        }
        finally
        {
            messagePayload.Clear();
            sending = false;
        }
    }

    // One payload for every message: a line is sent at every capture, and subscribers read it only while it is delivered.
    private static readonly Dictionary<string, object> messagePayload = new(1);
    private static bool sending;
}
