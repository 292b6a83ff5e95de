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
/// run), and no key that was not damaged may be changed by the repair. A third of the values of keys
/// whose sound range the game's own rules and tables define get a plausible value of the right kind
/// just outside it (a progress count below 0, a paid-in amount above the spot's price, a level past
/// the top, a flag of 2): each must be named in a WARN or ERROR line. The number of cases comes from
/// LUMENHALL_FUZZ_CASES (a short seeded run by default; CI runs it as it is); LUMENHALL_FUZZ_SHARD
/// "k/n" boots only the cases c with c % n == k, so a long run can be split over processes and
/// still damage every case exactly as the whole run does.
/// </summary>
public sealed class DamagedSaveFuzzTests(ITestOutputHelper output)
{
    private static readonly string[] Damage =
    [
        "", "abc", "-1", "-2147483648", "2147483647", "99999999999999999999999", "NaN", "Infinity", "-Infinity",
        "1e308", "{\"target\":[1,2]}", "{\"target\":\"x\"}", "[1,2,3]", "\u0000\u0001\u00ff", "3.5", "true",
    ];

    /// <summary>The autoplayer's save at task 25; with LUMENHALL_FUZZ_AT=N, a save standing at task N
    /// (as --save-at-task makes it: every earlier task done, the campus built to match, workshop
    /// levels, both mines) played for half a minute so the game writes its own keys too.</summary>
    private static List<KeyValuePair<string, PreferenceValue>> MidGameSave()
    {
        var store = new MemoryPreferenceStore();
        if (int.TryParse(Environment.GetEnvironmentVariable("LUMENHALL_FUZZ_AT"), out int at) && at > 1)
        {
            Lumenhall.Engine.Engine.Reset();
            RefDataMgr.Instance.InitBasic();
            ChainSave.WriteAt(store, at, ChainSave.StartCoins);
            using var standing = new GameBuilder().Seed(5).Save(store).Boot();
            standing.UntilLoaded(20f);
            standing.Seconds(30f);
            return store.Entries().ToList();
        }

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
        (int shard, int shards) = Shard(Environment.GetEnvironmentVariable("LUMENHALL_FUZZ_SHARD"));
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
        int booted = 0;
        int outOfRange = 0;
        int explainedByMend = 0;
        var unguarded = new SortedSet<string>(StringComparer.Ordinal);
        var quietOutOfRange = new List<string>();
        var repairTouched = new List<string>();
        var ownWork = new List<string>();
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
            var plausible = new HashSet<string>(StringComparer.Ordinal);
            foreach (var key in chosen)
            {
                if (SoundRange(key) is { } range && rng.Next(3) == 0)
                {
                    // A value the game reads without a fault but never writes itself.
                    long wrong = OutOfRange(range, rng);
                    damaged[key] = wrong.ToString(CultureInfo.InvariantCulture);
                    plausible.Add(key);
                    if (original[key].Kind == PreferenceKind.Text)
                    {
                        store.SetString(key, damaged[key]);
                    }
                    else
                    {
                        store.SetInt(key, (int)wrong);
                    }

                    continue;
                }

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

            if (c % shards != shard)
            {
                continue;
            }

            booted++;
            var written = store.Entries().Where(e => damaged.ContainsKey(e.Key)).ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
            string what = $"case {c} (seed {seed}): {string.Join(", ", damaged.Select(d => $"{d.Key}=\"{d.Value}\""))}";
            Dictionary<string, PreferenceValue> afterLoad;
            Dictionary<string, PreferenceValue> suspects;
            int faultsBefore = GameLoop.FaultCount;
            using (var game = new GameBuilder().Seed(BootSeed).Save(store).Boot())
            {
                game.UntilLoaded(20f);

                // Right after the load, before play: keys that were not damaged hold what they held,
                // unless a sound boot changes them too.
                afterLoad = store.Entries().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
                suspects = Changed(original, store)
                    .Where(key => !damaged.ContainsKey(key) && !bootTouched.Contains(key) && key != OfflineEarnings.LastSeenKey)
                    .ToDictionary(key => key, key => afterLoad.GetValueOrDefault(key), StringComparer.Ordinal);

                game.Seconds(60f);

                Assert.True(GameLoop.FaultCount == faultsBefore, $"{what}: a fault escaped into the game loop: {Log.Lines().LastOrDefault(l => l.Level == LogLevel.Error).Text}");
                Assert.True(Player.HasInstance && float.IsFinite(Player.Instance.Transform.Position.Y), what + ": no player on the floor");
                Assert.True(TaskMgr.Instance.CurTaskInfo != null || TaskMgr.Instance.IsMaxTaskOk(), what + ": the chain has no current task");
                Assert.True(double.IsFinite(CurrencyMgr.Instance.Gold) && CurrencyMgr.Instance.Gold >= 0, what + ": money is not a sound number");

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
                        unguarded.Add($"{key}=\"{damaged[key]}\"");
                    }

                    if (plausible.Contains(key))
                    {
                        outOfRange++;
                        if (lines == 0)
                        {
                            quietOutOfRange.Add($"case {c}: {key}=\"{damaged[key]}\"");
                        }
                    }
                }
            }

            if (suspects.Count == 0)
            {
                continue;
            }

            // The game may have done its own work on the mended values (a daily task whose state
            // reads as "in progress" again counts today's login once more). A boot of the save with
            // the damaged keys undamaged tells that apart from a repair that writes to a key it was
            // not asked about: the damaged keys left out (read as their defaults, as most repairs
            // read them), or holding what the damaged boot wrote there (a repair that mends a value
            // in place), or one of them holding a value of its sound range (a repair that reads a
            // value as another sound one without writing it: a worker's state as "choice pending").
            // A change any of them makes too is the game's own work.
            var unexplained = new Dictionary<string, PreferenceValue>(suspects, StringComparer.Ordinal);
            var variants = new List<(bool KeepWritten, string? Key, int Value)> { (false, null, 0), (true, null, 0) };
            foreach (var key in damaged.Keys)
            {
                if (SoundRange(key) is { } r && r.High - r.Low <= 3)
                {
                    for (long v = r.Low; v <= r.High; v++)
                    {
                        variants.Add((false, key, (int)v));
                    }
                }
            }

            foreach (var (keepWritten, heldKey, heldValue) in variants)
            {
                var mended = new MemoryPreferenceStore();
                foreach (var (key, value) in save)
                {
                    if (!damaged.ContainsKey(key))
                    {
                        Put(mended, key, value);
                    }
                    else if (key == heldKey)
                    {
                        mended.SetInt(key, heldValue);
                    }
                    else if (keepWritten && afterLoad.TryGetValue(key, out var now) && (!written.TryGetValue(key, out var bad) || !now.Equals(bad)))
                    {
                        Put(mended, key, now);
                    }
                }

                using var reference = new GameBuilder().Seed(BootSeed).Save(mended).Boot();
                reference.UntilLoaded(20f);
                var there = mended.Entries().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
                foreach (var key in unexplained.Keys.ToList())
                {
                    bool same = there.TryGetValue(key, out var v) ? afterLoad.TryGetValue(key, out var a) && v.Equals(a) : !afterLoad.ContainsKey(key);
                    if (same)
                    {
                        explainedByMend++;
                        unexplained.Remove(key);
                    }
                }

                if (unexplained.Count == 0)
                {
                    break;
                }
            }

            foreach (var key in unexplained.Keys)
            {
                changedByRepair[key] = changedByRepair.GetValueOrDefault(key) + 1;
                repairTouched.Add($"{what}: {key} {Show(original[key])} -> {(afterLoad.TryGetValue(key, out var a) ? Show(a) : "gone")}");
            }

            foreach (var key in suspects.Keys.Where(k => !unexplained.ContainsKey(k)))
            {
                ownWork.Add($"{what}: {key} {Show(original[key])} -> {(afterLoad.TryGetValue(key, out var a) ? Show(a) : "gone")}");
            }
        }

        output.WriteLine($"{booted} of {cases} cases booted (shard {shard}/{shards}), {damagedKeys} damaged values, {logged} named in a WARN or ERROR line; 0 faults escaped");
        output.WriteLine($"{outOfRange} plausible values outside their sound range, {outOfRange - quietOutOfRange.Count} named; taken quietly: " + string.Join("; ", quietOutOfRange.Take(30)));
        output.WriteLine("damaged keys read without a line naming them (defaults used quietly): " + string.Join(", ", unguarded.Take(40)));
        output.WriteLine($"{loggedMoreThanOnce} damaged values named in more than one line: " + string.Join(", ", repeated.Take(20)));
        output.WriteLine($"{changedByRepair.Count} keys not damaged whose value the boot changed where a sound boot does not: " +
            string.Join(", ", changedByRepair.Select(k => $"{k.Key} ({k.Value} cases)").Take(30)));
        foreach (var line in repairTouched.Take(30))
        {
            output.WriteLine("  " + line);
        }

        output.WriteLine($"{explainedByMend} changes of keys not damaged that a boot of the same save, undamaged, makes too (the game's own work):");
        foreach (var line in ownWork.Take(30))
        {
            output.WriteLine("  " + line);
        }

        Assert.True(quietOutOfRange.Count == 0, "values outside their sound range taken without a line naming them: " + string.Join("; ", quietOutOfRange));
        Assert.True(repairTouched.Count == 0, "a repair changed keys it was not asked about: " + string.Join("; ", repairTouched));
    }

    /// <summary>"k/n" from LUMENHALL_FUZZ_SHARD; the whole run without it.</summary>
    private static (int Shard, int Shards) Shard(string? text)
    {
        var parts = (text ?? string.Empty).Split('/');
        return parts.Length == 2 && int.TryParse(parts[0], out int k) && int.TryParse(parts[1], out int n) && n > 0 && k >= 0 && k < n
            ? (k, n)
            : (0, 1);
    }

    /// <summary>
    /// The values the game itself writes under a key, from its own rules and tables, for the keys
    /// where a value outside them is wrong and not merely unusual: progress and counters that only
    /// grow from 0 or are spent down to 0, a paid-in amount that stops at the spot's price, levels
    /// between the first and the table's top, states of an enumeration, flags of 0 or 1. Null for
    /// every other key (a mine level has no top: the mine goes on below its table; money has no cap).
    /// </summary>
    internal static (long Low, long High)? SoundRange(string key)
    {
        const long Any = int.MaxValue;
        if (Id(key, "TaskCount") is not null || key is "Gold" or "Diamond" || key.StartsWith("Material_", StringComparison.Ordinal) ||
            Id(key, "ROAD_MONEY") is not null || key.StartsWith("ORE_ROUGH_CNT_", StringComparison.Ordinal) ||
            Id(key, "BUILD_GOODS_CNT") is not null || key == PlayerWeapon.PLAYER_WEAPON_STAR || Daily(key, "DAILY_TASK_COUNT") || Daily(key, "DAILY_TASK_STAR"))
        {
            return (0, Any);
        }

        if (Daily(key, "DAILY_TASK_STATE") || Daily(key, "DAILY_TASK_CHEST_STATE"))
        {
            return (0, 2);
        }

        if (Id(key, "MineLevelIndexKey_") is not null)
        {
            return (1, Any);
        }

        if (Id(key, "TaskComplete") is not null || Id(key, "BUILD_STATE") is not null || Id(key, "LAYPOS_CLEAR") is not null ||
            Id(key, "ROAD_STATE") is not null || Id(key, "AREA_STATE_OPEN") is not null || Id(key, "ITEM_CLEAR") is not null ||
            Id(key, "FUNCITEM_STATE") is not null || key == "FOCUS_FIRST_STU")
        {
            return (0, 1);
        }

        if (Id(key, "WORKER_STATE") is not null || Id(key, "ADITEM_STATE") is not null)
        {
            return (0, key.StartsWith("WORKER", StringComparison.Ordinal) ? 2 : 1);
        }

        if (Id(key, "BUILD_LV") is not null)
        {
            return (1, BuildingInfo.MaxLv);
        }

        if (key == PlayerWeapon.PLAYER_WEAPON_LV)
        {
            return (1, PlayerWeapon.MaxLv);
        }

        if (key.StartsWith(TechMgr.SaveKeyPrefix, StringComparison.Ordinal) &&
            Enum.TryParse<TechType>(key[TechMgr.SaveKeyPrefix.Length..], out var tech) && TechMgr.Instance.GetTechRef(tech) is { } t)
        {
            return (0, t.MaxLv);
        }

        foreach (var (prefix, price) in new (string, Func<RefLayPos, int>)[]
                 {
                     ("LAYPOS_BILL", r => r.FillBillAmount), ("LAYPOS_MATERIAL_1", r => r.FillIronAmount), ("LAYPOS_MATERIAL_2", r => r.FillCopperAmount),
                 })
        {
            if (Id(key, prefix) is int spot && RefLayPos.GetRef(spot) is { } r)
            {
                return (0, price(r));
            }
        }

        return null;
    }

    /// <summary>The number after the prefix when the key is the prefix and a whole id.</summary>
    private static int? Id(string key, string prefix) =>
        key.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(key.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id)
            ? id
            : null;

    /// <summary>A daily key: the prefix, the task or chest id (none for the stars), the date of the day.</summary>
    private static bool Daily(string key, string prefix) =>
        key.StartsWith(prefix, StringComparison.Ordinal) &&
        System.Text.RegularExpressions.Regex.IsMatch(key[prefix.Length..], @"^[0-9]*[0-9]{4}-[0-9]{2}-[0-9]{2}$");

    /// <summary>Just below or above the range, or far outside it.</summary>
    private static long OutOfRange((long Low, long High) range, Random rng)
    {
        bool above = range.High < int.MaxValue && rng.Next(2) == 0;
        long step = rng.Next(3) == 0 ? 1 + rng.Next(1000) : 1;
        return above ? range.High + step : range.Low - step;
    }

    private static string Show(PreferenceValue v) => v.Kind switch
    {
        PreferenceKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => v.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => "\"" + v.Text + "\"",
    };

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
