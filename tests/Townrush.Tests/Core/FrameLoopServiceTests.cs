/*
 * Checks how Mono runs update listeners, delayed calls and sequences as an Application is stepped
 * by hand on a headless host. Each test opens its own pair through Start, registers callbacks that
 * write to a list, calls RunFrame a fixed number of times and compares the list. Time moves only
 * by what RunFrame is given, so the results do not depend on the real clock. Time and
 * Application.Error are static, which is why a test shuts its application down at the end and
 * restores the error handler it replaced.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Townrush.Core;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;

namespace Townrush.Tests.Core;

public sealed class FrameLoopServiceTests
{
    private sealed class Receiver
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Must be set before RemoveSelf is registered, as that method dereferences it.
        /// </summary>
        public Mono? mono;

        public void Tick() => log.Add("tick");

        public void Other() => log.Add("other");

        /// <summary>
        /// Changes the listener list from inside a dispatch, the case in which walking the live
        /// list would skip or break on the next entry.
        /// </summary>
        public void RemoveSelf()
        {
            log.Add("self");
            mono!.RemoveFixedUpdateListener(RemoveSelf);
        }
    }

    /// <summary>
    /// Open comes before Mono is initialised, and the caller has to shut the application down.
    /// </summary>
    private static (Application app, Mono mono) Start()
    {
        Application app = new(new HeadlessHost());
        app.Open();
        Mono mono = new();
        mono.OnInit();
        return (app, mono);
    }

    [Fact]
    public void ListenersAreEqualByReceiverAndOperation()
    {
        (Application app, Mono mono) = Start();
        Receiver r = new();
        // The method group makes a new delegate at each use, so the second add is dropped by
        // equality of target and method, not by reference.
        mono.AddUpdateListener(r.Tick);
        mono.AddUpdateListener(r.Tick);
        app.RunFrame(HeadlessHost.FRAME_TIME);
        Assert.Equal(new[] { "tick" }, r.log);

        // A third separately made delegate still has to find the entry that was added.
        mono.RemoveUpdateListener(r.Tick);
        Assert.Equal(0, mono.Service.UpdateListenerCount);
        app.Shutdown();
    }

    [Fact]
    public void DispatchWalksACopySoChangesTakeEffectNextTime()
    {
        (Application app, Mono mono) = Start();
        Receiver r = new() { mono = mono };
        Receiver late = new();
        // Registered first, so its removal happens while late is still waiting its turn in the
        // same dispatch.
        mono.AddFixedUpdateListener(r.RemoveSelf);
        mono.AddFixedUpdateListener(late.Tick);
        // A frame of exactly one fixed step gives one fixed update, so two frames mean two
        // dispatches.
        app.RunFrame(Time.FIXED_STEP);
        app.RunFrame(Time.FIXED_STEP);
        Assert.Equal(new[] { "self" }, r.log);
        Assert.Equal(new[] { "tick", "tick" }, late.log);
        app.Shutdown();
    }

    [Fact]
    public void DelayedCallBySecondsNeverRunsWithinTheCall()
    {
        (Application app, Mono mono) = Start();
        List<float> ranAt = new();
        // The -1 marks the zero-delay call, so the list shows both the order and the time of the
        // other one.
        mono.DelayedCall(0f, () => ranAt.Add(-1f));
        mono.DelayedCall(0.1f, () => ranAt.Add(Time.GameTime));
        Assert.Empty(ranAt);
        for (int i = 0; i < 10; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }
        Assert.Equal(2, ranAt.Count);
        Assert.Equal(-1f, ranAt[0]);
        // The call may not come early and may be late by at most one frame; the extra one percent
        // allows for float rounding. The value is an absolute game time, so the test relies on the
        // clock starting near zero.
        Assert.InRange(ranAt[1], 0.1f, 0.1f + HeadlessHost.FRAME_TIME * 1.01f);
        app.Shutdown();
    }

    [Fact]
    public void WhileTheGameIsPausedOnlyRealTimeDelayedCallsComeDue()
    {
        (Application app, Mono mono) = Start();
        List<string> ran = new();
        app.GamePaused = true;
        mono.DelayedCall(0.1f, () => ran.Add("game"));
        mono.DelayedCallRealTime(0.1f, () => ran.Add("real"));
        // Asked for last but due first, so the expected order follows the due time and not the
        // order of the requests.
        mono.DelayedCallRealTime(0f, () => ran.Add("real at once"));
        Assert.Empty(ran);
        for (int i = 0; i < 30; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }
        Assert.Equal(new[] { "real at once", "real" }, ran);
        app.GamePaused = false;
        // The game call kept its full delay through the pause, and these frames are what bring it
        // due.
        for (int i = 0; i < 10; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }
        Assert.Equal(new[] { "real at once", "real", "game" }, ran);
        app.Shutdown();
    }

    /// <summary>
    /// Zero and negative values run inside the call itself. Fractions round up, so 1.5 waits for
    /// two frame ends and runs while the frame counter still reads 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, true)]
    [InlineData(-2f, 0, true)]
    [InlineData(1f, 1, false)]
    [InlineData(1.5f, 2, false)]
    [InlineData(3f, 3, false)]
    public void DelayedCallByFrameWaitsForFrameEnds(float val, int frameEnds, bool atOnce)
    {
        (Application app, Mono mono) = Start();
        int ranAfterFrame = -1;
        mono.DelayedCallByFrame(val, () => ranAfterFrame = app.Frames);
        // Tells an immediate call from one at the end of the first frame, since both leave 0 in
        // ranAfterFrame.
        Assert.Equal(atOnce, ranAfterFrame == 0);
        for (int i = 0; i < 5 && ranAfterFrame < 0; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }
        // The call runs inside the end of frame N, before the frame counter moves on.
        Assert.Equal(frameEnds == 0 ? 0 : frameEnds - 1, ranAfterFrame);
        app.Shutdown();
    }

    public enum Failing
    {
        UPDATE_LISTENER,
        DELAYED_BY_SECONDS,
        DELAYED_BY_FRAMES,
        SEQUENCE,
    }

    /// <summary>
    /// Logs before it throws, so a failing sequence leaves two entries: one from its first step and
    /// one from the step that breaks.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, bool fail)
    {
        for (int i = 0; ; i++)
        {
            log.Add(name);
            if (fail && i == 1)
            {
                throw new InvalidOperationException("broken " + name);
            }
            yield return null;
        }
    }

    /// <summary>
    /// A failing update listener stays registered and reports in each of the five frames. The
    /// delayed calls are used up by their single run, and a sequence that throws on its second step
    /// is not resumed, hence two runs and one error.
    /// </summary>
    [Theory]
    [InlineData(Failing.UPDATE_LISTENER, 5, 5)]
    [InlineData(Failing.DELAYED_BY_SECONDS, 1, 1)]
    [InlineData(Failing.DELAYED_BY_FRAMES, 1, 1)]
    [InlineData(Failing.SEQUENCE, 2, 1)]
    public void AFailingCallbackIsReportedAndStrandsNoOther(Failing failing, int failingRuns, int errors)
    {
        const int FRAMES = 5;
        List<string> errorLines = new();
        // The handler is static, so it is kept here and put back in the finally block even when an
        // assertion fails.
        Action<string> previousError = Application.Error;
        Application.Error = errorLines.Add;
        try
        {
            (Application app, Mono mono) = Start();
            List<string> log = new();
            void Broken(string name)
            {
                log.Add(name);
                throw new InvalidOperationException("broken " + name);
            }
            // The failing one is asked for first, so the others come after it in every list.
            switch (failing)
            {
                case Failing.UPDATE_LISTENER:
                    mono.AddUpdateListener(() => Broken("failing"));
                    break;
                case Failing.DELAYED_BY_SECONDS:
                    mono.DelayedCall(0f, () => Broken("failing"));
                    break;
                case Failing.DELAYED_BY_FRAMES:
                    mono.DelayedCallByFrame(1f, () => Broken("failing"));
                    break;
                case Failing.SEQUENCE:
                    mono.AttachSequence(Steps(log, "failing", fail: true));
                    break;
            }
            // Two of each kind, so that losing just the entry next to the failing one would show
            // in the counts.
            mono.DelayedCall(0f, () => log.Add("seconds"));
            mono.DelayedCall(0f, () => log.Add("seconds"));
            mono.DelayedCallByFrame(1f, () => log.Add("frames"));
            mono.DelayedCallByFrame(1f, () => log.Add("frames"));
            mono.AttachSequence(Steps(log, "sequence", fail: false));

            for (int i = 0; i < FRAMES; i++)
            {
                app.RunFrame(HeadlessHost.FRAME_TIME);
            }
            app.Shutdown();

            Assert.Equal(failingRuns, log.FindAll(n => n == "failing").Count);
            Assert.Equal(2, log.FindAll(n => n == "seconds").Count);
            Assert.Equal(2, log.FindAll(n => n == "frames").Count);
            // The healthy sequence advances one step per frame, so a frame cut short by the
            // failure would lower this count.
            Assert.Equal(FRAMES, log.FindAll(n => n == "sequence").Count);
            Assert.Equal(errors, errorLines.Count);
            Assert.All(errorLines, line => Assert.Contains("broken failing", line));
        }
        finally
        {
            Application.Error = previousError;
        }
    }
}
