using System.Diagnostics;
using System.Runtime.InteropServices;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Desktop.Tests;

/// <summary>The program ended from outside (a log-out, <c>kill</c>) saves and closes as a quit does.
/// Runs the real program headless on a fresh data folder.</summary>
public sealed class EndingTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("lumenhall-end-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>The autoplayer makes progress (a fresh game idling writes nothing), and is stopped by
    /// SIGTERM part-way: the progress is in the save and the log ends with the closing line. A stopped
    /// autoplay has not reached its task, so it exits 1, as it does when stopped with Ctrl-C.</summary>
    [Fact]
    public void Sigterm_saves_and_closes_as_a_quit_does()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var process = Start("--headless", "--autoplay", "--until-task", "20");
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var secondTask = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                output.Enqueue(e.Data);
                if (e.Data.StartsWith("autoplay: task 3 ", StringComparison.Ordinal))
                {
                    secondTask.Set();
                }
            }
        };
        process.BeginOutputReadLine();
        Assert.True(secondTask.Wait(TimeSpan.FromSeconds(60)), "the autoplayer finishes its first tasks: " + string.Join(" | ", output));
        Assert.Equal(0, Kill(process.Id, 15));
        Assert.True(process.WaitForExit(30_000), "the game ends soon after SIGTERM");
        process.WaitForExit();
        string log = Path.Combine(_data, "lumenhall", "lumenhall.log");

        Assert.Equal(1, process.ExitCode);
        Assert.Contains(output, l => l.StartsWith("autoplay: stopped by SIGTERM", StringComparison.Ordinal));
        Assert.EndsWith("Lumenhall closed", ReadShared(log).TrimEnd(), StringComparison.Ordinal);
        Log.ConsoleEnabled = false;
        using var store = new SqlitePreferenceStore(Path.Combine(_data, "lumenhall", "save.db"));
        Assert.Equal(SaveFileState.Opened, store.State);
        Assert.True(store.Count > 0, "the session's progress is in the save");
    }

    [Fact]
    public void An_autoplay_target_outside_the_chain_is_refused_with_status_2()
    {
        using var process = Start("--headless", "--autoplay", "--until-task", "99999");
        Assert.True(process.WaitForExit(60_000));
        string stderr = process.StandardError.ReadToEnd();
        Assert.Equal(2, process.ExitCode);
        Assert.Contains("--until-task 99999 is not a task of the main chain", stderr, StringComparison.Ordinal);
    }

    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lumenhall.Desktop.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_DATA_HOME"] = _data;
        start.Environment.Remove("DISPLAY");
        return Process.Start(start)!;
    }

    private static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        return r.ReadToEnd();
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
