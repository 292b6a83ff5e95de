using System.Diagnostics;
using System.Globalization;
using Lumenhall.Engine;

// Writes into a save file until it is killed: an increasing counter under "counter" and the wall-clock
// time of each write under "counter_time", ticking the store between writes as a game frame would.
// Every write is reported on stdout as "wrote <n> <unix ms>" after it is in the store, and every
// commit as "commit <n> <milliseconds it took>". The save kill test reads these lines.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Lumenhall.SaveKillProbe <save file> [milliseconds between writes] [seconds to run]");
    return 2;
}

string path = args[0];
int intervalMs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
double runSeconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 20;

Log.ConsoleEnabled = false;
var store = new SqlitePreferenceStore(path);
if (store.State != SaveFileState.Opened || !store.IsPersistent)
{
    Console.Error.WriteLine($"save {path} did not open cleanly: {store.State}");
    return 3;
}

var stdout = Console.Out;
stdout.WriteLine("ready");
var run = Stopwatch.StartNew();
int n = store.GetInt("counter", 0);
int commits = store.CommitCount;
while (run.Elapsed.TotalSeconds < runSeconds)
{
    n++;
    long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    store.SetInt("counter", n);
    store.SetString("counter_time", now.ToString(CultureInfo.InvariantCulture));
    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {n} {now}"));
    store.Tick();
    if (store.CommitCount != commits)
    {
        commits = store.CommitCount;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"commit {n} {store.LastCommitDuration.TotalMilliseconds:F3}"));
    }

    Thread.Sleep(intervalMs);
}

store.Dispose();
return 0;
