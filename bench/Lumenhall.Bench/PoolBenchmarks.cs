using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;
using Lumenhall.Game;

namespace Lumenhall.Bench;

/// <summary>
/// What a spawned object costs: taking a parked object of a template from the pool and recycling
/// it, against building a fresh one from the cached template and destroying it. The template is a
/// small goods-sized tree (a root with two children).
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private const string Name = "BenchPoolCrate";

    private ObjectPool _pool = null!;
    private Template _template = null!;
    private SceneObject _parent = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.Reset();
        Assets.Register("Prefab/" + Name, """
            { "name": "Crate", "position": [0, 0.5, 0],
              "children": [ { "name": "lid", "position": [0, 0.5, 0] }, { "name": "goodsRoot" } ] }
            """);
        _pool = ObjectPool.Instance;
        _pool.Init();
        _parent = new SceneObject("shelf");
        _template = LocalAssetMgr.Instance.Load_Prefab(Name) ?? throw new InvalidOperationException("bench template did not load");

        // One object parked, so every take reuses it.
        _pool.Recycle(_pool.Get(Name, _parent.Transform, true), true);
    }

    [Benchmark(Baseline = true)]
    public SceneObject? TakeAndRecycle()
    {
        var go = _pool.Get(Name, _parent.Transform, true);
        return _pool.Recycle(go, true);
    }

    [Benchmark]
    public SceneObject BuildAndDestroy()
    {
        var go = _template.Instantiate(_parent, Name + "(Clone)");
        go.Destroy(true);
        return go;
    }
}
