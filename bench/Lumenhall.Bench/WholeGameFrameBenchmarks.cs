using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;
using Lumenhall.Game;

namespace Lumenhall.Bench;

/// <summary>
/// Whole simulated frames of a late-game campus, without drawing: every campus building built and
/// at its highest level, every line open with its queue filled by the game's own students and its
/// note pile full, the character standing on a stock shelf's pick-up spot with a full stack. One
/// operation is one 1/60 s frame of the game loop (5000 frames are measured); the memory column is bytes allocated a frame.
/// Divide the mean by 16.7 ms for the share of the frame budget.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 500)]
public class WholeGameFrameBenchmarks
{
    private HeadlessGame? _game;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        var store = LateGameCampus.NewSave();
        _game = HeadlessGame.Start(seed: 11, store: store);
        LateGameCampus.Settle(GameApp.Frame);
        Console.WriteLine("// late-game campus: " + LateGameCampus.Describe());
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
