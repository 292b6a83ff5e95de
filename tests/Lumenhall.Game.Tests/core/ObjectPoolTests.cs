/*
 * Tests the life of pooled scene objects: Get builds a clone from a template or reuses a parked
 * one, Recycle switches it off and files it, and Clear forgets both parked objects and templates.
 * Templates come from JSON registered under the Prefab/ root by the constructor, which then calls
 * Init on the shared ObjectPool instance. Two naming rules matter throughout: templates are cached
 * under the bare name, while parked objects are filed under their current object name, which
 * normally ends in "(Clone)". PoolProbe counts wake-ups to tell reuse from rebuilding.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.core;

/// <summary>Counts how often a pooled object was woken and enabled.</summary>
public sealed class PoolProbe : Component
{
    /// <summary>
    /// Filled from the "Label" entry of the component in the template JSON, so the name here must
    /// match the one there.
    /// </summary>
    public string Label = "";

    public int Awakes { get; private set; }

    public int Enables { get; private set; }

    protected override void Awake() => Awakes++;

    protected override void OnEnable() => Enables++;
}

public sealed class ObjectPoolTests
{
    /// <summary>
    /// The root is named "Crate" but the asset is registered as PoolTestCrate, so the tests can
    /// tell that clones are named after the requested name and not after the JSON.
    /// </summary>
    private const string Crate = """
    { "name": "Crate", "position": [1, 2, 3], "euler": [0, 90, 0],
      "components": [ { "type": "PoolProbe", "Label": "crate" } ],
      "children": [ { "name": "lid" } ] }
    """;

    private readonly ObjectPool _pool;

    public ObjectPoolTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        Templates.ClearCache();
        Assets.Register("Prefab/PoolTestCrate", Crate);
        // Two folders hold a template with the same name and different tags, so that the tag
        // reveals which one a clone was built from.
        Assets.Register("Prefab/PoolTestA/Twin", """{ "name": "Twin", "tag": "FromA" }""");
        Assets.Register("Prefab/PoolTestB/Twin", """{ "name": "Twin", "tag": "FromB" }""");
        // The child node has no name, which makes the whole template invalid.
        Assets.Register("Prefab/PoolTestBroken", """{ "name": "Broken", "children": [ { "position": [0, 0, 0] } ] }""");
        _pool = ObjectPool.Instance;
        _pool.Init();
    }

    [Fact]
    public void ObjectsComeOutActiveNamedWithCloneAndBuiltFromTheTemplate()
    {
        var parent = new SceneObject("shelf");
        var go = _pool.Get("PoolTestCrate", parent.Transform, false)!;

        Assert.Equal("PoolTestCrate(Clone)", go.Name);
        Assert.Same(parent, go.Parent);
        Assert.True(go.ActiveInHierarchy);
        Assert.NotNull(go.Find("lid"));
        Assert.Equal("crate", go.GetComponent<PoolProbe>()!.Label);
        // With the reset flag false, the local position from the template is kept under the new
        // parent.
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
        Assert.True(_pool.HasTemplate("PoolTestCrate"));
    }

    [Fact]
    public void ReuseTakesTheOldestParkedObjectThenBuildsFromTheCachedTemplate()
    {
        var first = _pool.Get("PoolTestCrate", false)!;
        var second = _pool.Get("PoolTestCrate", false)!;
        _pool.Recycle(first, true);
        _pool.Recycle(second, true);
        // The count is asked for by the object name including "(Clone)"; the bare template name is
        // a different key.
        Assert.Equal(2, _pool.ParkedCount("PoolTestCrate(Clone)"));

        // Parked objects leave first in, first out: first was recycled before second and comes
        // back before it.
        Assert.Same(first, _pool.Get("PoolTestCrate", false));
        Assert.Same(second, _pool.Get("PoolTestCrate", false));

        // Nothing parked any more: a new one from the cached template, with no second load.
        Log.ClearMemory();
        var third = _pool.Get("PoolTestCrate", false)!;
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        Assert.Equal("PoolTestCrate(Clone)", third.Name);
        Assert.Empty(Log.Lines());

        // A reused object wakes once and is enabled again each time it comes out.
        var probe = first.GetComponent<PoolProbe>()!;
        Assert.Equal(1, probe.Awakes);
        // One enable from the first Get and one from the reuse make two, while Awake ran only when
        // the object was built.
        Assert.Equal(2, probe.Enables);
    }

    [Fact]
    public void RecycleParksInactiveUnderThePoolOrWhereItWas()
    {
        var shelf = new SceneObject("shelf");
        var a = _pool.Get("PoolTestCrate", shelf.Transform, false)!;
        var b = _pool.Get("PoolTestCrate", shelf.Transform, false)!;

        Assert.Same(a, _pool.Recycle(a, true));
        // The second argument decides whether the object moves under the pool's own transform.
        // With false it stays under the shelf, but is still switched off.
        _pool.Recycle(b, false);

        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Same(_pool.PoolTrans.Owner, a.Parent);
        Assert.Same(shelf, b.Parent);
        Assert.Equal(ObjectPool.PoolName, _pool.GetTrans().Owner.Path);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResetPositionZeroesTheLocalPlaceOfNewAndReusedObjects(bool reused)
    {
        var parent = new SceneObject("spot");
        parent.Transform.Position = new Vector3(10, 0, 0);
        if (reused)
        {
            // This object is parked with a changed position and rotation, so the Get below takes
            // it back and must clear both. Without it, the Get builds a new clone whose template
            // position and rotation must be cleared as well.
            var moved = _pool.Get("PoolTestCrate", false)!;
            moved.Transform.LocalPosition = new Vector3(-4, 5, 6);
            moved.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
            _pool.Recycle(moved, true);
        }

        var go = _pool.Get("PoolTestCrate", parent.Transform, true)!;
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
        // The parent stands at (10, 0, 0), so a zero local position puts the object exactly there
        // in world space.
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
    }

    [Fact]
    public void AnObjectRecycledTwiceIsHandedOutOnce()
    {
        var go = _pool.Get("PoolTestCrate", false)!;
        _pool.Recycle(go, true);
        _pool.Recycle(go, true);

        // The second Recycle only logs a warning. If it filed the object again, the two Gets below
        // would hand the same object to two users.
        Assert.Equal(1, _pool.ParkedCount("PoolTestCrate(Clone)"));
        Assert.Equal(1, Log.Count("already in the pool", LogLevel.Warn));
        var again = _pool.Get("PoolTestCrate", false)!;
        var other = _pool.Get("PoolTestCrate", false)!;
        Assert.Same(go, again);
        Assert.NotSame(again, other);
        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void TemplatesAreCachedByNameSoTheFirstFolderLoadedWins()
    {
        var a = _pool.Get("PoolTestA", "Twin", false)!;
        // The cache key is "Twin" without its folder, so this call finds the template loaded from
        // PoolTestA and never reads PoolTestB. Template names must therefore be unique across
        // folders.
        var b = _pool.Get("PoolTestB", "Twin", false)!;

        Assert.Equal("FromA", a.Tag);
        Assert.Equal("FromA", b.Tag);
        Assert.Equal("Twin(Clone)", b.Name);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void AnObjectRenamedBeforeRecyclingIsFiledUnderItsNewName()
    {
        var go = _pool.Get("PoolTestCrate", false)!;
        // Recycle files by the name the object has at that moment, so a renamed object is no
        // longer found by a Get for its template.
        go.Name = "Crate-7";
        _pool.Recycle(go, true);

        Assert.Equal(0, _pool.ParkedCount("PoolTestCrate(Clone)"));
        Assert.Equal(1, _pool.ParkedCount("Crate-7"));
        Assert.NotSame(go, _pool.Get("PoolTestCrate", false));
    }

    [Fact]
    public void AParkedObjectDestroyedBehindThePoolsBackIsSkipped()
    {
        var lost = _pool.Get("PoolTestCrate", false)!;
        var kept = _pool.Get("PoolTestCrate", false)!;
        _pool.Recycle(lost, true);
        _pool.Recycle(kept, true);
        // The destroyed object is the oldest parked one and would be handed out next; Get must
        // pass over it and return kept.
        lost.Destroy(true);

        Assert.Same(kept, _pool.Get("PoolTestCrate", false));
    }

    /// <summary>
    /// A missing template logs one line, the loader's failure. A faulty one logs two: first the
    /// reader's, which locates the node, then the same kind of loader failure as the last line.
    /// </summary>
    [Theory]
    [InlineData("PoolTestMissing", "Failed Load_UIPrefab from Prefab/PoolTestMissing", 1)]
    [InlineData("PoolTestBroken", "Failed Load_UIPrefab from Prefab/PoolTestBroken", 2)]
    public void AMissingOrFaultyTemplateGivesNothingAndSaysWhich(string name, string failure, int errorLines)
    {
        var go = _pool.Get(name, false);

        Assert.Null(go);
        // A failed load must not be cached as a template.
        Assert.False(_pool.HasTemplate(name));
        Assert.Equal(failure, Log.Lines()[^1].Text);
        Assert.Equal(errorLines, Log.Lines().Count(l => l.Level == LogLevel.Error));
        if (errorLines > 1)
        {
            // The template reader names the file and the node at fault.
            Assert.True(Log.Contains("template Prefab/PoolTestBroken: Broken/?", LogLevel.Error));
        }
    }

    [Fact]
    public void ClearForgetsParkedObjectsAndTemplatesWithoutDestroyingThem()
    {
        var go = _pool.Get("PoolTestCrate", false)!;
        _pool.Recycle(go, true);
        _pool.Clear();

        Assert.Equal(0, _pool.ParkedCount("PoolTestCrate(Clone)"));
        Assert.False(_pool.HasTemplate("PoolTestCrate"));
        // Clear drops only the pool's references, so the parked object still exists in the scene
        // and no later Get will return it.
        Assert.False(go.IsDestroyed);
        Assert.NotSame(go, _pool.Get("PoolTestCrate", false));
    }

    [Fact]
    public void ThePoolObjectIsMadeAgainWhenItWasDestroyed()
    {
        var old = _pool.GetTrans().Owner;
        old.Destroy(true);

        var go = _pool.Get("PoolTestCrate", false)!;
        // With the pool's root destroyed, Get has to create a new one before it can place an
        // object that was given no parent.
        Assert.NotSame(old, go.Parent);
        Assert.Same(_pool.PoolTrans.Owner, go.Parent);
        Assert.False(go.Parent!.IsDestroyed);
    }
}
