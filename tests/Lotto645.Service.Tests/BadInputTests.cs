/*
 * Sends malformed, oversized, misaddressed and wrongly cased requests and checks that each is
 * refused and leaves the counts as they were. The common pattern is to read the counts, send the
 * request, check the refusal and read the counts again. BadInputFixture stores one report
 * beforehand, and the nested classes repeat the tests on each store. All tests of a nested class
 * share one service, so they compare before with after instead of relying on fixed totals.
 */
using System.Net;

namespace Lotto645.Service.Tests;

public abstract class BadInputTests(BadInputFixture fixture)
{
    ServiceUnderTest _svc => fixture.Get();
    /// <summary>
    /// Base query that LuckWith edits one key at a time. Its values are already percent-encoded,
    /// and replacements are inserted as they are, so they must be encoded too.
    /// </summary>
    static readonly string Luck = "action=luck&name=%ED%99%8D%EA%B8%B8%EB%8F%99&gender=%EB%82%A8&y=1985&m=03&d=07&sol=solar&yun=0&h=08";
    /// <summary>
    /// Removes the pair for the key and appends the new one at the end: LuckWith("m", "13") drops
    /// m=03 and ends in &amp;m=13. A null value leaves the key out altogether, while an empty one
    /// leaves "name=" in the query, so missing and empty are separate cases.
    /// </summary>
    static string LuckWith(string key, string? value)
    {
        // The "=" belongs to the prefix: without it, key "y" would also remove yun=0, and the case
        // would test two changes at once.
        var parts = Luck.Split('&').Where(p => !p.StartsWith(key + "=")).ToList();
        if (value is not null)
            parts.Add(key + "=" + value);
        return string.Join('&', parts);
    }

    public static TheoryData<string> Requests()
    {
        // Each string is a query with something wrong in it, usually one thing, so a refusal
        // points to one rule. Ranges are tried at both ends, such as y at 1899 and 2101 or m at 0
        // and 13. Impossible dates need two or three parts changed, hence the chained Replace
        // calls: m=02, d=29 and y=2019 give a 29 February in a year without one.
        var data = new TheoryData<string>
        {
            // save: sets
            "action=save&id=u&num[]=1,2,3,4,5",
            "action=save&id=u&num[]=1,2,3,4,5,6,7",
            "action=save&id=u&num[]=1,2,3,4,5,5",
            "action=save&id=u&num[]=0,2,3,4,5,6",
            "action=save&id=u&num[]=1,2,3,4,5,46",
            "action=save&id=u&num[]=1,2,3,4,5,-6",
            "action=save&id=u&num[]=1,2,3,4,5,x",
            "action=save&id=u&num[]=1,%202,3,4,5,6",
            "action=save&id=u&num[]=1,2,3,4,5,6,",
            "action=save&id=u&num[]=1,,2,3,4,5",
            "action=save&id=u&num[]=",
            "action=save&id=u&num[]=99999999999,2,3,4,5,6",
            "action=save&id=u&num[]=1,2,3,4,5,6&num[]=1,2,3,4,5,5",      // one bad set stores none
            "action=save&id=u&num[]=1,2,3,4,5,6&num[]=7,8,9,10,11,12&num[]=13,14,15,16,17,18&num[]=19,20,21,22,23,24&num[]=25,26,27,28,29,30&num[]=31,32,33,34,35,36",
            "action=save&id=u",
            "action=save&id=u&num=1,2,3,4,5,6",
            // save: id
            "action=save&num[]=1,2,3,4,5,6",
            "action=save&id=&num[]=1,2,3,4,5,6",
            "action=save&id=" + new string('a', 65) + "&num[]=1,2,3,4,5,6",
            "action=save&id=a&id=b&num[]=1,2,3,4,5,6",
            "action=save&id=a%00b&num[]=1,2,3,4,5,6",                  // PostgreSQL cannot keep a NUL in text
            "action=save&id=%00&num[]=1,2,3,4,5,6",
            // list
            "action=list&page=0&limit=10&order=desc",
            "action=list&page=-1&limit=10&order=desc",
            "action=list&page=abc&limit=10&order=desc",
            "action=list&page=99999999999&limit=10&order=desc",
            "action=list&page=1&limit=-5&order=desc",
            "action=list&page=1&limit=0&order=desc",
            "action=list&page=1&limit=1.5&order=desc",
            "action=list&page=1&limit=%2B5&order=desc",
            "action=list&page=1&limit=10&order=up",
            "action=list&page=1&page=2&limit=10",
            // result
            "action=result",
            "action=result&no=",
            "action=result&no=-1",
            "action=result&no=abc",
            "action=result&no=1e3",
            "action=result&no=%201215",
            // plain decimals only: number parsing would take trailing NULs
            "action=result&no=1215%00",
            "action=result&no=1215%00%00",
            "action=result&no=%001215",
            "action=result&no=%00",
            "action=list&page=1%00&limit=10",
            "action=list&page=1&limit=10%00",
            "action=save&id=u&num[]=1,2,3,4,5,6%00",
            "action=save&id=u&num[]=1%00,2,3,4,5,6",
            LuckWith("y", "1985%00"),
            LuckWith("d", "07%00"),
            "action=result&no=%EF%BC%91",                               // a full-width digit
            // action
            "",
            "action=",
            "action=bogus",
            "action=LIST",
            "action=now&action=sum",
            // luck
            LuckWith("name", null),
            LuckWith("name", ""),
            LuckWith("name", new string('a', 65)),
            LuckWith("gender", "x"),
            LuckWith("gender", null),
            LuckWith("y", "1899"),
            LuckWith("y", "2101"),
            LuckWith("y", null),
            LuckWith("m", "0"),
            LuckWith("m", "13"),
            LuckWith("d", "0"),
            LuckWith("d", "32"),
            LuckWith("sol", "moon"),
            LuckWith("yun", "2"),
            LuckWith("h", "03"),
            LuckWith("h", "24"),
            LuckWith("h", "1"),
            LuckWith("m", "04") .Replace("d=07", "d=31"),                 // 31 April
            LuckWith("m", "02").Replace("d=07", "d=29").Replace("y=1985", "y=2019"),
            LuckWith("sol", "lunar").Replace("d=07", "d=31"),            // lunar months have 30 days
        };
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Requests))]
    public async Task A_bad_request_gets_a_short_json_error_and_changes_nothing(string query)
    {
        // Taken anew for each case because the fixture's earlier report is already counted; the
        // arrays are later compared element by element.
        var before = await _svc.NowAsync();
        // Asks the store itself for the open draw's reports, so the check does not rest on the
        // service's own answer alone.
        var storedBefore = _svc.Host.Store.CountReports(1216);

        var (status, body) = await _svc.GetAsync(query);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("error", body.GetProperty("result").GetString());
        var message = body.GetProperty("message").GetString()!;
        // Both bounds are inclusive: the message may not be empty and may not exceed 80
        // characters.
        Assert.InRange(message.Length, 1, 80);
        Assert.Equal(before, await _svc.NowAsync());
        Assert.Equal(storedBefore, _svc.Host.Store.CountReports(1216));
    }

    [SkippableFact]
    public async Task An_error_never_echoes_what_the_client_sent()
    {
        // Only the last number is wrong; the id is there to show that other parts of the request
        // stay out of the error as well. The raw JSON is searched, so the text would be found
        // under any property.
        var (_, body) = await _svc.GetAsync("action=save&id=secret-device-id&num[]=1,2,3,4,5,zzz-marker");
        Assert.DoesNotContain("zzz-marker", body.GetRawText());
        Assert.DoesNotContain("secret-device-id", body.GetRawText());
    }

    [SkippableFact]
    public async Task An_oversized_request_is_refused_before_anything_is_stored()
    {
        var before = await _svc.NowAsync();
        // The 5000-letter id makes the request line itself very long. Any 4xx status is accepted
        // and the body is not examined; what matters is that the counts stay put.
        using var res = await _svc.Http.GetAsync("lotte/?action=save&id=" + new string('a', 5000) + "&num[]=1,2,3,4,5,6");
        Assert.InRange((int)res.StatusCode, 400, 499);
        Assert.Equal(before, await _svc.NowAsync());
    }

    // Other paths and methods.
    public static TheoryData<string, string, HttpStatusCode> Addresses => new()
    {
        { "GET", "lottery/?action=now", HttpStatusCode.NotFound },
        { "GET", "sheets/other.csv", HttpStatusCode.NotFound },
        { "POST", "lotte/?action=save&id=u&num[]=1,2,3,4,5,6", HttpStatusCode.MethodNotAllowed },
        { "DELETE", "sheets/version.csv", HttpStatusCode.MethodNotAllowed },
    };

    /// <summary>
    /// An unknown path gives 404 and a known path with another method gives 405. The POST row
    /// carries a well-formed save query, so unchanged counts show that the method is refused before
    /// the report is stored.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Addresses))]
    public async Task Other_addresses_and_methods_are_refused(string method, string address, HttpStatusCode expected)
    {
        var before = await _svc.NowAsync();
        using var res = await _svc.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), address));
        Assert.Equal(expected, res.StatusCode);
        Assert.StartsWith("application/json", res.Content.Headers.ContentType?.ToString());
        Assert.Equal(before, await _svc.NowAsync());
    }

    // Methods are case-sensitive: only GET is GET. HttpClient would send these as GET, so they go raw.
    [SkippableTheory]
    [InlineData("gEt", "/lotte/?action=save&id=u&num[]=1,2,3,4,5,6", 405)]
    [InlineData("get", "/lotte/?action=now", 405)]
    [InlineData("Get", "/sheets/version.csv", 405)]
    [InlineData("get", "/lottery/?action=now", 404)]
    [InlineData("GET", "/lotte/?action=now", 200)]
    public async Task Methods_are_case_sensitive(string method, string target, int expected)
    {
        var before = await _svc.NowAsync();
        using var tcp = new System.Net.Sockets.TcpClient();
        // Host and port come from the running service, since a raw socket has no base address to
        // resolve against.
        await tcp.ConnectAsync(_svc.Host.BaseAddress.Host, _svc.Host.BaseAddress.Port);
        var stream = tcp.GetStream();
        // HTTP/1.1 requires the Host header. "Connection: close" makes the server end the
        // connection after its answer; without it the read to the end below would keep waiting on
        // an open connection.
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"{method} {target} HTTP/1.1\r\nHost: test\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream).ReadToEndAsync();

        // The last row, a plain GET expecting 200, shows that this handwritten request is well
        // formed, so the other rows are refused for the method's case or the path. "get" on an
        // unknown path expects 404: the path is judged before the method.
        Assert.StartsWith($"HTTP/1.1 {expected} ", answer);
        Assert.Contains("Content-Type: application/json; charset=utf-8", answer);
        // The line break is part of the match, so Allow must name GET and nothing after it.
        if (expected == 405)
            Assert.Contains("Allow: GET\r\n", answer);
        Assert.Equal(before, await _svc.NowAsync());
    }

    /// <summary>
    /// xUnit creates one fixture per nested class and passes it to every test instance, so all the
    /// cases run against one started service.
    /// </summary>
    public sealed class OnSqlite(BadInputFixture.OnSqlite f) : BadInputTests(f), IClassFixture<BadInputFixture.OnSqlite>;
    public sealed class OnPostgres(BadInputFixture.OnPostgres f) : BadInputTests(f), IClassFixture<BadInputFixture.OnPostgres>;
}
