/*
 * Checks the life of objects in a scene: the order of component hooks, searches, what a scene
 * clear leaves, world poses under a parent and the order of children. Each test first makes a
 * headless Application, and the GameObjects created after it belong to its scene. Recorder writes
 * down each hook as it runs, so order and repetition can be compared as a list. The child order
 * test instead compares the engine with a simple list after each of many random steps.
 */
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> calls = new();

        protected internal override void Awake() => calls.Add("Awake");
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        protected internal override void Update() => calls.Add("Update");
        protected internal override void FixedUpdate() => calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => calls.Add("LateUpdate");
        protected internal override void OnDisable() => calls.Add("OnDisable");
        protected internal override void OnDestroy() => calls.Add("OnDestroy");
    }

    /// <summary>
    /// Gives an opened application. The caller has to shut it down.
    /// </summary>
    private static Application NewApp()
    {
        Application app = new(new HeadlessHost());
        app.Open();
        return app;
    }

    [Fact]
    public void HooksRunInOrderOnlyWhileActiveInHierarchy()
    {
        Application app = NewApp();
        GameObject parent = new("parent");
        GameObject child = new("child");
        child.Transform.SetParent(parent.Transform);
        // Switched off before the component is added, so that even Awake has to wait until the
        // whole chain of parents is active.
        parent.SetActive(false);
        Recorder r = child.AddComponent<Recorder>();
        Assert.Empty(r.calls);

        parent.SetActive(true);
        // A frame of 0.02 seconds runs one fixed step, and the expected list has it before Update.
        app.RunFrame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.calls);

        r.calls.Clear();
        parent.SetActive(false);
        app.RunFrame(0.02f);
        Assert.Equal(new[] { "OnDisable" }, r.calls);

        r.calls.Clear();
        // Destroying takes effect at once, with no frame in between, and reaches the child through
        // its parent. OnDisable is not repeated, because the component was already disabled.
        GameObject.Destroy(parent);
        Assert.Equal(new[] { "OnDestroy" }, r.calls);
        Assert.True(child.IsDestroyed);
        app.Shutdown();
    }

    [Fact]
    public void FindByTypeSeesInactiveOnlyWhenAsked()
    {
        Application app = NewApp();
        GameObject a = new("a");
        a.AddComponent<Recorder>();
        GameObject b = new("b");
        b.AddComponent<Recorder>();
        b.SetActive(false);
        List<Recorder> found = new();
        app.Scene.FindObjectsOfType(found);
        Assert.Single(found);
        // Emptied so that the count of 2 can come only from the second search.
        found.Clear();
        app.Scene.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(2, found.Count);
        app.Shutdown();
    }

    [Fact]
    public void PersistentObjectsSurviveSceneClear()
    {
        Application app = NewApp();
        GameObject kept = new("kept");
        GameObject.DontDestroyOnLoad(kept);
        GameObject dropped = new("dropped");
        app.Scene.Clear();
        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        app.Shutdown();
    }

    [Fact]
    public void WorldTransformFollowsParentAndReparentingKeepsWorldPose()
    {
        // Leaves a fresh application that is not opened: this test runs no frames and uses only
        // transforms.
        NewApp().Shutdown();
        _ = new Application(new HeadlessHost());
        GameObject parent = new("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        GameObject child = new("child");
        // With worldPositionStays false the child does not keep its place in the world. The local
        // position set next is what counts: (0, 0, 1) turned by 90 degrees is (1, 0, 0), plus the
        // parent's 10 gives 11.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +90 about Y turns forward (+Z) into +X.
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        // Here the default applies: the world pose stays, so the local values must be recomputed
        // to (11, 0, 0) and 90 degrees.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        // Angles are in degrees and go through a conversion from the rotation, hence the wider
        // tolerance.
        AssertNear(new Vector3(0, 90, 0), child.Transform.EulerAngles, 0.01f);
    }

    [Fact]
    public void ChildrenKeepTheirOrderThroughAnyMixOfLeavingComingBackAndReordering()
    {
        NewApp().Shutdown();
        _ = new Application(new HeadlessHost());
        GameObject parent = new("parent");
        GameObject elsewhere = new("elsewhere");
        // The order the children must have. Children that left are kept in the second list until
        // they are picked to return.
        List<Transform> model = new();
        List<Transform> away = new();
        for (int i = 0; i < 40; i++)
        {
            GameObject child = new("c" + i);
            child.Transform.SetParent(parent.Transform);
            model.Add(child.Transform);
        }
        // A fixed seed, so a failing run can be repeated.
        System.Random random = new(7);
        for (int step = 0; step < 600; step++)
        {
            // An operation whose list is empty does nothing in that step, but the order is still
            // checked.
            int op = random.Next(4);
            if (op == 0 && model.Count > 0)
            {
                Transform leaving = model[random.Next(model.Count)];
                leaving.SetParent(random.Next(2) == 0 ? elsewhere.Transform : null);
                model.Remove(leaving);
                away.Add(leaving);
            }
            else if (op == 1 && away.Count > 0)
            {
                Transform back = away[random.Next(away.Count)];
                back.SetParent(parent.Transform);
                away.Remove(back);
                // A child that returns goes to the end and does not get its old place back.
                model.Add(back);
            }
            else if (op == 2 && model.Count > 0)
            {
                Transform moved = model[random.Next(model.Count)];
                // Runs from -2 to Count + 1, so indexes outside the valid range are tried on
                // purpose.
                int index = random.Next(-2, model.Count + 2);
                moved.SetSiblingIndex(index);
                model.Remove(moved);
                // The clamp uses the count after removal. With 5 children, index 6 becomes 4, the
                // last place, and -2 becomes 0.
                model.Insert(System.Math.Clamp(index, 0, model.Count), moved);
            }
            else if (op == 3 && model.Count > 0)
            {
                Transform gone = model[random.Next(model.Count)];
                GameObject.Destroy(gone.GameObject);
                // Destroyed children are not added to the second list, so they cannot be picked to
                // return.
                model.Remove(gone);
            }
            // Checked after every step and in both directions, from index to child and from child
            // to index, so a stale index shows in the step that caused it.
            Assert.Equal(model.Count, parent.Transform.ChildCount);
            for (int i = 0; i < model.Count; i++)
            {
                Assert.Same(model[i], parent.Transform.GetChild(i));
                Assert.Equal(i, model[i].GetSiblingIndex());
            }
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
