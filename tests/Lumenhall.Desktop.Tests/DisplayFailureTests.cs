/*
 * Tests a failed window opening at two levels: WindowOpening is called directly with sample log
 * lines, and the built program is started as a child process whose DISPLAY points at nothing, at a
 * crippled X server or at a proxy. The process tests pick a display number, start what they need,
 * then let RunGame return the exit code and output. Whatever they start goes into _cleanup, which
 * Dispose empties in reverse after each test case, since xUnit makes a new instance for each.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Xunit;

namespace Lumenhall.Desktop.Tests;

/// <summary>A display that cannot give the game a window ends the program with one sentence and status 2,
/// never a crash. The process cases run the real program against X servers made to fail in each way
/// (they need Xvfb and are skipped where it is not installed).</summary>
public sealed class DisplayFailureTests : IDisposable
{
    /// <summary>
    /// Given to the child as XDG_DATA_HOME, so its runs stay out of the user's own data directory.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("lumenhall-display-").FullName;
    private readonly List<IDisposable> _cleanup = new();

    public void Dispose()
    {
        // Last started is first stopped, so the proxy closes before the X server it forwards to.
        for (int i = _cleanup.Count - 1; i >= 0; i--)
        {
            _cleanup[i].Dispose();
        }

        Directory.Delete(_data, true);
    }

    /// <summary>
    /// The expected reason is the text after "Description: " without its closing full stop, because
    /// it is later placed in brackets inside a sentence. A line with an error number but no
    /// description falls back to that number, as with 65542. The "Failed to initialize" lines lose
    /// their prefix and become lower case. Null means the line is no reason to stop, even when it
    /// carries an error number, as 65548 and 65544 do.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :47", "X11: Failed to open display :47")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context.", "GLX: Failed to create context")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "GLX: Failed to find a suitable GLXFBConfig")]
    [InlineData("GLFW: Error: 65542", "window library error 65542")]
    [InlineData("GLFW: Failed to initialize GLFW", "failed to initialize glfw")]
    [InlineData("GLFW: Failed to initialize Window", "failed to initialize window")]
    [InlineData("SYSTEM: Failed to initialize Platform", "failed to initialize platform")]
    // What the window library says on the way that still leaves a window to draw in.
    [InlineData("GLFW: Error: 65548 Description: X11: The platform does not support setting the window position", null)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to query monitor", null)]
    [InlineData("TEXTURE: Failed to load texture", null)]
    [InlineData("", null)]
    public void Only_what_leaves_no_window_ends_the_program(string line, string? reason)
    {
        Assert.Equal(reason, WindowOpening.Failure(line));
    }

    /// <summary>
    /// With no display name there is nothing to quote, so the sentence says "this display" instead.
    /// </summary>
    [Theory]
    [InlineData(":47", "Lumenhall cannot open its window on the display \":47\" (GLX: GLX extension not found); use --headless to run without a window.")]
    [InlineData(null, "Lumenhall cannot open its window on this display (GLX: GLX extension not found); use --headless to run without a window.")]
    public void The_failure_is_one_sentence_naming_the_display(string? display, string expected)
    {
        Assert.Equal(expected, WindowOpening.Message(display, "GLX: GLX extension not found"));
    }

    /// <summary>A display number no X server holds.</summary>
    [Fact]
    public void A_display_nobody_answers_on_exits_2()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (code, stderr) = RunGame(":" + FreeDisplayNumber());

        Assert.Equal(2, code);
        Assert.Contains("cannot open the display", stderr, StringComparison.Ordinal);
    }

    /// <summary>An X server without the OpenGL extension: the connection opens, the window cannot.</summary>
    [Fact]
    public void A_display_without_opengl_exits_2()
    {
        // The operating system is tested first, so Xvfb is only looked for on Linux. Past the
        // return, display holds the number of a running server.
        if (!OperatingSystem.IsLinux() || StartXvfb("-extension", "GLX") is not int display)
        {
            return;
        }

        var (code, stderr) = RunGame(":" + display);

        Assert.Equal(2, code);
        Assert.Contains($"cannot open its window on the display \":{display}\" (GLX: GLX extension not found)", stderr, StringComparison.Ordinal);
    }

    /// <summary>The display answers the program's first question, then stops answering before the
    /// window is opened (the X server went away between the two).</summary>
    [Fact]
    public void A_display_that_stops_answering_before_the_window_opens_exits_2()
    {
        if (!OperatingSystem.IsLinux() || StartXvfb() is not int real)
        {
            return;
        }

        // StartXvfb returns only once its socket exists, so this search passes over the real
        // server's number and finds a different one.
        int front = FreeDisplayNumber();
        var proxy = new FirstConnectionOnly(SocketPath(front), SocketPath(real));
        _cleanup.Add(proxy);

        var (code, stderr) = RunGame(":" + front);

        Assert.Equal(2, code);
        Assert.Contains($"cannot open its window on the display \":{front}\"", stderr, StringComparison.Ordinal);
        // Shows that the failure came from a refused later connection: with a count of 1 the
        // program would have failed on the connection that was let through.
        Assert.True(proxy.Connections >= 2, "the first connection was let through, a later one refused");
    }

    /// <summary>
    /// Runs the program to its end and returns the exit code with both output streams joined, error
    /// output first, so the callers find a message in whichever stream it was printed.
    /// </summary>
    private (int Code, string Stderr) RunGame(string display)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lumenhall.Desktop.dll"));
        // A frame limit lets the run end by itself if a window does open, instead of waiting out
        // the timeout.
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("5");
        start.Environment["XDG_DATA_HOME"] = _data;
        start.Environment["DISPLAY"] = display;
        // An inherited Wayland display would count as a usable display and could take the place of
        // the one under test.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs; if one were left unread, its pipe could fill
        // and block the child, which would then never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program ends");
        process.WaitForExit();
        return (process.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>Starts Xvfb on a free display and waits for its socket; null where Xvfb is not installed.</summary>
    private int? StartXvfb(params string[] extra)
    {
        // Takes the first match in PATH order. An unset PATH gives null, the same result as not
        // finding Xvfb.
        string? xvfb = Environment.GetEnvironmentVariable("PATH")?.Split(':')
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            return null;
        }

        int n = FreeDisplayNumber();
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { ":" + n, "-screen", "0", "640x480x24", "-nolisten", "tcp" }.Concat(extra))
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start)!;
        // Registered before the wait, so the server is stopped even if an assertion below fails.
        _cleanup.Add(new Stopper(server));
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(SocketPath(n)))
        {
            // A server that dies early fails the test at once rather than after 20 seconds.
            Assert.False(server.HasExited, "Xvfb starts");
            Assert.True(DateTime.UtcNow < until, "Xvfb opens its socket within 20 s");
            Thread.Sleep(50);
        }

        return n;
    }

    private static int FreeDisplayNumber()
    {
        // Starting from the process id spreads test processes running side by side over 300 to
        // 699; process 1234, for example, starts at 300 + 34 = 334. Nothing is reserved: a second
        // call gives the same number until a lock or socket file appears for it.
        for (int n = 300 + Environment.ProcessId % 400; ; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists(SocketPath(n)))
            {
                return n;
            }
        }
    }

    private static string SocketPath(int display) => $"/tmp/.X11-unix/X{display}";

    /// <summary>
    /// An unset or empty variable falls back to the dotnet command found through PATH.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>
    /// Takes over the process: kills it if it still runs, waits up to ten seconds for it to go,
    /// then releases the handle.
    /// </summary>
    private sealed class Stopper(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(10_000);
            }

            process.Dispose();
        }
    }

    /// <summary>An X display socket that passes its first connection through to a real server and
    /// closes every later one at once.</summary>
    private sealed class FirstConnectionOnly : IDisposable
    {
        private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        private readonly string _path;
        /// <summary>
        /// Filled by the serving thread and emptied of use by Dispose on the test's thread, so both
        /// take the lock on it.
        /// </summary>
        private readonly List<Socket> _open = new();
        private int _connections;

        public FirstConnectionOnly(string path, string target)
        {
            _path = path;
            _listener.Bind(new UnixDomainSocketEndPoint(path));
            // Listening starts before the constructor returns, so a client may connect at once and
            // wait in the queue until Serve accepts it.
            _listener.Listen(8);
            new Thread(() => Serve(target)) { IsBackground = true }.Start();
        }

        public int Connections => Volatile.Read(ref _connections);

        private void Serve(string target)
        {
            // The loop has no exit of its own: disposing the listener makes Accept throw, and the
            // catches below end the thread quietly.
            try
            {
                while (true)
                {
                    var client = _listener.Accept();
                    // Counted before the choice, so refused connections show up in Connections
                    // too. The first client gets 1 and is passed on; the second gets 2 and is
                    // closed.
                    if (Interlocked.Increment(ref _connections) > 1)
                    {
                        client.Close();
                        continue;
                    }

                    var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    server.Connect(new UnixDomainSocketEndPoint(target));
                    lock (_open)
                    {
                        _open.Add(client);
                        _open.Add(server);
                    }

                    // One thread per direction, because either side may speak at any time; both
                    // calls return at once and the loop goes back to accepting.
                    Pump(client, server);
                    Pump(server, client);
                }
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }

        private static void Pump(Socket from, Socket to) => new Thread(() =>
        {
            var buffer = new byte[65536];
            try
            {
                int n;
                // Receive gives 0 when the sender has finished, which ends the copying.
                while ((n = from.Receive(buffer)) > 0)
                {
                    to.Send(buffer.AsSpan(0, n));
                }

                // Closes only the sending half, passing the end of the stream on while replies can
                // still flow the other way.
                to.Shutdown(SocketShutdown.Send);
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        })
        { IsBackground = true }.Start();

        public void Dispose()
        {
            // The listener goes first so that no new client is accepted; disposing the open
            // sockets then ends the copying threads.
            _listener.Dispose();
            lock (_open)
            {
                _open.ForEach(s => s.Dispose());
            }

            // A leftover socket file would make FreeDisplayNumber treat this number as taken.
            File.Delete(_path);
        }
    }
}
