using System.Globalization;
using System.Text;
using Lotto645.App.Claim;
using Lotto645.App.Data;
using Lotto645.App.Draw;

namespace Lotto645.App.Reminders;

/// <summary>
/// What the Saturday evening reminder says about the user's own sets: the sets kept for that week's draw
/// (saved after the previous draw's sales closed and before this one's, Korea time) weighed against the
/// draw with the app's rank evaluation. Null means "say the standard text".
/// </summary>
public static class DrawResultSummary
{
    public const string NoWinText = "이번 주 내 번호는 당첨되지 않았어요";

    /// <summary>Korea keeps no daylight saving, so a fixed +9 offset is exact.</summary>
    public static readonly TimeSpan KoreaOffset = TimeSpan.FromHours(9);

    private static readonly DateTimeOffset FirstClose = new(2002, 12, 7, 20, 0, 0, KoreaOffset);
    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    /// <summary>When sales for draw <paramref name="drawNo"/> closed: its Saturday at 20:00 Korea time.</summary>
    public static DateTimeOffset SalesClose(int drawNo) => FirstClose + Week * (drawNo - 1);

    /// <summary>
    /// Until when a result reminder for kept sets waits for the draw's result: Saturday midnight, Korea time (the draw
    /// is at 20:35 and published within the hour; past midnight nobody waits for a reminder).
    /// </summary>
    public static DateTimeOffset ResultWaitEnd(int drawNo) => SalesClose(drawNo) + TimeSpan.FromHours(4);

    /// <summary>
    /// What the result reminder due at <paramref name="fireTime"/> (local wall clock of <paramref name="zone"/>) says
    /// given the draws known so far: the line (null: the standard text), or to wait until the returned local time for
    /// a draw that is not in yet while sets are kept for it.
    /// </summary>
    public static (string? Text, DateTime? WaitUntil) ForReminder(DateTime fireTime, CHistoryData? kept, IReadOnlyList<CLottoData>? draws, TimeZoneInfo zone)
    {
        int drawNo = DrawOfReminder(fireTime, zone);
        var sets = KeptFor(kept, drawNo, zone);
        if (sets.Count == 0) return (null, null);
        if (draws != null)
            foreach (var d in draws)
                if (d.drwNo == drawNo) return (Line(sets, kept, d), null);
        return (null, TimeZoneInfo.ConvertTime(ResultWaitEnd(drawNo), zone).DateTime);
    }

    /// <summary>The draw a result reminder due at <paramref name="fireTime"/> (local wall clock of <paramref name="zone"/>) is about.</summary>
    public static int DrawOfReminder(DateTime fireTime, TimeZoneInfo zone) =>
        LastClosedDraw(new DateTimeOffset(DateTime.SpecifyKind(fireTime, DateTimeKind.Unspecified), zone.GetUtcOffset(fireTime)));

    /// <summary>The newest draw whose sales had closed at <paramref name="instant"/>; 0 before the first one.</summary>
    public static int LastClosedDraw(DateTimeOffset instant)
    {
        var since = instant - FirstClose;
        return since < TimeSpan.Zero ? 0 : (int)(since.Ticks / Week.Ticks) + 1;
    }

    /// <summary>
    /// The sets of every kind saved for draw <paramref name="drawNo"/>. Saved stamps are the local wall clock
    /// of <paramref name="localZone"/>; a stamp that does not read as a time belongs to no draw.
    /// </summary>
    public static List<int[]> KeptFor(CHistoryData? data, int drawNo, TimeZoneInfo localZone)
    {
        var kept = new List<int[]>();
        if (data == null || drawNo < 1) return kept;
        var from = SalesClose(drawNo - 1);
        var to = SalesClose(drawNo);
        foreach (var list in new[] { data.SaveDataList, data.SaveDataList_Daily, data.SaveDataList_Search })
        {
            if (list == null) continue;
            foreach (var set in list)
            {
                // What the app would drop at its next start is not counted here either (the agent reads the file as it stands).
                if (!RecordCheck.IsPossible(set) || !KoreanTime.TryParse(set!.mTime, out var saved)) continue;
                var nums = set.Num_Array;
                var at = new DateTimeOffset(DateTime.SpecifyKind(saved, DateTimeKind.Unspecified), localZone.GetUtcOffset(saved));
                if (at >= from && at < to) kept.Add(nums);
            }
        }
        // A kept ticket names its draw: its played rows count for that draw, whenever it was scanned.
        foreach (var kept1 in data.SaveDataList_Ticket ?? [])
            if (kept1?.drwNo == drawNo && RecordCheck.IsPossible(kept1) && kept1.ToTicket() is { } ticket)
                foreach (var (_, game) in ticket.PlayedGames()) kept.Add(game.Numbers);
        return kept;
    }

    /// <summary>
    /// The reminder's line: <see cref="Text"/>, and when a kept ticket (not a saved set: only a ticket can be
    /// claimed) won in the draw, the claim deadline, "내 번호 3개 중 5등 1개 · 지급 마감 2027-12-27(월)".
    /// </summary>
    public static string? Line(IReadOnlyList<int[]> sets, CHistoryData? data, CLottoData draw) =>
        Text(sets, draw) is { } text && WinningTicketDeadline(data, draw) is { } deadline
            ? text + " · 지급 마감 " + ClaimRules.DayText(deadline)
            : Text(sets, draw);

    /// <summary>The claim deadline of draw <paramref name="draw"/> when one of the kept tickets for it won; null otherwise.</summary>
    public static DateOnly? WinningTicketDeadline(CHistoryData? data, CLottoData draw)
    {
        var one = new[] { draw };
        foreach (var kept in data?.SaveDataList_Ticket ?? [])
        {
            if (kept?.drwNo != draw.drwNo || !RecordCheck.IsPossible(kept) || kept.ToTicket() is not { } ticket) continue;
            var result = TicketCheck.Check(ticket, one);
            if (result.Games.Any(g => g.Rank is >= 1 and <= 5)) return ClaimRules.Deadline(result.DrawDate);
        }
        return null;
    }

    /// <summary>"내 번호 12개 중 5등 2개, 4등 1개", the no-win line, or null when no set was kept.</summary>
    public static string? Text(IReadOnlyList<int[]> sets, CLottoData draw)
    {
        if (sets.Count == 0) return null;
        var counts = new int[RankResult.RankCount + 1];
        var one = new[] { draw };
        foreach (var set in sets)
        {
            var result = RankEvaluator.Evaluate(set, one.AsSpan());
            for (int rank = 1; rank <= RankResult.RankCount; rank++)
                if (result.Hits(rank).Count > 0) counts[rank]++;
        }
        var text = new StringBuilder();
        // Lower prizes first, as the line reads up to the best one.
        for (int rank = RankResult.RankCount; rank >= 1; rank--)
        {
            if (counts[rank] == 0) continue;
            text.Append(text.Length == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"{rank}등 {counts[rank]}개");
        }
        if (text.Length == 0) return NoWinText;
        return string.Create(CultureInfo.InvariantCulture, $"내 번호 {sets.Count}개 중 {text}");
    }
}
