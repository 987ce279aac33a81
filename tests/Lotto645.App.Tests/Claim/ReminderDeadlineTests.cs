using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Reminders;

namespace Lotto645.App.Tests.Claim;

/// <summary>The result reminder names the claim deadline when a kept ticket won, and says what it said before otherwise.</summary>
public class ReminderDeadlineTests
{
    // Draw 1215 (Saturday 2026-03-14): 13 15 19 21 44 45 + 39; its deadline is Monday 2027-03-15 (its date a year on is a Sunday).
    private static readonly CLottoData Draw1215 = new()
    {
        drwNo = 1215, drwtNo1 = 13, drwtNo2 = 15, drwtNo3 = 19, drwtNo4 = 21, drwtNo5 = 44, drwtNo6 = 45, bnusNo = 39, drwNoDate = "2026-03-14",
    };
    private static readonly TimeZoneInfo Korea = TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST");
    private const string Week = "2026. 3. 10. 오후 12:00:00";

    // Saved sets in the draw's week and kept tickets as "draw:row row ...", and the line the reminder says.
    public static TheoryData<string[], string[], string?> Cases => new()
    {
        { [], ["1215:010203131519"], "내 번호 1개 중 5등 1개 · 지급 마감 2027-03-15(월)" },
        { ["1 2 3 4 5 6"], ["1215:131519214445 010203040506"], "내 번호 3개 중 1등 1개 · 지급 마감 2027-03-15(월)" },
        // A saved set is no ticket: nothing to claim, the line stays as it was.
        { ["13 15 19 1 2 3"], [], "내 번호 1개 중 5등 1개" },
        { ["13 15 19 1 2 3"], ["1215:010203040506"], "내 번호 2개 중 5등 1개" },
        // A winning ticket of another draw has nothing to do with this one.
        { ["13 15 19 1 2 3"], ["1214:101519273033"], "내 번호 1개 중 5등 1개" },
        { [], ["1215:010203040506"], DrawResultSummary.NoWinText },
        { [], [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_result_line_names_the_deadline_of_a_winning_kept_ticket(string[] sets, string[] tickets, string? expected)
    {
        var data = new CHistoryData();
        foreach (var s in sets)
            data.SaveDataList.Add(new CSimulData { Num_Array = s.Split(' ').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray(), mTime = Week });
        foreach (var t in tickets)
        {
            var (draw, rows) = (t[..4], t[5..].Split(' '));
            Assert.True(TicketCode.TryParse("https://m.dhlottery.co.kr/?v=" + draw + string.Concat(rows.Select(r => "q" + r)) + "5", out var ticket));
            data.SaveDataList_Ticket.Add(CTicketData.From(ticket, new DateTime(2026, 3, 15, 9, 0, 0)));
        }

        // The reminder due on the draw's evening, with the draw in.
        var (text, wait) = DrawResultSummary.ForReminder(new DateTime(2026, 3, 14, 21, 0, 0), data, [Draw1215], Korea);
        Assert.Equal(expected, text);
        Assert.Null(wait);
    }
}
