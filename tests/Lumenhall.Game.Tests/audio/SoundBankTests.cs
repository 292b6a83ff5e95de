/*
 * Checks the clips that SoundBank and MusicBank make in code: their length, their loudness,
 * whether they repeat exactly and whether looped ones join without a click. The sounds come from
 * the Sfx enum itself, so a new value is tested without a change here. AssertSeamless serves both
 * the looping effects and the music.
 */
using Lumenhall.Engine.Audio;
using Xunit;

namespace Lumenhall.Game.Tests.audio;

public sealed class SoundBankTests
{
    public static TheoryData<Sfx> Sounds()
    {
        var data = new TheoryData<Sfx>();
        foreach (var sfx in Enum.GetValues<Sfx>())
        {
            data.Add(sfx);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EverySoundIsMadeShortAudibleAndWithinFullScale(Sfx sfx)
    {
        var clip = SoundBank.Make(sfx);
        Assert.Equal(sfx.ToString(), clip.Name);
        Assert.InRange(clip.Seconds, 0.03f, 2.5f);
        // Widening to int comes first because Math.Abs throws on the lowest value of a 16-bit
        // sample, -32768.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32000);
        if (SoundBank.IsLoop(sfx))
        {
            AssertSeamless(clip);
        }
    }

    [Fact]
    public void TheMusicLoopsWithoutASeamAndTheTwoPiecesDiffer()
    {
        var campus = MusicBank.MakeCampus();
        var mine = MusicBank.MakeMine();
        Assert.InRange(campus.Seconds, 15f, 40f);
        Assert.InRange(mine.Seconds, 15f, 40f);
        AssertSeamless(campus);
        AssertSeamless(mine);
        Assert.NotEqual(campus.Seconds, mine.Seconds);
    }

    [Fact]
    public void MakingASoundTwiceGivesTheSameSamples()
    {
        // Two separate calls are compared sample by sample, so any randomness in the making must
        // start from the same state.
        Assert.Equal(SoundBank.Make(Sfx.Crumble).Samples, SoundBank.Make(Sfx.Crumble).Samples);
    }

    /// <summary>The jump from the last sample back to the first is no bigger than the largest step
    /// inside the clip (no click at the loop point).</summary>
    private static void AssertSeamless(AudioClip clip)
    {
        var s = clip.Samples;
        // The clip sets its own limit: if its largest inner step is 400, a loop jump of 400 passes
        // and 401 fails. A clip of one value passes with 0.
        int largest = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        }

        Assert.True(Math.Abs(s[0] - s[^1]) <= largest, $"{clip.Name}: the loop point jumps by {Math.Abs(s[0] - s[^1])}, the largest step inside is {largest}");
    }
}
