using System.Text.Json;
using Lotto645.Service.Draws;
using Lotto645.Service.Luck;
using Lotto645.Service.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Api;

/// <summary>GET /lotte/?action=list|save|now|result|sum|luck.</summary>
internal sealed class LottoEndpoints(LottoStore store, DrawListCache listCache, TimeProvider time, ILogger log)
{
    public const int MaxListLimit = 10_000;
    public const int MaxSetsPerReport = 5;
    public const int MaxIdLength = 64;
    public const int MaxNameLength = 64;
    public const int MinBirthYear = 1900;
    public const int MaxBirthYear = 2100;

    static readonly HashSet<string> HourSlots = ["0", "01", "02", "04", "06", "08", "10", "12", "14", "16", "18", "20", "22", ""];

    public async Task HandleAsync(HttpContext ctx)
    {
        var q = new QueryReader(ctx.Request.Query);
        try
        {
            var action = q.Text("action");
            switch (action)
            {
                case "list": await ListAsync(ctx, q); break;
                case "save": await SaveAsync(ctx, q); break;
                case "now": await NowAsync(ctx); break;
                case "result": await ResultAsync(ctx, q); break;
                case "sum": await SumAsync(ctx); break;
                case "luck": await LuckAsync(ctx, q); break;
                default: throw new BadRequestException(action is null ? "action is missing" : "unknown action");
            }
        }
        catch (BadRequestException e)
        {
            // Only our own message goes to the log: it names the fault, never the client's values.
            log.LogInformation("refused a request: {Reason}", e.Message);
            await ApiJson.ErrorAsync(ctx.Response, StatusCodes.Status400BadRequest, e.Message);
        }
    }

    async Task ListAsync(HttpContext ctx, QueryReader q)
    {
        var page = q.Number("page", 1, int.MaxValue) ?? 1;
        var limit = Math.Min(q.Number("limit", 1, int.MaxValue) ?? MaxListLimit, MaxListLimit);
        var newestFirst = q.Text("order") switch
        {
            null or "desc" => true,
            "asc" => false,
            _ => throw new BadRequestException("order must be desc or asc"),
        };

        var skip = (long)(page - 1) * limit;
        var snap = listCache.Current();
        var slice = skip >= snap.Count ? ReadOnlyMemory<byte>.Empty : snap.Slice(newestFirst, (int)skip, limit);

        var res = ctx.Response;
        res.StatusCode = StatusCodes.Status200OK;
        res.ContentType = ApiJson.ContentType;
        res.ContentLength = slice.Length + 2;
        await res.Body.WriteAsync("["u8.ToArray());
        await res.Body.WriteAsync(slice);
        await res.Body.WriteAsync("]"u8.ToArray());
    }

    async Task SaveAsync(HttpContext ctx, QueryReader q)
    {
        var id = q.Text("id");
        if (string.IsNullOrEmpty(id))
            throw new BadRequestException("id is missing");
        if (id.Length > MaxIdLength)
            throw new BadRequestException($"id is longer than {MaxIdLength} characters");

        var texts = q.All("num[]");
        if (texts.Count == 0)
            throw new BadRequestException("num[] is missing");
        if (texts.Count > MaxSetsPerReport)
            throw new BadRequestException($"at most {MaxSetsPerReport} num[] per report");

        // Every set is checked before anything is stored, so one bad set stores none.
        var sets = new NumberSet[texts.Count];
        for (var i = 0; i < texts.Count; i++)
            if (!NumberSetParser.TryParse(texts[i], out sets[i]))
                throw new BadRequestException($"num[] {i + 1} is not six different numbers from 1 to 45");

        var now = time.GetUtcNow();
        var drawNo = DrawCalendar.OpenDraw(now);
        await store.SaveReportsAsync(id, drawNo, sets, now, ctx.RequestAborted);

        await ApiJson.WriteAsync(ctx.Response, StatusCodes.Status200OK, w =>
        {
            w.WriteStartObject();
            w.WriteString("result", "success");
            w.WriteString("message", $"{drawNo}회 {sets.Length}개 번호가 저장되었습니다");
            w.WriteNumber("drwNo", drawNo);
            w.WriteNumber("count", sets.Length);
            w.WriteEndObject();
        });
    }

    async Task NowAsync(HttpContext ctx)
    {
        var open = DrawCalendar.OpenDraw(time.GetUtcNow());
        var c = store.ReadUserSetCounts(open - 1, open);
        await ApiJson.WriteAsync(ctx.Response, StatusCodes.Status200OK, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("last_user", c.LastUsers);
            w.WriteNumber("last_log", c.LastSets);
            w.WriteNumber("now_user", c.NowUsers);
            w.WriteNumber("now_log", c.NowSets);
            w.WriteNumber("total_user", c.TotalUsers);
            w.WriteNumber("total_log", c.TotalSets);
            w.WriteEndObject();
        });
    }

    async Task ResultAsync(HttpContext ctx, QueryReader q)
    {
        var no = q.RequiredNumber("no", 0, int.MaxValue);
        var r = store.ReadDrawRanks(no);
        await ApiJson.WriteAsync(ctx.Response, StatusCodes.Status200OK, w =>
        {
            w.WriteStartObject();
            w.WriteString("result", r.ResultKnown ? "success" : "waiting");
            w.WriteString("message", r.ResultKnown ? $"{no}회 당첨 통계입니다" : $"{no}회 당첨 결과가 아직 없습니다");
            WriteRanks(w, r.Ranks);
            w.WriteEndObject();
        });
    }

    async Task SumAsync(HttpContext ctx)
    {
        var r = store.ReadRankTotals();
        await ApiJson.WriteAsync(ctx.Response, StatusCodes.Status200OK, w =>
        {
            w.WriteStartObject();
            WriteRanks(w, r);
            w.WriteEndObject();
        });
    }

    static void WriteRanks(Utf8JsonWriter w, RankCounts r)
    {
        w.WriteNumber("rank1", r.Rank1);
        w.WriteNumber("rank2", r.Rank2);
        w.WriteNumber("rank3", r.Rank3);
        w.WriteNumber("rank4", r.Rank4);
        w.WriteNumber("rank5", r.Rank5);
    }

    async Task LuckAsync(HttpContext ctx, QueryReader q)
    {
        var profile = ReadProfile(q);
        var reading = LuckTeller.Tell(profile, DrawCalendar.KoreaDate(time.GetUtcNow()));
        await ApiJson.WriteAsync(ctx.Response, StatusCodes.Status200OK, w =>
        {
            w.WriteStartObject();
            w.WriteString("result", "success");
            w.WriteString("message", "오늘의 운세입니다");
            w.WriteString("total", reading.Total);
            w.WriteString("love", reading.Love);
            w.WriteString("business", reading.Business);
            w.WriteString("hope", reading.Hope);
            w.WriteString("place", reading.Place);
            w.WriteString("rich", reading.Rich);
            w.WriteEndObject();
        });
    }

    static LuckProfile ReadProfile(QueryReader q)
    {
        var name = q.RequiredText("name");
        if (name.Length is 0 or > MaxNameLength)
            throw new BadRequestException($"name must be 1 to {MaxNameLength} characters");
        var female = q.RequiredText("gender") switch
        {
            "남" => false,
            "여" => true,
            _ => throw new BadRequestException("gender must be 남 or 여"),
        };
        var year = q.RequiredNumber("y", MinBirthYear, MaxBirthYear);
        var month = q.RequiredNumber("m", 1, 12);
        var lunar = q.RequiredText("sol") switch
        {
            "solar" => false,
            "lunar" => true,
            _ => throw new BadRequestException("sol must be solar or lunar"),
        };
        var day = q.RequiredNumber("d", 1, lunar ? 30 : SolarDays(year, month));
        var leap = q.RequiredText("yun") switch
        {
            "0" => false,
            "1" => true,
            _ => throw new BadRequestException("yun must be 0 or 1"),
        };
        var slot = q.Text("h") ?? "";
        if (!HourSlots.Contains(slot))
            throw new BadRequestException("h is not a birth-time slot");
        return new LuckProfile(name, female, year, month, day, lunar, leap, slot);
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
