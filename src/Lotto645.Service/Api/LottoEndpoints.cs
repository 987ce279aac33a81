/*
 * Answers the lottery endpoint by turning one query string into one of six operations. HandleAsync
 * reads the action and passes the same QueryReader to the matching method, which checks its
 * parameters before it touches the store, the draw list cache or the fortune code. A bad parameter
 * ends in Refuse, which logs the reason and returns it as a bad request; nothing here throws for
 * it. The instance keeps no state of its own between requests, and the current time comes from the
 * injected TimeProvider, from which DrawCalendar derives the draw number or the Korean date.
 */
using Lotto645.Service.Draws;
using Lotto645.Service.Hosting;
using Lotto645.Service.Luck;
using Lotto645.Service.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Api;

using LottoResult = Results<DrawListAnswer, JsonAnswer<SaveAnswer>, JsonAnswer<CountsAnswer>, JsonAnswer<RankAnswer>, JsonAnswer<LuckAnswer>, ApiError>;

/// <summary>GET /lotte/?action=list|save|now|result|sum|luck.</summary>
internal sealed class LottoEndpoints(ILottoStore store, DrawListCache listCache, TimeProvider time, ILogger log, Hosting.RequestTally? tally = null)
{
    /// <summary>
    /// Serves both as the page size when limit is absent and as the cap on a larger one.
    /// </summary>
    public const int MaxListLimit = 10_000;
    public const int MaxSetsPerReport = 5;
    public const int MaxIdLength = 64;
    public const int MaxNameLength = 64;
    public const int MinBirthYear = 1900;
    public const int MaxBirthYear = 2100;

    /// <summary>
    /// Slots are compared as text, so "01" is accepted while "1" and "03" are refused. The empty
    /// entry is what an absent h becomes.
    /// </summary>
    static readonly HashSet<string> HourSlots = ["0", "01", "02", "04", "06", "08", "10", "12", "14", "16", "18", "20", "22", ""];

    /// <summary>The one handler of /lotte/: the query's action picks the operation.</summary>
    public ValueTask<LottoResult> HandleAsync(HttpRequest request, CancellationToken ct)
    {
        var q = new QueryReader(request.Query);
        if (!q.Text("action", out var action, out var refusal))
            return new(Refuse(refusal));
        // A report and a fortune are one user's: no cache on the way may keep them.
        if (action is "save" or "luck")
            request.HttpContext.Response.Headers.CacheControl = AnswerCaching.NoStore;
        // Matching is exact and case-sensitive. Luck does no waiting, so its finished result is
        // wrapped in a ValueTask to fit the other branches.
        return action switch
        {
            "list" => ListAsync(q, ct),
            "save" => SaveAsync(q, ct),
            "now" => NowAsync(ct),
            "result" => ResultAsync(q, ct),
            "sum" => SumAsync(ct),
            "luck" => new(Luck(q)),
            _ => new(Refuse(action is null ? "action is missing" : "unknown action")),
        };
    }

    // Only our own text goes to the log: it names the fault, never the client's values.
    ApiError Refuse(string reason)
    {
        log.LogInformation("refused a request: {Reason}", reason);
        return ApiError.BadRequest(reason);
    }

    async ValueTask<LottoResult> ListAsync(QueryReader q, CancellationToken ct)
    {
        // The chain stops at the first failure, so refusal describes the earliest bad parameter in
        // this order.
        if (!q.Number("page", 1, int.MaxValue, out var page, out var refusal)
            || !q.Number("limit", 1, int.MaxValue, out var limitAsked, out refusal)
            || !q.Text("order", out var order, out refusal))
            return Refuse(refusal);
        bool newestFirst;
        switch (order)
        {
            case null or "desc": newestFirst = true; break;
            case "asc": newestFirst = false; break;
            default: return Refuse("order must be desc or asc");
        }

        // A limit above the cap is lowered, not refused: 50000 becomes 10000, and skip must be
        // computed from that lowered value or pages would leave gaps.
        var limit = Math.Min(limitAsked ?? MaxListLimit, MaxListLimit);
        // Pages count from 1: page 3 with limit 50 skips 100 rows. The cast comes before the
        // multiplication because page 2147483647 with limit 10000 gives about 21 trillion, far
        // beyond an int.
        var skip = (long)((page ?? 1) - 1) * limit;
        var snap = await listCache.CurrentAsync(ct);
        return new DrawListAnswer(snap.Page(newestFirst, skip, limit));
    }

    async ValueTask<LottoResult> SaveAsync(QueryReader q, CancellationToken ct)
    {
        if (!q.Text("id", out var id, out var refusal))
            return Refuse(refusal);
        if (string.IsNullOrEmpty(id))
            return Refuse("id is missing");
        // Length counts UTF-16 units, so a character outside the basic plane, such as most emoji,
        // uses two of the 64.
        if (id.Length > MaxIdLength)
            return Refuse($"id is longer than {MaxIdLength} characters");
        // PostgreSQL keeps no NUL in text: refused here, so both stores answer alike.
        if (id.Contains('\0'))
            return Refuse("id has a NUL character");

        var texts = q.All("num[]");
        if (texts.Count == 0)
            return Refuse("num[] is missing");
        if (texts.Count > MaxSetsPerReport)
            return Refuse($"at most {MaxSetsPerReport} num[] per report");

        // Every set is checked before anything is stored, so one bad set stores none.
        var sets = new NumberSet[texts.Count];
        // The refusal gives the set's position counted from 1, which tells the client which one
        // failed without repeating its text.
        for (var i = 0; i < texts.Count; i++)
            if (!NumberSetParser.TryParse(texts[i], out sets[i]))
                return Refuse($"num[] {i + 1} is not six different numbers from 1 to 45");

        // One reading of the clock serves both the draw number and the stored time, so they cannot
        // disagree around closing. At exactly 20:00 Korea time on a draw Saturday, OpenDraw
        // already gives the next draw.
        var now = time.GetUtcNow();
        var drawNo = DrawCalendar.OpenDraw(now);
        // A re-sent request (the client's connection closed before our answer) is answered as the first was.
        if (await store.SaveReportsAsync(id, drawNo, sets, now, ct))
            tally?.ReportStored();
        else
            log.LogInformation("dropped a repeated report");
        return JsonAnswer.Of(new SaveAnswer("success", $"{drawNo}회 {sets.Length}개 번호가 저장되었습니다", drawNo, sets.Length));
    }

    async ValueTask<LottoResult> NowAsync(CancellationToken ct)
    {
        // The "last" figures are for the draw before the open one, whether or not its results are
        // in.
        var open = DrawCalendar.OpenDraw(time.GetUtcNow());
        var c = await store.ReadUserSetCountsAsync(open - 1, open, ct);
        return JsonAnswer.Of(new CountsAnswer(c.LastUsers, c.LastSets, c.NowUsers, c.NowSets, c.TotalUsers, c.TotalSets));
    }

    async ValueTask<LottoResult> ResultAsync(QueryReader q, CancellationToken ct)
    {
        if (!q.RequiredNumber("no", 0, int.MaxValue, out var no, out var refusal))
            return Refuse(refusal);
        // A draw without a result is still a normal answer: it says "waiting" and carries whatever
        // ranks the store returned.
        var r = await store.ReadDrawRanksAsync(no, ct);
        return JsonAnswer.Of(Ranks(
            r.ResultKnown ? "success" : "waiting",
            r.ResultKnown ? $"{no}회 당첨 통계입니다" : $"{no}회 당첨 결과가 아직 없습니다",
            r.Ranks));
    }

    /// <summary>
    /// Totals span draws, so there is no single draw to report on and both result and message stay
    /// null.
    /// </summary>
    async ValueTask<LottoResult> SumAsync(CancellationToken ct) => JsonAnswer.Of(Ranks(null, null, await store.ReadRankTotalsAsync(ct)));

    static RankAnswer Ranks(string? result, string? message, RankCounts r) =>
        new(result, message, r.Rank1, r.Rank2, r.Rank3, r.Rank4, r.Rank5);

    LottoResult Luck(QueryReader q)
    {
        if (!TryReadProfile(q, out var profile, out var refusal))
            return Refuse(refusal);
        // The fortune's day turns at midnight in Korea, which is 15:00 UTC: a request at 16:00 UTC
        // on 1 May is read for 2 May.
        var reading = LuckTeller.Tell(profile, DrawCalendar.KoreaDate(time.GetUtcNow()));
        return JsonAnswer.Of(new LuckAnswer("success", "오늘의 운세입니다",
            reading.Total, reading.Love, reading.Business, reading.Hope, reading.Place, reading.Rich));
    }

    /// <summary>
    /// On true the profile is set and on false the refusal is, as the attributes promise the
    /// compiler. Checks run in a fixed order, and the first failure is the one reported.
    /// </summary>
    static bool TryReadProfile(QueryReader q, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LuckProfile? profile,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? refusal)
    {
        profile = null;
        if (!q.RequiredText("name", out var name, out refusal))
            return false;
        if (name.Length is 0 or > MaxNameLength)
            return Fail($"name must be 1 to {MaxNameLength} characters", out refusal);

        if (!q.RequiredText("gender", out var gender, out refusal))
            return false;
        bool female;
        switch (gender)
        {
            case "남": female = false; break;
            case "여": female = true; break;
            default: return Fail("gender must be 남 or 여", out refusal);
        }

        if (!q.RequiredNumber("y", MinBirthYear, MaxBirthYear, out var year, out refusal)
            || !q.RequiredNumber("m", 1, 12, out var month, out refusal)
            || !q.RequiredText("sol", out var sol, out refusal))
            return false;
        bool lunar;
        switch (sol)
        {
            case "solar": lunar = false; break;
            case "lunar": lunar = true; break;
            default: return Fail("sol must be solar or lunar", out refusal);
        }

        // The day is read after year, month and sol because its upper bound depends on them: day
        // 31 of solar April is refused, while day 30 of lunar month 2 passes. yun is required for
        // solar dates too.
        if (!q.RequiredNumber("d", 1, lunar ? 30 : SolarDays(year, month), out var day, out refusal)
            || !q.RequiredText("yun", out var yun, out refusal))
            return false;
        bool leap;
        switch (yun)
        {
            case "0": leap = false; break;
            case "1": leap = true; break;
            default: return Fail("yun must be 0 or 1", out refusal);
        }

        if (!q.Text("h", out var h, out refusal))
            return false;
        // An absent h and an empty one end up as the same slot, so a birth time is optional.
        var slot = h ?? "";
        if (!HourSlots.Contains(slot))
            return Fail("h is not a birth-time slot", out refusal);

        profile = new LuckProfile(name, female, year, month, day, lunar, leap, slot);
        return true;
    }

    /// <summary>
    /// Lets a check set the out parameter and return false in a single statement.
    /// </summary>
    static bool Fail(string reason, out string refusal)
    {
        refusal = reason;
        return false;
    }

    // The app's birth-date form counts February by "year divisible by 4", so 1900-02-29 can be
    // entered there; what the form lets through is accepted here. A lunar month has at most 30 days.
    static int SolarDays(int year, int month) => month switch
    {
        2 => year % 4 == 0 ? 29 : 28,
        4 or 6 or 9 or 11 => 30,
        _ => 31,
    };
}
