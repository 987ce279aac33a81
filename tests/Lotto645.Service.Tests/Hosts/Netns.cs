using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Lotto645.Service.Tests.Hosts;

/// <summary>Commands the layout runs (ip, nft, pg_ctl, haproxy), each waited for with a limit.</summary>
internal static class Shell
{
    public static string Run(string program, params string[] args) => Run(TimeSpan.FromSeconds(90), program, args);

    public static string Run(TimeSpan limit, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in {limit.TotalSeconds} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited {p.ExitCode}: {err.Result.Trim()} {output.Result.Trim()}");
        return output.Result;
    }

    /// <summary>Runs and ignores a failure: for cleanup, where the thing may already be gone.</summary>
    public static void TryRun(string program, params string[] args)
    {
        try { Run(TimeSpan.FromSeconds(30), program, args); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception) { }
    }

    public static bool Has(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/sbin:/usr/bin:/sbin:/bin").Split(':').Append("/usr/sbin").Append("/sbin")
            .Any(d => File.Exists(Path.Combine(d, program)));
}

/// <summary>
/// One thread of this process moved into a network namespace: what it opens (sockets, database connections
/// opened synchronously) belongs to that namespace and keeps to it wherever it is used afterwards. So the
/// test talks from the load generator's host without a process of its own for every question.
/// </summary>
internal sealed class NetnsThread : IDisposable
{
    const int CloneNewNet = 0x40000000;

    [DllImport("libc", SetLastError = true)]
    static extern int setns(int fd, int nstype);

    readonly BlockingCollection<Action> _work = [];
    readonly Thread _thread;

    public NetnsThread(string netns)
    {
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _thread = new Thread(() =>
        {
            try
            {
                using var handle = File.OpenHandle(Path.Combine("/run/netns", netns), FileMode.Open, FileAccess.Read);
                if (setns((int)handle.DangerousGetHandle(), CloneNewNet) != 0)
                    throw new IOException($"setns {netns}: errno {Marshal.GetLastPInvokeError()}");
            }
            catch (Exception e)
            {
                ready.SetException(e);
                return;
            }
            ready.SetResult();
            foreach (var work in _work.GetConsumingEnumerable())
                work();
        }) { IsBackground = true, Name = "netns " + netns };
        _thread.Start();
        ready.Task.GetAwaiter().GetResult();
    }

    public T Run<T>(Func<T> f)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try { done.SetResult(f()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public Socket NewTcpSocket() => Run(() => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(5000);
        _work.Dispose();
    }
}
