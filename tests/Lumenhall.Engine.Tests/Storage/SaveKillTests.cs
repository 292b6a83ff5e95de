using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Lumenhall.Engine.Tests.Storage;

/// <summary>
/// Kills a process that is writing into a save with SIGKILL and opens the save afterwards: it must
/// open as it is (no recovery) and hold every write made at least one second before the kill.
/// </summary>
/// <remarks>
/// The writer is Lumenhall.SaveKillProbe, built with these tests and copied beside them. It writes a
/// counter every few milliseconds, ticking the store between writes as a frame would, and reports
/// each write with its wall-clock time once it is in the store. The store commits half a second after
/// the oldest change, so in a healthy run the save is at most about 0.5 s behind; the test demands
/// only what the game promises, one second, which leaves half a second for the writer being starved
/// of processor time on a loaded machine. The writer is killed after 2.5 s of writing, so at least
/// 1.5 s of writes lie before the one-second line and several commits have happened.
/// </remarks>
public sealed class SaveKillTests : IDisposable
{
    private static readonly TimeSpan WriteFor = TimeSpan.FromSeconds(2.5);
    private static readonly TimeSpan Promise = TimeSpan.FromSeconds(1);

    private readonly ITestOutputHelper _output;
    private readonly TempFolder _folder = new();

    public SaveKillTests(ITestOutputHelper output)
    {
        _output = output;
        Log.ConsoleEnabled = false;
        Log.ClearMemory();
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AKilledWriterLeavesASaveThatOpensWithAllButTheLastSecond()
    {
        string path = _folder.File("save.db");
        string probe = Path.Combine(AppContext.BaseDirectory, "Lumenhall.SaveKillProbe.dll");
        Assert.True(File.Exists(probe), $"the writer {probe} is built with the tests");

        var writes = new ConcurrentQueue<(int Counter, long UnixMs)>();
        var commitMs = new ConcurrentQueue<double>();
        var firstWrite = new ManualResetEventSlim();
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add("2");

        using var process = new Process { StartInfo = start };
        var errors = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => Parse(e.Data, writes, commitMs, firstWrite);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                errors.Enqueue(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        long killUnixMs;
        try
        {
            Assert.True(firstWrite.Wait(TimeSpan.FromSeconds(20)), "the writer starts: " + string.Join(" | ", errors));
            Thread.Sleep(WriteFor);
            killUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            process.Kill(); // SIGKILL on Linux: no handler, no flush, no close.
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }

        process.WaitForExit();
        Assert.NotEqual(0, process.ExitCode);

        var all = writes.ToArray();
        int lastReported = all.Max(w => w.Counter);
        long line = killUnixMs - (long)Promise.TotalMilliseconds;
        int due = all.Where(w => w.UnixMs <= line).Select(w => w.Counter).DefaultIfEmpty(0).Max();
        Assert.True(due > 0, "the writer wrote for more than a second before the kill");

        using var store = new SqlitePreferenceStore(path);
        int stored = store.GetInt("counter", -1);
        long storedAt = long.Parse(store.GetString("counter_time", "0"), CultureInfo.InvariantCulture);
        double[] commits = commitMs.ToArray();
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"last write reported {lastReported}, due by one second before the kill {due}, stored {stored} " +
            $"(written {killUnixMs - storedAt} ms before the kill); {commits.Length} commits, " +
            $"median {Median(commits):F2} ms, longest {commits.DefaultIfEmpty(0).Max():F2} ms"));

        Assert.Equal(SaveFileState.Opened, store.State);
        Assert.Null(store.MovedAsidePath);
        Assert.True(stored >= due, $"stored counter {stored} holds every write due by one second before the kill ({due})");
        Assert.True(stored <= lastReported, $"stored counter {stored} was written ({lastReported})");
        Assert.Contains(all, w => w.Counter == stored && w.UnixMs == storedAt);
    }

    private static void Parse(
        string? line,
        ConcurrentQueue<(int, long)> writes,
        ConcurrentQueue<double> commits,
        ManualResetEventSlim firstWrite)
    {
        if (line == null)
        {
            return;
        }

        string[] parts = line.Split(' ');
        switch (parts[0])
        {
            case "wrote" when parts.Length == 3:
                writes.Enqueue((int.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture)));
                firstWrite.Set();
                break;
            case "commit" when parts.Length == 3:
                commits.Enqueue(double.Parse(parts[2], CultureInfo.InvariantCulture));
                break;
        }
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    private static double Median(double[] values)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
