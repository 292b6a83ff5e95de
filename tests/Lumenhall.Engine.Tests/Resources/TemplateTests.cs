/*
 * Tests the way from JSON text to live scene objects: Templates.Parse turns text into a template
 * or a list of errors, Instantiate builds a tree from it, and Templates.Load reads and caches
 * templates under Assets.Root. TemplateProbe offers members of many kinds for the JSON to fill,
 * and TemplateMarker gives component references something to point at. The constructor resets the
 * engine before each case. Tests that look into the log clear its memory first, so that older
 * messages cannot satisfy them.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Resources;

public enum ProbeKind
{
    Plain,
    Fancy,
}

/// <summary>
/// The JSON names this type and its members as text, so renaming one breaks the Shelf template and
/// the expected error messages below. Fields and properties are mixed because both can be set from
/// a template.
/// </summary>
public sealed class TemplateProbe : Component
{
    public float Speed;
    public ProbeKind Kind { get; set; }
    public Vector3 Offset;
    public List<int> Counts = new();
    public string? Label;
    public SceneObject? Target;
    public TemplateMarker? Marker;
    public Rgba Tint;
    /// <summary>
    /// Nullable, unlike Tint, so the colour reading is also tried through Rgba?.
    /// </summary>
    public Rgba? Edge { get; set; }

    /// <summary>What the fields held when Awake ran.</summary>
    public float SpeedAtAwake { get; private set; } = -1;

    /// <summary>
    /// Keeps a copy of Speed as it is now. A result of -1 means that Awake has not run, and 0 that
    /// it ran before the value was set.
    /// </summary>
    protected override void Awake() => SpeedAtAwake = Speed;
}

public sealed class TemplateMarker : Component
{
}

public sealed class TemplateTests
{
    /// <summary>
    /// A value starting with "@" refers to a node by its path below the template's root. The same
    /// form fills Target with the object itself and Marker with a component found on it. Both point
    /// at children listed after the component, so the references can be filled only once those
    /// nodes exist.
    /// </summary>
    private const string Shelf = """
    {
      "name": "Shelf", "position": [1, 0, 2], "euler": [0, 90, 0], "tag": "Shelf", "layer": 3,
      "components": [
        { "type": "TemplateProbe", "Speed": 2.5, "Kind": "Fancy", "Offset": [0, 1, 0], "Counts": [3, 5, 5],
          "Label": "stock", "Target": "@goodsRoot/slot", "Marker": "@goodsRoot",
          "Tint": "#FFAA33", "Edge": "#10203080" }
      ],
      "children": [
        { "name": "goodsRoot", "position": [0, 1, 0], "components": [ { "type": "TemplateMarker" } ],
          "children": [ { "name": "slot" } ] },
        { "name": "maxTip", "active": false }
      ]
    }
    """;

    public TemplateTests() => Lumenhall.Engine.Engine.Reset();

    [Fact]
    public void AValidTemplateBuildsItsTreeWithValuesSetBeforeAwake()
    {
        var errors = new List<string>();
        var t = Templates.Parse(Shelf, "Prefab/Shelf", errors);
        Assert.Empty(errors);
        Assert.NotNull(t);

        var a = t!.Instantiate();
        // The same template is used twice, once under its own name and once under a given one, so
        // that the two trees can be compared for shared state.
        var b = t.Instantiate(name: "Shelf(Clone)");

        Assert.Equal("Shelf", a.Name);
        Assert.Equal("Shelf(Clone)", b.Name);
        Assert.Equal("Shelf", a.Tag);
        Assert.Equal(3, a.Layer);
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.True(a.ActiveInHierarchy);
        // The inactive child can still be found by path.
        Assert.False(a.Find("maxTip")!.ActiveSelf);

        var probe = a.GetComponent<TemplateProbe>()!;
        Assert.Equal(2.5f, probe.SpeedAtAwake);
        Assert.Equal(ProbeKind.Fancy, probe.Kind);
        Assert.Equal(new Vector3(0, 1, 0), probe.Offset);
        // The repeated 5 must survive, and the order must be kept.
        Assert.Equal(new[] { 3, 5, 5 }, probe.Counts);
        Assert.Equal("stock", probe.Label);
        Assert.Equal(new Rgba(255, 170, 51), probe.Tint);
        Assert.Equal(new Rgba(16, 32, 48, 128), probe.Edge);
        Assert.Same(a.Find("goodsRoot/slot"), probe.Target);
        Assert.Same(a.Find("goodsRoot")!.GetComponent<TemplateMarker>(), probe.Marker);

        // Each instance owns its own lists and references.
        var other = b.GetComponent<TemplateProbe>()!;
        // Adding to one instance's list must leave the other at three entries; a list shared
        // through the template would show four.
        other.Counts.Add(9);
        Assert.Equal(3, probe.Counts.Count);
        Assert.Same(b.Find("goodsRoot/slot"), other.Target);
    }

    [Fact]
    public void AnInstanceUnderAnInactiveParentWaitsToBecomeLive()
    {
        // The error list is thrown away here: a faulty template would give null and stop the test
        // at Instantiate.
        var t = Templates.Parse(Shelf, "Prefab/Shelf", new List<string>())!;
        var pool = new SceneObject("pool");
        pool.SetActive(false);
        var obj = t.Instantiate(pool);
        // The components exist under the inactive pool but are not live until the pool is switched
        // on.
        Assert.False(obj.GetComponent<TemplateProbe>()!.IsLive);
        pool.SetActive(true);
        Assert.True(obj.GetComponent<TemplateProbe>()!.IsLive);
    }

    /// <summary>
    /// The expected text starts with the path of the faulty node, such as "A/b" for a child b of A,
    /// and a node without a name appears as "?". Faults in the text as a whole, such as broken JSON
    /// or a list at the root, have no node to name. A layer must fit 0..31, so 40 is refused.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "A: unknown component type NoSuchThing")]
    [InlineData("{ \"name\": \"A\", \"children\": [ { \"name\": \"b\", \"components\": [ { \"type\": \"TemplateProbe\", \"Sped\": 1 } ] } ] }", "A/b: TemplateProbe has no settable field or property Sped")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"TemplateProbe\", \"Speed\": \"fast\" } ] }", "A: TemplateProbe.Speed: expected a number")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"TemplateProbe\", \"Kind\": \"Odd\" } ] }", "A: TemplateProbe.Kind: expected one of Plain, Fancy")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"TemplateProbe\", \"Tint\": \"#12345\" } ] }", "A: TemplateProbe.Tint: \"#12345\" is not a colour")]
    [InlineData("{ \"name\": \"A\", \"components\": [ { \"type\": \"TemplateProbe\", \"Edge\": [1, 0, 0] } ] }", "A: TemplateProbe.Edge: expected a colour")]
    [InlineData("{ \"name\": \"A\", \"position\": [1, 2] }", "A: position: expected a list of 3 numbers")]
    [InlineData("{ \"name\": \"A\", \"children\": [ { \"name\": \"x\" }, { \"name\": \"x\" } ] }", "A/x: two children share the name \"x\"")]
    [InlineData("{ \"name\": \"A\", \"children\": [ { \"position\": [0,0,0] } ] }", "A/?: a node needs a name")]
    [InlineData("{ \"name\": \"A\", \"colour\": 1 }", "A: unknown node field \"colour\"")]
    [InlineData("{ \"name\": \"A\", \"layer\": 40 }", "A: layer must be a whole number 0..31")]
    [InlineData("{ \"name\": ", "not valid JSON")]
    [InlineData("[1, 2]", "the root must be an object")]
    public void AFaultyTemplateIsRefusedNamingFileAndNode(string json, string expected)
    {
        var errors = new List<string>();
        var t = Templates.Parse(json, "Prefab/Broken", errors);
        Assert.Null(t);
        // The prefix and the fragment must be in the same message, so a reader learns both the
        // file and the place from one line.
        Assert.Contains(errors, e => e.StartsWith("template Prefab/Broken: ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AReferenceToAMissingNodeIsLoggedAndLeftEmpty()
    {
        Log.ClearMemory();
        // A reference to a missing node does not make the parse fail, unlike a wrong type or an
        // unknown field. The object is still built, with the reference left null.
        var t = Templates.Parse("{ \"name\": \"A\", \"components\": [ { \"type\": \"TemplateProbe\", \"Target\": \"@nowhere\" } ] }", "Prefab/A", new List<string>())!;
        var obj = t.Instantiate();
        Assert.Null(obj.GetComponent<TemplateProbe>()!.Target);
        Assert.True(Log.Contains("template Prefab/A: A: TemplateProbe.Target refers to @nowhere", LogLevel.Error));
    }

    [Fact]
    public void LoadReadsResourcesOnceAndReportsAMissingOne()
    {
        var root = Directory.CreateTempSubdirectory("lumenhall-templates-").FullName;
        // Assets.Root is shared by the whole process, so the old value is kept for the finally
        // block.
        var old = Assets.Root;
        try
        {
            Assets.Root = root;
            // A template cached under the same path earlier would hide the file written here.
            Templates.ClearCache();
            Directory.CreateDirectory(Path.Combine(root, "Prefab"));
            // The resource path "Prefab/Shelf" maps to Prefab/Shelf.json under the root.
            File.WriteAllText(Path.Combine(root, "Prefab", "Shelf.json"), Shelf);

            var first = Templates.Load("Prefab/Shelf");
            Assert.NotNull(first);
            // The same object must come back, which shows that the second call was served from the
            // cache.
            Assert.Same(first, Templates.Load("Prefab/Shelf"));

            Log.ClearMemory();
            Assert.Null(Templates.Load("Prefab/Missing"));
            Assert.True(Log.Contains("template Prefab/Missing: not found", LogLevel.Error));
        }
        finally
        {
            Assets.Root = old;
            // Without this, the template from the temporary folder would remain in the cache after
            // its file is gone.
            Templates.ClearCache();
            Directory.Delete(root, true);
        }
    }
}
