using BenchmarkDotNet.Attributes;
using Lumenhall.Engine.Audio;
using Lumenhall.Game;

namespace Lumenhall.Bench;

/// <summary>
/// What the sound costs a frame: the mixer filling one frame's worth of 44.1 kHz stereo (735
/// frames at 60 a second) with the music and a busy moment's voices — the drill loop, two machine
/// loops and a run of coins, hits and ticks — and, for a quiet moment, the music alone.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private readonly short[] _frame = new short[735 * 2];
    private Mixer _busy = null!;
    private Mixer _quiet = null!;

    [GlobalSetup]
    public void Setup()
    {
        _busy = new Mixer(44100);
        _quiet = new Mixer(44100);
        _busy.PlayMusic(MusicBank.Campus, 0f);
        _quiet.PlayMusic(MusicBank.Campus, 0f);
        _busy.Play(SoundBank.Get(Sfx.Drill), 0.5f, 1f, 0f, loop: true);
        _busy.Play(SoundBank.Get(Sfx.Crusher), 0.3f, 1f, -0.4f, loop: true);
        _busy.Play(SoundBank.Get(Sfx.Furnace), 0.3f, 1f, 0.4f, loop: true);
        Sfx[] shots = [Sfx.Coin, Sfx.Coin, Sfx.Coin, Sfx.Hit, Sfx.Pay, Sfx.ShellBreak, Sfx.OrePick, Sfx.Crumble];
        for (int i = 0; i < shots.Length; i++)
        {
            // Loop the one-shots too so every measured frame mixes all of them.
            _busy.Play(SoundBank.Get(shots[i]), 0.6f, 1f + (i * 0.06f), (i % 3) - 1, loop: true);
        }
    }

    [Benchmark(Baseline = true)]
    public void BusyFrame() => _busy.Fill(_frame);

    [Benchmark]
    public void MusicOnly() => _quiet.Fill(_frame);
}
