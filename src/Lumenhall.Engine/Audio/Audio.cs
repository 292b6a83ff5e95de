namespace Lumenhall.Engine.Audio;

/// <summary>
/// Where the game's sounds go. The game calls <see cref="Sink"/>; the desktop host puts a
/// <see cref="Mixer"/> there when an audio device opens, tests put a <see cref="RecordingSink"/>,
/// and everywhere else (headless, no device) the <see cref="NullSink"/> takes the calls and plays
/// nothing.
/// </summary>
public static class Audio
{
    static Audio() => Engine.Resetting += () => Sink = NullSink.Instance;

    public static IAudioSink Sink { get; set; } = NullSink.Instance;
}

/// <summary>Plays clips as voices and one music track at a time.</summary>
public interface IAudioSink
{
    /// <summary>True when the sound reaches a speaker (false for the silent sink).</summary>
    bool Audible { get; }

    /// <summary>Starts a voice. <paramref name="volume"/> 0–1, <paramref name="pitch"/> a playback
    /// rate factor (1 = as made), <paramref name="pan"/> −1 left to +1 right. A looping voice plays
    /// until stopped. Returns a handle for <see cref="SetVoice"/> and <see cref="Stop"/>, 0 when
    /// nothing plays.</summary>
    int Play(AudioClip clip, float volume, float pitch = 1f, float pan = 0f, bool loop = false);

    /// <summary>Changes a playing voice's volume and pan (a finished or unknown handle is ignored).</summary>
    void SetVoice(int voice, float volume, float pan);

    void Stop(int voice);

    /// <summary>Fades the current music out and <paramref name="clip"/> in (looping) over
    /// <paramref name="fadeSeconds"/>; the same clip again changes nothing; null fades to silence.</summary>
    void PlayMusic(AudioClip? clip, float fadeSeconds);

    /// <summary>Master levels 0–1 applied to every voice and to the music.</summary>
    void SetLevels(float effects, float music);
}

/// <summary>Takes every call and plays nothing.</summary>
public sealed class NullSink : IAudioSink
{
    public static readonly NullSink Instance = new();

    public bool Audible => false;

    public int Play(AudioClip clip, float volume, float pitch = 1f, float pan = 0f, bool loop = false) => 0;

    public void SetVoice(int voice, float volume, float pan)
    {
    }

    public void Stop(int voice)
    {
    }

    public void PlayMusic(AudioClip? clip, float fadeSeconds)
    {
    }

    public void SetLevels(float effects, float music)
    {
    }
}

/// <summary>Remembers what was asked of it, for tests that check which sound an action plays.</summary>
public sealed class RecordingSink : IAudioSink
{
    private int _next;

    public readonly record struct Played(int Voice, string Clip, float Volume, float Pitch, float Pan, bool Loop);

    public List<Played> Plays { get; } = new();

    public List<int> Stopped { get; } = new();

    public List<string?> Music { get; } = new();

    public HashSet<int> Looping { get; } = new();

    public float EffectsLevel { get; private set; } = 1f;

    public float MusicLevel { get; private set; } = 1f;

    public bool Audible => true;

    public int Play(AudioClip clip, float volume, float pitch = 1f, float pan = 0f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int voice = ++_next;
        Plays.Add(new Played(voice, clip.Name, volume, pitch, pan, loop));
        if (loop)
        {
            Looping.Add(voice);
        }

        return voice;
    }

    public void SetVoice(int voice, float volume, float pan)
    {
    }

    public void Stop(int voice)
    {
        Stopped.Add(voice);
        Looping.Remove(voice);
    }

    public void PlayMusic(AudioClip? clip, float fadeSeconds) => Music.Add(clip?.Name);

    public void SetLevels(float effects, float music)
    {
        EffectsLevel = effects;
        MusicLevel = music;
    }

    /// <summary>Names of the clips played, in order.</summary>
    public IEnumerable<string> Names => Plays.Select(p => p.Clip);

    public void Clear()
    {
        Plays.Clear();
        Stopped.Clear();
        Music.Clear();
    }
}
