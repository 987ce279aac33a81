using Lotto645.Files;
using System.Net;
using Lotto645.Service.Draws;
using Lotto645.Service.Storage;

namespace Lotto645.Service.Sync;

/// <summary>Per-request limits towards the results source.</summary>
/// <param name="RequestTimeout">Each call gives up after this.</param>
/// <param name="Spacing">At least this much between two requests.</param>
internal sealed record SyncOptions(TimeSpan RequestTimeout, TimeSpan Spacing)
{
    public static readonly SyncOptions Default = new(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(1));
}

/// <summary>
/// One round of asking the results source: the newest four stored draws again (the source may have
/// corrected their amounts), then every draw after the newest up to the calendar's newest result,
/// one request each, in order. A re-check that goes wrong keeps the stored draw and is reported; it
/// never holds up the new draws. Each good draw goes through the same validation and recount as an
/// import, in its own transaction. The new draws stop at the first that is not published yet or
/// whose answer is refused, so no draw is ever stored after a missing one. One round at a time runs
/// over a store, across all instances.
/// </summary>
internal sealed class DrawSync(ILottoStore store, HttpClient http, TimeProvider time, SyncOptions options)
{
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>How many of the newest stored draws each round asks again for corrections.</summary>
    public const int RecheckedDraws = 4;

    readonly SemaphoreSlim _oneRound = new(1, 1);
    DateTimeOffset _lastRequest = DateTimeOffset.MinValue;


    public static HttpClient CreateClient() => new(NetworkGuard.Guard(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    }))
    {
        // Each call has its own time-out below.
        Timeout = Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { { "User-Agent", "Lotto645.Service" } },
    };

    public async Task<SyncRound> RunOnceAsync(string template, CancellationToken ct)
    {
        await _oneRound.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            await using var held = await store.TryLockSyncAsync(ct).ConfigureAwait(false);
            if (held is null)
                return new SyncRound([], [], store.NewestDrawNo(), DrawCalendar.LastResultDraw(time.GetUtcNow()), null, null) { OtherRunner = true };
            var due = DrawCalendar.LastResultDraw(time.GetUtcNow());
            var newest = store.NewestDrawNo();
            var added = new List<int>();
            var corrected = new List<int>();
            var recheckFaults = new List<(int, string)>();
            // The source may correct the amounts of recent draws: the newest stored ones are asked again.
            // What goes wrong with one of them keeps the stored draw and never holds up the new ones.
            for (var n = Math.Max(1, newest - RecheckedDraws + 1); n <= newest; n++)
            {
                if (store.ReadDraw(n) is null)
                    continue;
                var answer = await FetchAsync(template, n, ct).ConfigureAwait(false);
                if (answer.Draw is null)
                {
                    recheckFaults.Add((n, answer.Fault ?? "the source says it is not held yet"));
                    continue;
                }
                if (store.UpsertDraws([answer.Draw], replaceExisting: true).Corrected > 0)
                    corrected.Add(n);
            }
            // New draws in order: the first that is not published or is refused ends the round.
            for (var n = newest + 1; n <= due; n++)
            {
                var answer = await FetchAsync(template, n, ct).ConfigureAwait(false);
                if (answer.Draw is null)
                    return new SyncRound(added, corrected, store.NewestDrawNo(), due, n, answer.Fault) { RecheckFaults = recheckFaults };
                var s = store.UpsertDraws([answer.Draw], replaceExisting: true);
                if (s.Added > 0)
                    added.Add(n);
                else if (s.Corrected > 0)
                    corrected.Add(n);
            }
            return new SyncRound(added, corrected, store.NewestDrawNo(), due, null, null) { RecheckFaults = recheckFaults };
        }
        finally
        {
            _oneRound.Release();
        }
    }

    async Task<OfficialAnswer> FetchAsync(string template, int drawNo, CancellationToken ct)
    {
        // Counted from the end of the previous call, so the source never sees two within the spacing.
        var wait = _lastRequest + options.Spacing - time.GetUtcNow();
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait, time, ct).ConfigureAwait(false);
        try
        {
            return await CallAsync(template, drawNo, ct).ConfigureAwait(false);
        }
        finally
        {
            _lastRequest = time.GetUtcNow();
        }
    }

    async Task<OfficialAnswer> CallAsync(string template, int drawNo, CancellationToken ct)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(options.RequestTimeout);
        try
        {
            using var res = await http.GetAsync(DrawUrlTemplate.For(template, drawNo), HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!res.IsSuccessStatusCode)
                return OfficialAnswer.Bad($"the source answered status {(int)res.StatusCode}");
            var body = await ReadLimitedAsync(res.Content, timeout.Token).ConfigureAwait(false);
            return body is null
                ? OfficialAnswer.Bad($"the answer is longer than {MaxAnswerBytes / 1024} KiB")
                : DrawJson.ReadOfficial(body, drawNo);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return OfficialAnswer.Bad($"no answer within {options.RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e) when (NetworkGuard.RefusalIn(e) is { } refusal)
        {
            return OfficialAnswer.Bad(refusal);
        }
        catch (HttpRequestException e)
        {
            // Only the kind of failure: the message may carry the source's own bytes.
            return OfficialAnswer.Bad($"the source cannot be reached ({e.HttpRequestError})");
        }
        catch (IOException)
        {
            return OfficialAnswer.Bad("the connection broke off during the answer");
        }
    }

    static async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes)
            return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
