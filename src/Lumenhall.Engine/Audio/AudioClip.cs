namespace Lumenhall.Engine.Audio;

/// <summary>
/// A sound held in memory: mono 16-bit samples at <see cref="SampleRate"/>. Clips are made once
/// (the game synthesises its own) and played by <see cref="IAudioSink"/> voices.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length at its own rate and pitch 1.</summary>
    public float Seconds => Samples.Length / (float)SampleRate;
}
