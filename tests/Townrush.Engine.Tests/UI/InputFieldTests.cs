/*
 * Drives an InputField through taps, typed characters and key presses, and checks its text, caret,
 * selection and events. Input is queued on the fixture's pointer or on a ScriptedInput set as
 * Input.Override, and takes effect when a frame is stepped, so assertions follow ui.Frame. Tapping
 * to focus selects the whole text, which is why several tests press END before they edit.
 * Input.Override and InputField.Clipboard are static and outlive a single field.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// Keeps the clipboard in memory, so a paste doesn't depend on what the machine's real
    /// clipboard holds.
    /// </summary>
    private sealed class FakeClipboard : IClipboard
    {
        public string? text;

        public string? GetText() => text;

        public void SetText(string value) => text = value;
    }

    /// <summary>
    /// Builds a field with its label and placeholder as children and wires both up, so tests can
    /// watch the displayed text and the placeholder's visibility as well as the field's value.
    /// </summary>
    private static (InputField field, Text label, Image placeholder) MakeField(UIFixture ui)
    {
        InputField field = ui.AddWith<InputField>("name", new Vector2(0f, 300f), new Vector2(500f, 100f));
        field.GameObject.AddComponent<Image>();
        Text label = ui.AddWith<Text>("label", Vector2.Zero, new Vector2(480f, 80f), field.Transform);
        Image placeholder = ui.AddWith<Image>("placeholder", Vector2.Zero, new Vector2(480f, 80f), field.Transform);
        field.TextComponent = label;
        field.Placeholder = placeholder;
        return (field, label, placeholder);
    }

    /// <summary>Presses each key for one frame, with a frame between so repeated keys go down again.</summary>
    private static void Keys(UIFixture ui, params Key[] keys)
    {
        foreach (Key key in keys)
        {
            ui.Host.Pointer.Press(key);
            ui.Frame(2);
        }
    }

    [Fact]
    public void TypingEditingAndEnterEndTheEditOnceWithTheText()
    {
        using UIFixture ui = new();
        (InputField field, Text label, Image placeholder) = MakeField(ui);
        List<string> changes = new();
        List<string> ends = new();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        Assert.True(placeholder.Enabled);

        ui.Tap(UIFixture.ScreenCentre(field.RectTransform));
        Assert.True(field.IsFocused);
        Assert.True(Townrush.Engine.Input.Input.KeyboardCaptured);

        // The newline and tab are dropped as characters: the text is "abd" and the field keeps its
        // focus for the keys that follow.
        ui.Host.Pointer.Type("abd\n\t");
        ui.Frame();
        Assert.Equal("abd", field.Text);
        Assert.False(placeholder.Enabled);
        // Moves the caret from 3 to 2, so "c" lands between "b" and "d" and leaves the caret at 3.
        Keys(ui, Key.LEFT);
        ui.Host.Pointer.Type("c");
        ui.Frame();
        Assert.Equal("abcd", field.Text);
        Assert.Equal(3, field.CaretPosition);
        // HOME and DELETE give "bcd"; END and BACKSPACE give "bc" with the caret at 2. Three LEFTs
        // stop at 0, where the last BACKSPACE has nothing to remove and reports no change.
        Keys(ui, Key.HOME, Key.DELETE, Key.END, Key.BACKSPACE, Key.LEFT, Key.LEFT, Key.LEFT, Key.BACKSPACE);
        Assert.Equal("bc", field.Text);
        Assert.Equal(0, field.CaretPosition);
        Assert.Equal("bc", label.Content);
        Assert.False(label.RichText);

        // While the field has the keyboard, a key that goes down must stay hidden from game code
        // that polls GetKeyDown.
        ui.Host.Pointer.Press(Key.D);
        ui.Frame();
        Assert.False(Townrush.Engine.Input.Input.GetKeyDown(Key.D));

        Keys(ui, Key.ENTER);
        Assert.False(field.IsFocused);
        Assert.False(Townrush.Engine.Input.Input.KeyboardCaptured);
        Assert.Equal(new[] { "bc" }, ends);
        // One entry for each character typed, even for the three that arrived in one frame, and
        // none for caret moves.
        Assert.Equal(new[] { "a", "ab", "abd", "abcd", "bcd", "bc" }, changes);
        // The field has lost its focus, so another ENTER must not report a second end.
        Keys(ui, Key.ENTER);
        Assert.Single(ends);
    }

    [Fact]
    public void EveryTapCountsEvenWhenSeveralFallInOneFrame()
    {
        using UIFixture ui = new();
        (InputField field, _, _) = MakeField(ui);
        // Fifteen characters: six frames of two backspaces remove twelve and leave "Tow".
        field.Text = "Townrush player";
        ui.Tap(UIFixture.ScreenCentre(field.RectTransform));
        ScriptedInput keys = new();
        Townrush.Engine.Input.Input.Override = keys;
        // A click selected the name: the first key ends the selection without deleting more.
        keys.Tap(Key.END);
        ui.Frame();
        Assert.False(field.AllSelected);

        // Twelve 12 ms taps at 60 frames a second: two land in most frames, none is ever seen held.
        for (int frame = 0; frame < 6; frame++)
        {
            keys.Tap(Key.BACKSPACE, 2);
            ui.Frame();
        }
        Assert.Equal("Tow", field.Text);
        // Three LEFTs take the caret from 3 to 0 and RIGHT puts it at 1; the order within the
        // frame matters.
        keys.Tap(Key.LEFT, 3);
        keys.Tap(Key.RIGHT);
        ui.Frame();
        Assert.Equal(1, field.CaretPosition);
        // Only two characters follow the caret, so the surplus deletes do nothing and "T" remains.
        keys.Tap(Key.DELETE, 5);
        ui.Frame();
        Assert.Equal("T", field.Text);
    }

    /// <summary>
    /// Typing replaces the selection, BACKSPACE and DELETE empty it, and LEFT or HOME drop it and
    /// keep the text. An empty typed string means that the key alone decides the result.
    /// </summary>
    [Theory]
    [InlineData("x", Key.NONE, "x")]
    [InlineData("", Key.BACKSPACE, "")]
    [InlineData("", Key.DELETE, "")]
    [InlineData("!", Key.LEFT, "Old!Name")]
    [InlineData("!", Key.HOME, "!OldName")]
    public void TheClickThatFocusesSelectsTheWholeTextAndTheNextKeyDecides(string typed, Key key, string expected)
    {
        using UIFixture ui = new();
        (InputField field, Text label, _) = MakeField(ui);
        field.Text = "OldName";
        ui.Tap(UIFixture.ScreenCentre(field.RectTransform));
        Assert.True(field.AllSelected);
        Assert.True(label.AllSelected);
        Assert.Equal(7, field.CaretPosition);
        ScriptedInput keys = new();
        Townrush.Engine.Input.Input.Override = keys;
        if (key != Key.NONE)
        {
            keys.Tap(key);
            if (key == Key.LEFT)
            {
                // Four LEFTs in all, in one frame: the caret goes from 7 to 3, between "Old" and
                // "Name".
                keys.Tap(Key.LEFT, 3);
            }
            ui.Frame();
        }
        keys.Type(typed);
        ui.Frame();
        Assert.Equal(expected, field.Text);
        Assert.False(field.AllSelected);
        Assert.False(label.AllSelected);
        // A second click on the focused field only places the caret, it does not select again.
        Townrush.Engine.Input.Input.Override = null;
        ui.Tap(UIFixture.ScreenCentre(field.RectTransform));
        Assert.False(field.AllSelected);
    }

    [Fact]
    public void CharacterLimitHoldsForTypingPastingAndSetting()
    {
        using UIFixture ui = new();
        (InputField field, _, _) = MakeField(ui);
        FakeClipboard clipboard = new() { text = "XY\nZW" };
        // Static, so the finally block sets it back to null even when an assertion fails.
        InputField.Clipboard = clipboard;
        try
        {
            field.CharacterLimit = 5;
            field.ActivateInputField();
            ui.Host.Pointer.Type("abcdefg");
            ui.Frame();
            Assert.Equal("abcde", field.Text);

            // Leaves "abc" with the caret at the start, which makes room for two more characters.
            Keys(ui, Key.BACKSPACE, Key.BACKSPACE, Key.HOME);
            ui.Host.Pointer.Press(Key.LEFT_CONTROL);
            // Pressed in the same frame as control, so V acts as paste. Only "XY" fits under the
            // limit of 5, and the caret ends after it.
            ui.Host.Pointer.Press(Key.V);
            ui.Frame();
            Assert.Equal("XYabc", field.Text);
            Assert.Equal(2, field.CaretPosition);

            field.Text = "0123456789";
            Assert.Equal("01234", field.Text);
            // Lowering the limit shortens the text already there at once, without waiting for an
            // edit.
            field.CharacterLimit = 3;
            Assert.Equal("012", field.Text);
        }
        finally
        {
            InputField.Clipboard = null;
        }
    }

    [Fact]
    public void PressingElsewhereOrEscapeEndsTheEdit()
    {
        using UIFixture ui = new();
        (InputField field, _, _) = MakeField(ui);
        field.Text = "Player";
        List<string> ends = new();
        field.OnEndEdit.AddListener(ends.Add);

        ui.Tap(UIFixture.ScreenCentre(field.RectTransform));
        // Drops the selection made by the tap; otherwise "X" would replace "Player" instead of
        // following it.
        Keys(ui, Key.END);
        ui.Host.Pointer.Type("X");
        ui.Frame();
        ui.Tap(new Vector2(10f, 10f));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "PlayerX" }, ends);

        ui.Tap(UIFixture.ScreenCentre(field.RectTransform));
        // Replaces the selected "PlayerX", so ESCAPE has a real change to undo. It restores the
        // text from when the edit began, yet still reports an end, with that restored text.
        ui.Host.Pointer.Type("YZ");
        ui.Frame();
        Keys(ui, Key.ESCAPE);
        Assert.Equal("PlayerX", field.Text);
        Assert.Equal(new[] { "PlayerX", "PlayerX" }, ends);

        ui.Tap(UIFixture.ScreenCentre(field.RectTransform));
        // Deactivating the object during an edit must also release the keyboard and report the
        // end, the third one here.
        field.GameObject.SetActive(false);
        Assert.False(Townrush.Engine.Input.Input.KeyboardCaptured);
        Assert.Equal(3, ends.Count);
    }
}
