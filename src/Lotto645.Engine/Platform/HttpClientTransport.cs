using System.Net;
using System.Net.Http;
using Lotto645.Files;

namespace Lotto645.Engine.Platform;

/// <summary>Real HTTP: requests run on the thread pool and complete a polled <see cref="HttpRequest"/>.</summary>
public sealed class HttpClientTransport : IHttp, IDisposable
{
    /// <summary>Answers larger than this are refused; nothing the app asks for comes near it.</summary>
    public const long MaxAnswerBytes = 16 * 1024 * 1024;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The codings the client asks for and undoes: the whole draw history comes as about a tenth of its size.
    /// The answer limit counts the decoded bytes, so a small coded answer cannot grow past it.
    /// </summary>
    public const DecompressionMethods Decompression = DecompressionMethods.Brotli | DecompressionMethods.GZip | DecompressionMethods.Deflate;

    private readonly HttpClient _client;

    public HttpClientTransport(HttpClient? client = null)
    {
        _client = client ?? new HttpClient(NetworkGuard.Guard(new SocketsHttpHandler { AutomaticDecompression = Decompression })) { Timeout = Timeout };
        _client.MaxResponseContentBufferSize = MaxAnswerBytes;
    }

    public HttpRequest Get(string url) => Start(url, _client, once: false);

    /// <summary>
    /// The handler sends a request again, unasked, up to three times, when its connection closes before any
    /// answer, fresh connection or not. A report must reach the service once, so each one has a handler of
    /// its own that opens exactly one connection: the handler's own second try finds no connection to send on.
    /// </summary>
    public HttpRequest GetOnce(string url) => Start(url, OneConnectionClient(), once: true);

    private static HttpClient OneConnectionClient()
    {
        int connections = 0;
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.Zero,
            AutomaticDecompression = Decompression,
            ConnectCallback = async (context, token) =>
            {
                if (Interlocked.Increment(ref connections) > 1)
                    throw new IOException("The connection closed before the answer; a report is not sent twice.");
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(NetworkGuard.Guard(handler)) { Timeout = Timeout, MaxResponseContentBufferSize = MaxAnswerBytes };
    }

    private static HttpRequest Start(string url, HttpClient client, bool once)
    {
        var request = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Complete("Invalid address", "");
            return request;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                if (once) message.Headers.ConnectionClose = true;
                using var response = await client.SendAsync(message).ConfigureAwait(false);
                // Bytes, not text: the records are parsed from UTF-8 as they came. The text too is made here,
                // off the main thread, for the log line that quotes the answer.
                byte[] body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                request.Complete(response.IsSuccessStatusCode ? null : $"HTTP/1.1 {(int)response.StatusCode} {LogText.Escape(response.ReasonPhrase)}", body,
                    System.Text.Encoding.UTF8.GetString(body));
            }
            catch (Exception e)
            {
                request.Complete(LogText.Escape(e.Message), "");
            }
            finally
            {
                if (once) client.Dispose();
            }
        });
        return request;
    }

    public void Dispose() => _client.Dispose();
}
