using System.Net;
using System.Net.Sockets;
using System.Text;
using Lotto645.Engine.Platform;

namespace Lotto645.App.Tests.Data;

/// <summary>
/// A loopback server that answers everything, kept alive, except the requests it is told to drop: those it
/// reads whole and then closes the connection on without a byte of answer, as a service that fails mid-way.
/// </summary>
internal sealed class DroppingServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _seen = new();
    private readonly string _drop;

    public DroppingServer(string drop)
    {
        _drop = drop;
        _listener.Start();
        _ = Task.Run(AcceptAll);
    }

    public string Base => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public int Count(string part)
    {
        lock (_seen) return _seen.Count(l => l.Contains(part, StringComparison.Ordinal));
    }

    private async Task AcceptAll()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            try
            {
                while (true)
                {
                    string? line = await reader.ReadLineAsync(_stop.Token);
                    if (line == null) return;
                    // The rest of the head; these requests carry no body.
                    while (await reader.ReadLineAsync(_stop.Token) is { Length: > 0 }) { }
                    lock (_seen) _seen.Add(line);
                    if (line.Contains(_drop, StringComparison.Ordinal))
                    {
                        client.Client.LingerState = new LingerOption(true, 0);
                        return; // closed, nothing answered
                    }
                    byte[] answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2\r\n\r\n[]");
                    await stream.WriteAsync(answer, _stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

public class ReportOnceTests
{
    private static bool Wait(HttpRequest r)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!r.IsDone && DateTime.UtcNow < until) Thread.Sleep(10);
        return r.IsDone;
    }

    /// <summary>Warm connections in the pool are what the handler re-sends on; several, as the app's parallel downloads leave.</summary>
    private static void Warm(HttpClientTransport http, DroppingServer server)
    {
        var warm = Enumerable.Range(0, 4).Select(i => http.Get(server.Base + "lotte/?action=list&n=" + i)).ToList();
        Assert.All(warm, r => Assert.True(Wait(r) && r.Succeeded, r.Error));
    }

    [Fact]
    public void A_report_whose_connection_closes_before_the_answer_arrives_once()
    {
        using var server = new DroppingServer("action=save");
        using var http = new HttpClientTransport();

        // The fixture shows the hazard: a plain request on a warm connection is sent again by the handler.
        Warm(http, server);
        var plain = http.Get(server.Base + "lotte/?action=save&id=plain&num[]=1,2,3,4,5,6");
        Assert.True(Wait(plain));
        Assert.False(plain.Succeeded);
        Assert.True(server.Count("id=plain") > 1, $"the plain request arrived {server.Count("id=plain")} time(s)");

        // A report, with the same warm connections about, arrives once and fails.
        Warm(http, server);
        var report = http.GetOnce(server.Base + "lotte/?action=save&id=once&num[]=1,2,3,4,5,6");
        Assert.True(Wait(report));
        Assert.False(report.Succeeded);
        Assert.Equal(1, server.Count("id=once"));
    }

    [Fact]
    public void The_app_sends_a_drawn_set_once_when_the_service_drops_the_connection()
    {
        using var server = new DroppingServer("action=save");
        using var http = new HttpClientTransport();
        using var run = new ClientRun(http, baseUrl: server.Base).Start();
        // The start's downloads leave warm connections behind.
        Assert.True(run.Host.RunUntilReal(() => run.CycleOver, TimeSpan.FromSeconds(60)));

        for (int i = 0; i < 3; i++)
        {
            run.Manager.Send_NumberData($"{i + 1},7,12,20,33,41");
            Assert.True(run.Host.RunUntilReal(() => server.Count($"num[]={i + 1},7,12") > 0, TimeSpan.FromSeconds(60)));
        }
        // Time for any re-send to come in.
        run.Host.Run(2);
        Thread.Sleep(500);
        for (int i = 0; i < 3; i++) Assert.Equal(1, server.Count($"num[]={i + 1},7,12"));
    }
}
