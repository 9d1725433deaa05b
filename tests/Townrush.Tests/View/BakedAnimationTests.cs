/*
 * Checks how a BakedAnimation turns the source matching its id into one child renderer per frame
 * and then shows one of them at a time. The nested Rig opens a headless application, fills a
 * source library and hands out units that have not started. A test then either calls Initialize
 * and Step itself, for exact control of time, or lets Frame run the whole game loop. VisibleFrame
 * reads the result back from the renderers, so the tests check what is drawn as well as the
 * counter.
 */
using System;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Tests.Core;
using Townrush.View;

namespace Townrush.Tests.View;

public sealed class BakedAnimationTests
{
    /// <summary>A scene with a library holding one animation "Run" of <paramref name="frames"/> frames.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Built by a field initialiser, so it exists before the constructor opens the application,
        /// and it is disposed after the shutdown.
        /// </summary>
        private readonly LogCapture log = new();
        private readonly Application app;

        public Rig(int frames)
        {
            app = new Application(new HeadlessHost());
            app.Open();
            GameObject library = new("Library");
            Source = library.AddComponent<BakedAnimationSource>();
            Source.animationId = "Run";
            Source.frames = new Mesh[frames];
            for (int i = 0; i < frames; i++)
            {
                // Each frame gets its own size and name, (1, 1, 1) for frame 0 and (2, 2, 2) for
                // frame 1, so that a mesh in the wrong place can be told apart.
                Source.frames[i] = Meshes.Box(Vector3.One * (i + 1), "Frame" + i);
            }
            // The array is assigned after the component has been added, so a lookup by id can find
            // the source only from here on.
            library.AddComponent<BakedAnimationManager>().controllers = new[] { Source };
        }

        public BakedAnimationSource Source { get; }

        public LogCapture Log => log;

        /// <summary>An animated object with a base renderer on a child, as a unit has; not started yet.</summary>
        public BakedAnimation Animated(string id = "Run")
        {
            GameObject unit = new("Unit");
            GameObject body = new("Body");
            body.Transform.SetParent(unit.Transform, worldPositionStays: false);
            // An offset other than zero, because the frames hang on the unit and not on the body:
            // only then can a test see that they took over the pose of the base renderer.
            body.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
            MeshRenderer baseRenderer = body.AddComponent<MeshRenderer>();
            baseRenderer.Mesh = Meshes.Box(Vector3.One, "Base");
            baseRenderer.Material = new Material("Base", Color.White);
            BakedAnimation animation = unit.AddComponent<BakedAnimation>();
            // The id and the base renderer must be set before the first frame or Initialize, which
            // build the frames from them.
            animation.animationId = id;
            animation.baseRenderer = baseRenderer;
            return animation;
        }

        public void Frame(float dt = 1f / 60f) => app.RunFrame(dt);

        public void Dispose()
        {
            app.Shutdown();
            log.Dispose();
        }
    }

    /// <summary>
    /// Returns the index of the visible frame, or -1 when none is visible. The assertion inside
    /// fails on a second visible one: with frames 1 and 2 showing, shown is already 1 when the loop
    /// reaches 2.
    /// </summary>
    private static int VisibleFrame(BakedAnimation animation)
    {
        int shown = -1;
        for (int i = 0; i < animation.FrameCount; i++)
        {
            if (animation.GetFrameRenderer(i).Visible)
            {
                Assert.Equal(-1, shown);
                shown = i;
            }
        }
        return shown;
    }

    [Fact]
    public void FirstRunBuildsOneHiddenChildPerFrameShowsFrameZeroAndHidesTheBase()
    {
        using Rig rig = new(4);
        BakedAnimation animation = rig.Animated();
        // A frame of zero length runs the start-up but gives the animation no time, so it is still
        // on frame 0 afterwards.
        rig.Frame(0f);

        Assert.True(animation.Initialized);
        Assert.Equal(4, animation.FrameCount);
        for (int i = 0; i < 4; i++)
        {
            MeshRenderer frame = animation.GetFrameRenderer(i);
            Assert.Same(rig.Source.GetFrame(i), frame.Mesh);
            Assert.Same(animation.Transform, frame.Transform.Parent);
            Assert.Equal(new Vector3(0f, 0.25f, 0f), frame.Transform.LocalPosition);
        }
        Assert.Equal(0, VisibleFrame(animation));
        // The base is hidden by switching off its whole object; the frames are not below that
        // object, so they stay visible.
        Assert.False(animation.baseRenderer!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The 0.75 row separates dropping the surplus from carrying it. Counted in intervals, the
    /// timer reads 0.75, then 1.5, which steps and restarts from 0, then 0.75, then 1.5 again: 0,
    /// 1, 1, 2. Carrying the surplus would read 0.75, 1.5, 1.25, 1.0 and give 0, 1, 2, 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, new[] { 1, 2, 0, 1 })] // one step per displayed frame at 60 per second, wrapping after the last
    [InlineData(0.5f, 1f / 60f, new[] { 0, 1, 1, 2 })] // half speed: a step every second frame
    [InlineData(0.75f, 1f / 60f, new[] { 0, 1, 1, 2 })] // the crowd's full speed: time past the interval is dropped, so every second frame
    [InlineData(10f, 1f / 60f, new[] { 1, 2, 0, 1 })] // never more than one frame per displayed frame
    [InlineData(0f, 1f, new[] { 0, 0, 0, 0 })] // speed 0 stands still even over long frames
    [InlineData(-2f, 1f, new[] { 0, 0, 0, 0 })] // a negative speed counts as 0
    public void StepsAtMostOneFramePerCallAtTheGivenSpeed(float speed, float dt, int[] expected)
    {
        using Rig rig = new(3);
        BakedAnimation animation = rig.Animated();
        // Built by hand because no frame is run here; the steps below are then the only time the
        // animation receives.
        animation.Initialize();
        animation.speed = speed;
        int[] seen = new int[expected.Length];
        for (int i = 0; i < expected.Length; i++)
        {
            animation.Step(dt);
            seen[i] = VisibleFrame(animation);
            Assert.Equal(seen[i], animation.CurrentFrame);
        }
        Assert.Equal(expected, seen);
        // Step writes the limit back into the field itself, so after the row with -2 the speed no
        // longer reads as negative.
        Assert.True(animation.speed >= 0f);
    }

    /// <summary>
    /// With a single frame, the next frame after wrapping is the current one, so hiding the old
    /// frame after showing the new one would leave nothing on screen.
    /// </summary>
    [Fact]
    public void AOneFrameAnimationShowsItsFrameForever()
    {
        using Rig rig = new(1);
        BakedAnimation animation = rig.Animated();
        animation.Initialize();
        for (int i = 0; i < 5; i++)
        {
            animation.Step(0.1f);
            Assert.Equal(0, animation.CurrentFrame);
            Assert.True(animation.GetFrameRenderer(0).Visible);
        }
    }

    [Fact]
    public void TheFrameLoopStepsItWithTheGameFrameTimeAndADisabledOneKeepsItsFrame()
    {
        using Rig rig = new(5);
        // Five frames keep the three steps below clear of the wrap, so that frame 3 can only mean
        // three steps.
        BakedAnimation animation = rig.Animated();
        // The first frame builds the frames and already steps once.
        rig.Frame();
        rig.Frame();
        rig.Frame();
        Assert.Equal(3, animation.CurrentFrame);

        // Disabling stops the stepping only. The frame shown last has to stay visible, or a unit
        // standing still would vanish.
        animation.Enabled = false;
        rig.Frame();
        rig.Frame();
        Assert.Equal(3, VisibleFrame(animation));
    }

    [Fact]
    public void ColouringANeverStartedAnimationBuildsItsFramesFirst()
    {
        using Rig rig = new(3);
        BakedAnimation animation = rig.Animated();
        Material team = new("Team", new Color(1f, 0f, 0f));
        animation.UpdateVisual(team);

        Assert.True(animation.Initialized);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(team, animation.GetFrameRenderer(i).Material);
        }
        // Its first run must not build a second set.
        rig.Frame();
        // The children are the body and three frames, so 4 - 1 = 3. A second set built by the
        // first run would make it 6.
        Assert.Equal(3, animation.Transform.ChildCount - 1);
    }

    [Fact]
    public void AnUnknownIdIsLoggedAndLeavesTheUnitUnanimated()
    {
        using Rig rig = new(3);
        BakedAnimation animation = rig.Animated("Dance");
        rig.Frame();

        Assert.False(animation.Initialized);
        Assert.False(animation.Enabled);
        // The base must stay active when no frames could be built, since it is all there is to
        // draw of the unit.
        Assert.True(animation.baseRenderer!.GameObject.ActiveSelf);
        Assert.Contains(rig.Log.Problems, line => line.Contains("Baked source doesn't exist: Dance", StringComparison.Ordinal));
        // Colouring after the failed lookup must neither throw nor build frames, because callers
        // may colour a unit without knowing whether it is animated.
        animation.UpdateVisual(new Material("Team", Color.White));
        Assert.Equal(0, animation.FrameCount);
    }

    [Fact]
    public void TheManagerHandsOutTheFirstSourceWithTheId()
    {
        using Rig rig = new(2);
        GameObject second = new("Second");
        BakedAnimationSource other = second.AddComponent<BakedAnimationSource>();
        other.animationId = "Run";
        BakedAnimationManager manager = BakedAnimationManager.Instance!;
        manager.controllers = new[] { rig.Source, other };
        // Both sources carry the id "Run", so the order in the array decides.
        Assert.Same(rig.Source, manager.GetController(rig.Animated()));

        // A second manager does not take the slot from the first.
        new GameObject("Late").AddComponent<BakedAnimationManager>();
        Assert.Same(manager, BakedAnimationManager.Instance);
    }
}
