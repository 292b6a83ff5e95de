using Lumenhall.Desktop;
using Xunit;

namespace Lumenhall.Desktop.Tests;

/// <summary>What the game sees of the mouse button frame by frame, given what the window's polls saw.
/// Each poll is (went down since the last poll, down now); each frame takes what its polls brought.</summary>
public class PressQueueTests
{
    public static TheoryData<string, (bool, bool)[][], string> Cases => new()
    {
        // A tap over between two frames: seen by one poll going down and a later one up.
        { "tap between frames", new[] { new[] { (true, true), (false, false) }, Array.Empty<(bool, bool)>() }, "PR,-" },
        // A tap shorter than one poll: the poll only learns that it went down.
        { "tap inside one poll", new[] { new[] { (true, false) }, Array.Empty<(bool, bool)>() }, "PR,-" },
        // Three quick taps before one frame: one press and release per frame, none lost.
        {
            "three taps in one frame",
            new[] { new[] { (true, false), (true, true), (false, false), (true, false) }, Array.Empty<(bool, bool)>(), Array.Empty<(bool, bool)>(), Array.Empty<(bool, bool)>() },
            "PR,PR,PR,-"
        },
        // An ordinary press held over several frames, then let go.
        { "hold", new[] { new[] { (true, true) }, new[] { (false, true) }, new[] { (false, false) } }, "P,H,R" },
        // A release and a new press in one frame: the release first, the press the frame after.
        { "release then press", new[] { new[] { (true, true) }, new[] { (false, false), (true, true) }, Array.Empty<(bool, bool)>() }, "P,R,P" },
        // The same poll sampled twice (down and still down) is one press.
        { "sampled twice", new[] { new[] { (true, true), (true, true) }, Array.Empty<(bool, bool)>() }, "P,H" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_reaches_the_game(string name, (bool, bool)[][] polls, string expected)
    {
        var q = new PressQueue();
        var seen = new List<string>();
        foreach (var frame in polls)
        {
            foreach (var (pressed, down) in frame)
            {
                q.Observe(pressed, down);
            }

            var (held, p, r) = q.Take();
            seen.Add((p ? "P" : string.Empty) + (r ? "R" : string.Empty) + (!p && !r ? (held ? "H" : "-") : string.Empty));
        }

        Assert.True(expected == string.Join(",", seen), $"{name}: expected {expected}, got {string.Join(",", seen)}");
    }

    [Fact]
    public void A_stalled_frame_keeps_whole_press_release_pairs()
    {
        var q = new PressQueue();
        for (int i = 0; i < 100; i++)
        {
            q.Observe(true, false);
        }

        Assert.True(q.Waiting <= PressQueue.MaxWaiting);
        int clicks = 0;
        while (q.Waiting > 0)
        {
            var (held, p, r) = q.Take();
            Assert.True(p && r && !held, "every frame hands out a whole click");
            clicks++;
        }

        Assert.Equal(PressQueue.MaxWaiting / 2, clicks);
    }
}
