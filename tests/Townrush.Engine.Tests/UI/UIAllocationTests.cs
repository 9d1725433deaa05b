/*
 * Guards the rule that a settled screen costs no managed memory per frame, both when ticking and
 * when drawing. The test builds one crowded screen, runs it until it is warm, then counts the
 * bytes allocated on this thread over 300 more frames. A control added here widens what the rule
 * covers, but strings and objects must be created before the warm-up.
 */
using System;
using System.Numerics;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

public sealed class UIAllocationTests
{
    [Fact]
    public void SteadyScreenTicksAndDrawsWithoutAllocating()
    {
        using UIFixture ui = new();
        RectTransform panel = ui.Add("panel", Vector2.Zero, new Vector2(900f, 1600f));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        panel.GameObject.AddComponent<Image>().Shape = ImageShape.ROUNDED_RECTANGLE;
        for (int i = 0; i < 20; i++)
        {
            Image bar = ui.AddWith<Image>("bar" + i, new Vector2(0f, -700f + i * 70f), new Vector2(800f, 50f), panel.Transform);
            bar.Type = ImageType.FILLED;
            // The float divisor matters: i / 20 in whole numbers would leave all the bars empty.
            // Fill amounts run from 0 to 0.95 and the methods alternate, so both kinds are drawn
            // at many levels.
            bar.FillAmount = i / 20f;
            bar.FillMethod = i % 2 == 0 ? FillMethod.HORIZONTAL : FillMethod.RADIAL_360;
            Text label = ui.AddWith<Text>("label" + i, Vector2.Zero, new Vector2(700f, 50f), bar.Transform);
            label.Content = "<color=#FFD700>Player " + i + "</color> <b>has</b> <size=20>" + (i * 7) + "</size> units";
            label.Alignment = TextAnchor.MIDDLE_CENTER;
        }
        Button button = ui.AddWith<Button>("button", new Vector2(0f, 600f), new Vector2(300f, 120f), panel.Transform);
        button.GameObject.AddComponent<Image>();
        button.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        RectTransform viewport = ui.Add("viewport", new Vector2(0f, -500f), new Vector2(600f, 300f), panel.Transform);
        viewport.GameObject.AddComponent<Image>();
        viewport.GameObject.AddComponent<Mask>();
        RectTransform content = ui.Add("content", Vector2.Zero, new Vector2(600f, 900f), viewport.Transform);
        viewport.GameObject.AddComponent<ScrollRect>().Content = content;
        InputField field = ui.AddWith<InputField>("field", new Vector2(0f, 400f), new Vector2(500f, 80f), panel.Transform);
        field.GameObject.AddComponent<Image>();
        field.TextComponent = ui.AddWith<Text>("fieldText", Vector2.Zero, new Vector2(480f, 70f), field.Transform);
        field.Text = "Player";
        field.ActivateInputField();
        // The button comes after the bars among the panel's children, so it is on top where they
        // overlap and receives the hover.
        ui.Host.Pointer.Position = UIFixture.ScreenCentre(button.RectTransform);

        // Lets one-time costs such as first layout, buffer growth and static initialisation happen
        // before the count starts.
        for (int i = 0; i < 60; i++)
        {
            ui.Frame();
            UISystem.Shared.Draw(NullUIPainter.Instance);
            // Reading the property includes the hover query in the measurement.
            _ = UIInput.IsPointerOverUI;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            ui.Frame();
            UISystem.Shared.Draw(NullUIPainter.Instance);
            _ = UIInput.IsPointerOverUI;
        }
        // The difference is taken before the assertions, whose own allocations would otherwise be
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // These two checks show that hover and text focus were really active at the end, so a zero
        // cannot come from an idle screen.
        Assert.Equal(SelectionState.HIGHLIGHTED, button.CurrentState);
        Assert.True(field.IsFocused);
        Assert.Equal(0, allocated);
    }
}
