using System.Globalization;
using System.Text;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>What a soak is asked to do.</summary>
public sealed class SoakOptions
{
    /// <summary>Game minutes to play.</summary>
    public double Minutes { get; init; } = 120;

    /// <summary>Game minutes between two rows of the table (one campus-and-mine round each).</summary>
    public double RowEveryMinutes { get; init; } = 10;

    /// <summary>Game minutes of each round spent drilling in the mine; the rest is on the campus.</summary>
    public double MineMinutes { get; init; } = 3;

    /// <summary>The host's monotonic clock in seconds, for the frame cost.</summary>
    public Func<double> WallSeconds { get; init; } = static () => Time.UnscaledTime;

    /// <summary>Where the table's lines go as they are made.</summary>
    public Action<string> Output { get; init; } = static _ => { };
}

/// <summary>One row of the soak table: what stands and what is held after a round.</summary>
public sealed record SoakRow(
    double Minute, int Parked, int Pools, int Handlers, int Objects, long HeapBytes, double FrameMs, int Errors);

/// <summary>The soak's table and what it makes of it.</summary>
public sealed record SoakResult(IReadOnlyList<SoakRow> Rows, IReadOnlyList<string> Growing, int Errors, string? FirstError)
{
    public bool Flat => Growing.Count == 0;
}

/// <summary>
/// A long stretch of late-game play in one process: the late-game campus (every building at its
/// top level, every line open and full, every worker hired), played in rounds of a few minutes
/// drilling in the mine's busiest level and the rest of the round on the campus with the
/// character fetching stock. After each round the table gets a row: objects parked in the pools,
/// handlers on the message bus, objects in the scene, the managed heap after a full collection and
/// the frame cost of the round. A count that keeps growing round after round is a leak.
/// </summary>
public static class Soak
{
    public const string Header = "minute  parked  pools  handlers  objects  heap MB  frame ms  errors";

    /// <summary>Plays the soak through <paramref name="frame"/> on a booted late-game campus
    /// (<see cref="LateGameCampus.NewSave"/>).</summary>
    public static SoakResult Run(Action<float> frame, SoakOptions options)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(options);
        int errors = 0;
        string? firstError = null;
        void OnLine(LogEntry e)
        {
            if (e.Level >= LogLevel.Error)
            {
                errors++;
                firstError ??= e.Text;
            }
        }

        Log.LineWritten += OnLine;
        try
        {
            var rows = new List<SoakRow>();
            double start = Time.GameTime;
            LateGameCampus.Settle(frame, 120f);
            start = Time.GameTime;
            options.Output(Header);
            var first = Measure(0, 0, errors);
            rows.Add(first);
            options.Output(Format(first));
            int round = 0;
            var firstCensus = new Dictionary<string, int>(StringComparer.Ordinal);
            var middleCensus = firstCensus;
            while (Time.GameTime - start < options.Minutes * 60.0)
            {
                round++;
                double roundEnd = start + (round * options.RowEveryMinutes * 60.0);
                double wallStart = options.WallSeconds();
                int frames = Round(frame, roundEnd, options.MineMinutes * 60.0);
                double frameMs = frames > 0 ? (options.WallSeconds() - wallStart) * 1000.0 / frames : 0;
                var row = Measure((Time.GameTime - start) / 60.0, frameMs, errors);
                rows.Add(row);
                if (round == 1)
                {
                    firstCensus = Census();
                }

                if (round == (int)Math.Ceiling(options.Minutes / options.RowEveryMinutes / 2))
                {
                    middleCensus = Census();
                }

                options.Output(Format(row));
            }

            var growing = Growing(rows);
            if (rows.Count > 2)
            {
                // Where the scene's objects went, by branch: since the first round and over the second half.
                var now = Census();
                options.Output("soak: scene objects by branch since the first round: " + Changes(firstCensus, now));
                options.Output("soak: scene objects by branch over the second half: " + Changes(middleCensus, now));
            }

            options.Output(growing.Count == 0
                ? "soak: flat (no count grows from round to round beyond its noise)"
                : "soak: GROWING " + string.Join("; ", growing));
            return new SoakResult(rows, growing, errors, firstError);
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
    }

    /// <summary>One round: down into the mine to drill, back up to the campus to fetch stock,
    /// until <paramref name="roundEnd"/>; returns the frames played.</summary>
    private static int Round(Action<float> frame, double roundEnd, double mineSeconds)
    {
        const float dt = 1f / 60f;
        int frames = 0;
        int entered = LateGameMine.Enter(frame);
        frames += Math.Max(0, entered);
        if (entered >= 0)
        {
            double mineEnd = Math.Min(roundEnd, Time.GameTime + mineSeconds);
            double lookedAt = double.NegativeInfinity;
            while (Time.GameTime < mineEnd)
            {
                InputState.BeginFrame();
                frame(dt);
                frames++;
                if (Time.GameTime - lookedAt > 3.0)
                {
                    // A cleared boulder leaves the drill idle: on to the next one, as a player would.
                    lookedAt = Time.GameTime;
                    NextBoulder();
                }
            }
        }
        else
        {
            Log.Warn("soak: the mine level did not stand or the drill did not start; the round stays on the campus");
        }

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        frames += LateGameCampus.Settle(frame, 60f);
        while (Time.GameTime < roundEnd)
        {
            InputState.BeginFrame();
            frame(dt);
            frames++;
        }

        return frames;
    }

    private static void NextBoulder()
    {
        if (LateGameMine.Drilling() || !Player.HasInstance || !MineMgr.HasInstance)
        {
            return;
        }

        foreach (var b in MineMgr.Instance.itemList)
        {
            if (!b.IsDestroyed && !b.IsClear)
            {
                var player = Player.Instance;
                player.PlaceAt(b.Transform.Position - new System.Numerics.Vector3(0f, 0f, 1.3f));
                if (player.Model != null)
                {
                    player.Model.Transform.Rotation = MathUtil.LookRotation(System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY);
                }

                return;
            }
        }
    }

    private static SoakRow Measure(double minute, double frameMs, int errors)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new SoakRow(
            minute,
            ObjectPool.HasInstance ? ObjectPool.Instance.ParkedTotal : 0,
            ObjectPool.HasInstance ? ObjectPool.Instance.PoolCount : 0,
            Send.HasInstance ? Send.Instance.HandlerCount : 0,
            World.ObjectCount,
            GC.GetTotalMemory(true),
            frameMs,
            errors);
    }

    private static string Changes(Dictionary<string, int> before, Dictionary<string, int> after)
    {
        var changed = after.Keys.Union(before.Keys)
            .Select(k => (Key: k, Delta: after.GetValueOrDefault(k) - before.GetValueOrDefault(k)))
            .Where(x => x.Delta != 0).OrderByDescending(x => Math.Abs(x.Delta)).Take(6)
            .Select(x => x.Key + (x.Delta > 0 ? " +" : " ") + x.Delta.ToString(CultureInfo.InvariantCulture)).ToList();
        return changed.Count == 0 ? "no change" : string.Join(", ", changed);
    }

    /// <summary>Objects in the scene by branch: the first three names of their path.</summary>
    public static Dictionary<string, int> Census()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        void Walk(SceneObject o, string branch, int depth)
        {
            string here = depth < 3 ? (depth == 0 ? o.Name : branch + "/" + o.Name) : branch;
            counts[here] = counts.GetValueOrDefault(here) + 1;
            foreach (var child in o.Children)
            {
                Walk(child, here, depth + 1);
            }
        }

        foreach (var root in World.RootObjects)
        {
            Walk(root, string.Empty, 0);
        }

        return counts;
    }

    public static string Format(SoakRow r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Minute,6:0.0}  {r.Parked,6}  {r.Pools,5}  {r.Handlers,8}  {r.Objects,7}  {r.HeapBytes / 1048576.0,7:0.0}  {r.FrameMs,8:0.000}  {r.Errors,6}");

    /// <summary>
    /// The counts that grow: comparing the rounds of the second half of the table with those of the
    /// first (the row before any round is left out: pools and caches fill in the first round), a
    /// count grows when its least value in the second half is above its greatest in the first by
    /// more than its noise (2 % or 4 for counts of objects, 10 % or 4 MB for the heap; the bus has no
    /// noise: one handler more is growth). Fewer than four rounds
    /// say nothing.
    /// </summary>
    public static IReadOnlyList<string> Growing(IReadOnlyList<SoakRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var found = new List<string>();
        var rounds = rows.Skip(1).ToList();
        if (rounds.Count < 4)
        {
            return found;
        }

        var early = rounds.Take(rounds.Count / 2).ToList();
        var late = rounds.Skip(rounds.Count / 2).ToList();
        void Check(string name, Func<SoakRow, double> value, double share, double least)
        {
            double before = early.Max(value);
            double after = late.Min(value);
            if (after > before + Math.Max(least, before * share))
            {
                found.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {before:0.#} -> {after:0.#}"));
            }
        }

        Check("parked objects", r => r.Parked, 0.02, 4);
        Check("pools", r => r.Pools, 0.02, 4);
        Check("bus handlers", r => r.Handlers, 0, 0);
        Check("scene objects", r => r.Objects, 0.02, 4);
        Check("heap MB", r => r.HeapBytes / 1048576.0, 0.10, 4);
        return found;
    }

    /// <summary>The whole table as text.</summary>
    public static string Table(IEnumerable<SoakRow> rows)
    {
        var sb = new StringBuilder().AppendLine(Header);
        foreach (var r in rows)
        {
            sb.AppendLine(Format(r));
        }

        return sb.ToString();
    }
}
