using System.Diagnostics;
using Lumenhall.Engine;
using Lumenhall.Engine.Audio;
using Raylib_cs;

namespace Lumenhall.Desktop;

/// <summary>
/// The game's sound on the machine's audio device: the game's <see cref="Mixer"/> is pulled once a
/// frame into a Raylib audio stream (44.1 kHz, 16-bit stereo, two buffers of
/// <see cref="BufferFrames"/>). With no device the game keeps its silent sink and says so once.
/// </summary>
public sealed unsafe class AudioOut : IDisposable
{
    public const int Rate = 44100;
    public const int BufferFrames = 2048;

    private readonly Mixer _mixer;
    private readonly short[] _buffer = new short[BufferFrames * 2];
    private AudioStream _stream;
    private long _pumpTicks;
    private long _pumps;

    private AudioOut(Mixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
    }

    /// <summary>Mean milliseconds a frame spent mixing (for the frame-time figures).</summary>
    public double MeanPumpMilliseconds => _pumps == 0 ? 0 : _pumpTicks * 1000.0 / Stopwatch.Frequency / _pumps;

    /// <summary>Opens the device and puts a mixer behind <see cref="Audio.Sink"/>; null (and one
    /// INFO line) when there is no device.</summary>
    public static AudioOut? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("no audio device: the game runs silent");
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(Rate, 16, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Info("no audio device: the sound stream could not open, so the game runs silent");
                return null;
            }

            var mixer = new Mixer(Rate, BufferFrames);
            var output = new AudioOut(mixer, stream);
            output.Pump();
            Raylib.PlayAudioStream(stream);
            Audio.Sink = mixer;
            Log.Info("sound on the audio device (44.1 kHz stereo)");
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Info($"no audio device: {e.Message}; the game runs silent");
            return null;
        }
    }

    /// <summary>Refills every buffer the device has finished with.</summary>
    public void Pump()
    {
        long start = Stopwatch.GetTimestamp();
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            _mixer.Fill(_buffer);
            fixed (short* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }

        _pumpTicks += Stopwatch.GetTimestamp() - start;
        _pumps++;
    }

    public void Dispose()
    {
        if (ReferenceEquals(Audio.Sink, _mixer))
        {
            Audio.Sink = NullSink.Instance;
        }

        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
