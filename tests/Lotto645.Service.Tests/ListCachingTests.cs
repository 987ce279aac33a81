/*
 * Starts the service over one of two stores, sends it real HTTP requests and compares headers and
 * raw body bytes. Each test starts a service of its own and goes through GetAsync, which returns
 * the response with its bytes still coded; Coding, CacheControl and Decode then read the pair.
 * Expected bodies are not written down: the answer to a request without Accept-Encoding is the
 * reference for the coded ones. The tests of tags import draw 1216 on top of the 1215 present at
 * the start, so their order of steps matters.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;

namespace Lotto645.Service.Tests;

/// <summary>
/// What caches and clients on the way see of the answers: the coding picked from Accept-Encoding, the
/// list's tag and its 304, and which answers a shared cache may keep.
/// </summary>
public abstract class ListCachingTests(Store store)
{
    /// <summary>
    /// The limit is above the 1216 draws these tests reach, so page 1 is the entire list, newest
    /// first.
    /// </summary>
    const string Full = "lotte/?action=list&page=1&limit=10000&order=desc";
    /// <summary>
    /// The same order cut to one draw: a second query shape, whose tag must differ from the full
    /// list's yet change with it.
    /// </summary>
    const string Latest = "lotte/?action=list&page=1&limit=1&order=desc";
    const string Luck = "lotte/?action=luck&name=%ED%99%8D%EA%B8%B8%EB%8F%99&gender=%EB%82%A8&y=1985&m=3&d=7&sol=solar&yun=0&h=08";

    /// <summary>
    /// Sends one GET and returns the response with its body read to the end. A null header argument
    /// leaves that header out, which is a case of its own and not the same as "identity". The
    /// caller disposes the response.
    /// </summary>
    static async Task<(HttpResponseMessage Res, byte[] Body)> GetAsync(ServiceUnderTest svc, string address,
        string? acceptEncoding = null, string? ifNoneMatch = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, address);
        // Added without validation so that the text reaches the service as the test wrote it, odd
        // case and q-values included.
        if (acceptEncoding is not null)
            req.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        if (ifNoneMatch is not null)
            req.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        // The tests' client undoes no coding: the bytes are the ones on the wire.
        var res = await svc.Http.SendAsync(req);
        return (res, await res.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Undoes the coding named by the answer; null means the bytes are plain already. Any name but
    /// gzip or br throws, so an answer in another coding fails the test instead of being compared
    /// as garbage.
    /// </summary>
    static byte[] Decode(string? coding, byte[] body)
    {
        if (coding is null)
            return body;
        using var input = new MemoryStream(body);
        using Stream decoder = coding switch
        {
            "gzip" => new GZipStream(input, CompressionMode.Decompress),
            "br" => new BrotliStream(input, CompressionMode.Decompress),
            _ => throw new InvalidDataException($"unexpected coding {coding}"),
        };
        using var output = new MemoryStream();
        decoder.CopyTo(output);
        return output.ToArray();
    }

    // As the service wrote it: the parsed value orders the directives its own way.
    static string? CacheControl(HttpResponseMessage res) =>
        res.Headers.NonValidated.TryGetValues("Cache-Control", out var v) ? string.Join(", ", v) : null;

    /// <summary>
    /// Null when the answer is not coded. Two codings stacked on one answer would throw here, since
    /// SingleOrDefault accepts one at most.
    /// </summary>
    static string? Coding(HttpResponseMessage res) => res.Content.Headers.ContentEncoding.SingleOrDefault();

    // Accept-Encoding as clients send it -> the coding of the answer (null: none).
    public static TheoryData<string?, string?> Codings => new()
    {
        { null, null },
        { "identity", null },
        { "gzip", "gzip" },
        { "br", "br" },
        { "gzip, deflate, br", "br" },
        { "br;q=0.5, gzip", "gzip" },
        { "gzip;q=0, br;q=0", null },
        { "*", "br" },
        { "br;q=0, *;q=0.1", "gzip" },
        { "deflate", null },
        { "GZIP", "gzip" },
    };

    /// <summary>
    /// Runs each header of Codings against five kinds of answer. With "br;q=0.5, gzip", gzip counts
    /// as 1 and beats 0.5; with "br;q=0, *;q=0.1", br is refused and the star still admits gzip.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Codings))]
    public async Task Each_answer_comes_in_the_coding_asked_and_decodes_to_the_plain_one(string? acceptEncoding, string? expected)
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        // The kept list pages, one made per request (a sheet), and a per-user one.
        foreach (var address in new[] { Full, Latest, Luck, "sheets/version.csv", "lotte/?action=sum" })
        {
            var (plainRes, plain) = await GetAsync(svc, address);
            Assert.Null(Coding(plainRes));
            var (res, body) = await GetAsync(svc, address, acceptEncoding);
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
            // Assert.True instead of Assert.Equal, so that a failure names the address and the
            // header sent.
            Assert.True(expected == Coding(res), $"{address} with {acceptEncoding}: {Coding(res)}");
            Assert.Equal(plain, Decode(Coding(res), body));
            // A length, where there is one, has to count the coded bytes; the length of the plain
            // text would make clients wait for bytes that never come.
            if (res.Content.Headers.ContentLength is { } length)
                Assert.Equal(body.Length, length);
            plainRes.Dispose();
            res.Dispose();
        }
    }

    [SkippableFact]
    public async Task A_list_page_that_is_not_kept_is_still_coded()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        // More shapes than the service keeps coded: the later ones are coded per request.
        for (var limit = 1; limit <= 24; limit++)
        {
            var address = $"lotte/?action=list&page=2&limit={limit}&order=asc";
            var (plainRes, plain) = await GetAsync(svc, address);
            var (res, body) = await GetAsync(svc, address, "gzip");
            Assert.Equal("gzip", Coding(res));
            Assert.Equal(plain, Decode("gzip", body));
            Assert.Equal(plainRes.Headers.ETag, res.Headers.ETag);
            // Page 2 at the largest limit, 24, ends with the 48th draw, well inside the 1215
            // present, so each page is full and its length equals the limit.
            Assert.Equal(limit, System.Text.Json.JsonDocument.Parse(plain).RootElement.GetArrayLength());
            plainRes.Dispose();
            res.Dispose();
        }
    }

    [SkippableFact]
    public async Task The_list_tag_holds_while_the_draws_stay_and_changes_with_a_new_draw()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        // Asks afresh on each call. A missing tag throws, so the comparisons below cannot pass by
        // matching null with null.
        async Task<EntityTagHeaderValue> TagAsync(string address, string? coding = null)
        {
            var (res, _) = await GetAsync(svc, address, coding);
            using (res)
            {
                Assert.Equal(HttpStatusCode.OK, res.StatusCode);
                return res.Headers.ETag ?? throw new Xunit.Sdk.XunitException($"{address} has no ETag");
            }
        }

        var full = await TagAsync(Full);
        var latest = await TagAsync(Latest);
        Assert.NotEqual(full, latest);
        // One tag for the draws in any coding, and the same again while nothing is stored.
        Assert.Equal(full, await TagAsync(Full, "br"));
        Assert.Equal(full, await TagAsync(Full, "gzip"));
        Assert.Equal(latest, await TagAsync(Latest));

        // A reporter changes no draw.
        await svc.SaveAsync("tagged", "1,2,3,4,5,6");
        Assert.Equal(full, await TagAsync(Full));

        // Another instance over the same draws gives the same tags.
        await svc.RestartAsync();
        // The tag must therefore follow from the stored draws, not from anything made anew at each
        // start.
        Assert.Equal(full, await TagAsync(Full, "br"));

        // Import returns 0 on success. The 9 winners given here are what the later import changes
        // to 11.
        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1216, [3, 9, 14, 27, 38, 41], 22, winners: 9) + "]"));
        var full2 = await TagAsync(Full);
        var latest2 = await TagAsync(Latest);
        Assert.NotEqual(full, full2);
        Assert.NotEqual(latest, latest2);

        // A corrected winner count of the newest draw is a new list too.
        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1216, [3, 9, 14, 27, 38, 41], 22, winners: 11) + "]"));
        // The number of draws and the newest draw's number are the same as before this import, so
        // a tag built from those two alone would fail here.
        Assert.NotEqual(latest2, await TagAsync(Latest));
    }

    [SkippableFact]
    public async Task A_repeat_with_the_current_tag_gets_304_and_a_stale_one_the_list()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var (first, firstBody) = await GetAsync(svc, Full, "br");
        // Kept as header text, quotes included, to be sent back exactly as received.
        var tag = first.Headers.ETag!.ToString();
        first.Dispose();

        // Whatever coding the repeat asks for, and with the tag among others.
        foreach (var (coding, ifNoneMatch) in new (string?, string)[] { ("br", tag), (null, tag), ("gzip", $"W/\"0-0\", {tag}"), ("gzip", "*") })
        {
            // The tag came from a br answer, yet must match for plain and gzip requests too. In
            // the third case a tag that does not match stands first, so the whole header has to be
            // searched; "*" matches whatever is current.
            var (res, body) = await GetAsync(svc, Full, coding, ifNoneMatch);
            Assert.Equal(HttpStatusCode.NotModified, res.StatusCode);
            Assert.Empty(body);
            // The 304 repeats tag, caching rule and Vary, from which a cache renews the copy it
            // holds.
            Assert.Equal(tag, res.Headers.ETag?.ToString());
            Assert.Equal("public, max-age=60, must-revalidate", CacheControl(res));
            Assert.Contains("Accept-Encoding", res.Headers.Vary);
            res.Dispose();
        }

        // Adds a draw, which makes the tag taken above stale.
        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1216, [3, 9, 14, 27, 38, 41], 22) + "]"));
        var (stale, staleBody) = await GetAsync(svc, Full, "br", tag);
        Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
        Assert.NotEqual(tag, stale.Headers.ETag?.ToString());
        var draws = System.Text.Json.JsonDocument.Parse(Decode("br", staleBody)).RootElement;
        Assert.Equal(1216, draws[0].GetProperty("drwNo").GetInt32());
        Assert.Equal(1216, draws.GetArrayLength());
        // The body fetched before the import holds one draw fewer, which shows that the second
        // answer is a new list.
        Assert.Equal(1215, System.Text.Json.JsonDocument.Parse(Decode("br", firstBody)).RootElement.GetArrayLength());
        stale.Dispose();
    }

    // address -> Cache-Control (null: none), whether it carries a tag and varies by coding
    public static TheoryData<string, string?, bool> CachePolicies => new()
    {
        { Full, "public, max-age=60, must-revalidate", true },
        { Latest, "public, max-age=60, must-revalidate", true },
        { "lotte/?action=list&page=3&limit=20", "public, max-age=60, must-revalidate", true },
        { "lotte/?action=save&id=cache&num[]=1,2,3,4,5,6", "no-store", false },
        { Luck, "no-store", false },
        { "lotte/?action=luck&name=x", "no-store", false },
        { "lotte/?action=now", null, false },
        { "lotte/?action=sum", null, false },
        { "lotte/?action=result&no=1215", null, false },
        { "lotte/?action=list&limit=x", null, false },
        { "sheets/version.csv", null, false },
        { "healthz", null, false },
    };

    [SkippableTheory]
    [MemberData(nameof(CachePolicies))]
    public async Task Only_the_list_is_for_shared_caches(string address, string? cacheControl, bool tagged)
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        // No Accept-Encoding is sent, so a tagged answer must name it in Vary even when it comes
        // plain; otherwise a shared cache could hand one client's coding to another.
        var (res, _) = await GetAsync(svc, address);
        using (res)
        {
            // A null expectation means the header must be absent, not empty.
            Assert.Equal(cacheControl, CacheControl(res));
            Assert.Equal(tagged, res.Headers.ETag is not null);
            if (tagged)
                Assert.Contains("Accept-Encoding", res.Headers.Vary);
        }
    }

    /// <summary>
    /// The abstract base is not run by itself; these two nested classes inherit its tests and run
    /// them once per store.
    /// </summary>
    public sealed class OnSqlite() : ListCachingTests(Store.Sqlite);
    public sealed class OnPostgres() : ListCachingTests(Store.Postgres);
}
