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
        public Mono? mono;

        public void Tick() => log.Add("tick");

        public void Other() => log.Add("other");

        public void RemoveSelf()
        {
            log.Add("self");
            mono!.RemoveFixedUpdateListener(RemoveSelf);
        }
    }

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
        mono.AddUpdateListener(r.Tick);
        mono.AddUpdateListener(r.Tick);
        app.RunFrame(HeadlessHost.FRAME_TIME);
        Assert.Equal(new[] { "tick" }, r.log);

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
        mono.AddFixedUpdateListener(r.RemoveSelf);
        mono.AddFixedUpdateListener(late.Tick);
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
        mono.DelayedCall(0f, () => ranAt.Add(-1f));
        mono.DelayedCall(0.1f, () => ranAt.Add(Time.GameTime));
        Assert.Empty(ranAt);
        for (int i = 0; i < 10; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }
        Assert.Equal(2, ranAt.Count);
        Assert.Equal(-1f, ranAt[0]);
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
        mono.DelayedCallRealTime(0f, () => ran.Add("real at once"));
        Assert.Empty(ran);
        for (int i = 0; i < 30; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }
        Assert.Equal(new[] { "real at once", "real" }, ran);
        app.GamePaused = false;
        for (int i = 0; i < 10; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }
        Assert.Equal(new[] { "real at once", "real", "game" }, ran);
        app.Shutdown();
    }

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
        Assert.Equal(atOnce, ranAfterFrame == 0);
        for (int i = 0; i < 5 && ranAfterFrame < 0; i++)
        {
            app.RunFrame(HeadlessHost.FRAME_TIME);
        }
        // The call runs inside the end of frame N, before the frame counter moves on.
        Assert.Equal(frameEnds == 0 ? 0 : frameEnds - 1, ranAfterFrame);
        app.Shutdown();
    }
}
