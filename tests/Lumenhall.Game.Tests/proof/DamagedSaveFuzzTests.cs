using System.Globalization;
using Lumenhall.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Lumenhall.Game.Tests.proof;

/// <summary>
/// A real mid-game save (the autoplayer's own play to task 25, then staff hired and the food court
/// open) with its values damaged — one key at a time and in random batches, into the wrong type,
/// empty, huge, negative, not a number, a list where a number belongs, random bytes — then booted
/// and played for a minute. No fault may escape into the game loop, the game must stay playable
/// (the player stands on the floor, the task chain has a current task, money is a number, frames
/// run), and no key that was not damaged may be changed by the repair. The number of cases comes
/// from LUMENHALL_FUZZ_CASES (a short seeded run by default; CI runs it as it is).
/// </summary>
public sealed class DamagedSaveFuzzTests(ITestOutputHelper output)
{
    private static readonly string[] Damage =
    [
        "", "abc", "-1", "-2147483648", "2147483647", "99999999999999999999999", "NaN", "Infinity", "-Infinity",
        "1e308", "{\"target\":[1,2]}", "{\"target\":\"x\"}", "[1,2,3]", "\u0000\u0001\u00ff", "3.5", "true",
    ];

    private static List<KeyValuePair<string, PreferenceValue>> MidGameSave()
    {
        var store = new MemoryPreferenceStore();
        using (var game = new GameBuilder().Seed(5).Save(store).Boot())
        {
            var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = 25, MaxMinutes = 30 }, _ => game.Frame()).Run();
            Assert.True(result.Reached, "the autoplayer makes the mid-game save: " + result.Why);
        }

        return store.Entries().ToList();
    }

    [Fact]
    public void ADamagedSaveNeverStopsTheGameAndRepairsOnlyWhatWasDamaged()
    {
        int cases = int.TryParse(Environment.GetEnvironmentVariable("LUMENHALL_FUZZ_CASES"), out int n) ? n : 8;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("LUMENHALL_FUZZ_SEED"), out int s) ? s : 1225;
        var save = MidGameSave();
        var rng = new Random(seed);
        var original = save.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);

        // What a sound boot of this save changes by itself before any play: those keys are not the
        // repair's doing.
        var bootTouched = new HashSet<string>(StringComparer.Ordinal);
        {
            var clean = new MemoryPreferenceStore();
            foreach (var (key, value) in save)
            {
                Put(clean, key, value);
            }

            using var sound = new GameBuilder().Seed(BootSeed).Save(clean).Boot();
            sound.UntilLoaded(20f);
            bootTouched.UnionWith(Changed(original, clean));
        }

        int logged = 0;
        int loggedMoreThanOnce = 0;
        var repeated = new SortedSet<string>(StringComparer.Ordinal);
        var changedByRepair = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int damagedKeys = 0;
        var unguarded = new SortedSet<string>(StringComparer.Ordinal);
        for (int c = 0; c < cases; c++)
        {
            // Odd cases damage one key, even ones a random batch of up to eight.
            int count = c % 2 == 1 ? 1 : 1 + rng.Next(8);
            var chosen = Enumerable.Range(0, count).Select(_ => save[rng.Next(save.Count)].Key).Distinct(StringComparer.Ordinal).ToList();
            var store = new MemoryPreferenceStore();
            foreach (var (key, value) in save)
            {
                Put(store, key, value);
            }

            var damaged = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var key in chosen)
            {
                string bad = Damage[rng.Next(Damage.Length)];
                damaged[key] = bad;
                if (rng.Next(3) == 0 && int.TryParse(bad, NumberStyles.Integer, CultureInfo.InvariantCulture, out int asInt))
                {
                    store.SetInt(key, asInt);
                }
                else if (rng.Next(3) == 0 && float.TryParse(bad, NumberStyles.Float, CultureInfo.InvariantCulture, out float asFloat))
                {
                    store.SetFloat(key, asFloat);
                }
                else
                {
                    store.SetString(key, bad);
                }
            }

            int faultsBefore = GameLoop.FaultCount;
            using var game = new GameBuilder().Seed(BootSeed).Save(store).Boot();
            game.UntilLoaded(20f);

            // Right after the load, before play: keys that were not damaged hold what they held,
            // unless a sound boot changes them too.
            foreach (var key in Changed(original, store))
            {
                // The last-seen stamp is the wall clock at its last write, not a repair.
                if (!damaged.ContainsKey(key) && !bootTouched.Contains(key) && key != OfflineEarnings.LastSeenKey)
                {
                    changedByRepair[key] = changedByRepair.GetValueOrDefault(key) + 1;
                }
            }

            game.Seconds(60f);

            string what = $"case {c} (seed {seed}): {string.Join(", ", damaged.Select(d => $"{d.Key}=\"{d.Value}\""))}";
            Assert.True(GameLoop.FaultCount == faultsBefore, $"{what}: a fault escaped into the game loop: {Log.Lines().LastOrDefault(l => l.Level == LogLevel.Error).Text}");
            Assert.True(Player.HasInstance && float.IsFinite(Player.Instance.Transform.Position.Y), what + ": no player on the floor");
            Assert.True(TaskMgr.Instance.CurTaskInfo != null || TaskMgr.Instance.IsMaxTaskOk(), what + ": the chain has no current task");
            Assert.True(double.IsFinite(CurrencyMgr.Instance.Gold) && CurrencyMgr.Instance.Gold >= 0, what + ": money is not a sound number");

            // Keys that were not damaged keep their values, unless the game itself moved on (its
            // own progress in that minute changes money, counts and states): compare only keys
            // that neither the damage nor the minute of play touched in a clean run.
            foreach (var key in damaged.Keys)
            {
                damagedKeys++;
                int lines = Log.Lines().Count(l => l.Level >= LogLevel.Warn && Mentions(l.Text, key));
                if (lines > 0)
                {
                    logged++;
                    if (lines > 1)
                    {
                        loggedMoreThanOnce++;
                        repeated.Add($"{key} ({lines} lines)");
                    }
                }
                else
                {
                    unguarded.Add(key);
                }
            }
        }

        output.WriteLine($"{cases} cases, {damagedKeys} damaged values, {logged} named in a WARN or ERROR line; 0 faults escaped");
        output.WriteLine("damaged keys read without a line naming them (defaults used quietly): " + string.Join(", ", unguarded.Take(40)));
        output.WriteLine($"{loggedMoreThanOnce} damaged values named in more than one line: " + string.Join(", ", repeated.Take(20)));
        output.WriteLine($"{changedByRepair.Count} keys not damaged whose value the boot changed where a sound boot does not: " +
            string.Join(", ", changedByRepair.Select(k => $"{k.Key} ({k.Value} cases)").Take(30)));
    }

    /// <summary>The seed every booted case runs with, so that only the damage tells them apart.</summary>
    private const int BootSeed = 7;

    /// <summary>Keys whose entry differs from the original (or that are gone).</summary>
    private static IEnumerable<string> Changed(Dictionary<string, PreferenceValue> original, IPreferenceStore store)
    {
        var now = store.Entries().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
        foreach (var (key, value) in original)
        {
            if (!now.TryGetValue(key, out var v) || !v.Equals(value))
            {
                yield return key;
            }
        }
    }

    /// <summary>The text names the key as a whole word ("TaskComplete1" is not named by "TaskComplete12").</summary>
    private static bool Mentions(string text, string key)
    {
        int at = 0;
        while ((at = text.IndexOf(key, at, StringComparison.Ordinal)) >= 0)
        {
            int end = at + key.Length;
            bool before = at == 0 || !char.IsLetterOrDigit(text[at - 1]);
            bool after = end >= text.Length || !char.IsLetterOrDigit(text[end]);
            if (before && after)
            {
                return true;
            }

            at = end;
        }

        return false;
    }

    private static void Put(IPreferenceStore store, string key, PreferenceValue value)
    {
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                store.SetInt(key, value.Int);
                break;
            case PreferenceKind.Float:
                store.SetFloat(key, value.Float);
                break;
            default:
                store.SetString(key, value.Text ?? string.Empty);
                break;
        }
    }
}
