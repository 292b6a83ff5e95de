/*
 * Builds the game's short sound effects in code and keeps each finished clip. Get looks in an
 * array indexed by the Sfx value and calls Make when the slot is empty; MakeAll runs Get over the
 * whole enum to fill the array ahead of time. Make picks a recipe by switch: it creates a Synth of
 * a given length in seconds, lays tones, noise, bells or plucks into it at their start times, and
 * turns the result into a clip named after the enum member. A new effect needs both an enum member
 * and a case in Make.
 */
using Lumenhall.Engine.Audio;

namespace Lumenhall.Game;

/// <summary>Every sound effect of the game.</summary>
public enum Sfx
{
    /// <summary>
    /// The numeric values index the clip array, so they have to run from 0 without gaps; giving a
    /// member an explicit larger value would put it outside the array.
    /// </summary>
    Coin,
    Pay,
    Build,
    Upgrade,
    Hire,
    Swing,
    Hit,
    Crumble,
    Clear,
    Drill,
    ShellBreak,
    OrePick,
    Crusher,
    Furnace,
    Blast,
    TrainArrive,
    TrainLeave,
    Lift,
    WindowOpen,
    WindowClose,
    Click,
    Chime,
    TaskDone,
    LevelUp,
}

/// <summary>
/// The game's sound effects, each made by <see cref="Synth"/> the first time it is asked for and
/// kept. The recipes are short: a few notes and noise bursts each (see docs/sound.md).
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// One slot for each Sfx member, null until that clip is first made.
    /// </summary>
    private static readonly AudioClip?[] Clips = new AudioClip?[Enum.GetValues<Sfx>().Length];

    /// <summary>Loops that play while something works (drilling, the crusher, the furnace).</summary>
    public static bool IsLoop(Sfx sfx) => sfx is Sfx.Drill or Sfx.Crusher or Sfx.Furnace;

    /// <summary>
    /// Later calls return the same clip object. If Make throws, the slot stays empty and the next
    /// call tries again.
    /// </summary>
    public static AudioClip Get(Sfx sfx) => Clips[(int)sfx] ??= Make(sfx);

    /// <summary>Makes every clip now (so that no first play pays for its synthesis).</summary>
    public static void MakeAll()
    {
        // Clips already made are only looked up, so calling this again costs little. A member
        // without a recipe makes the loop stop with the exception from Make.
        foreach (var sfx in Enum.GetValues<Sfx>())
        {
            Get(sfx);
        }
    }

    /// <summary>
    /// Synthesises a new clip on each call and does not store it; Get is the way to the kept one.
    /// </summary>
    public static AudioClip Make(Sfx sfx)
    {
        string name = sfx.ToString();
        switch (sfx)
        {
            case Sfx.Coin:
                {
                    var s = new Synth(0.22f, 11);
                    // A short first note, then a higher one at 0.05 s that overlaps it by 0.01 s.
                    // The sine at 4186 Hz doubles 2093 Hz an octave up, and both end at 0.22 s,
                    // exactly the clip's length.
                    s.Tone(0f, 0.06f, 1568f, 1568f, Wave.Square, 0.5f, 0.002f, 0.05f);
                    s.Tone(0.05f, 0.17f, 2093f, 2093f, Wave.Square, 0.6f, 0.002f, 0.07f);
                    s.Tone(0.05f, 0.17f, 4186f, 4186f, Wave.Sine, 0.15f, 0.001f, 0.04f);
                    return s.ToClip(name, 0.55f);
                }

            case Sfx.Pay:
                {
                    var s = new Synth(0.05f, 12);
                    s.Tone(0f, 0.05f, 2600f, 2300f, Wave.Sine, 0.7f, 0.001f, 0.012f);
                    s.Noise(0f, 0.01f, 0.2f, 0.6f, 0.0005f, 0.004f);
                    return s.ToClip(name, 0.35f);
                }

            case Sfx.Build:
                {
                    var s = new Synth(0.9f, 13);
                    s.Tone(0f, 0.2f, 140f, 70f, Wave.Sine, 0.8f, 0.002f, 0.08f);
                    s.Noise(0f, 0.12f, 0.25f, 0.15f, 0.002f, 0.04f);
                    int[] chord = [72, 76, 79, 84];
                    for (int i = 0; i < chord.Length; i++)
                    {
                        // The notes of a C major chord enter one after another at 0.06, 0.14, 0.22
                        // and 0.30 s over the opening thump. The last ends at 0.80 s, inside the
                        // 0.9 s clip.
                        s.Tone(0.06f + (i * 0.08f), 0.5f, Synth.Note(chord[i]), Synth.Note(chord[i]), Wave.Triangle, 0.45f, 0.004f, 0.18f, 0.3f);
                    }

                    return s.ToClip(name);
                }

            case Sfx.Upgrade:
                {
                    var s = new Synth(0.8f, 14);
                    s.Tone(0f, 0.4f, 392f, 1175f, Wave.Square, 0.35f, 0.01f, 0.3f);
                    // The first bell comes in 0.02 s before the rising tone ends at 0.4 s, so no
                    // gap opens between them.
                    s.Bell(0.38f, Synth.Note(88), 0.4f, 0.12f);
                    s.Bell(0.46f, Synth.Note(91), 0.35f, 0.12f);
                    return s.ToClip(name);
                }

            case Sfx.Hire:
                {
                    var s = new Synth(1.2f, 15);
                    // Two bells, the second a fourth higher and 0.16 s later, while the first is
                    // still given time to ring.
                    s.Bell(0f, Synth.Note(79), 0.5f, 0.25f);
                    s.Bell(0.16f, Synth.Note(84), 0.6f, 0.3f);
                    return s.ToClip(name);
                }

            case Sfx.Swing:
                {
                    var s = new Synth(0.28f, 16);
                    s.Noise(0f, 0.28f, 0.9f, 0.05f, 0.09f, 0.06f, 0.45f);
                    return s.ToClip(name, 0.5f);
                }

            case Sfx.Hit:
                {
                    var s = new Synth(0.25f, 17);
                    // The three layers all start at 0 so that they are heard as one blow; the
                    // falling low tone lasts longest, 0.2 s against 0.06 s.
                    s.Tone(0f, 0.2f, 180f, 55f, Wave.Sine, 1f, 0.001f, 0.06f);
                    s.Noise(0f, 0.06f, 0.6f, 0.5f, 0.0005f, 0.015f);
                    s.Tone(0f, 0.06f, 900f, 700f, Wave.Triangle, 0.25f, 0.0005f, 0.015f);
                    return s.ToClip(name, 0.75f);
                }

            case Sfx.Crumble:
                {
                    var s = new Synth(0.5f, 18);
                    for (int i = 0; i < 9; i++)
                    {
                        // Nine overlapping bursts, 0.045 s apart, weaken from 0.8 to 0.32. The
                        // remainder makes the fourth value cycle through 0.12, 0.22 and 0.32, so
                        // neighbouring bursts differ. The last ends at 0.44 s of 0.5.
                        s.Noise(i * 0.045f, 0.08f, 0.8f - (i * 0.06f), 0.12f + (i % 3 * 0.1f), 0.001f, 0.025f);
                    }

                    s.Tone(0f, 0.2f, 120f, 60f, Wave.Sine, 0.5f, 0.002f, 0.08f);
                    return s.ToClip(name, 0.7f);
                }

            case Sfx.Clear:
                {
                    var s = new Synth(1.0f, 19);
                    for (int i = 0; i < 7; i++)
                    {
                        // Seven bursts fade from 0.7 to 0.28, the last starting at 0.24 s, just
                        // before the rising bells begin at 0.25 s. More bursts would run into the
                        // bells.
                        s.Noise(i * 0.04f, 0.1f, 0.7f - (i * 0.07f), 0.15f, 0.001f, 0.03f);
                    }

                    int[] up = [79, 84, 88, 91];
                    for (int i = 0; i < up.Length; i++)
                    {
                        s.Bell(0.25f + (i * 0.07f), Synth.Note(up[i]), 0.3f, 0.12f);
                    }

                    return s.ToClip(name);
                }

            case Sfx.Drill:
                {
                    // Half a second that loops without a seam: 110 Hz and 30 Hz both fit whole cycles.
                    var s = new Synth(0.5f, 20, wrap: true);
                    // In 0.5 s the saw makes 55 cycles and the wobble 15. The loudness factor
                    // moves between 0.5 and 1, so samples stay within ±0.5. At t = 0.005, p is
                    // 0.55, the saw 0.1, the factor about 0.95 and the sample about 0.048.
                    for (int i = 0; i < s.Buffer.Length; i++)
                    {
                        float t = i / (float)Synth.Rate;
                        float p = (t * 110f) % 1f;
                        float saw = (2f * p) - 1f;
                        float am = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * 30f * t));
                        // Assigns instead of adding, so this loop has to come before the noise;
                        // run afterwards, it would wipe the noise out.
                        s.Buffer[i] = saw * am * 0.5f;
                    }

                    s.Noise(0f, 0.5f, 0.35f, 0.5f, 0.001f, 100f, -1f, highPass: true);
                    return s.ToClip(name, 0.45f);
                }

            case Sfx.ShellBreak:
                {
                    var s = new Synth(0.4f, 21);
                    s.Noise(0f, 0.05f, 1f, 0.7f, 0.0005f, 0.02f, -1f, highPass: true);
                    s.Tone(0f, 0.25f, 320f, 200f, Wave.Triangle, 0.6f, 0.001f, 0.07f);
                    // Counting starts at 1 because i divides the level: 0.5, 0.25, 0.17 and 0.125,
                    // at 0.05 to 0.20 s. Starting at 0 would divide by zero, and the opening crack
                    // already fills that moment.
                    for (int i = 1; i < 5; i++)
                    {
                        s.Noise(i * 0.05f, 0.06f, 0.5f / i, 0.3f, 0.001f, 0.02f);
                    }

                    return s.ToClip(name, 0.7f);
                }

            case Sfx.OrePick:
                {
                    var s = new Synth(0.3f, 22);
                    // A plucked note carries the pitch, with a 0.04 s falling tone under its start
                    // as the knock.
                    s.Pluck(0f, Synth.Note(76), 0.7f, 0.06f);
                    s.Tone(0f, 0.04f, 500f, 300f, Wave.Sine, 0.3f, 0.001f, 0.015f);
                    return s.ToClip(name, 0.5f);
                }

            case Sfx.Crusher:
                {
                    var s = new Synth(1f, 23, wrap: true);
                    s.Noise(0f, 1f, 0.6f, 0.03f, 0.001f, 100f);
                    // Four knocks spaced 0.25 s apart fill the one-second loop evenly, so the step
                    // from the last at 0.75 s to the first of the next round is also 0.25 s.
                    // Another count needs another spacing to keep the beat.
                    for (int i = 0; i < 4; i++)
                    {
                        s.Tone(i * 0.25f, 0.18f, 90f, 45f, Wave.Sine, 0.9f, 0.002f, 0.05f);
                        s.Noise(i * 0.25f, 0.05f, 0.4f, 0.4f, 0.001f, 0.015f);
                    }

                    return s.ToClip(name, 0.5f);
                }

            case Sfx.Furnace:
                {
                    var s = new Synth(1f, 24, wrap: true);
                    s.Noise(0f, 1f, 1f, 0.02f, 0.001f, 100f);
                    s.Noise(0f, 1f, 0.25f, 0.2f, 0.001f, 100f);
                    // The fixed seed gives the same crackle times whenever the clip is made on the
                    // same runtime. NextDouble is below 1, so each crackle starts inside the
                    // one-second loop, and wrapping takes care of one that runs over the end.
                    var crackle = new Random(24);
                    for (int i = 0; i < 7; i++)
                    {
                        s.Noise((float)crackle.NextDouble(), 0.01f, 0.5f, 0.9f, 0.0005f, 0.003f, -1f, highPass: true);
                    }

                    return s.ToClip(name, 0.45f);
                }

            case Sfx.Blast:
                {
                    var s = new Synth(1.8f, 25);
                    // The noise lasts the full 1.8 s, while the tone sinking from 90 to 28 Hz
                    // stops at 1.4 s.
                    s.Noise(0f, 1.8f, 1f, 0.6f, 0.001f, 0.35f, 0.02f);
                    s.Tone(0f, 1.4f, 90f, 28f, Wave.Sine, 1.2f, 0.002f, 0.4f);
                    return s.ToClip(name, 0.9f);
                }

            case Sfx.TrainArrive:
                {
                    var s = new Synth(1.6f, 26);
                    s.Tone(0f, 0.75f, 311f, 311f, Wave.Saw, 0.4f, 0.03f, 1f);
                    s.Tone(0f, 0.75f, 370f, 370f, Wave.Saw, 0.35f, 0.03f, 1f);
                    // Starts 0.15 s before the two-note horn stops at 0.75 s and runs to 1.6 s,
                    // the end of the clip.
                    s.Noise(0.6f, 1f, 0.45f, 0.5f, 0.2f, 0.35f, -1f, highPass: true);
                    return s.ToClip(name, 0.6f);
                }

            case Sfx.TrainLeave:
                {
                    var s = new Synth(2f, 27);
                    s.Tone(0f, 0.5f, 370f, 370f, Wave.Saw, 0.4f, 0.03f, 1f);
                    s.Tone(0f, 0.5f, 440f, 440f, Wave.Saw, 0.3f, 0.03f, 1f);
                    float at = 0.5f;
                    for (int i = 0; i < 8; i++)
                    {
                        s.Noise(at, 0.12f, 0.45f, 0.08f, 0.005f, 0.04f);
                        // The gap shrinks by 0.02 s each time, from 0.26 s, so the puffs speed up:
                        // they start at 0.50, 0.76, 1.00, 1.22, 1.42, 1.60, 1.76 and 1.90 s.
                        // Changing the count or the gaps means checking the clip's 2 s length
                        // again.
                        at += 0.26f - (i * 0.02f);
                    }

                    return s.ToClip(name, 0.6f);
                }

            case Sfx.Lift:
                {
                    var s = new Synth(1.6f, 28);
                    s.Tone(0f, 1.2f, 160f, 240f, Wave.Triangle, 0.5f, 0.15f, 2f, 0.4f);
                    s.Noise(0f, 1.2f, 0.2f, 0.05f, 0.15f, 2f);
                    // Rings 0.05 s before the rising hum and its noise end at 1.2 s, and has 0.45
                    // s of clip left to fade in.
                    s.Bell(1.15f, Synth.Note(84), 0.45f, 0.15f);
                    return s.ToClip(name, 0.55f);
                }

            case Sfx.WindowOpen:
                {
                    var s = new Synth(0.16f, 29);
                    s.Tone(0f, 0.14f, 520f, 880f, Wave.Sine, 0.6f, 0.01f, 0.08f);
                    s.Noise(0f, 0.12f, 0.15f, 0.05f, 0.04f, 0.05f, 0.4f);
                    return s.ToClip(name, 0.3f);
                }

            case Sfx.WindowClose:
                {
                    var s = new Synth(0.16f, 30);
                    // Mirrors WindowOpen: the tone falls from 880 to 520 instead of rising, and
                    // the noise has its 0.05 and 0.4 swapped. Change the two recipes together to
                    // keep them a pair.
                    s.Tone(0f, 0.14f, 880f, 520f, Wave.Sine, 0.6f, 0.005f, 0.07f);
                    s.Noise(0f, 0.12f, 0.15f, 0.4f, 0.02f, 0.05f, 0.05f);
                    return s.ToClip(name, 0.28f);
                }

            case Sfx.Click:
                {
                    var s = new Synth(0.04f, 31);
                    s.Tone(0f, 0.035f, 1900f, 1500f, Wave.Sine, 0.8f, 0.0005f, 0.01f);
                    return s.ToClip(name, 0.3f);
                }

            case Sfx.Chime:
                {
                    var s = new Synth(1.6f, 32);
                    // The three bells climb an E major chord, 0.14 s apart, and overlap as they
                    // ring.
                    s.Bell(0f, Synth.Note(88), 0.4f, 0.35f);
                    s.Bell(0.14f, Synth.Note(92), 0.4f, 0.35f);
                    s.Bell(0.28f, Synth.Note(95), 0.45f, 0.45f);
                    return s.ToClip(name, 0.6f);
                }

            case Sfx.TaskDone:
                {
                    var s = new Synth(1.2f, 33);
                    int[] notes = [72, 76, 79];
                    for (int i = 0; i < notes.Length; i++)
                    {
                        s.Tone(i * 0.09f, 0.16f, Synth.Note(notes[i]), Synth.Note(notes[i]), Wave.Square, 0.35f, 0.004f, 0.1f);
                    }

                    // The held notes start at 0.27 s, which is where a fourth step of 0.09 s would
                    // fall, so the run leads into them without a break in rhythm. They end at 1.07
                    // s of 1.2.
                    s.Tone(0.27f, 0.8f, Synth.Note(84), Synth.Note(84), Wave.Square, 0.35f, 0.006f, 0.35f, 0f, 0.006f);
                    s.Tone(0.27f, 0.8f, Synth.Note(76), Synth.Note(76), Wave.Triangle, 0.3f, 0.006f, 0.35f);
                    return s.ToClip(name, 0.6f);
                }

            case Sfx.LevelUp:
                {
                    var s = new Synth(1.4f, 34);
                    int[] notes = [72, 74, 76, 79, 84, 88];
                    for (int i = 0; i < notes.Length; i++)
                    {
                        s.Tone(i * 0.07f, 0.3f, Synth.Note(notes[i]), Synth.Note(notes[i]), Wave.Square, 0.3f, 0.003f, 0.12f);
                    }

                    // Six steps of 0.07 s end at 0.42 s, so the bell and the held note land on the
                    // next beat of the run. Adding a note to the run means moving both.
                    s.Bell(0.42f, Synth.Note(96), 0.35f, 0.3f);
                    s.Tone(0.42f, 0.9f, Synth.Note(84), Synth.Note(84), Wave.Triangle, 0.35f, 0.01f, 0.4f, 0.2f, 0.008f);
                    return s.ToClip(name, 0.65f);
                }

            default:
                // Reached when a value has no case above, such as a newly added member; an
                // undefined value passed to Get fails earlier, at the array index.
                throw new ArgumentOutOfRangeException(nameof(sfx), sfx, "no recipe for this sound");
        }
    }
}
