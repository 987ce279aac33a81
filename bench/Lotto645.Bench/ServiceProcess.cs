/*
 * Launches the service executable on a free loopback port and hands out its base address. Start
 * returns only after the health endpoint has answered with success, so callers can send requests
 * at once. The caller owns the returned object and must dispose it, because that is what ends the
 * child process.
 */
using System.Diagnostics;
using Lotto645.Service;

namespace Lotto645.Bench;

/// <summary>The service's own executable in a process of its own, on the given CPUs, its log read and dropped.</summary>
internal sealed class ServiceProcess : IDisposable
{
    readonly Process _process;

    ServiceProcess(Process process, Uri address) => (_process, BaseAddress) = (process, address);

    public Uri BaseAddress { get; }

    public static ServiceProcess Start(IEnumerable<string> args, string? cpus)
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var exe = Path.Combine(Path.GetDirectoryName(typeof(LottoServiceHost).Assembly.Location)!, "Lotto645.Service");
        // taskset replaces itself with the service, so the process held here is the service itself
        // and Kill reaches it directly.
        var psi = cpus is null ? new ProcessStartInfo(exe) : new ProcessStartInfo("taskset", ["-c", cpus, exe]);
        foreach (var a in args.Concat(["--urls", url]))
            psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        var process = Process.Start(psi) ?? throw new InvalidOperationException("the service process did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        // The empty handlers above discard the output, but it must still be read: a full pipe
        // would block the service on its next log line.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var service = new ServiceProcess(process, new Uri(url + "/"));
        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if (http.GetAsync("healthz").GetAwaiter().GetResult().IsSuccessStatusCode)
                    return service;
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            // Reached after a refused connection or an unsuccessful status. Stops early if the
            // process has died, otherwise after 30 seconds, and disposes first so that no child is
            // left running.
            if (process.HasExited || waited.Elapsed > TimeSpan.FromSeconds(30))
            {
                service.Dispose();
                throw new InvalidOperationException("the service process did not answer");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Asks the system for an unused port by binding to port 0, then releases it for the service to
    /// take.
    /// </summary>
    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Ends the service without a graceful shutdown, then waits up to ten seconds so that
            // its files are normally released before the caller deletes them.
            _process.Kill();
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}
