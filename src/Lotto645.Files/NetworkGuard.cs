using System.Net;
using System.Net.Http;
using System.Net.Sockets;

namespace Lotto645.Files;

/// <summary>
/// Keeps a run on this machine: with LOTTO645_NETWORK=loopback (the test runs and CI set it for everything
/// they start) a connection to a host that is not a loopback address or localhost is refused before its name
/// is looked up. The refusal is an ordinary failed request, so whoever asked logs it once, as they log any
/// failure, with the guard named in the message.
/// </summary>
public static class NetworkGuard
{
    public const string Variable = "LOTTO645_NETWORK";
    public const string LoopbackValue = "loopback";

    /// <summary>Whether this process is held to loopback hosts.</summary>
    public static bool LoopbackOnly =>
        string.Equals(Environment.GetEnvironmentVariable(Variable)?.Trim(), LoopbackValue, StringComparison.OrdinalIgnoreCase);

    /// <summary>localhost (and names under it) or a loopback address; nothing that needs a name lookup.</summary>
    public static bool IsLoopbackHost(string host)
    {
        string h = host.Trim().TrimEnd('.');
        if (h.StartsWith('[') && h.EndsWith(']')) h = h[1..^1];
        if (h.Equals("localhost", StringComparison.OrdinalIgnoreCase) || h.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(h, out var address) && IPAddress.IsLoopback(address);
    }

    /// <summary>The message of a refused request.</summary>
    public static string RefusalFor(string host) =>
        $"refused by the network guard ({Variable}={LoopbackValue}): {host} is not on this machine";

    /// <summary>The guard's own message when <paramref name="e"/> (or what it wraps) is its refusal, else null.</summary>
    public static string? RefusalIn(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is RefusedException) return e.Message;
        return null;
    }

    /// <summary>A connection the guard did not open.</summary>
    public sealed class RefusedException(string host) : HttpRequestException(HttpRequestError.ConnectionError, RefusalFor(host));

    /// <summary>An HttpClient over <paramref name="handler"/> (a new one when null), guarded when the environment asks.</summary>
    public static HttpClient Client(SocketsHttpHandler? handler = null) => new(Guard(handler ?? new SocketsHttpHandler()));

    /// <summary>Guards the handler's connections when the environment asks for loopback only.</summary>
    public static SocketsHttpHandler Guard(SocketsHttpHandler handler) => Guard(handler, LoopbackOnly);

    /// <summary>
    /// With <paramref name="loopbackOnly"/>, every connection the handler opens (redirects included) is checked
    /// first; a proxy is not used, since it would hide the host asked for. The handler's own connect, if any,
    /// runs only for hosts that pass.
    /// </summary>
    public static SocketsHttpHandler Guard(SocketsHttpHandler handler, bool loopbackOnly)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!loopbackOnly) return handler;
        handler.UseProxy = false;
        var inner = handler.ConnectCallback;
        handler.ConnectCallback = async (context, token) =>
        {
            string host = context.DnsEndPoint.Host;
            if (!IsLoopbackHost(host))
                throw new RefusedException(host);
            if (inner is not null) return await inner(context, token).ConfigureAwait(false);
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        };
        return handler;
    }
}
