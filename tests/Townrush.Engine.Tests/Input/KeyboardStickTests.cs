using System;
using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Tests.Input;

public sealed class KeyboardStickTests
{
    private sealed class HeldKeys : IInputSource
    {
        public Key held = Key.NONE;
        public bool fingerDown;

        public void Poll(InputState state)
        {
            state.PointerDown = fingerDown;
            state.PointerPosition = new Vector2(10, 10);
            if (held != Key.NONE)
            {
                state.SetKey(held, true);
            }
        }
    }

    [Theory]
    [InlineData(Key.RIGHT, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.UP, 0f, -1f)]
    [InlineData(Key.S, 0f, 1f)]
    public void HeldDirectionPutsAFingerDownAtTheMiddleThenHoldsItThatWay(Key key, float dx, float dy)
    {
        Func<bool> old = KeyboardStick.Enabled;
        KeyboardStick.Enabled = static () => true;
        try
        {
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
            Vector2 expected = new Vector2(270, 480) + new Vector2(dx, dy) * (KeyboardStick.REACH * 540f);
            Assert.Equal(expected, state.PointerPosition);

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
            Assert.Equal(new Vector2(10, 10), state.PointerPosition);
            keys.fingerDown = false;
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
}
