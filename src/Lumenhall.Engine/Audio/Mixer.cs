/*
 * Game calls only change state here; sound is produced when the host calls Fill. Play, SetVoice
 * and Stop edit a fixed table of voice slots, PlayMusic moves the current track into a second slot
 * to fade out, and SetLevels stores two master gains. Fill then sums the occupied voice slots and
 * both music tracks into one float buffer, limits the sum and converts it to 16-bit. A slot or
 * track whose Clip is null is empty, and the mixing passes empty a slot themselves when its sound
 * is over.
 */
namespace Lumenhall.Engine.Audio;

/// <summary>
/// A small software mixer: up to <see cref="MaxVoices"/> voices and a music track with a cross-fade,
/// mixed into interleaved 16-bit stereo at <see cref="OutputRate"/>. The host pulls samples with
/// <see cref="Fill"/> (on the thread that plays the game: nothing here is locked). At most
/// <see cref="MaxPerClip"/> voices of one clip sound together: a further one takes the place of the
/// oldest. Mixing allocates nothing.
/// </summary>
public sealed class Mixer : IAudioSink
{
    public const int MaxVoices = 32;
    public const int MaxPerClip = 3;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    /// <summary>
    /// Interleaved float scratch buffer, two entries per frame, allocated once. Its size caps how
    /// many frames a single Fill can mix.
    /// </summary>
    private readonly float[] _mix;
    private int _nextHandle;
    private long _started;
    private float _effects = 1f;
    private float _music = 1f;
    private MusicTrack _current;
    private MusicTrack _fading;

    public Mixer(int outputRate = 44100, int maxFramesPerFill = 8192)
    {
        if (outputRate <= 0 || maxFramesPerFill <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(outputRate), "the mixer needs a positive rate and buffer");
        }

        OutputRate = outputRate;
        _mix = new float[maxFramesPerFill * 2];
    }

    public int OutputRate { get; }

    public bool Audible => true;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in _voices)
            {
                if (v.Clip != null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Voices of the clip named <paramref name="name"/> sounding now.</summary>
    public int VoicesOf(string name)
    {
        int n = 0;
        foreach (var v in _voices)
        {
            if (v.Clip != null && v.Clip.Name == name)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The music clip fading in or playing, if any.</summary>
    public string? MusicName => _current.Clip?.Name;

    public int Play(AudioClip clip, float volume, float pitch = 1f, float pan = 0f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // The negated comparisons also reject NaN, which a plain "volume <= 0" test would let
        // through.
        if (clip.Samples.Length == 0 || !(volume > 0f) || !(pitch > 0f) || float.IsInfinity(pitch))
        {
            return 0;
        }

        // One pass over the table collects the first free slot, the oldest voice overall and the
        // oldest voice of this clip, so the choice below needs no second search.
        int slot = -1;
        int sameCount = 0;
        int oldestSame = -1;
        int oldestAny = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null)
            {
                if (slot < 0)
                {
                    slot = i;
                }

                continue;
            }

            if (oldestAny < 0 || v.Started < _voices[oldestAny].Started)
            {
                oldestAny = i;
            }

            // Separate clip objects with the same name count as one clip towards the per-clip
            // limit.
            if (ReferenceEquals(v.Clip, clip) || v.Clip.Name == clip.Name)
            {
                sameCount++;
                if (oldestSame < 0 || v.Started < _voices[oldestSame].Started)
                {
                    oldestSame = i;
                }
            }
        }

        // The per-clip limit comes before free slots: a fourth copy of a clip replaces its oldest
        // copy even when the table has room. Otherwise a free slot is used, and the oldest voice
        // of all gives way only when all slots are taken.
        if (sameCount >= MaxPerClip)
        {
            slot = oldestSame;
        }
        else if (slot < 0)
        {
            slot = oldestAny;
        }

        // Incrementing first makes the first handle 1, keeping it apart from the 0 returned when
        // nothing plays.
        int handle = ++_nextHandle;
        // Step is in source samples per output frame: a 22050 Hz clip at pitch 1 into 44100 Hz
        // output moves 0.5 sample per frame.
        _voices[slot] = new Voice
        {
            Clip = clip,
            Handle = handle,
            Position = 0,
            Step = pitch * clip.SampleRate / OutputRate,
            Volume = Math.Clamp(volume, 0f, 1f),
            Pan = Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f),
            Loop = loop,
            Started = ++_started,
        };
        return handle;
    }

    public void SetVoice(int voice, float volume, float pan)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip != null && _voices[i].Handle == voice)
            {
                _voices[i].Volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
                _voices[i].Pan = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
                return;
            }
        }
    }

    public void Stop(int voice)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip != null && _voices[i].Handle == voice)
            {
                _voices[i] = default;
                return;
            }
        }
    }

    public void PlayMusic(AudioClip? clip, float fadeSeconds)
    {
        if (ReferenceEquals(clip, _current.Clip))
        {
            return;
        }

        // At least one frame, so the division by FadeTotal in MixMusic never divides by zero; a
        // fade of 0 seconds completes on the first frame mixed.
        long fade = Math.Max(1, (long)(Math.Max(0f, fadeSeconds) * OutputRate));
        // Fading out starts from the gain reached so far, so a track interrupted at 0.4 on its way
        // in falls from 0.4 without a jump. There is one fading slot, so a track still fading out
        // there is replaced.
        _fading = _current;
        _fading.FadeFrom = _fading.Gain;
        _fading.FadeLeft = fade;
        _fading.FadeTotal = fade;
        _fading.Target = 0f;
        _current = new MusicTrack
        {
            Clip = clip,
            Position = 0,
            Gain = 0f,
            FadeFrom = 0f,
            Target = 1f,
            FadeLeft = fade,
            FadeTotal = fade,
        };
    }

    public void SetLevels(float effects, float music)
    {
        _effects = float.IsNaN(effects) ? 0f : Math.Clamp(effects, 0f, 1f);
        _music = float.IsNaN(music) ? 0f : Math.Clamp(music, 0f, 1f);
    }

    /// <summary>Mixes <c>output.Length / 2</c> stereo frames into <paramref name="output"/>
    /// (left, right, left, …), advancing every voice and the music.</summary>
    public void Fill(Span<short> output)
    {
        // A request larger than the scratch buffer is mixed only in part. With the default 8192
        // frames, an output of 20000 shorts gets 16384 mixed values and the last 3616 are zeroed
        // at the end.
        int frames = Math.Min(output.Length / 2, _mix.Length / 2);
        var mix = _mix.AsSpan(0, frames * 2);
        mix.Clear();
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip != null)
            {
                MixVoice(ref _voices[i], mix, frames);
            }
        }

        MixMusic(ref _fading, mix, frames);
        MixMusic(ref _current, mix, frames);
        for (int i = 0; i < frames * 2; i++)
        {
            // A gentle limiter: unity near zero, rounding off towards full scale instead of clipping.
            float x = mix[i];
            // An input of 1 comes out as about 0.74. The curve passes full scale at about 1.54,
            // and from there the clamp below bounds the result.
            float y = x / (1f + Math.Abs(x) * 0.35f);
            output[i] = (short)Math.Clamp((int)(y * 32767f), short.MinValue, short.MaxValue);
        }

        output[(frames * 2)..].Clear();
    }

    private void MixVoice(ref Voice v, Span<float> mix, int frames)
    {
        var samples = v.Clip!.Samples;
        int n = samples.Length;
        float gain = v.Volume * _effects / 32768f;
        // Equal-power pan.
        float angle = (v.Pan + 1f) * MathF.PI / 4f;
        // The factor of about √2 brings a centred voice back to unity on both sides (0.7071 ×
        // 1.4142 ≈ 1); a voice panned fully left gets about 1.41 on the left and nothing on the
        // right.
        float left = gain * MathF.Cos(angle) * 1.4142f;
        float right = gain * MathF.Sin(angle) * 1.4142f;
        double pos = v.Position;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!v.Loop)
                {
                    // The parameter is a reference into the voice table, so this frees the slot
                    // and its handle stops matching.
                    v = default;
                    return;
                }

                // Subtracting the length instead of resetting to 0 keeps the fractional position,
                // so the loop's timing does not drift.
                pos -= n;
            }

            int i0 = (int)pos;
            // The neighbour for interpolation wraps to the first sample in a loop; a one-shot
            // repeats its last sample rather than reading past the end.
            int i1 = i0 + 1 < n ? i0 + 1 : (v.Loop ? 0 : i0);
            float t = (float)(pos - i0);
            float s = samples[i0] + ((samples[i1] - samples[i0]) * t);
            mix[f * 2] += s * left;
            mix[(f * 2) + 1] += s * right;
            pos += v.Step;
        }

        v.Position = pos;
    }

    private void MixMusic(ref MusicTrack m, Span<float> mix, int frames)
    {
        if (m.Clip == null)
        {
            return;
        }

        var samples = m.Clip.Samples;
        int n = samples.Length;
        if (n == 0)
        {
            m = default;
            return;
        }

        double step = (double)m.Clip.SampleRate / OutputRate;
        double pos = m.Position;
        float level = _music / 32768f;
        for (int f = 0; f < frames; f++)
        {
            if (m.FadeLeft > 0)
            {
                // Counting down before computing k makes the last fade frame land exactly on the
                // target: a four-frame fade uses 0.25, 0.5, 0.75 and 1.
                m.FadeLeft--;
                float k = 1f - (m.FadeLeft / (float)m.FadeTotal);
                m.Gain = m.FadeFrom + ((m.Target - m.FadeFrom) * k);
            }

            if (pos >= n)
            {
                pos -= n;
            }

            int i0 = (int)pos;
            int i1 = i0 + 1 < n ? i0 + 1 : 0;
            float t = (float)(pos - i0);
            float s = (samples[i0] + ((samples[i1] - samples[i0]) * t)) * m.Gain * level;
            mix[f * 2] += s;
            mix[(f * 2) + 1] += s;
            pos += step;
        }

        m.Position = pos;
        // Only a finished fade-out matches, since an incoming track has a target of 1. Emptying it
        // releases the clip and spares later fills the work.
        if (m.FadeLeft == 0 && m.Target <= 0f)
        {
            m = default;
        }
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public int Handle;
        public double Position;
        public double Step;
        public float Volume;
        public float Pan;
        public bool Loop;
        public long Started;
    }

    private struct MusicTrack
    {
        public AudioClip? Clip;
        public double Position;
        public float Gain;
        public float FadeFrom;
        public float Target;
        public long FadeLeft;
        public long FadeTotal;
    }
}
