/*
 * Tests the packaged systemd unit file, and the service's behaviour when its parent process looks
 * like systemd. The first test copies the unit to a temporary folder and expects systemd-analyze
 * to accept it without output. The second starts the built service through a shell, listens on a
 * Unix datagram socket for its readiness and stopping messages, and sends SIGTERM between the two.
 * Both start reading the child's output before waiting for it to exit.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Lotto645.Service.Tests;

/// <summary>The unit file an operator installs, as systemd itself reads it.</summary>
public class SystemdUnitTests
{
    /// <summary>
    /// Walks up from the test binaries' folder and takes the nearest ancestor that has the
    /// packaging file, so the build output must lie below the repository root.
    /// </summary>
    static string UnitFile
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "packaging", "lotto645-service.service")))
                    return Path.Combine(dir.FullName, "packaging", "lotto645-service.service");
            Assert.Fail("packaging/lotto645-service.service is not found above the tests");
            // Assert.Fail throws, so this only satisfies the compiler.
            return "";
        }
    }

    static readonly string? Analyze = new[] { "/usr/bin/systemd-analyze", "/bin/systemd-analyze" }.FirstOrDefault(File.Exists);

    [SkippableFact]
    public void Systemd_analyze_verify_finds_nothing_to_say()
    {
        Skip.If(Analyze is null, "systemd-analyze is not installed (Debian package systemd)");
        var dir = Path.Combine(Path.GetTempPath(), "lotto645-unit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The copy keeps the .service suffix, from which systemd tells the unit's type.
        var unit = Path.Combine(dir, "lotto645-service.service");
        var text = File.ReadAllText(UnitFile);
        // verify checks that the program exists: where .NET is not at its packaged place, the one running these tests stands in.
        if (!File.Exists("/usr/bin/dotnet"))
            text = text.Replace("ExecStart=/usr/bin/dotnet ", $"ExecStart={Environment.ProcessPath} ", StringComparison.Ordinal);
        File.WriteAllText(unit, text);

        var info = new ProcessStartInfo(Analyze!, ["verify", unit]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["LOTTO645_NETWORK"] = "loopback";
        using var p = Process.Start(info)!;
        // Both pipes drain while the process runs; a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "systemd-analyze did not finish");
        // An unknown or misspelt key is only a warning to systemd: any word from it fails here.
        Assert.Equal((0, "", ""), (p.ExitCode, stdout.Result.Trim(), stderr.Result.Trim()));
        Directory.Delete(dir, recursive: true);
    }

    // With or without --json-log -> the log's first line form under systemd.
    [Theory]
    [InlineData(false, "<6>")]
    [InlineData(true, "{")]
    public async Task Under_systemd_the_service_says_ready_once_it_listens_and_stopping_on_sigterm(bool jsonLog, string linePrefix)
    {
        // systemd is told apart by the parent's name: a shell under that name starts the service and
        // hands SIGTERM on; the notify socket is the test's own.
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), """{ "upstream": { "drawUrl": "" } }""");
        var parent = Path.Combine(dir, "systemd");
        File.CreateSymbolicLink(parent, "/bin/sh");
        var socketPath = Path.Combine(dir, "notify");
        using var notify = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        // Bound before the service starts, so the socket exists when the first message is sent.
        notify.Bind(new UnixDomainSocketEndPoint(socketPath));

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var dll = Path.Combine(AppContext.BaseDirectory, "Lotto645.Service.dll");
        var info = new ProcessStartInfo(parent) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        // $0 to $3 are the four arguments added below. $3 is unquoted so that an empty one
        // vanishes instead of reaching the service. The service runs in the background because the
        // shell runs a trap only once a foreground command ends. SIGTERM interrupts the first
        // wait; the second collects the service's own exit code, which becomes the shell's.
        info.ArgumentList.Add("\"$0\" \"$1\" --urls http://127.0.0.1:0 --data \"$2\" $3 & child=$!; trap 'kill -TERM $child' TERM; wait $child; wait $child");
        foreach (var a in new[] { dotnet, dll, dir, jsonLog ? "--json-log" : "" })
            info.ArgumentList.Add(a);
        info.Environment["NOTIFY_SOCKET"] = socketPath;
        info.Environment["LOTTO645_NETWORK"] = "loopback";
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // Each receive takes one whole datagram, so messages are checked singly and in order;
            // 60 seconds of silence cancels it and fails the test.
            async Task<string> Next()
            {
                var buffer = new byte[4096];
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                var n = await notify.ReceiveAsync(buffer, SocketFlags.None, limit.Token);
                return Encoding.UTF8.GetString(buffer, 0, n);
            }
            Assert.Equal("READY=1", await Next());
            using (var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!)
                kill.WaitForExit(10_000);
            Assert.Equal("STOPPING=1", await Next());
            if (!p.WaitForExit(60_000))
            {
                // What it was doing, for the one who reads the failure.
                p.Kill(entireProcessTree: true);
                // With the whole tree dead the pipes close, letting the reads awaited next
                // complete.
                p.WaitForExit(10_000);
                Assert.Fail($"the service did not stop within 60 s of STOPPING=1.\nout: {Tail(await stdout)}\nerr: {Tail(await stderr)}");
            }
            Assert.Equal(0, p.ExitCode);
            var lines = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(lines, l => l.Contains("listening on http://127.0.0.1:", StringComparison.Ordinal));
            // Assert.All passes on an empty sequence; the Contains check before it guarantees at
            // least one line here.
            Assert.All(lines.Where(l => l.Contains("listening on", StringComparison.Ordinal)), l => Assert.StartsWith(linePrefix, l));
            Assert.Equal("", (await stderr).Trim());
        }
        finally
        {
            // After an early failure the service may still run; killing only the shell would leave
            // it behind.
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Keeps the end of long output: of 2500 characters the first 500 give way to an ellipsis.
    /// </summary>
    static string Tail(string text) => text.Length <= 2000 ? text : "…" + text[^2000..];
}
