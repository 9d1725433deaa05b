using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Tools;
using Townrush.Engine.UI;
using PanelHost = Townrush.Engine.Tools.DevPanel;

namespace Townrush.Engine.Tests.UI.DevPanel;

/// <summary>A headless 540 x 960 application with a game canvas, the panel installed over it and a virtual finger and keys.</summary>
internal sealed class PanelFixture : IDisposable
{
    private readonly UIFixture ui;
    private readonly Action<string> oldWarn;

    public PanelFixture(object options)
    {
        ui = new UIFixture();
        oldWarn = Application.Warn;
        Application.Warn = Warnings.Add;
        Options = options;
        Panel = PanelHost.Install(ui.App, options);
        // The panel is built at its first use; build it here, so what building warns about is kept apart.
        _ = Panel.Options;
        InstallWarnings.AddRange(Warnings);
        Warnings.Clear();
    }

    /// <summary>What building the panel warned about (entries it could not list).</summary>
    public List<string> InstallWarnings { get; } = new();

    public object Options { get; }

    public PanelHost Panel { get; }

    public Application App => ui.App;

    /// <summary>The game's own canvas, under the panel's.</summary>
    public Canvas GameCanvas => ui.Canvas;

    public List<string> Errors => ui.Errors;

    public List<string> Warnings { get; } = new();

    public void Frame(int count = 1) => ui.Frame(count);

    /// <summary>A frame with no key, so a key held just before is seen going down again, then a frame with <paramref name="key"/> down.</summary>
    public void Press(Key key)
    {
        Frame();
        ui.Host.Pointer.Press(key);
        Frame();
    }

    public void Open()
    {
        if (!Panel.IsOpen)
        {
            Press(Key.F1);
        }
        Assert.True(Panel.IsOpen);
    }

    public void PointerTo(Vector2 screen, bool down) => ui.PointerTo(screen, down);

    public void Tap(Vector2 screen) => ui.Tap(screen);

    public void Tap(RectTransform rect) => ui.Tap(Centre(rect));

    /// <summary>A point inside the element, <paramref name="u"/> of the way across and <paramref name="v"/> down (screen pixels).</summary>
    public static Vector2 At(RectTransform rect, float u = 0.5f, float v = 0.5f)
    {
        Rect r = rect.GetScreenRect();
        return new Vector2(r.X + (r.Width * u), r.Y + (r.Height * v));
    }

    public static Vector2 Centre(RectTransform rect) => At(rect);

    public T Row<T>(string name) where T : DevRow => Assert.IsType<T>(Panel.Row(name));

    /// <summary>Focuses the field, clears it with backspaces, types <paramref name="text"/> and presses Enter, a frame each.</summary>
    public void TypeInto(InputField field, string text)
    {
        Tap(field.RectTransform);
        Assert.True(field.IsFocused);
        int length = field.Text.Length;
        for (int i = 0; i < length; i++)
        {
            Press(Key.BACKSPACE);
        }
        ui.Host.Pointer.Type(text);
        Frame();
        Press(Key.ENTER);
    }

    /// <summary>Types characters into whatever field has the keyboard, in one frame.</summary>
    public void TypeOnly(string text)
    {
        ui.Host.Pointer.Type(text);
        Frame();
    }

    public void Dispose()
    {
        Application.Warn = oldWarn;
        ui.Dispose();
        Townrush.Engine.Input.Input.PointerCaptured = false;
    }
}
