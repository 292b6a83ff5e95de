/*
 * Checks a Mixer by playing clips of one constant level and reading the samples it writes, so a
 * single output value tells which voices sound and how loudly. Play starts a voice and returns a
 * handle, Fill advances all sound by the length of the buffer it is given, and VoicesOf,
 * ActiveVoices and MusicName show what is left. Nothing moves between Fill calls, so fades and
 * clip ends are placed by counting frames.
 */
using Lumenhall.Engine.Audio;
using Xunit;

namespace Lumenhall.Engine.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// At 1000 frames a second one frame is one millisecond, so a fade of 0.1 s takes 100 frames.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>A clip holding one level throughout, so the mixed output shows who is sounding.</summary>
    private static AudioClip Level(string name, short level, int samples = Rate) =>
        new(name, Enumerable.Repeat(level, samples).ToArray(), Rate);

    /// <summary>
    /// The buffer is interleaved stereo: even indexes are left and odd ones right, so output[^2] is
    /// the last left sample.
    /// </summary>
    private static short[] Mix(Mixer mixer, int frames)
    {
        var output = new short[frames * 2];
        mixer.Fill(output);
        return output;
    }

    [Fact]
    public void NoMoreThanThreeVoicesOfOneSoundPlayTogetherAndTheNewestTakesTheOldestsPlace()
    {
        var mixer = new Mixer(Rate);
        var coin = Level("coin", 1000);
        var first = mixer.Play(coin, 1f);
        // With the first play this makes five starts of one clip, more than MaxPerClip, so the
        // oldest voices must give way.
        for (int i = 0; i < 4; i++)
        {
            mixer.Play(coin, 1f);
        }

        // The limit counts by clip, so a different sound still gets its voice while the coins are
        // at theirs.
        mixer.Play(Level("hit", 1000), 1f);
        Assert.Equal(Mixer.MaxPerClip, mixer.VoicesOf("coin"));
        Assert.Equal(1, mixer.VoicesOf("hit"));

        // The first voice was the one replaced: stopping its handle changes nothing.
        mixer.Stop(first);
        Assert.Equal(Mixer.MaxPerClip, mixer.VoicesOf("coin"));
    }

    [Fact]
    public void AVoiceEndsWithItsClipALoopGoesOnUntilStopped()
    {
        var mixer = new Mixer(Rate);
        mixer.Play(Level("once", 1000, 100), 1f);
        int loop = mixer.Play(Level("loop", 1000, 100), 1f, loop: true);
        // 250 frames outlast the 100-sample clip, so the single voice has ended while the loop has
        // wrapped round twice.
        Mix(mixer, 250);
        Assert.Equal(0, mixer.VoicesOf("once"));
        Assert.Equal(1, mixer.VoicesOf("loop"));
        mixer.Stop(loop);
        Assert.Equal(0, mixer.ActiveVoices);
        Assert.All(Mix(mixer, 10), s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData(-1f, true, false)]
    [InlineData(1f, false, true)]
    [InlineData(0f, true, true)]
    public void PanSendsTheVoiceToItsSide(float pan, bool leftSounds, bool rightSounds)
    {
        var mixer = new Mixer(Rate);
        mixer.Play(Level("tone", 8000), 1f, 1f, pan);
        var output = Mix(mixer, 10);
        Assert.Equal(leftSounds, output[0] > 100);
        Assert.Equal(rightSounds, output[1] > 100);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, float.NaN)]
    [InlineData(1f, float.PositiveInfinity)]
    public void ASoundThatCannotBeHeardStartsNoVoice(float volume, float pitch)
    {
        var mixer = new Mixer(Rate);
        // Play answers 0 instead of a handle when it starts no voice.
        Assert.Equal(0, mixer.Play(Level("tone", 1000), volume, pitch));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void MusicCrossFadesFromOnePieceToTheNextAndTheLevelsScaleEverything()
    {
        var mixer = new Mixer(Rate);
        var campus = Level("campus", 10000);
        var mine = Level("mine", -10000);
        mixer.PlayMusic(campus, 0.1f);
        var settled = Mix(mixer, 200);
        Assert.True(settled[^2] > 5000);

        // The fade lasts 500 frames, so after 250 the levels 10000 and -10000 weigh about the same
        // and their sum is near zero.
        mixer.PlayMusic(mine, 0.5f);
        var fading = Mix(mixer, 250);
        // Half-way through the fade both are heard and nearly cancel out.
        Assert.InRange(fading[^2], -2500, 2500);
        var after = Mix(mixer, 400);
        Assert.True(after[^2] < -5000);
        Assert.Equal("mine", mixer.MusicName);

        // The same piece again does not restart it; music at level 0 is silent.
        mixer.PlayMusic(mine, 0.5f);
        mixer.SetLevels(1f, 0f);
        Assert.All(Mix(mixer, 10), s => Assert.Equal(0, s));
        // A null piece fades the music out, here in 10 frames; the name is gone once the mix has
        // run past them.
        mixer.PlayMusic(null, 0.01f);
        mixer.SetLevels(1f, 1f);
        Mix(mixer, 50);
        Assert.Null(mixer.MusicName);
    }

    [Fact]
    public void LoudMixesRoundOffInsteadOfWrapping()
    {
        var mixer = new Mixer(Rate);
        for (int i = 0; i < 3; i++)
        {
            // Each voice has its own clip name, so the limit per sound plays no part in the sum.
            mixer.Play(Level($"loud{i}", short.MaxValue), 1f);
        }

        var output = Mix(mixer, 20);
        Assert.All(output, s => Assert.True(s > 20000));
    }

    [Fact]
    public void MixingAFrameAllocatesNothing()
    {
        var mixer = new Mixer(44100);
        var clip = new AudioClip("tone", Enumerable.Range(0, 22050).Select(i => (short)(i % 200 * 100)).ToArray(), 22050);
        for (int i = 0; i < 10; i++)
        {
            // Looping keeps the voices alive: the 101 fills cover about 1.7 s, and the clip lasts
            // one.
            mixer.Play(new AudioClip($"c{i}", clip.Samples, 22050), 0.5f, 1f + (i * 0.05f), -0.5f + (i * 0.1f), loop: true);
        }

        mixer.PlayMusic(clip, 0.5f);
        // 735 frames are one sixtieth of a second at 44100.
        var output = new short[735 * 2];
        // One fill runs before the count starts, so one-time allocations are not charged to the
        // steady state.
        mixer.Fill(output);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            mixer.Fill(output);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
