using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;
using Lumenhall.Game;

namespace Lumenhall.Bench;

/// <summary>
/// Whole simulated frames of the busiest mine (<see cref="GameFrameBenchmark"/>): the largest level
/// (10 rows × 9 columns) of mine 2, the player drilling into a block of boulders with a third
/// boulder drilled beside it, and 40 rough pieces kept falling and settling (<see cref="MineBench"/>).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 500)]
public class MineFrameBenchmarks : GameFrameBenchmark
{
    protected override MemoryPreferenceStore NewSave() => MineBench.NewSave();

    protected override void Settle(Action<float> frame) => MineBench.Settle(frame);

    protected override string Describe() => "mine: " + MineBench.Describe();
}
