using System.IO.Compression;
using System.Security.Cryptography;

namespace Lotto645.Service.Storage;

/// <summary>
/// One page of the draw list as the client receives it: the JSON array, its tag, and its gzip and Brotli
/// forms. The pages the app asks for (the newest draw, the whole list) are kept with the draws version
/// they belong to, so each coding is made once per version and a request only copies bytes.
/// </summary>
internal sealed class DrawListPage
{
    readonly Lazy<Task<byte[]>>? _gzip, _brotli;

    public DrawListPage(long version, ReadOnlySpan<byte> draws, bool precompressed)
    {
        var body = new byte[draws.Length + 2];
        body[0] = (byte)'[';
        draws.CopyTo(body.AsSpan(1));
        body[^1] = (byte)']';
        Identity = body;
        // Weak: the same draws in any coding. The version names the draws; the hash keeps a tag of one
        // database from ever matching a page of another that happens to share the version.
        var hash = Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 8));
        ETag = $"W/\"{version}-{hash}\"";
        if (precompressed)
        {
            // Made once, off the request threads: the requests that come while it is made wait without holding one.
            _gzip = new Lazy<Task<byte[]>>(() => Task.Run(() => Gzip(body)));
            _brotli = new Lazy<Task<byte[]>>(() => Task.Run(() => Brotli(body)));
        }
    }

    public byte[] Identity { get; }
    public string ETag { get; }

    /// <summary>
    /// The page in <paramref name="coding"/> ("br" or "gzip"), or null when this page is not kept: a rare
    /// page is not worth keeping a coding of, and the compression middleware codes it per request.
    /// </summary>
    public async ValueTask<byte[]?> CodedAsync(string coding)
    {
        var made = coding switch
        {
            "br" => _brotli,
            "gzip" => _gzip,
            _ => null,
        };
        return made is null ? null : await made.Value.ConfigureAwait(false);
    }

    // The best either coding does: made once per version, so its cost is paid once, not per request.
    internal static byte[] Brotli(byte[] body)
    {
        var output = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];
        if (!BrotliEncoder.TryCompress(body, output, out var written, quality: 11, window: 22))
            throw new InvalidOperationException("Brotli did not fit its own bound");
        return output.AsSpan(0, written).ToArray();
    }

    internal static byte[] Gzip(byte[] body)
    {
        using var stream = new MemoryStream(body.Length / 4 + 64);
        using (var gz = new GZipStream(stream, CompressionLevel.SmallestSize, leaveOpen: true))
            gz.Write(body);
        return stream.ToArray();
    }
}
