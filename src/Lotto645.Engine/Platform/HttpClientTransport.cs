using System.Net.Http;

namespace Lotto645.Engine.Platform;

/// <summary>Real HTTP: requests run on the thread pool and complete a polled <see cref="HttpRequest"/>.</summary>
public sealed class HttpClientTransport : IHttp, IDisposable
{
    /// <summary>Answers larger than this are refused; nothing the app asks for comes near it.</summary>
    public const long MaxAnswerBytes = 16 * 1024 * 1024;

    private readonly HttpClient _client;

    public HttpClientTransport(HttpClient? client = null)
    {
        _client = client ?? new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        _client.MaxResponseContentBufferSize = MaxAnswerBytes;
    }

    public HttpRequest Get(string url)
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
                using var response = await _client.GetAsync(uri).ConfigureAwait(false);
                // Bytes, not text: the records are parsed from UTF-8 as they came.
                byte[] body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                // The text too is made here, off the main thread, for the log line that quotes the answer.
                request.Complete(response.IsSuccessStatusCode ? null : $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}", body,
                    System.Text.Encoding.UTF8.GetString(body));
            }
            catch (Exception e)
            {
                request.Complete(e.Message, "");
            }
        });
        return request;
    }

    public void Dispose() => _client.Dispose();
}
