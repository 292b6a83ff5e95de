using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;
using Lumenhall.Game;

namespace Lumenhall.Bench;

/// <summary>
/// Whole simulated frames of the busiest mine, without drawing: the largest level (10 rows × 9
/// columns) of mine 2, the player drilling into a block of boulders with a third boulder drilled
/// beside it, and 40 rough pieces kept falling and settling (<see cref="MineBench"/>). One operation
/// is one 1/60 s frame of the game loop; the memory column is bytes allocated a frame. Divide the
/// mean by 16.7 ms for the share of the frame budget.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 500)]
public class MineFrameBenchmarks
{
    private HeadlessGame? _game;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        var store = MineBench.NewSave();
        _game = HeadlessGame.Start(seed: 11, store: store);
        MineBench.Settle(GameApp.Frame);
        Console.WriteLine("// mine: " + MineBench.Describe());
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

    [Benchmark]
    public void Frame()
    {
        InputState.BeginFrame();
        GameApp.Frame(HeadlessGame.FrameSeconds);
    }
}
