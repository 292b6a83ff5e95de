using Lumenhall.Engine.Audio;

namespace Lumenhall.Game;

/// <summary>Wave shapes of the game's little synthesiser.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// The synthesiser the game makes all its sounds with: notes and noise written into a float buffer,
/// then levelled into a clip. Every note writes at its index modulo the buffer length when
/// <see cref="Wrap"/> is set, so a looped piece's tails run on into its start without a seam. Noise
/// comes from the synthesiser's own seeded source, never the game's random numbers.
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;

    private readonly Random _noise;

    public Synth(float seconds, int seed = 1, bool wrap = false)
    {
        Buffer = new float[Math.Max(1, (int)(seconds * Rate))];
        _noise = new Random(seed);
        Wrap = wrap;
    }

    public float[] Buffer { get; }

    /// <summary>Samples past the end are added at the start (for loops).</summary>
    public bool Wrap { get; }

    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A note gliding from <paramref name="f0"/> to <paramref name="f1"/> Hz: a linear attack
    /// then an exponential decay (<paramref name="decay"/> = seconds to fall to about a third), cut at
    /// <paramref name="length"/> seconds with a short fade. <paramref name="bright"/> adds the second
    /// and third harmonics.</summary>
    public void Tone(float at, float length, float f0, float f1, Wave wave, float amp,
        float attack = 0.005f, float decay = 0.2f, float bright = 0f, float vibrato = 0f)
    {
        int start = (int)(at * Rate);
        int n = (int)(length * Rate);
        double phase = 0;
        float fadeOut = Math.Min(0.02f, length * 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = n > 1 ? i / (float)(n - 1) : 0f;
            float f = f0 + ((f1 - f0) * k);
            if (vibrato > 0)
            {
                f *= 1f + (vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t));
            }

            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float s = Shape(wave, p);
            if (bright > 0)
            {
                s += bright * 0.5f * Shape(wave, (p * 2f) % 1f) + (bright * 0.25f * Shape(wave, (p * 3f) % 1f));
            }

            Add(start + i, s * Envelope(t, length, attack, decay, fadeOut) * amp);
        }
    }

    /// <summary>Noise through a one-pole low-pass (<paramref name="tone"/> 0–1: 1 is bright, small
    /// values rumble), optionally sweeping its brightness to <paramref name="toneEnd"/>, with the
    /// same attack/decay envelope as <see cref="Tone"/>.</summary>
    public void Noise(float at, float length, float amp, float tone, float attack = 0.002f, float decay = 0.1f,
        float toneEnd = -1f, bool highPass = false)
    {
        int start = (int)(at * Rate);
        int n = (int)(length * Rate);
        float low = 0f;
        float fadeOut = Math.Min(0.02f, length * 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float k = n > 1 ? i / (float)(n - 1) : 0f;
            float a = toneEnd < 0 ? tone : tone + ((toneEnd - tone) * k);
            float white = (float)((_noise.NextDouble() * 2.0) - 1.0);
            low += Math.Clamp(a, 0.001f, 1f) * (white - low);
            float s = highPass ? white - low : low;
            Add(start + i, s * Envelope(t, length, attack, decay, fadeOut) * amp);
        }
    }

    /// <summary>The loudness at <paramref name="t"/> seconds into a note of <paramref name="length"/>:
    /// a linear rise over <paramref name="attack"/>, then an exponential fall (<paramref name="decay"/>
    /// seconds to about a third), faded to silence over the last <paramref name="fadeOut"/> seconds.</summary>
    private static float Envelope(float t, float length, float attack, float decay, float fadeOut)
    {
        float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / Math.Max(0.001f, decay));
        float tail = length - t;
        if (tail < fadeOut)
        {
            env *= tail / fadeOut;
        }

        return env;
    }

    /// <summary>A bell: a sine with the slightly sharp partials of a struck metal bar.</summary>
    public void Bell(float at, float freq, float amp, float decay = 0.6f)
    {
        float length = decay * 4f;
        Tone(at, length, freq, freq, Wave.Sine, amp, 0.002f, decay);
        Tone(at, length * 0.6f, freq * 2.76f, freq * 2.76f, Wave.Sine, amp * 0.35f, 0.002f, decay * 0.4f);
        Tone(at, length * 0.4f, freq * 5.4f, freq * 5.4f, Wave.Sine, amp * 0.15f, 0.001f, decay * 0.2f);
    }

    /// <summary>A plucked note (marimba-like): a fast decay with a soft octave.</summary>
    public void Pluck(float at, float freq, float amp, float decay = 0.25f)
    {
        Tone(at, decay * 4f, freq, freq, Wave.Triangle, amp, 0.003f, decay);
        Tone(at, decay * 2f, freq * 4f, freq * 4f, Wave.Sine, amp * 0.15f, 0.001f, decay * 0.25f);
    }

    /// <summary>Adds a copy of the whole buffer delayed by <paramref name="seconds"/> at
    /// <paramref name="gain"/>, fed back <paramref name="repeats"/> times (an echo).</summary>
    public void Echo(float seconds, float gain, int repeats)
    {
        int d = (int)(seconds * Rate);
        var src = (float[])Buffer.Clone();
        float g = gain;
        for (int r = 1; r <= repeats; r++)
        {
            for (int i = 0; i < src.Length; i++)
            {
                Add(i + (d * r), src[i] * g);
            }

            g *= gain;
        }
    }

    /// <summary>The buffer levelled to <paramref name="peak"/> of full scale as a clip.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        float max = 0f;
        foreach (float s in Buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        float scale = max > 0 ? peak / max : 0f;
        var samples = new short[Buffer.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)Math.Clamp((int)(Buffer[i] * scale * 32767f), short.MinValue, short.MaxValue);
        }

        return new AudioClip(name, samples, Rate);
    }

    private void Add(int index, float value)
    {
        if ((uint)index < (uint)Buffer.Length)
        {
            Buffer[index] += value;
        }
        else if (Wrap && index >= 0)
        {
            Buffer[index % Buffer.Length] += value;
        }
    }

    private static float Shape(Wave wave, float p) => wave switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * p),
        Wave.Triangle => p < 0.5f ? (4f * p) - 1f : 3f - (4f * p),
        // Softened edges: a square and a saw with their harshest harmonics rounded off.
        Wave.Square => MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * p)) * 0.8f,
        _ => ((2f * p) - 1f) * 0.7f,
    };
}
