using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using Lotto645.Service.Draws;

namespace Lotto645.Service.Storage;

/// <summary>
/// The draw list serialised once per draws version, newest first and oldest first, each draw
/// followed by a comma. A page is then one slice of a buffer: no serialisation per request.
/// The version is looked up on every request so that an import made by the command line, in
/// another process, is served at once.
/// </summary>
internal sealed class DrawListCache(ILottoStore store)
{
    readonly object _rebuildLock = new();
    volatile Snapshot? _current;

    internal sealed class Snapshot(long version, byte[] desc, int[] descStarts, byte[] asc, int[] ascStarts)
    {
        public long Version { get; } = version;
        public int Count => descStarts.Length - 1;

        /// <summary>The JSON of draws [skip, skip + take) without the brackets, in the given order.</summary>
        public ReadOnlyMemory<byte> Slice(bool newestFirst, int skip, int take)
        {
            var (buffer, starts) = newestFirst ? (desc, descStarts) : (asc, ascStarts);
            if (skip >= Count || take <= 0)
                return ReadOnlyMemory<byte>.Empty;
            var end = Math.Min(Count, skip + take);
            // Each draw carries its trailing comma; the last one of the slice is left out.
            return buffer.AsMemory(starts[skip], starts[end] - starts[skip] - 1);
        }

        /// <summary>
        /// Pages kept per version with their codings; any further page is made per request. The app asks for
        /// two (the newest draw, the whole list); the bound holds what odd pages can cost in memory and coding.
        /// </summary>
        public const int KeptPages = 8;

        readonly ConcurrentDictionary<(bool NewestFirst, int Skip, int End), DrawListPage> _pages = new();

        /// <summary>Draws [skip, skip + take) as the answer's JSON array, with its tag and codings.</summary>
        public DrawListPage Page(bool newestFirst, long skip, int take)
        {
            // Every empty page is one page; a page past the end is the empty one too.
            var from = (int)Math.Min(skip, Count);
            var end = take <= 0 ? from : (int)Math.Min(Count, from + (long)take);
            if (end == from)
                (newestFirst, from, end) = (true, Count, Count);
            var key = (newestFirst, from, end);
            if (_pages.TryGetValue(key, out var page))
                return page;
            if (_pages.Count >= KeptPages)
                return new DrawListPage(Version, Slice(newestFirst, from, end - from).Span, precompressed: false);
            return _pages.GetOrAdd(key, k => new DrawListPage(Version, Slice(k.NewestFirst, k.Skip, k.End - k.Skip).Span, precompressed: true));
        }
    }

    public async ValueTask<Snapshot> CurrentAsync(CancellationToken ct = default)
    {
        var version = await store.DrawsVersionAsync(ct).ConfigureAwait(false);
        var snap = _current;
        if (snap is not null && snap.Version == version)
            return snap;
        lock (_rebuildLock)
        {
            snap = _current;
            if (snap is not null && snap.Version >= version)
                return snap;
            snap = Build();
            _current = snap;
            return snap;
        }
    }

    /// <summary>Drops the serialisation so that the next request builds it again.</summary>
    public void Invalidate() => _current = null;

    Snapshot Build()
    {
        var (version, draws) = store.ReadAllDraws();
        var (desc, descStarts) = Serialise(draws);
        draws.Reverse();
        var (asc, ascStarts) = Serialise(draws);
        return new Snapshot(version, desc, descStarts, asc, ascStarts);
    }

    static (byte[] Buffer, int[] Starts) Serialise(List<DrawRecord> draws)
    {
        var output = new ArrayBufferWriter<byte>(draws.Count * 200 + 16);
        var starts = new int[draws.Count + 1];
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true });
        for (var i = 0; i < draws.Count; i++)
        {
            w.Flush();
            starts[i] = output.WrittenCount;
            DrawJson.Write(w, draws[i]);
            w.Flush();
            output.Write(","u8);
            w.Reset(output);
        }
        w.Flush();
        starts[draws.Count] = output.WrittenCount;
        return (output.WrittenSpan.ToArray(), starts);
    }
}
