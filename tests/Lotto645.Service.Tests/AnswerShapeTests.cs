/*
 * Sends raw requests to a running service and compares status, content type, exact body text,
 * length and Allow header with literal expectations. Each row of Answers goes through one theory,
 * which sends the request, reads the body as bytes and then checks headers and body. The tests
 * live in an abstract base, and the two nested classes run them once per store, each with its own
 * fixture. The service is shared by the tests of a nested class, so no test may alter what a row
 * expects.
 */
using System.Net;
using System.Text;

namespace Lotto645.Service.Tests;

/// <summary>The answers as bytes and headers, not only as parsed JSON: what a strict client sees.</summary>
public abstract class AnswerShapeTests(SeededServiceFixture fixture)
{
    ServiceUnderTest _svc => fixture.Get();

    // method, address -> status, content type, exact body, Allow header
    public static TheoryData<string, string, int, string, string, string?> Answers => new()
    {
        { "GET", "lotte/?action=sum", 200, "application/json; charset=utf-8", """{"rank1":0,"rank2":0,"rank3":0,"rank4":0,"rank5":0}""", null },
        { "GET", "lotte?action=result&no=1", 200, "application/json; charset=utf-8", """{"result":"success","message":"1회 당첨 통계입니다","rank1":0,"rank2":0,"rank3":0,"rank4":0,"rank5":0}""", null },
        { "GET", "lotte/?action=result&no=9999", 200, "application/json; charset=utf-8", """{"result":"waiting","message":"9999회 당첨 결과가 아직 없습니다","rank1":0,"rank2":0,"rank3":0,"rank4":0,"rank5":0}""", null },
        { "GET", "lotte/?action=list&limit=1&order=asc", 200, "application/json; charset=utf-8", """[{"drwNo":1,"drwtNo1":10,"drwtNo2":23,"drwtNo3":29,"drwtNo4":33,"drwtNo5":37,"drwtNo6":40,"drwNoDate":"2002-12-07","firstWinamnt":0,"firstPrzwnerCo":0,"bnusNo":16}]""", null },
        { "GET", "lotte/?action=list&page=99", 200, "application/json; charset=utf-8", "[]", null },
        { "GET", "lotte/?action=bogus", 400, "application/json; charset=utf-8", """{"result":"error","message":"unknown action"}""", null },
        { "GET", "lotte/?action=luck&name=%3Cb%3E&gender=x", 400, "application/json; charset=utf-8", """{"result":"error","message":"gender must be 남 or 여"}""", null },
        { "GET", "lotte/x", 404, "application/json; charset=utf-8", """{"result":"error","message":"not found"}""", null },
        { "GET", "LOTTE/?action=sum", 404, "application/json; charset=utf-8", """{"result":"error","message":"not found"}""", null },
        { "GET", "sheets/VERSION.csv", 404, "application/json; charset=utf-8", """{"result":"error","message":"not found"}""", null },
        { "HEAD", "lotte/?action=sum", 405, "application/json; charset=utf-8", "", "GET" },
        { "POST", "sheets/stats.csv", 405, "application/json; charset=utf-8", """{"result":"error","message":"only GET is served"}""", "GET" },
        { "GET", "sheets/version.csv", 200, "text/csv; charset=utf-8", "1,1,10,7", null },
    };

    [SkippableTheory]
    [MemberData(nameof(Answers))]
    public async Task Each_answer_is_whole_with_its_length(string method, string address, int status, string type, string body, string? allow)
    {
        // The method is built from text, so GET, HEAD and POST rows take the same path, and the
        // relative address is resolved against the client's base address.
        using var res = await _svc.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), address));
        var bytes = await res.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, (int)res.StatusCode);
        Assert.Equal(type, res.Content.Headers.ContentType?.ToString());
        // Comparing the text, not parsed JSON, makes property order, spacing and unescaped Korean
        // letters part of the contract.
        Assert.Equal(body, Encoding.UTF8.GetString(bytes));
        // The property is a nullable bool that is null when the header is absent, so this accepts
        // both null and false.
        Assert.NotEqual(true, res.Headers.TransferEncodingChunked);
        // A HEAD answer has no body, yet its Content-Length may state what a GET would have
        // returned, so the two are not compared.
        if (method != "HEAD")
            Assert.Equal(bytes.Length, res.Content.Headers.ContentLength);
        // Allow is an empty collection when the header is missing; it becomes null here to match
        // the rows that expect none.
        Assert.Equal(allow, res.Content.Headers.Allow.Count == 0 ? null : string.Join(",", res.Content.Headers.Allow));
        Assert.False(res.Headers.Contains("Server"));
    }

    [SkippableFact]
    public async Task A_report_is_answered_with_its_draw_and_count()
    {
        // Both sets count for draw 1216, which has no result yet, so the zero ranks expected by
        // the theory hold whichever test runs first.
        using var res = await _svc.Http.GetAsync("lotte/?action=save&id=shape&num[]=1,2,3,4,5,6&num[]=7,8,9,10,11,12");
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.Equal("""{"result":"success","message":"1216회 2개 번호가 저장되었습니다","drwNo":1216,"count":2}""", await res.Content.ReadAsStringAsync());
    }

    public sealed class OnSqlite(SeededServiceFixture.OnSqlite f) : AnswerShapeTests(f), IClassFixture<SeededServiceFixture.OnSqlite>;
    public sealed class OnPostgres(SeededServiceFixture.OnPostgres f) : AnswerShapeTests(f), IClassFixture<SeededServiceFixture.OnPostgres>;
}
