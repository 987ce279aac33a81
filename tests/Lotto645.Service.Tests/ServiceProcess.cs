using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lotto645.Service.Tests;

/// <summary>
/// The service's own program in a process of its own, as an operator runs it: its standard output and
/// error kept line by line, its environment the test's plus what the test adds (and loopback only).
/// </summary>
public sealed class ServiceProcess : IAsyncDisposable
{
    readonly Process _process;
    readonly ConcurrentQueue<string> _out = new(), _err = new();
    readonly TaskCompletionSource _outDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource _errDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    ServiceProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data is null) _outDone.TrySetResult(); else _out.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is null) _errDone.TrySetResult(); else _err.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Stdout => _out.ToArray();
    public IReadOnlyList<string> Stderr => _err.ToArray();

    public static ServiceProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Lotto645.Service.dll");
        Assert.True(File.Exists(dll), $"The service is not built next to the tests: {dll}");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            info.Environment[key] = value;
        info.Environment["LOTTO645_NETWORK"] = "loopback";
        return new ServiceProcess(Process.Start(info)!);
    }

    /// <summary>Waits until a line of standard output matches; fails with what the process said when none does in time.</summary>
    public async Task<string> WaitForLineAsync(Func<string, bool> match, string what, TimeSpan? limit = null)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < (limit ?? TimeSpan.FromSeconds(60)))
        {
            if (Stdout.FirstOrDefault(match) is { } line)
                return line;
            if (_process.HasExited)
                break;
            await Task.Delay(20);
        }
        Assert.Fail($"no {what} from the service; it said:\n{string.Join('\n', Stdout)}\n{string.Join('\n', Stderr)}");
        return "";
    }

    /// <summary>Asks the process to stop as systemd does (SIGTERM).</summary>
    public void Terminate()
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit(10_000);
    }

    /// <summary>The exit code once the process has ended and all it wrote has been read.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan? limit = null)
    {
        using var cts = new CancellationTokenSource(limit ?? TimeSpan.FromSeconds(60));
        await _process.WaitForExitAsync(cts.Token);
        await Task.WhenAll(_outDone.Task, _errDone.Task).WaitAsync(cts.Token);
        return _process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
