using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;
using Lumenhall.Game;

namespace Lumenhall.Bench;

/// <summary>
/// Whole simulated frames of a late-game campus (<see cref="GameFrameBenchmark"/>): every campus
/// building built and at its highest level, every line open with its queue filled by the game's own
/// students and its note pile full, the character standing on a stock shelf's pick-up spot with a
/// full stack (5000 frames are measured).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 500)]
public class WholeGameFrameBenchmarks : GameFrameBenchmark
{
    protected override MemoryPreferenceStore NewSave() => LateGameCampus.NewSave();

    protected override void Settle(Action<float> frame) => LateGameCampus.Settle(frame);

    protected override string Describe() => "late-game campus: " + LateGameCampus.Describe();
}
