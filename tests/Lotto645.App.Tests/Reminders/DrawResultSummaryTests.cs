using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Reminders;

namespace Lotto645.App.Tests.Reminders;

public class DrawResultSummaryTests
{
    // Draw 1215 (Saturday 2026-03-14): 13 15 19 21 44 45, bonus 39. Its sets are the ones saved from
    // 2026-03-07 20:00 to 2026-03-14 20:00 Korea time.
    private static readonly CLottoData Draw1215 = new()
    {
        drwNo = 1215, drwtNo1 = 13, drwtNo2 = 15, drwtNo3 = 19, drwtNo4 = 21, drwtNo5 = 44, drwtNo6 = 45, bnusNo = 39, drwNoDate = "2026-03-14",
    };

    // Kept sets as "kind|local saved time|numbers" (a time of "?" is a stamp that is no time); the machine's
    // offset from UTC in hours; the expected text (null: the standard one).
    public static TheoryData<string[], int, string?> Cases => new()
    {
        { Array.Empty<string>(), 9, null },
        // Only sets of other weeks: the week before (a second before its close) and the next week.
        { new[] { "0|2026-03-07 19:59:59|13 15 19 21 44 45", "1|2026-03-14 20:00:00|13 15 19 21 44 45" }, 9, null },
        { new[] { "0|2026-03-07 20:00:00|13 15 19 1 2 3" }, 9, "내 번호 1개 중 5등 1개" },
        { new[] { "0|2026-03-08 10:00:00|1 2 3 4 5 6", "2|2026-03-14 19:59:59|7 8 9 10 11 12" }, 9, DrawResultSummary.NoWinText },
        // Every list counts; lower prizes first.
        {
            new[]
            {
                "0|2026-03-09 12:00:00|13 15 19 1 2 3", "1|2026-03-10 12:00:00|44 45 13 30 31 32", "2|2026-03-11 12:00:00|13 15 19 21 1 2",
                "0|2026-03-12 12:00:00|1 2 3 4 5 6", "0|2026-03-01 12:00:00|13 15 19 21 44 45",
            },
            9, "내 번호 4개 중 5등 2개, 4등 1개"
        },
        // Five numbers and the bonus is second, five without it third, six first.
        {
            new[] { "0|2026-03-13 09:00:00|13 15 19 21 44 39", "0|2026-03-13 09:00:01|13 15 19 21 44 1", "2|2026-03-13 09:00:02|45 44 21 19 15 13" },
            9, "내 번호 3개 중 3등 1개, 2등 1개, 1등 1개"
        },
        // On a machine at UTC the close is 11:00 local time.
        { new[] { "0|2026-03-14 10:59:59|13 15 19 1 2 3", "0|2026-03-14 11:00:00|13 15 19 21 1 2" }, 0, "내 번호 1개 중 5등 1개" },
        { new[] { "0|2026-03-07 11:00:00|13 15 19 21 1 2", "0|2026-03-07 10:59:59|13 15 19 21 44 45" }, 0, "내 번호 1개 중 4등 1개" },
        // A stamp that is no time belongs to no week.
        { new[] { "0|?|13 15 19 21 44 45" }, 9, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_result_line_counts_the_sets_kept_for_that_draw(string[] kept, int offsetHours, string? expected)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        var data = new CHistoryData();
        foreach (var row in kept)
        {
            var parts = row.Split('|');
            var set = new CSimulData
            {
                Num_Array = parts[2].Split(' ').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray(),
                mTime = parts[1] == "?" ? "언젠가" : KoreanTime.Format(DateTime.ParseExact(parts[1], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
            };
            (parts[0] switch { "0" => data.SaveDataList, "1" => data.SaveDataList_Daily, _ => data.SaveDataList_Search }).Add(set);
        }

        var sets = DrawResultSummary.KeptFor(data, 1215, zone);

        Assert.Equal(expected, DrawResultSummary.Text(sets, Draw1215));
    }

    [Theory]
    [InlineData("2026-03-14T19:59:59+09:00", 1214)]
    [InlineData("2026-03-14T20:00:00+09:00", 1215)]
    [InlineData("2026-03-14T21:00:00+00:00", 1215)] // Saturday 21:00 at UTC is Sunday morning in Korea
    [InlineData("2026-03-14T21:00:00-10:00", 1215)]
    [InlineData("2002-12-07T19:00:00+09:00", 0)]
    public void The_draw_of_a_moment_is_the_last_whose_sales_had_closed(string instant, int drawNo)
    {
        Assert.Equal(drawNo, DrawResultSummary.LastClosedDraw(DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_kept_tickets_played_rows_count_for_its_own_draw_whenever_it_was_scanned()
    {
        var data = new CHistoryData();
        data.SaveDataList.Add(new CSimulData { Num_Array = new[] { 1, 2, 3, 4, 5, 6 }, mTime = "2026. 3. 9. 오후 12:00:00" });
        Assert.True(TicketCode.TryParse("https://m.dhlottery.co.kr/?v=1215q131519214445n000000000000q010203131519" + "5", out var ticket));
        Assert.True(TicketCode.TryParse("https://m.dhlottery.co.kr/?v=1214q131519214445" + "5", out var other));
        // Scanned weeks after its draw, and a ticket of another draw scanned in this draw's week.
        data.SaveDataList_Ticket.Add(CTicketData.From(ticket, new DateTime(2026, 4, 1, 9, 0, 0)));
        data.SaveDataList_Ticket.Add(CTicketData.From(other, new DateTime(2026, 3, 10, 9, 0, 0)));

        var sets = DrawResultSummary.KeptFor(data, 1215, TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST"));
        Assert.Equal(3, sets.Count);
        Assert.Equal("내 번호 3개 중 5등 1개, 1등 1개", DrawResultSummary.Text(sets, Draw1215));
    }

    /// <summary>A file the app has not cleaned yet (the agent reads it as it stands): entries no save can have written count for no draw.</summary>
    [Fact]
    public void Impossible_sets_and_tickets_are_not_counted()
    {
        var data = new CHistoryData();
        const string inWeek = "2026. 3. 9. 오후 12:00:00";
        data.SaveDataList.Add(new CSimulData { Num_Array = new[] { 13, 15, 19, 21, 44, 45 }, mTime = inWeek });
        data.SaveDataList.Add(new CSimulData { Num_Array = new[] { 0, 99, -5, 300, 7, 8 }, mTime = inWeek });
        data.SaveDataList_Daily.Add(new CSimulData { Num_Array = new[] { 13, 15, 19, 21, 44, 44 }, mTime = inWeek });
        data.SaveDataList_Ticket.Add(new CTicketData
        {
            drwNo = 1215,
            Games = [new CTicketGameData { Kind = "q", Num_Array = new[] { 13, 15, 19, 21, 44, 45 } }, new CTicketGameData { Kind = "q", Num_Array = new[] { 1, 2, 3, 4, 5, 46 } }],
            mTime = inWeek,
        });

        var sets = DrawResultSummary.KeptFor(data, 1215, TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST"));
        Assert.Equal("내 번호 1개 중 1등 1개", DrawResultSummary.Text(sets, Draw1215));
    }
}
