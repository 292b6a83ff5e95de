/*
 * Tests the scene tree and the loop that drives it: finding objects by path, inherited activity,
 * composed transforms, and the order and timing of component hooks. The constructor resets the
 * engine before each case, since objects, time and fault counts are global. Tests of the loop
 * attach a HookProbe, advance with GameLoop.Step and compare the recorded names. DestroyOnUpdate
 * and Thrower disturb a step from inside, to show what the rest of the frame still does.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Scene;

public sealed class SceneGraphTests
{
    public SceneGraphTests() => Lumenhall.Engine.Engine.Reset();

    [Fact]
    public void PathsFindObjectsAndMissingPartsYieldNothing()
    {
        var world = new SceneObject("World");
        var bg = new SceneObject("BgRoot", world);
        var scene1 = new SceneObject("scene1", bg);
        _ = new SceneObject("scene2", bg);

        Assert.Same(scene1, World.Find("World/BgRoot/scene1"));
        Assert.Equal("World/BgRoot/scene1", scene1.Path);
        // World.Find starts with the name of a root object, while Find on an object starts with
        // its children and leaves out its own name.
        Assert.Same(scene1, world.Find("BgRoot/scene1"));
        Assert.Null(World.Find("World/BgRoot/scene3"));
        // A missing part in the middle ends the search just as a missing last part does.
        Assert.Null(World.Find("World/Nope/scene1"));
        Assert.Null(World.Find(""));
        Assert.Same(world, World.Find("World"));
    }

    [Fact]
    public void ActivationFollowsTheHierarchy()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var grandchild = new SceneObject("grandchild", child);

        root.SetActive(false);
        Assert.False(grandchild.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also needs every
        // ancestor to be on.
        Assert.True(grandchild.ActiveSelf);

        // The child is switched off while its root is already off. That choice must be remembered
        // when the root comes back, or the child would wake with it.
        child.SetActive(false);
        root.SetActive(true);
        Assert.True(root.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);

        child.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);

        // Moving under an inactive parent deactivates; moving out reactivates.
        var off = new SceneObject("off");
        off.SetActive(false);
        grandchild.SetParent(off);
        Assert.False(grandchild.ActiveInHierarchy);
        grandchild.SetParent(null);
        Assert.True(grandchild.ActiveInHierarchy);
    }

    [Fact]
    public void WorldTransformsComposeAndSetParentKeepsWorldPose()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +z local of a parent turned 90° about y points along +x; scaled by 2.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // Forward stays a unit vector: the parent's scale of 2 must not stretch it.
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);

        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(-5, 1, 3);
        var before = child.Transform.Position;
        // To stay at (12, 0, 0) under a parent at (-5, 1, 3), the local position has to become
        // (17, -1, -3).
        child.SetParent(other, keepWorld: true);
        AssertNear(before, child.Transform.Position);

        child.SetParent(parent, keepWorld: false);
        // The expected point is worked out from the child's own local position, so the check is
        // that the world position now follows the new parent.
        AssertNear(parent.Transform.TransformPoint(child.Transform.LocalPosition), child.Transform.Position);
    }

    [Fact]
    public void ChangingAParentMovesItsChildrenLazily()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Reading the position before the parent moves matters: a world position cached by this
        // read would be out of date below, where (5, 0, 0) + (1, 2, 3) must give (6, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.Position);

        parent.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(6, 2, 3), child.Transform.Position);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        // Allowing this would close a loop, with a and b each above the other.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void DestroyDuringAStepWaitsForTheStepsEnd()
    {
        var obj = new SceneObject("victim");
        var probe = obj.AddComponent<HookProbe>();
        var killer = new SceneObject("killer").AddComponent<DestroyOnUpdate>();
        // The target must be set before the step, in which Update uses it.
        killer.Target = obj;

        GameLoop.Step(0.02f);

        Assert.True(obj.IsDestroyed);
        Assert.Null(World.Find("victim"));
        // The victim still gets its LateUpdate after being destroyed in the Update phase, and
        // OnDisable and OnDestroy follow at the end. Distinct keeps the first place of each name,
        // so the check is about order and not about counts.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" },
            probe.Calls.Distinct());
    }

    [Fact]
    public void HooksRunInTheDocumentedOrderAndOnlyWhileLive()
    {
        var obj = new SceneObject("probe");
        var probe = obj.AddComponent<HookProbe>();
        // Awake and OnEnable run inside AddComponent, while Start waits for the next step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        probe.Calls.Clear();
        // A step of 0.02 is one full physics step, so FixedUpdate shows up exactly once.
        GameLoop.Step(0.02f);
        Assert.Equal(new[] { "Start", "FixedUpdate", "Update", "LateUpdate" }, probe.Calls);

        probe.Calls.Clear();
        obj.SetActive(false);
        GameLoop.Step(0.02f);
        Assert.Equal(new[] { "OnDisable" }, probe.Calls);

        probe.Calls.Clear();
        obj.SetActive(true);
        GameLoop.Step(0.02f);
        // Awake and Start are missing because they run once in a component's life; switching back
        // on repeats only OnEnable.
        Assert.Equal(new[] { "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, probe.Calls);
    }

    /// <summary>
    /// Each row covers one second of game time, which holds 50 physics steps of 0.02. At 0.05 a
    /// frame is worth 2.5 steps and at 1/60 less than one, so the remainder has to carry over from
    /// frame to frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 60, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.05f, 20, 50)]
    public void PhysicsStepsFollowGameTime(float frame, int frames, int expectedSteps)
    {
        var probe = new SceneObject("probe").AddComponent<HookProbe>();
        for (int i = 0; i < frames; i++)
        {
            GameLoop.Step(frame);
        }

        Assert.Equal(expectedSteps, probe.Calls.Count(c => c == "FixedUpdate"));
        Assert.Equal(frames, probe.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeButNotUnscaledTime()
    {
        Time.TimeScale = 0f;
        var probe = new SceneObject("probe").AddComponent<HookProbe>();
        for (int i = 0; i < 30; i++)
        {
            GameLoop.Step(1f / 60);
        }

        Assert.Equal(0, Time.GameTime, 6);
        // 30 frames of 1/60 second make 0.5 seconds of unscaled time. No game time passes, so no
        // physics step comes due.
        Assert.Equal(0.5, Time.UnscaledTime, 4);
        Assert.DoesNotContain("FixedUpdate", probe.Calls);
    }

    [Fact]
    public void AFaultingHookIsLoggedAndTheFrameGoesOn()
    {
        Log.ClearMemory();
        // The faulty object is created ahead of the good one, whose Update must run in the same
        // frame all the same.
        _ = new SceneObject("bad").AddComponent<Thrower>();
        var probe = new SceneObject("good").AddComponent<HookProbe>();
        GameLoop.Step(1f / 60);
        Assert.Contains("Update", probe.Calls);
        Assert.True(Log.Contains("boom", LogLevel.Error));
        Assert.Equal(1, GameLoop.FaultCount);
    }

    /// <summary>
    /// Compares by distance, because rotations leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Appends each hook's name as it runs, so the list gives both order and count. Tests clear it
    /// between phases to look at one step at a time.
    /// </summary>
    private sealed class HookProbe : Component
    {
        public List<string> Calls { get; } = new();

        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private sealed class DestroyOnUpdate : Component
    {
        public SceneObject? Target { get; set; }

        protected override void Update()
        {
            Target?.Destroy();
            Assert.False(Target?.IsDestroyed ?? true);
        }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
