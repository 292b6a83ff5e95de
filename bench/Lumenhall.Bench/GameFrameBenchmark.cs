using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;
using Lumenhall.Game;

namespace Lumenhall.Bench;

/// <summary>
/// Whole simulated frames of the game loop on a staged save, without drawing. A kind names its
/// save, how it settles before the timing starts and how it describes itself. One operation is one
/// 1/60 s frame; the memory column is bytes allocated a frame. Divide the mean by 16.7 ms for the
/// share of the frame budget.
/// </summary>
public abstract class GameFrameBenchmark
{
    private HeadlessGame? _game;

    /// <summary>The save the frames are played on.</summary>
    protected abstract MemoryPreferenceStore NewSave();

    /// <summary>Steps frames until the stage is ready to be timed.</summary>
    protected abstract void Settle(Action<float> frame);

    /// <summary>One line telling what stands on the stage (printed before the timing).</summary>
    protected abstract string Describe();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _game = HeadlessGame.Start(seed: 11, store: NewSave());
        Settle(GameApp.Frame);
        Console.WriteLine("// " + Describe());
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
