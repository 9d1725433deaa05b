/*
 * Checks tweens, sequences and the runner that advances them: easing curves, delays, loops,
 * callbacks, killing, pooling and allocation. Most tests create tweens through Tween and move time
 * by hand with Run, which ticks the shared runner in equal steps, so values at a given moment can
 * be worked out exactly. One test drives the runner through an Application instead. The runner is
 * shared by the process, so tweens are killed before and after each test.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly TweenRunner runner = TweenRunner.Shared;

    public TweenTests()
    {
        // Tweens from elsewhere may still be in the shared runner. They are killed, and a tick of
        // zero length lets the runner go once through its work without moving time.
        Tween.KillAll();
        runner.Tick(0f, 0f);
    }

    public void Dispose() => Tween.KillAll();

    /// <summary>
    /// Moves game time and real time on together. The number of ticks is rounded, because cutting
    /// off a float quotient that falls just below a whole number would lose a tick.
    /// </summary>
    private void Run(float seconds, float step = 0.1f)
    {
        int ticks = (int)MathF.Round(seconds / step);
        for (int i = 0; i < ticks; i++)
        {
            runner.Tick(step, step);
        }
    }

    public static TheoryData<Ease> AllEases()
    {
        TheoryData<Ease> data = new();
        // Takes the values from the enum, so an ease added later is tested without a change here.
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held at the ends, and do not continue the curve.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.37f)));
    }

    [Theory]
    [InlineData(Ease.IN_OUT_SINE, 0.5f, 0.5f)]
    [InlineData(Ease.IN_OUT_QUAD, 0.5f, 0.5f)]
    [InlineData(Ease.IN_OUT_CUBIC, 0.5f, 0.5f)]
    [InlineData(Ease.IN_QUAD, 0.5f, 0.25f)]
    [InlineData(Ease.OUT_QUAD, 0.5f, 0.75f)]
    [InlineData(Ease.OUT_CUBIC, 0.5f, 0.875f)]
    [InlineData(Ease.OUT_SINE, 0.5f, 0.70710677f)]
    [InlineData(Ease.OUT_BOUNCE, 0.5f, 0.765625f)]
    public void EasesHaveTheirShape(Ease ease, float t, float expected)
    {
        // At half time, quad gives 0.5² = 0.25 and its reverse 1 - 0.25 = 0.75. The reverse cubic
        // gives 1 - 0.125 = 0.875, and the sine is sin 45°.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void BackAndElasticOvershootTheEnd()
    {
        float maxBack = 0f;
        float maxElastic = 0f;
        // Leaves out both ends, where every ease is exactly 0 or 1, and looks at the 99 points
        // between them.
        for (int i = 1; i < 100; i++)
        {
            maxBack = MathF.Max(maxBack, Easing.Evaluate(Ease.OUT_BACK, i / 100f));
            maxElastic = MathF.Max(maxElastic, Easing.Evaluate(Ease.OUT_ELASTIC, i / 100f));
        }
        Assert.True(maxBack > 1.05f);
        Assert.True(maxElastic > 1.05f);
        Assert.True(Easing.Evaluate(Ease.IN_BACK, 0.2f) < 0f);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenItEnds()
    {
        float x = 0f;
        TweenHandle tween = Tween.Value(() => x, v => x = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.LINEAR);
        Run(0.4f);
        Assert.Equal(0f, x);
        // Changed at 0.4 s, still within the delay of 0.5 s. The tween must start from 2, not from
        // the 0 it had when created, so half way it stands at 2 + 8 × 0.5 = 6.
        x = 2f;
        Run(0.1f);
        Run(0.5f);
        Assert.Equal(6f, x, 4);
        Run(0.5f);
        Assert.Equal(10f, x);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void YoyoLoopsGoBackAndCompleteOnceAtTheStart()
    {
        List<float> values = new();
        int completions = 0;
        Tween.Value(0f, 1f, 1f, values.Add).SetLoops(2, LoopType.YOYO).SetEase(Ease.LINEAR).OnComplete(() => completions++);
        Run(0.5f, 0.5f);
        // Passes the turning point inside one tick: 1.25 s is 0.25 s into the way back, which
        // gives 0.75. The overshoot is carried over and not lost.
        Run(0.75f, 0.75f);
        Assert.Equal(new[] { 0.5f, 0.75f }, values);
        Run(1f, 0.25f);
        Assert.Equal(0f, values[^1]);
        Assert.Equal(1, completions);
        // More time after the end must not complete it again.
        Run(1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void RestartLoopsRepeatAndEndlessLoopsCompleteOnlyWhenAsked()
    {
        float restart = -1f;
        int restartDone = 0;
        Tween.Value(0f, 1f, 1f, v => restart = v).SetLoops(3).SetEase(Ease.LINEAR).OnComplete(() => restartDone++);
        float endless = -1f;
        int endlessDone = 0;
        TweenHandle forever = Tween.Value(0f, 4f, 1f, v => endless = v).SetLoops(-1, LoopType.YOYO).SetEase(Ease.LINEAR).OnComplete(() => endlessDone++);
        // 1.5 s is half way through the second of three loops. After 3 s the value stays at the
        // end, 1, and does not jump back to the start.
        Run(1.5f, 0.5f);
        Assert.Equal(0.5f, restart, 4);
        Run(1.5f, 0.5f);
        Assert.Equal((1f, 1), (restart, restartDone));
        Run(100f, 0.5f);
        Assert.True(forever.IsActive);
        Assert.Equal(0, endlessDone);
        // Asking an endless tween to complete ends it and runs its callback once. The value may
        // rest at either end of the range, as both are accepted.
        forever.Complete();
        Assert.Equal(1, endlessDone);
        Assert.False(forever.IsActive);
        Assert.Contains(endless, new[] { 0f, 4f });
    }

    [Fact]
    public void RealTimeTweensIgnoreGameTimeAndGameTimeTweensWait()
    {
        float real = 0f;
        float game = 0f;
        Tween.Value(0f, 1f, 1f, v => real = v).SetRealTime().SetEase(Ease.LINEAR);
        Tween.Value(0f, 1f, 1f, v => game = v).SetEase(Ease.LINEAR);
        // The first argument is game time and the second real time. Half a second of real time
        // alone moves only the first tween, and then a quarter second of game time alone moves
        // only the second.
        runner.Tick(0f, 0.5f);
        Assert.Equal((0.5f, 0f), (real, game));
        runner.Tick(0.25f, 0f);
        Assert.Equal((0.5f, 0.25f), (real, game));
    }

    /// <summary>
    /// An object with an instance method, so that a delayed call can be found and killed through
    /// the object its delegate belongs to.
    /// </summary>
    private sealed class Receiver
    {
        public int calls;

        public void Call() => calls++;
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweensWithOrWithoutCompleting()
    {
        GameObject a = new("a");
        GameObject b = new("b");
        List<string> done = new();
        Tween.Scale(a.Transform, 2f, 1f).OnComplete(() => done.Add("a scale"));
        Tween.LocalMove(a.Transform, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => done.Add("a move"));
        Tween.Scale(b.Transform, 2f, 1f).OnComplete(() => done.Add("b scale"));
        Image image = a.AddComponent<Image>();
        Tween.Color(image, new Color(1f, 0f, 0f), 1f).OnComplete(() => done.Add("a colour"));
        Receiver receiver = new();
        Tween.DelayedCall(0.8f, receiver.Call);

        Run(0.5f);
        Vector3 frozen = a.Transform.LocalScale;
        // Counts the scale and the move, whose target is the transform. The colour tween belongs
        // to the image and goes on.
        Assert.Equal(2, Tween.Kill(a.Transform));
        Assert.Equal(1, Tween.Kill(receiver));
        Assert.True(Tween.IsTweening(a));
        // The GameObject stands for its components as well, so this finds the image's tween.
        // Completing it sets the final colour and runs its callback at once, which puts "a colour"
        // first in the list.
        Assert.Equal(1, Tween.Kill(a, complete: true));
        Assert.Equal(new Color(1f, 0f, 0f), image.Color);
        Run(1f);
        Assert.Equal(frozen, a.Transform.LocalScale);
        // The move was stopped about half way and neither finished nor put back, so it lies well
        // between 0 and 10.
        Assert.InRange(a.Transform.LocalPosition.X, 1f, 9f);
        Assert.Equal(new Vector3(2f, 2f, 2f), b.Transform.LocalScale);
        Assert.Equal(new[] { "a colour", "b scale" }, done);
        // The call was due at 0.8 s but was killed at 0.5 s.
        Assert.Equal(0, receiver.calls);
        Assert.False(Tween.IsTweening(a));
    }

    [Fact]
    public void SequencePlaysItemsOnItsTimelineAndCompletesAfterThem()
    {
        List<string> log = new();
        float a = 0f, b = 0f, c = 0f;
        // The timeline in seconds: A runs from 0 to 1 and B beside it from 0 to 0.5. The interval
        // lasts to 1.5, where the callback runs, and C follows until 2.5. Insert uses a time from
        // the start of the sequence, 0.25 to 0.35, and does not move the end.
        TweenSequence seq = Tween.Sequence()
            .Append(Tween.Value(0f, 1f, 1f, v => a = v).SetEase(Ease.LINEAR).OnComplete(() => log.Add("A")))
            .Join(Tween.Value(0f, 1f, 0.5f, v => b = v).SetEase(Ease.LINEAR).OnComplete(() => log.Add("B")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Append(Tween.Value(0f, 1f, 1f, v => c = v).SetEase(Ease.LINEAR).OnComplete(() => log.Add("C")))
            .Insert(0.25f, Tween.Interval(0.1f).OnComplete(() => log.Add("inserted")))
            .OnComplete(() => log.Add("sequence"));
        Assert.Equal(2.5f, seq.Duration, 4);

        Run(0.5f, 0.05f);
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(1f, b);
        Assert.Equal(0f, c);
        Run(1f, 0.05f);
        // Ordered by the time each item ends, not by the order in which they were added.
        Assert.Equal(new[] { "inserted", "B", "A", "callback" }, log);
        Run(0.5f, 0.05f);
        Assert.Equal(0.5f, c, 4);
        Assert.True(seq.IsActive);
        Run(0.5f, 0.05f);
        Assert.Equal(new[] { "inserted", "B", "A", "callback", "C", "sequence" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void LoopingSequenceReplaysItsItemsFromTheStart()
    {
        List<float> values = new();
        int callbacks = 0;
        int done = 0;
        Tween.Sequence()
            .Append(Tween.Value(0f, 1f, 1f, values.Add).SetEase(Ease.LINEAR))
            .AppendCallback(() => callbacks++)
            .SetLoops(2)
            .OnComplete(() => done++);
        // Three ticks give four values, because going back for the second loop also sets the item
        // to its start value, 0.
        Run(1.5f, 0.5f);
        // The loop's end is shown (and its callbacks run) before the next loop starts over.
        Assert.Equal(new[] { 0.5f, 1f, 0f, 0.5f }, values);
        Assert.Equal(1, callbacks);
        // Reaches 2.5 s, past the end at 2 s. The callback has run once in each loop, and the
        // completion once for the whole sequence.
        Run(1f, 0.5f);
        Assert.Equal((2, 1), (callbacks, done));
    }

    [Fact]
    public void CompletionsFollowTimeThenCreationAndNewTweensStartNextTick()
    {
        List<string> log = new();
        Tween.DelayedCall(0.3f, () => log.Add("0.3"));
        Tween.DelayedCall(0.1f, () => log.Add("0.1"));
        Tween.DelayedCall(0.2f, () => log.Add("0.2"));
        Tween.DelayedCall(0.25f, () => log.Add("0.25 same tick"));
        // Ticks of 0.1 s end at 0.1, 0.2 and 0.3. The calls due at 0.25 and 0.3 both fall into the
        // third tick, where the one created first runs first, although it is due later.
        Run(0.3f);
        Assert.Equal(new[] { "0.1", "0.2", "0.3", "0.25 same tick" }, log);

        log.Clear();
        // A call with no delay that creates another must not run it within the same tick, or a
        // chain of such calls could keep one tick from ending.
        Tween.DelayedCall(0f, () =>
        {
            log.Add("first");
            Tween.DelayedCall(0f, () => log.Add("chained"));
        });
        runner.Tick(0.1f, 0.1f);
        Assert.Equal(new[] { "first" }, log);
        runner.Tick(0.1f, 0.1f);
        Assert.Equal(new[] { "first", "chained" }, log);
    }

    [Fact]
    public void AStaleHandleNeverTouchesTheTweenThatReusedItsObject()
    {
        TweenHandle old = Tween.Interval(0.1f);
        Run(0.2f);
        Assert.False(old.IsActive);
        int calls = 0;
        TweenHandle fresh = Tween.DelayedCall(0.5f, () => calls++);
        // Either call would show if it reached the new tween: a kill or a delay of 10 s would
        // leave the count at 0.
        old.Kill();
        old.SetDelay(10f);
        Run(0.5f);
        Assert.Equal(1, calls);
        Assert.False(fresh.IsActive);
        Assert.True(runner.PooledCount > 0);
    }

    [Fact]
    public void DestroyedTargetStopsItsTweenSilentlyAndAFailingCallbackIsReported()
    {
        List<string> errors = new();
        // The error handler is static, so it is replaced for this test and put back even if a
        // check fails.
        Action<string> oldError = Application.Error;
        Application.Error = errors.Add;
        try
        {
            GameObject go = new("gone");
            int done = 0;
            TweenHandle scale = Tween.Scale(go.Transform, 3f, 1f).OnComplete(() => done++);
            Run(0.2f);
            // The tween must end without its completion callback. It must not report an error
            // either, because the single error expected below is the one from the failing tween.
            GameObject.Destroy(go);
            Run(1f);
            Assert.False(scale.IsActive);
            Assert.Equal(0, done);

            float other = 0f;
            TweenHandle failing = Tween.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
            Tween.Value(0f, 1f, 1f, v => other = v).SetEase(Ease.LINEAR);
            // Five ticks but one error: the tween that throws is stopped after its first failure,
            // while the one created after it goes on in the same ticks.
            Run(0.5f);
            Assert.False(failing.IsActive);
            Assert.Single(errors);
            Assert.Contains("boom", errors[0]);
            Assert.Equal(0.5f, other, 4);
        }
        finally
        {
            Application.Error = oldError;
        }
    }

    [Fact]
    public void AnchoredMovesSnapAndCanvasGroupFadesReachTheirTargets()
    {
        GameObject go = new("panel");
        RectTransform rect = go.AddComponent<RectTransform>();
        CanvasGroup group = go.AddComponent<CanvasGroup>();
        List<Vector2> positions = new();
        // Snapping rounds both coordinates at each step, not just at the end. OnUpdate records
        // every position so that all of them can be checked.
        Tween.AnchoredPosition(rect, new Vector2(10f, -7f), 1f).SetSnapping().SetEase(Ease.LINEAR).OnUpdate(() => positions.Add(rect.AnchoredPosition));
        // From sets the start value to 1, whatever the group's alpha is at that time.
        Tween.Alpha(group, 0f, 0.5f).From(1f);
        Run(1f);
        Assert.All(positions, p => Assert.Equal(new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), p));
        Assert.Equal(new Vector2(10f, -7f), rect.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void TheRunnerJoinsTheApplicationLoopAndANewApplicationDropsOldTweens()
    {
        Application app = new(new HeadlessHost());
        app.Open();
        try
        {
            GameObject go = new("thing");
            Tween.Scale(go.Transform, 2f, 0.5f).SetEase(Ease.LINEAR);
            // 30 frames of 1/60 s make up the whole 0.5 s, with no direct tick of the runner.
            for (int i = 0; i < 30; i++)
            {
                app.RunFrame(1f / 60f);
            }
            Assert.Equal(2f, go.Transform.LocalScale.X, 4);
            TweenHandle pending = Tween.Interval(10f);
            app.Shutdown();

            Application next = new(new HeadlessHost());
            next.Open();
            // The new application must have removed the tween left by the old one, so this is the
            // only one counted.
            Tween.Interval(1f);
            Assert.False(pending.IsActive);
            Assert.Equal(1, runner.ActiveCount);
            next.Shutdown();
        }
        finally
        {
            // Covers a test that fails before its own shutdown. On the normal path this is a
            // second call for the same application.
            app.Shutdown();
        }
    }

    /// <summary>
    /// The delegates are made once and kept in static fields. A lambda that captured a local would
    /// allocate on creation and spoil the measurement.
    /// </summary>
    private static float sink;
    private static readonly Action<float> store = v => sink = v;
    private static readonly Action noop = static () => { };

    [Fact]
    public void TickingSteadyTweensAndChurningShortOnesAllocatesNothing()
    {
        GameObject go = new("ui");
        RectTransform rect = go.AddComponent<RectTransform>();
        Image image = go.AddComponent<Image>();
        CanvasGroup group = go.AddComponent<CanvasGroup>();
        // Room for the 500 endless tweens, the sequence and the short ones, so the pool does not
        // have to grow while measuring.
        runner.Prewarm(600);
        for (int i = 0; i < 100; i++)
        {
            Tween.Scale(go.Transform, 2f, 1f).SetLoops(-1, LoopType.YOYO);
            Tween.AnchoredPosition(rect, new Vector2(i, i), 2f).SetLoops(-1);
            Tween.Color(image, new Color(1f, 0f, 0f), 0.7f).SetLoops(-1, LoopType.YOYO).SetEase(Ease.OUT_BOUNCE);
            Tween.Alpha(group, 0f, 0.3f).SetLoops(-1, LoopType.YOYO).SetRealTime();
            Tween.Value(0f, 1f, 0.9f, store).SetLoops(-1).SetEase(Ease.OUT_ELASTIC).OnUpdate(noop);
        }
        Tween.Sequence().Append(Tween.Value(0f, 1f, 0.5f, store)).AppendInterval(0.2f).AppendCallback(noop)
            .Append(Tween.Scale(go.Transform, 1f, 0.3f)).SetLoops(-1, LoopType.YOYO);

        // Each frame creates ten short tweens before the tick, so objects leave the pool and
        // return to it all the time.
        void Frame()
        {
            for (int j = 0; j < 5; j++)
            {
                Tween.DelayedCall(0.05f, noop);
                Tween.Value(0f, 1f, 0.1f, store);
            }
            runner.Tick(1f / 60f, 1f / 60f);
        }

        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 500 endless tweens and the sequence make 501. At 60 ticks a second the short ones last
        // about 3 and 6 ticks, so around 5 × 2 + 5 × 5 = 35 of them are alive after a tick. A
        // larger number would mean that ended tweens pile up.
        Assert.InRange(runner.ActiveCount, 501, 540);
    }
    [Fact]
    public void SequencesMadeOnPrewarmedTweensAllocateNothingFromTheFirstFrame()
    {
        // Pulses and message groups: sequences made and ended among plain tweens, so pooled objects change role.
        GameObject house = new("house");
        GameObject[] slots = new GameObject[4];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = new GameObject("slot");
        }
        // There is no warm-up here, unlike in the test above: measuring begins with the first
        // frame, so the prewarmed objects must already hold what a sequence needs.
        runner.Prewarm(64);
        TweenSequence pulse = default;
        float largest = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 300; frame++)
        {
            if (frame % 7 == 0)
            {
                // In frame 0 this is still the default value, so Kill has to accept a handle
                // without a sequence. Later it ends a pulse after 7 × 0.02 = 0.14 s, while its
                // first part is still growing.
                pulse.Kill();
                pulse = Tween.Sequence()
                    .Append(Tween.Scale(house.Transform, 1.25f, 0.25f).SetEase(Ease.OUT_SINE))
                    .Append(Tween.Scale(house.Transform, 1f, 0.25f).SetEase(Ease.IN_SINE));
            }
            if (frame % 11 == 0)
            {
                // Lasts until 0.3 s, but a new group is made every 0.22 s, so two groups overlap
                // for a while on the same slots.
                TweenSequence group = Tween.Sequence();
                group.Insert(0.1f, Tween.Scale(slots[0].Transform, 1f, 0.2f));
                for (int i = 0; i < slots.Length; i++)
                {
                    group.Insert(0.1f, Tween.LocalMove(slots[i].Transform, new Vector3(0f, i, 0f), 0.2f));
                }
                Tween.DelayedCall(0.15f, noop);
            }
            Tween.Value(0f, 1f, 0.05f, store);
            runner.Tick(1f / 50f, 1f / 50f);
            largest = MathF.Max(largest, house.Transform.LocalScale.X);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the pulses really moved the house and did not pass their target of 1.25.
        Assert.InRange(largest, 1.05f, 1.25f);
        // The last group has not finished by now, but an earlier one has already brought the slot
        // here, and later ones move it from this point to the same point.
        Assert.Equal(new Vector3(0f, 3f, 0f), slots[3].Transform.LocalPosition);
    }
}
