/*
 * Drives the frame loop through a headless host and checks how frame time turns into fixed steps,
 * physics calls, pauses, single steps and end-of-frame callbacks. A test opens an application,
 * adds what it wants counted, calls RunFrame with a chosen frame length and reads the counts
 * before shutting down. StepCounter counts fixed updates, while CountingPhysics records the order
 * of its calls. Time and the warning handler are static, so the tests read shared state.
 */
using System;
using System.Collections.Generic;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Loop;

public sealed class ApplicationTests
{
    private sealed class StepCounter : Component
    {
        public int steps;

        protected internal override void FixedUpdate() => steps++;
    }

    private sealed class CountingPhysics : IPhysicsStep
    {
        public readonly List<string> calls = new();

        public void Step(float dt) => calls.Add("step");

        public void DeliverContacts() => calls.Add("contacts");
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.01f, 0)]
    [InlineData(0.05f, 2)]
    [InlineData(1.0f, Application.MAX_CATCH_UP_STEPS)]
    public void FixedStepsFollowTheAccumulatorAndCatchUpAtMostFive(float frame, int expected)
    {
        List<string> warnings = new();
        // The handler is static, so it is put back in the finally block even when an assertion
        // fails.
        Action<string> oldWarn = Application.Warn;
        Application.Warn = warnings.Add;
        try
        {
            Application app = new(new HeadlessHost());
            app.Open();
            StepCounter counter = new GameObject("c").AddComponent<StepCounter>();
            app.RunFrame(frame);
            Assert.Equal(expected, counter.steps);
            // Reaching the cap is what warns: a 1 second frame warns once, while 0.05 runs two
            // steps silently.
            Assert.Equal(expected == Application.MAX_CATCH_UP_STEPS ? 1 : 0, warnings.Count);
            app.Shutdown();
        }
        finally
        {
            Application.Warn = oldWarn;
        }
    }

    [Fact]
    public void EachFixedStepRunsPhysicsThenContacts()
    {
        Application app = new(new HeadlessHost());
        app.Open();
        CountingPhysics physics = new();
        app.RegisterPhysics(physics);
        // At 0.02 a step this frame holds two, which shows that contacts follow their own step
        // rather than the whole batch.
        app.RunFrame(0.04f);
        Assert.Equal(new[] { "step", "contacts", "step", "contacts" }, physics.calls);
        app.Shutdown();
    }

    [Fact]
    public void APausedGameStandsStillWhileRealTimeAndRealTimeTweensRunOn()
    {
        Application app = new(new HeadlessHost());
        app.Open();
        StepCounter counter = new GameObject("c").AddComponent<StepCounter>();
        // One step before the pause gives the count of 1 that must not change while paused.
        app.RunFrame(0.02f);
        bool gameCall = false;
        bool realCall = false;
        Engine.Tweening.Tween.DelayedCall(0.05f, () => gameCall = true);
        Engine.Tweening.Tween.DelayedCall(0.05f, () => realCall = true, realTime: true);
        float gameTime = Time.GameTime;
        float realTime = Time.UnscaledTime;
        app.GamePaused = true;
        // Ten frames make 0.2 seconds of real time, well past the 0.05 delay of both calls.
        for (int i = 0; i < 10; i++)
        {
            app.RunFrame(0.02f);
        }
        Assert.Equal(1, counter.steps);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(realTime + 0.2f, Time.UnscaledTime, 4);
        Assert.False(gameCall);
        Assert.True(realCall);

        app.GamePaused = false;
        // Three frames add 0.06 seconds of game time, enough for the held-back call, and bring the
        // steps to 1 + 3.
        for (int i = 0; i < 3; i++)
        {
            app.RunFrame(0.02f);
        }
        Assert.Equal(4, counter.steps);
        Assert.True(gameCall);
        app.Shutdown();
    }

    [Fact]
    public void SingleStepModeRunsOnlyRequestedSteps()
    {
        Application app = new(new HeadlessHost()) { SingleStepMode = true };
        app.Open();
        StepCounter counter = new GameObject("c").AddComponent<StepCounter>();
        // Outside single-step mode this frame would be long enough for several steps.
        app.RunFrame(0.1f);
        Assert.Equal(0, counter.steps);
        app.StepOnce();
        app.RunFrame(0.1f);
        Assert.Equal(1, counter.steps);
        app.Shutdown();
    }

    [Fact]
    public void EndOfFrameCallbacksAddedDuringThemRunNextFrame()
    {
        Application app = new(new HeadlessHost());
        app.Open();
        List<int> order = new();
        app.AtEndOfFrame(() =>
        {
            order.Add(Time.FrameCount);
            // Run in the same frame, the nested callback would record 0 again instead of 1.
            app.AtEndOfFrame(() => order.Add(Time.FrameCount));
        });
        app.RunFrame(0.016f);
        app.RunFrame(0.016f);
        Assert.Equal(new[] { 0, 1 }, order);
        app.Shutdown();
    }
}
