using System.Diagnostics;
using Lumenhall.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Lumenhall.Game.Tests.proof;

/// <summary>
/// A short soak of the late-game campus and mine (the long one is the program's --soak): rounds of
/// drilling and fetching stock leave the message bus with the same handlers every round, log no
/// ERROR and let no fault escape; and the table's reading tells a leak from a pool filling up.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Rounds_of_campus_and_mine_keep_the_bus_and_the_scene_steady_and_log_no_error()
    {
        var store = LateGameCampus.NewSave();
        using var game = HeadlessGame.Start(seed: 11, store: store);
        int faults = GameLoop.FaultCount;
        var result = Soak.Run(GameApp.Frame, new SoakOptions
        {
            Minutes = 3,
            RowEveryMinutes = 1,
            MineMinutes = 0.3,
            WallSeconds = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency,
            Output = output.WriteLine,
        });

        Assert.Equal(0, GameLoop.FaultCount - faults);
        Assert.True(result.Errors == 0, "an ERROR was logged: " + result.FirstError);
        Assert.True(result.Rows.Count >= 3, "rows: " + result.Rows.Count);
        // Every round subscribes and unsubscribes what it uses: from the first round on, the bus
        // holds the same number of handlers (a leak adds some each round).
        var rounds = result.Rows.Skip(1).ToList();
        Assert.All(rounds, r => Assert.Equal(rounds[0].Handlers, r.Handlers));
    }

    public static TheoryData<string, int[], int[], string?> Tables => new()
    {
        // name, scene objects by round, bus handlers by round, what is reported as growing
        { "steady with noise", [15500, 15620, 15480, 15590, 15530, 15610], [644, 644, 644, 644, 644, 644], null },
        { "a pool filling in the first rounds, then steady", [14000, 15400, 15500, 15450, 15480, 15470], [644, 644, 644, 644, 644, 644], null },
        { "scene objects left behind every round", [15500, 16100, 16700, 17300, 17900, 18500], [644, 644, 644, 644, 644, 644], "scene objects" },
        { "a handler added every round", [15500, 15500, 15500, 15500, 15500, 15500], [644, 650, 656, 662, 668, 674], "bus handlers" },
        { "too few rounds to say", [15500, 16100, 16700], [644, 650, 656], null },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_table_reads_as_growing_only_when_a_count_climbs_beyond_its_noise(string name, int[] objects, int[] handlers, string? growing)
    {
        var rows = new List<SoakRow> { new(0, 20, 18, 600, 13000, 17 << 20, 0, 0) };
        for (int i = 0; i < objects.Length; i++)
        {
            rows.Add(new SoakRow((i + 1) * 10, 250, 110, handlers[i], objects[i], 19 << 20, 0.3, 0));
        }

        var found = Soak.Growing(rows);
        if (growing == null)
        {
            Assert.True(found.Count == 0, name + ": " + string.Join("; ", found));
        }
        else
        {
            Assert.Contains(found, f => f.StartsWith(growing, StringComparison.Ordinal));
        }
    }
}
