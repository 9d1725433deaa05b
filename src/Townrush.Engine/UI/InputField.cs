using System;
using System.Collections.Generic;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;

namespace Townrush.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused it owns the keyboard (<see cref="Input.KeyboardCaptured"/>)
/// and takes the characters typed each frame, Backspace and Delete, Left, Right, Home and End, and Ctrl+V from
/// <see cref="Clipboard"/>. Enter, a press anywhere else, or the field being hidden ends the edit and runs the
/// end-edit listeners; Escape ends it too after putting back the text it had when focused. Control characters and
/// line breaks are never inserted, and the text never grows past <see cref="CharacterLimit"/> (0 for no limit).
/// Shown through <see cref="TextComponent"/>, with <see cref="Placeholder"/> visible while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = string.Empty;
    private string textWhenFocused = string.Empty;
    private int characterLimit;
    private int caret;
    private Text? textComponent;
    private Graphic? placeholder;

    /// <summary>Where pasted text comes from; the window host sets it. Without one, paste does nothing.</summary>
    public static IClipboard? Clipboard { get; set; }

    /// <summary>Setting a different text runs the value-changed listeners; it is cut to the character limit.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The character limit is 0 (none) or more.");
            }
            characterLimit = value;
            if (characterLimit > 0 && text.Length > characterLimit)
            {
                SetText(text, notify: true);
            }
        }
    }

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            if (textComponent != null && textComponent != value)
            {
                textComponent.CaretIndex = -1;
            }
            textComponent = value;
            Show();
        }
    }

    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Show();
        }
    }

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>Index of the character the caret stands before (0 to the text's length).</summary>
    public int CaretPosition
    {
        get => caret;
        set => MoveCaret(value);
    }

    /// <summary>True from a click that focused the field until the next key: typing then replaces the whole text.</summary>
    public bool AllSelected { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => Submit();

    /// <summary>From the keyboard or gamepad: focuses the field with its whole text selected, as a click does.</summary>
    public override void Submit()
    {
        if (IsInteractable() && !IsFocused)
        {
            ActivateInputField();
            AllSelected = text.Length > 0;
            Show();
        }
    }

    /// <summary>Focuses the field with the caret at the end of the text.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable())
        {
            return;
        }
        IsFocused = true;
        textWhenFocused = text;
        caret = text.Length;
        UISystem.Shared.Focus(this);
        Townrush.Engine.Input.Input.KeyboardCaptured = true;
        Show();
    }

    /// <summary>Ends the edit: releases the keyboard and runs the end-edit listeners with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        AllSelected = false;
        UISystem.Shared.Unfocus(this);
        Townrush.Engine.Input.Input.KeyboardCaptured = false;
        Show();
        OnEndEdit.Invoke(text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        DeactivateInputField();
    }

    /// <summary>Reads this frame's keys and characters; called once a frame by the UI system while focused.</summary>
    internal void ProcessKeyboard()
    {
        if (!IsFocused)
        {
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        IReadOnlyList<char> typed = Townrush.Engine.Input.Input.TypedThisFrame;
        for (int i = 0; i < typed.Count; i++)
        {
            if (!char.IsControl(typed[i]))
            {
                ReplaceSelection();
                Insert(typed[i]);
            }
        }
        if (AllSelected && (Presses(Engine.Input.Key.BACKSPACE) > 0 || Presses(Engine.Input.Key.DELETE) > 0))
        {
            // Deleting a selection takes the selection only, not a character more.
            ReplaceSelection();
            return;
        }
        if (AllSelected && (Presses(Engine.Input.Key.LEFT) > 0 || Presses(Engine.Input.Key.RIGHT) > 0 || Key(Engine.Input.Key.HOME) || Key(Engine.Input.Key.END)))
        {
            AllSelected = false;
            Show();
        }
        bool control = Key(Engine.Input.Key.LEFT_CONTROL, held: true) || Key(Engine.Input.Key.RIGHT_CONTROL, held: true);
        if (control && Key(Engine.Input.Key.V))
        {
            ReplaceSelection();
            Paste();
        }
        // Every press counts: taps quicker than a frame arrive together.
        for (int n = Presses(Engine.Input.Key.BACKSPACE); n > 0 && caret > 0; n--)
        {
            caret--;
            SetText(text.Remove(caret, 1), notify: true);
        }
        for (int n = Presses(Engine.Input.Key.DELETE); n > 0 && caret < text.Length; n--)
        {
            SetText(text.Remove(caret, 1), notify: true);
        }
        int moves = Presses(Engine.Input.Key.RIGHT) - Presses(Engine.Input.Key.LEFT);
        if (moves != 0)
        {
            MoveCaret(caret + moves);
        }
        if (Key(Engine.Input.Key.HOME))
        {
            MoveCaret(0);
        }
        if (Key(Engine.Input.Key.END))
        {
            MoveCaret(text.Length);
        }
        if (Key(Engine.Input.Key.ENTER))
        {
            DeactivateInputField();
        }
        else if (Key(Engine.Input.Key.ESCAPE))
        {
            SetText(textWhenFocused, notify: true);
            DeactivateInputField();
        }
    }

    private void ReplaceSelection()
    {
        if (!AllSelected)
        {
            return;
        }
        AllSelected = false;
        caret = 0;
        SetText(string.Empty, notify: true);
    }

    private static int Presses(Key key) => Townrush.Engine.Input.Input.GetKeyPressCountRaw(key);

    private static bool Key(Key key, bool held = false) =>
        held ? Townrush.Engine.Input.Input.GetKeyRaw(key) : Townrush.Engine.Input.Input.GetKeyDownRaw(key);

    private void Insert(char c)
    {
        if (characterLimit > 0 && text.Length >= characterLimit)
        {
            return;
        }
        string next = text.Insert(caret, c.ToString());
        caret++;
        SetText(next, notify: true);
    }

    private void Paste()
    {
        string? pasted = Clipboard?.GetText();
        if (string.IsNullOrEmpty(pasted))
        {
            return;
        }
        int room = characterLimit > 0 ? characterLimit - text.Length : int.MaxValue;
        Span<char> buffer = pasted.Length <= 256 ? stackalloc char[pasted.Length] : new char[pasted.Length];
        int count = 0;
        for (int i = 0; i < pasted.Length && count < room; i++)
        {
            if (!char.IsControl(pasted[i]))
            {
                buffer[count++] = pasted[i];
            }
        }
        if (count == 0)
        {
            return;
        }
        string next = text.Insert(caret, new string(buffer[..count]));
        caret += count;
        SetText(next, notify: true);
    }

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            value = value[..characterLimit];
        }
        caret = Math.Clamp(caret, 0, value.Length);
        if (string.Equals(text, value, StringComparison.Ordinal))
        {
            Show();
            return;
        }
        text = value;
        Show();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void MoveCaret(int position)
    {
        caret = Math.Clamp(position, 0, text.Length);
        Show();
    }

    private void Show()
    {
        if (textComponent != null)
        {
            textComponent.RichText = false;
            textComponent.Content = text;
            textComponent.CaretIndex = IsFocused ? caret : -1;
            textComponent.AllSelected = IsFocused && AllSelected;
            textComponent.CaretMovedAt = Time.UnscaledTime;
        }
        if (placeholder != null)
        {
            placeholder.Enabled = text.Length == 0;
        }
    }
}
