/*
 * Opens the sound output once and checks whichever outcome the machine gives: a null result must
 * leave a NullSink in Audio.Sink, an opened device a Mixer.
 */
using Lumenhall.Engine;
using Lumenhall.Engine.Audio;
using Xunit;

namespace Lumenhall.Desktop.Tests;

public sealed class AudioOutTests
{
    [Fact]
    public void WithOrWithoutADeviceTheSoundOpensWithoutFailingOrWaiting()
    {
        // The single-line and no-error checks below read this log, so lines from earlier code must
        // go first.
        Log.ClearMemory();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var output = AudioOut.TryOpen();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"opening the sound took {clock.Elapsed}");
        if (output == null)
        {
            // No device (as in CI and under Xvfb): one INFO line and the silent sink.
            Assert.Single(Log.Lines(), l => l.Level == LogLevel.Info && l.Text.StartsWith("no audio device", StringComparison.Ordinal));
            Assert.IsType<NullSink>(Audio.Sink);
            Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
        }
        else
        {
            Assert.IsType<Mixer>(Audio.Sink);
            output.Pump();
        }
    }
}
