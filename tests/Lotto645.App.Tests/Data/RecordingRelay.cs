using System.Net;
using System.Net.Sockets;

namespace Lotto645.App.Tests.Data;

/// <summary>
/// A loopback TCP relay in front of a service that keeps every byte the service sent back, as it went over
/// the wire: what a client received before its own HTTP layer decoded anything.
/// </summary>
public sealed class RecordingRelay : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _target;
    private readonly CancellationTokenSource _stop = new();
    private readonly MemoryStream _down = new();

    public RecordingRelay(Uri target)
    {
        _target = target;
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = AcceptAsync();
    }

    /// <summary>The service's address through the relay, with a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Everything the service has sent so far, all connections one after another.</summary>
    public byte[] Received
    {
        get { lock (_down) return _down.ToArray(); }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = RelayAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using (client)
        using (var service = new TcpClient())
        {
            try
            {
                await service.ConnectAsync(_target.Host, _target.Port, _stop.Token);
                var up = client.GetStream().CopyToAsync(service.GetStream(), _stop.Token)
                    .ContinueWith(_ => service.Client.Shutdown(SocketShutdown.Send), TaskScheduler.Default);
                var from = service.GetStream();
                var to = client.GetStream();
                var buffer = new byte[16 * 1024];
                int n;
                while ((n = await from.ReadAsync(buffer, _stop.Token)) > 0)
                {
                    lock (_down) _down.Write(buffer, 0, n);
                    await to.WriteAsync(buffer.AsMemory(0, n), _stop.Token);
                }
                await up;
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
