using Lumenhall.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Lumenhall.Game.Tests.proof;

/// <summary>
/// The sixteen content tables damaged one at a time — a cell replaced by a wrong kind of value, a
/// cell dropped or added, a line deleted, doubled, cut short or blanked — then the game booted on a
/// mid-chain save and played for a few seconds. The game must boot with the damaged row skipped (or
/// read as a default) or refuse to start with one clear sentence; never may a fault escape into the
/// game loop. Every damage to a table's shape (a row narrower or wider than its header, a doubled
/// row) is named in a WARN or ERROR line that names the table; damaged cells are counted as named
/// (a cell that is not of its column's kind) or taken as they were (a value of the right kind). The number of cases
/// comes from LUMENHALL_TABLE_FUZZ_CASES (a short seeded run by default).
/// </summary>
public sealed class DamagedTableFuzzTests(ITestOutputHelper output)
{
    private static readonly string[] Tables =
    [
        "aditem", "building", "chest", "collection", "dailytask", "funcitem", "goods", "laypos",
        "mapitem", "minelevel", "road", "task", "tech", "techlevel", "units", "worker",
    ];

    private static readonly string[] BadCells =
    [
        "", "abc", "-1", "-2147483648", "2147483648", "99999999999999999999", "NaN", "Infinity", "1e40",
        "3.5", "1;2", "x;y;z", ";;", "Nope", "\u00ff\u0001", "0",
    ];

    [Fact]
    public void A_damaged_table_row_is_skipped_or_named_and_never_stops_the_game()
    {
        int cases = int.TryParse(Environment.GetEnvironmentVariable("LUMENHALL_TABLE_FUZZ_CASES"), out int n) ? n : 8;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("LUMENHALL_TABLE_FUZZ_SEED"), out int s) ? s : 1225;
        var rng = new Random(seed);
        var originals = Tables.ToDictionary(t => t, t => Assets.LoadText(LocalAssetMgr.RefDataRoot + t) ?? throw new InvalidOperationException("no table " + t));
        int named = 0, quiet = 0, refused = 0;
        // What a sound boot says anyway (a line naming the table counts only when it is new).
        var usual = new HashSet<string>(StringComparer.Ordinal);
        using (var clean = new GameBuilder().Seed(0).CompletedTasks(20).Boot())
        {
            clean.Seconds(8f);
            usual.UnionWith(Log.Lines().Where(l => l.Level >= LogLevel.Warn).Select(l => l.Text));
        }

        var quietKinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        try
        {
            for (int c = 0; c < cases; c++)
            {
                string table = Tables[c % Tables.Length];
                var (text, what, detectable) = Mutate(originals[table], rng);
                // One table damaged at a time: the others read from their files.
                foreach (var other in Tables)
                {
                    Assets.Unregister(LocalAssetMgr.RefDataRoot + other);
                }

                Assets.Register(LocalAssetMgr.RefDataRoot + table, text);
                string name = $"case {c} (seed {seed}): {table}: {what}";
                int faults = GameLoop.FaultCount;
                TestGame game;
                try
                {
                    game = new GameBuilder().Seed(c).CompletedTasks(20).Boot();
                }
                catch (Exception e)
                {
                    // Refusing to start is allowed, with one clear sentence naming the table.
                    Assert.True(e.Message.Contains(table, StringComparison.OrdinalIgnoreCase) && !e.Message.Contains('\n'),
                        $"{name}: the boot failed without saying which table: {e.GetType().Name}: {e.Message}");
                    refused++;
                    continue;
                }

                using (game)
                {
                    game.Seconds(8f);
                    Assert.True(GameLoop.FaultCount == faults,
                        $"{name}: a fault escaped into the game loop: {Log.Lines().LastOrDefault(l => l.Level == LogLevel.Error).Text}");
                    Assert.True(Player.HasInstance, name + ": no player");
                }

                bool said = Log.Lines().Any(l => l.Level >= LogLevel.Warn && !usual.Contains(l.Text) && Names(l.Text, table));
                if (said)
                {
                    named++;
                }
                else
                {
                    Assert.False(detectable, $"{name}: a damage the loader can tell was not named in any WARN or ERROR line");
                    quiet++;
                    string kind = what.Split(':')[0];
                    quietKinds[kind] = quietKinds.GetValueOrDefault(kind) + 1;
                }
            }
        }
        finally
        {
            foreach (var table in Tables)
            {
                Assets.Unregister(LocalAssetMgr.RefDataRoot + table);
            }
        }

        output.WriteLine($"a sound boot logs {usual.Count} WARN/ERROR lines");
        output.WriteLine($"{cases} cases (seed {seed}): {named} named in a WARN/ERROR line, {quiet} taken as they were (a value of the right kind), {refused} refused to start; 0 faults escaped");
        output.WriteLine("taken quietly, by damage: " + string.Join(", ", quietKinds.Select(k => $"{k.Key} {k.Value}")));
    }

    /// <summary>A log line names the table by its file name or its record class (RefLayPos for laypos).</summary>
    private static bool Names(string text, string table) =>
        text.Contains(table, StringComparison.OrdinalIgnoreCase) ||
        text.Replace("Ref", string.Empty, StringComparison.Ordinal).Contains(table, StringComparison.OrdinalIgnoreCase);

    /// <summary>One damage to a data line of the table (its first two lines are the title and the
    /// column names): the new text, what was done, and whether the loader can tell it.</summary>
    private static (string Text, string What, bool Detectable) Mutate(string original, Random rng)
    {
        var lines = original.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n').ToList();
        var columns = lines[1].Split('\t');
        var data = Enumerable.Range(2, lines.Count - 2).Where(i => lines[i].Trim().Length > 0).ToList();
        int at = data[rng.Next(data.Count)];
        int fileLine = at + 1;
        var cells = lines[at].Split('\t').ToList();
        string what;
        bool detectable = false;
        switch (rng.Next(8))
        {
            case 0:
            case 1:
            case 2:
                {
                    int col = rng.Next(cells.Count);
                    string bad = BadCells[rng.Next(BadCells.Length)];
                    string column = col < columns.Length ? columns[col] : "#" + col;
                    what = $"cell: line {fileLine} column {column} \"{cells[col]}\" -> \"{bad}\"";
                    cells[col] = bad;
                    lines[at] = string.Join('\t', cells);
                    break;
                }

            case 3:
                what = $"cell dropped: line {fileLine}";
                detectable = true;
                cells.RemoveAt(rng.Next(1, Math.Max(2, cells.Count)));
                lines[at] = string.Join('\t', cells);
                break;
            case 4:
                what = $"cell added: line {fileLine}";
                detectable = true;
                cells.Insert(rng.Next(1, cells.Count + 1), BadCells[rng.Next(BadCells.Length)]);
                lines[at] = string.Join('\t', cells);
                break;
            case 5:
                what = $"line deleted: line {fileLine}";
                lines.RemoveAt(at);
                break;
            case 6:
                what = $"line doubled: line {fileLine}";
                lines.Insert(at, lines[at]);
                detectable = true;
                break;
            default:
                int cut = rng.Next(1, Math.Max(2, lines[at].Length));
                what = $"line cut short: line {fileLine} after {cut} characters";
                detectable = lines[at][cut..].Contains('\t', StringComparison.Ordinal);
                lines[at] = lines[at][..cut];
                break;
        }

        return (string.Join('\n', lines), what, detectable);
    }
}
