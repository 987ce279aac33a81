namespace Lotto645.Engine.Platform;

/// <summary>
/// One GET request in flight. The frame loop polls <see cref="IsDone"/>; the answer arrives off the
/// main thread, so the fields are published with volatile writes. The answer is kept as the UTF-8 bytes
/// that came, for parsers that read bytes; <see cref="Text"/> decodes them once, when first asked.
/// </summary>
public sealed class HttpRequest
{
    private volatile bool _isDone;
    private volatile string? _error;
    private volatile string? _text;
    private byte[] _body = [];

    public HttpRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _isDone;
    /// <summary>Null or empty when the request succeeded.</summary>
    public string? Error => _error;
    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(_body);
    /// <summary>The answer's bytes as they came (UTF-8).</summary>
    public ReadOnlyMemory<byte> Body => _body;
    public bool Succeeded => _isDone && string.IsNullOrEmpty(_error);

    /// <summary>Set by the transport when the request ends. Only the first completion counts.</summary>
    public void Complete(string? error, string text)
    {
        if (_isDone) return;
        text ??= "";
        _body = System.Text.Encoding.UTF8.GetBytes(text);
        _text = text;
        _error = error;
        _isDone = true;
    }

    /// <summary>
    /// Set by the transport when the request ends with the answer's bytes (and, if it made it already, their
    /// text). Only the first completion counts.
    /// </summary>
    public void Complete(string? error, byte[] body, string? text = null)
    {
        if (_isDone) return;
        _body = body ?? [];
        _text = text;
        _error = error;
        _isDone = true;
    }
}

public interface IHttp
{
    HttpRequest Get(string url);

    /// <summary>
    /// A GET that changes something on the other side (a report): sent at most once, never again by the
    /// transport on its own when a connection fails; whether to try again is the caller's choice.
    /// </summary>
    HttpRequest GetOnce(string url) => Get(url);
}
