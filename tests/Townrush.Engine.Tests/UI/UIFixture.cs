/*
 * Gives each UI test a running application without a window and drives it by hand, frame by frame.
 * Tests lay out elements with Add or AddWith, then use PointerTo or Tap, which set the virtual
 * pointer and run frames so that events have been handled on return. Screen, UISystem.Shared, the
 * tweens and the error handler are static, so a fixture must be disposed before the next one is
 * created.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

/// <summary>A headless application with one canvas, a virtual finger and helpers to lay out elements.</summary>
internal sealed class UIFixture : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly Action<string> oldError;

    public UIFixture(int width = 540, int height = 960)
    {
        oldError = Application.Error;
        // Redirected before the application opens, so errors raised while opening are collected
        // too. Errors already exists, as property initialisers run before the constructor body.
        Application.Error = Errors.Add;
        Host = new HeadlessHost(width, height);
        App = new Application(Host);
        App.Open();
        Tween.KillAll();
        UISystem.Shared.Painter = NullUIPainter.Instance;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Application App { get; }

    public Canvas Canvas { get; }

    public List<string> Errors { get; } = new();

    /// <summary>A child with point anchors at the parent's centre: <paramref name="position"/> and <paramref name="size"/> in canvas units.</summary>
    public RectTransform Add(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        GameObject go = new(name);
        // Without a parent the element goes on the fixture's own canvas. The local position is
        // kept, so the parent's place does not leak into the new child.
        go.Transform.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// The component is added last, when the rectangle already has its position and size.
    /// </summary>
    public T AddWith<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component, new() =>
        Add(name, position, size, parent).GameObject.AddComponent<T>();

    public static Vector2 ScreenCentre(RectTransform rect) => Canvas.CanvasToScreen(rect.CanvasRect).Center;

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // A fixed step makes results independent of real time: 60 frames are always one
            // second.
            App.RunFrame(FRAME);
        }
    }

    public void PointerTo(Vector2 screen, bool down)
    {
        Host.Pointer.Position = screen;
        Host.Pointer.Down = down;
        Frame();
    }

    /// <summary>Presses at one point and releases at another, one frame each.</summary>
    public void Tap(Vector2 press, Vector2? release = null)
    {
        PointerTo(press, true);
        // Omitting the release point lifts the finger where it was pressed.
        PointerTo(release ?? press, false);
    }

    public void Dispose()
    {
        Tween.KillAll();
        App.Shutdown();
        // Restored only after shutdown, so errors raised while closing still reach this fixture's
        // list.
        Application.Error = oldError;
        // This flag is static, so a capture left on by a test would carry over into the next.
        Townrush.Engine.Input.Input.KeyboardCaptured = false;
    }
}
