using Lumenhall.Engine.Audio;

namespace Lumenhall.Game;

/// <summary>
/// The two pieces of music, written by a small sequencer over the synthesiser: a calm campus theme
/// in C major (96 beats a minute, eight bars) and a slower mine theme in A minor with a low pad,
/// echoing plucks and drips. Both loop without a seam (every note's tail runs on into the start).
/// </summary>
public static class MusicBank
{
    public const string CampusName = "music_campus";
    public const string MineName = "music_mine";

    private static AudioClip? _campus;
    private static AudioClip? _mine;

    public static AudioClip Campus => _campus ??= MakeCampus();

    public static AudioClip Mine => _mine ??= MakeMine();

    /// <summary>A melody note: start beat, length in beats, MIDI note.</summary>
    private readonly record struct N(float Beat, float Beats, int Midi);

    public static AudioClip MakeCampus()
    {
        const float beat = 60f / 96f;
        var s = new Synth(32 * beat, 101, wrap: true);
        int[][] chords =
        [
            [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
            [60, 64, 67], [57, 60, 64], [50, 53, 57], [55, 59, 62],
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float at = bar * 4 * beat;
            var chord = chords[bar];
            foreach (int m in chord)
            {
                s.Tone(at, 4.6f * beat, Synth.Note(m), Synth.Note(m), Wave.Triangle, 0.07f, 0.35f, 2.5f, 0f, 0.003f);
            }

            int root = chord[0] - 12;
            s.Pluck(at, Synth.Note(root), 0.35f, 0.35f);
            s.Pluck(at + (2 * beat), Synth.Note(root), 0.28f, 0.3f);
            s.Pluck(at + (3.5f * beat), Synth.Note(chord[2] - 12), 0.2f, 0.2f);
            int[] arp = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int i = 0; i < arp.Length; i++)
            {
                s.Pluck(at + (i * beat / 2f), Synth.Note(chord[arp[i]] + 12), i % 2 == 0 ? 0.11f : 0.08f, 0.14f);
            }
        }

        N[] melody =
        [
            new(0, 1.5f, 76), new(1.5f, 0.5f, 79), new(2, 1, 81), new(3, 1, 79),
            new(4, 2, 76), new(6, 1, 72), new(7, 1, 74),
            new(8, 1, 72), new(9, 1, 69), new(10, 1, 72), new(11, 1, 74),
            new(12, 2, 74), new(14, 2, 67),
            new(16, 1, 76), new(17, 1, 79), new(18, 1.5f, 84), new(19.5f, 0.5f, 81),
            new(20, 2, 79), new(22, 1, 76), new(23, 1, 79),
            new(24, 1, 77), new(25, 1, 76), new(26, 2, 74),
            new(28, 1, 74), new(29, 1, 76), new(30, 2, 72),
        ];
        foreach (var n in melody)
        {
            float f = Synth.Note(n.Midi);
            s.Tone(n.Beat * beat, (n.Beats * beat) + 0.25f, f, f, Wave.Sine, 0.22f, 0.02f, 0.45f * n.Beats, 0.15f, 0.004f);
        }

        // A soft shaker on the off-beats keeps it moving.
        for (int i = 0; i < 32; i++)
        {
            s.Noise((i + 0.5f) * beat, 0.06f, 0.04f, 0.8f, 0.005f, 0.02f, -1f, highPass: true);
        }

        return s.ToClip(CampusName, 0.55f);
    }

    public static AudioClip MakeMine()
    {
        const float beat = 60f / 70f;
        var s = new Synth(32 * beat, 202, wrap: true);
        int[][] chords =
        [
            [45, 52, 57], [41, 48, 53], [43, 50, 55], [40, 47, 52],
            [45, 52, 57], [41, 48, 53], [38, 45, 50], [40, 47, 56],
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float at = bar * 4 * beat;
            foreach (int m in chords[bar])
            {
                s.Tone(at, 5.5f * beat, Synth.Note(m), Synth.Note(m), Wave.Sine, 0.11f, 0.9f, 3.5f, 0.1f);
            }
        }

        // Plucks on an A minor pentatonic line, echoed like a voice in a tunnel.
        N[] line =
        [
            new(0, 1, 69), new(1.5f, 1, 72), new(3, 1, 76),
            new(5, 1, 72), new(6, 1, 74),
            new(8, 1, 74), new(9.5f, 1, 72), new(11, 1, 67),
            new(13, 1, 71), new(14, 1, 64),
            new(16, 1, 69), new(17.5f, 1, 72), new(19, 1, 79),
            new(20, 1, 77), new(21, 1, 76), new(22, 1, 72),
            new(24, 1, 74), new(25.5f, 1, 77), new(27, 1, 74),
            new(29, 1, 71), new(30, 1, 68),
        ];
        var plucks = new Synth(32 * beat, 203, wrap: true);
        foreach (var n in line)
        {
            plucks.Pluck(n.Beat * beat, Synth.Note(n.Midi), 0.22f, 0.3f);
        }

        plucks.Echo(beat * 0.75f, 0.35f, 3);
        for (int i = 0; i < s.Buffer.Length; i++)
        {
            s.Buffer[i] += plucks.Buffer[i];
        }

        // Water dripping somewhere in the dark.
        var drips = new Random(204);
        for (int i = 0; i < 11; i++)
        {
            float at = (float)drips.NextDouble() * 32 * beat;
            float f = 1800f + ((float)drips.NextDouble() * 900f);
            s.Tone(at, 0.12f, f, f * 0.7f, Wave.Sine, 0.06f, 0.002f, 0.03f);
        }

        // A slow pick-and-hammer pulse far off: two soft knocks every bar.
        for (int bar = 0; bar < 8; bar++)
        {
            float at = bar * 4 * beat;
            s.Tone(at + beat, 0.15f, 110f, 70f, Wave.Sine, 0.12f, 0.002f, 0.05f);
            s.Tone(at + (3 * beat), 0.15f, 110f, 70f, Wave.Sine, 0.09f, 0.002f, 0.05f);
        }

        return s.ToClip(MineName, 0.5f);
    }
}
