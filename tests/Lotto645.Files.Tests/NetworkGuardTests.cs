/*
 * Checks the guard that holds the tests' HTTP traffic to this machine: which host names count as
 * loopback, that other hosts are refused before a connection is tried, and that the handler is
 * untouched when the guard is off. GuardedClient wraps a handler whose connect callback records
 * each host it is asked for, so a test can tell a refusal made before connecting from one made
 * after. LoopbackServer is a tiny HTTP server on a free port that supplies real answers and
 * redirects.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;

namespace Lotto645.Files.Tests;

public sealed class NetworkGuardTests
{
    [Fact]
    public void Every_test_run_is_held_to_loopback() => Assert.True(NetworkGuard.LoopbackOnly);

    [Theory]
    [InlineData("localhost", true)]
    [InlineData("LOCALHOST", true)]
    [InlineData("service.localhost", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.20.30.40", true)]
    [InlineData("::1", true)]
    [InlineData("[::1]", true)]
    [InlineData("results.invalid", false)]
    [InlineData("localhost.results.invalid", false)]
    [InlineData("127.0.0.1.invalid", false)]
    [InlineData("10.0.0.1", false)]
    [InlineData("192.168.1.1", false)]
    [InlineData("[2001:db8::1]", false)]
    [InlineData("0.0.0.0", false)]
    public void Only_loopback_addresses_and_localhost_pass(string host, bool passes) =>
        Assert.Equal(passes, NetworkGuard.IsLoopbackHost(host));

    /// <summary>
    /// The handler's own connect stands for the name lookup: a refused host never reaches it, a loopback one
    /// does. Redirects are checked too: a loopback answer that sends the request elsewhere is refused there.
    /// </summary>
    [Theory]
    [InlineData("http://results.invalid/draw?no=1", "results.invalid")]
    [InlineData("https://www.results.invalid/common?drwNo=1220", "www.results.invalid")]
    [InlineData("http://192.0.2.7:8080/x", "192.0.2.7")]
    [InlineData("REDIRECT", "elsewhere.invalid")]
    public async Task A_host_off_this_machine_is_refused_before_any_lookup(string url, string refusedHost)
    {
        // Started for each case, but only the REDIRECT case sends its request here, since the port
        // is not known until the server runs.
        await using var server = await LoopbackServer.StartAsync("http://elsewhere.invalid/moved");
        // The connect callback may run on another thread than the test, hence a concurrent queue.
        var connects = new ConcurrentQueue<string>();
        using var client = GuardedClient(connects);

        string address = url == "REDIRECT" ? server.Address : url;
        var e = await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(address));

        Assert.Contains(NetworkGuard.RefusalFor(refusedHost), e.Message);
        // RefusalIn must recover the same text from the exception that RefusalFor builds from the
        // host name.
        Assert.Equal(NetworkGuard.RefusalFor(refusedHost), NetworkGuard.RefusalIn(e));
        // The message a caller logs names the guard once.
        Assert.Single(e.Message.Split("refused by the network guard")[1..]);
        Assert.All(connects, host => Assert.True(NetworkGuard.IsLoopbackHost(host), host));
        Assert.Equal(url == "REDIRECT" ? 1 : 0, connects.Count);
    }

    [Fact]
    public async Task A_loopback_host_is_asked_as_usual()
    {
        await using var server = await LoopbackServer.StartAsync(redirectTo: null);
        var connects = new ConcurrentQueue<string>();
        using var client = GuardedClient(connects);

        Assert.Equal("ok", await client.GetStringAsync(server.Address));
        Assert.Equal(["127.0.0.1"], connects);
    }

    [Fact]
    public async Task Without_the_setting_the_handler_is_left_as_it_is()
    {
        using var handler = new SocketsHttpHandler();
        // With the guard off the same handler comes back, with no callback set and its proxy use
        // still at the default of true.
        Assert.Same(handler, NetworkGuard.Guard(handler, loopbackOnly: false));
        Assert.Null(handler.ConnectCallback);
        Assert.True(handler.UseProxy);
        await Task.CompletedTask;
    }

    private static HttpClient GuardedClient(ConcurrentQueue<string> connects)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                // Recorded before the connect, so even a failed attempt would show up in the
                // queue.
                connects.Enqueue(context.DnsEndPoint.Host);
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                await socket.ConnectAsync(context.DnsEndPoint, token);
                // The stream owns the socket, so closing the connection closes the socket too.
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        // Turns a hang into a failure after 20 seconds.
        return new HttpClient(NetworkGuard.Guard(handler, loopbackOnly: true)) { Timeout = TimeSpan.FromSeconds(20) };
    }

    /// <summary>Answers every connection once: "ok", or a redirect when one is given.</summary>
    private sealed class LoopbackServer : IAsyncDisposable
    {
        private readonly TcpListener _listener;
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _loop;

        private LoopbackServer(TcpListener listener, string? redirectTo)
        {
            _listener = listener;
            // Serves one connection at a time until the token is cancelled, which ends the pending
            // accept or receive with an exception that DisposeAsync expects.
            _loop = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    using var socket = await _listener.AcceptSocketAsync(_stop.Token);
                    var buffer = new byte[4096];
                    // One read of up to 4096 bytes is taken as the request and its content is
                    // ignored; the answer depends only on redirectTo.
                    await socket.ReceiveAsync(buffer, _stop.Token);
                    string answer = redirectTo is null
                        ? "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"
                        : $"HTTP/1.1 302 Found\r\nLocation: {redirectTo}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                    await socket.SendAsync(Encoding.ASCII.GetBytes(answer), _stop.Token);
                    socket.Shutdown(SocketShutdown.Both);
                }
            });
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

        public static Task<LoopbackServer> StartAsync(string? redirectTo)
        {
            // Port 0 lets the system pick a free one, which Address reads back from the listener;
            // that works only once Start has been called.
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            return Task.FromResult(new LoopbackServer(listener, redirectTo));
        }

        /// <summary>
        /// The order matters: cancel and stop the listener so the loop ends, wait for it, and only
        /// then dispose the token source it was using. Only the exceptions that shutdown brings are
        /// swallowed; another failure in the loop surfaces here.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await _stop.CancelAsync();
            _listener.Stop();
            try { await _loop; } catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
            _stop.Dispose();
        }
    }
}
