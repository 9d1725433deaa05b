/*
 * Checks how KeyboardStick turns held keys or an analog stick into a simulated finger drag on the
 * screen. It wraps another input source, and each Poll fills an InputState that the tests read
 * back. A drag takes two polls: the first puts the finger down at the screen's centre, the second
 * moves it in the held direction. Tests clear the keys between polls, as for a new frame, and
 * restore the static settings they change.
 */
using System;
using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Tests.Input;

public sealed class KeyboardStickTests
{
    /// <summary>
    /// An input source under the test's control: one held key and an optional real finger.
    /// </summary>
    private sealed class HeldKeys : IInputSource
    {
        public Key held = Key.NONE;
        public bool fingerDown;

        public void Poll(InputState state)
        {
            // Written on every poll, so a finger simulated in the previous poll does not linger in
            // the state.
            state.PointerDown = fingerDown;
            state.PointerPosition = new Vector2(10, 10);
            if (held != Key.NONE)
            {
                // Keys are only ever set here, not released, which is why the tests call ClearKeys
                // before polling again.
                state.SetKey(held, true);
            }
        }
    }

    /// <summary>
    /// Screen y grows downward, so UP expects -1 and S expects +1.
    /// </summary>
    [Theory]
    [InlineData(Key.RIGHT, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.UP, 0f, -1f)]
    [InlineData(Key.S, 0f, 1f)]
    public void HeldDirectionPutsAFingerDownAtTheMiddleThenHoldsItThatWay(Key key, float dx, float dy)
    {
        // Enabled is static and shared with other tests, so the old delegate is put back in the
        // finally block.
        Func<bool> old = KeyboardStick.Enabled;
        KeyboardStick.Enabled = static () => true;
        try
        {
            // The 540 by 960 screen puts the centre at (270, 480).
            Application app = new(new HeadlessHost(540, 960));
            app.Open();
            HeldKeys keys = new() { held = key };
            KeyboardStick stick = new(keys);
            InputState state = new();
            stick.Poll(state);
            Assert.True(state.PointerDown);
            Assert.Equal(new Vector2(270, 480), state.PointerPosition);
            state.ClearKeys();
            stick.Poll(state);
            // The reach is a fraction of the 540 pixel width, for vertical directions too.
            Vector2 expected = new Vector2(270, 480) + new Vector2(dx, dy) * (KeyboardStick.REACH * 540f);
            Assert.Equal(expected, state.PointerPosition);

            // Letting go of the key must lift the simulated finger on the next poll.
            keys.held = Key.NONE;
            state.ClearKeys();
            stick.Poll(state);
            Assert.False(state.PointerDown);
            app.Shutdown();
        }
        finally
        {
            KeyboardStick.Enabled = old;
        }
    }

    [Fact]
    public void ARealFingerOrADisabledStickWins()
    {
        HeldKeys keys = new() { held = Key.LEFT, fingerDown = true };
        KeyboardStick stick = new(keys);
        InputState state = new();
        Func<bool> old = KeyboardStick.Enabled;
        KeyboardStick.Enabled = static () => true;
        try
        {
            stick.Poll(state);
            // The real finger's own position comes through unchanged although LEFT is held.
            Assert.Equal(new Vector2(10, 10), state.PointerPosition);
            keys.fingerDown = false;
            // With the real finger gone and LEFT still held, only the disabled setting keeps the
            // pointer up.
            KeyboardStick.Enabled = static () => false;
            state.ClearKeys();
            stick.Poll(state);
            Assert.False(state.PointerDown);
        }
        finally
        {
            KeyboardStick.Enabled = old;
        }
    }

    /// <summary>
    /// Offsets are the stick times 75 pixels, with its length capped at 1: (3, 4) has length 5,
    /// becomes (0.6, 0.8) and gives (45, 60). The pair (0.05, 0.05), about 0.07 long, counts as at
    /// rest.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, 75f, 0f)]
    [InlineData(0f, -0.5f, true, 0f, -37.5f)]
    [InlineData(3f, 4f, true, 45f, 60f)]
    [InlineData(0.05f, 0.05f, false, 0f, 0f)]
    public void TheStickHoldsTheFingerAsADragOfItsDirectionAndLength(float x, float y, bool down, float dx, float dy)
    {
        Func<bool> old = KeyboardStick.Enabled;
        float oldReach = KeyboardStick.StickReach;
        KeyboardStick.Enabled = static () => true;
        // Also static; set to a known value so the expected pixels do not depend on the current
        // setting.
        KeyboardStick.StickReach = 150f;
        try
        {
            Application app = new(new HeadlessHost(540, 960));
            app.Open();
            ScriptedInput pad = new() { Stick = new Vector2(x, y) };
            KeyboardStick stick = new(pad);
            InputState state = new();
            stick.Poll(state);
            // The finger is already down on the first poll, but its offset is checked only after
            // the second.
            Assert.Equal(down, state.PointerDown);
            state.ClearKeys();
            stick.Poll(state);
            Assert.Equal(down, state.PointerDown);
            if (down)
            {
                // 150 reference pixels at full deflection: 75 screen pixels across 540, 75 down 960.
                Vector2 offset = state.PointerPosition - new Vector2(270, 480);
                // Compared to three decimals, since scaling and normalising leave small float
                // errors.
                Assert.Equal(dx, offset.X, 3);
                Assert.Equal(dy, offset.Y, 3);
            }
            // A stick back at rest lifts the finger, so the player stops.
            pad.Stick = new Vector2(0.02f, 0f);
            state.ClearKeys();
            stick.Poll(state);
            Assert.False(state.PointerDown);
            app.Shutdown();
        }
        finally
        {
            KeyboardStick.Enabled = old;
            KeyboardStick.StickReach = oldReach;
        }
    }
}
