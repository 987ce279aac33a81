using System.Globalization;
using Lotto645.App.Claim;
using Lotto645.App.Data;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Claim;

/// <summary>The claim deadline, the countdown, where to claim and the tax, by the published rules worked out by hand.</summary>
public class ClaimRulesTests
{
    private static DateOnly Day(string s) => DateOnly.ParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture);

    // Draw day → the payout year's last day (the draw's date a year on) → the deadline (a weekend moves it to Monday).
    [Theory]
    // Saturdays whose date a year on is a Sunday: the deadline is that Monday.
    [InlineData("2026-12-26", "2027-12-26", "2027-12-27")]
    [InlineData("2026-03-07", "2027-03-07", "2027-03-08")]
    // Around New Year: a year-end Sunday moves into the next year; a first-week draw lands in the first week.
    [InlineData("2022-12-31", "2023-12-31", "2024-01-01")]
    [InlineData("2025-12-27", "2026-12-27", "2026-12-28")]
    [InlineData("2026-01-03", "2027-01-03", "2027-01-04")]
    [InlineData("2027-01-02", "2028-01-02", "2028-01-03")]
    // A year that holds the 29th of February: the date a year on is a Monday, nothing moves.
    [InlineData("2023-12-30", "2024-12-30", "2024-12-30")]
    [InlineData("2027-03-06", "2028-03-06", "2028-03-06")]
    [InlineData("2032-02-28", "2033-02-28", "2033-02-28")]
    // The 28th of February before a leap day: the year ends on the 29th (the day before the 1st of March).
    [InlineData("2015-02-28", "2016-02-29", "2016-02-29")]
    [InlineData("2027-02-27", "2028-02-27", "2028-02-28")]
    // Days that are not Saturdays (a draw moved by an event): a Saturday last day moves two days, a leap day's year ends on the 28th.
    [InlineData("2026-12-25", "2027-12-25", "2027-12-27")]
    [InlineData("2024-02-29", "2025-02-28", "2025-02-28")]
    [InlineData("2031-02-28", "2032-02-29", "2032-03-01")]
    public void The_deadline_is_a_year_of_payout_from_the_day_after_the_draw_moved_off_a_weekend(string draw, string last, string deadline)
    {
        Assert.Equal(Day(draw).AddDays(1), ClaimRules.PayoutStart(Day(draw)));
        Assert.Equal(Day(last), ClaimRules.LastDay(Day(draw)));
        Assert.Equal(Day(deadline), ClaimRules.Deadline(Day(draw)));
    }

    [Fact]
    public void Every_real_draws_deadline_is_a_weekday_at_most_two_days_after_its_last_day_and_moved_only_off_a_weekend()
    {
        foreach (var d in Draws.Real())
        {
            var draw = DateOnly.ParseExact(d.drwNoDate, "yyyy-MM-dd", CultureInfo.InvariantCulture);
            var last = ClaimRules.LastDay(draw);
            var deadline = ClaimRules.Deadline(draw);
            // The year runs from the day after the draw: the day before that date comes round again.
            var start = draw.AddDays(1);
            var anniversary = start.Month == 2 && start.Day == 29 ? new DateOnly(start.Year + 1, 3, 1) : start.AddYears(1);
            Assert.Equal(anniversary.AddDays(-1), last);
            Assert.InRange(deadline.DayNumber - last.DayNumber, 0, 2);
            Assert.NotEqual(DayOfWeek.Saturday, deadline.DayOfWeek);
            Assert.NotEqual(DayOfWeek.Sunday, deadline.DayOfWeek);
            bool weekend = last.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
            Assert.Equal(weekend, deadline != last);
            if (weekend) Assert.Equal(DayOfWeek.Monday, deadline.DayOfWeek);
        }
    }

    [Theory]
    [InlineData(365, "지급 마감까지 365일", "365일 남음", false, false)]
    [InlineData(31, "지급 마감까지 31일", "31일 남음", false, false)]
    [InlineData(30, "지급 마감까지 30일", "30일 남음", true, false)]
    [InlineData(1, "지급 마감까지 1일", "1일 남음", true, false)]
    [InlineData(0, "오늘이 지급 마감일이에요", "오늘 마감", true, false)]
    [InlineData(-1, "지급 기한이 지났어요", "기한 지남", false, true)]
    public void The_countdown_warns_in_the_last_thirty_days_and_says_when_the_deadline_has_passed(int daysLeft, string text, string brief, bool urgent, bool expired)
    {
        var deadline = Day("2027-03-08");
        var today = deadline.AddDays(-daysLeft);
        Assert.Equal(daysLeft, ClaimRules.DaysLeft(deadline, today));
        Assert.Equal(text, ClaimRules.CountdownText(daysLeft));
        Assert.Equal(brief, ClaimRules.ShortCountdown(daysLeft));
        Assert.Equal(urgent, ClaimRules.IsUrgent(daysLeft));
        Assert.Equal(expired, ClaimRules.IsExpired(daysLeft));
    }

    [Theory]
    [InlineData("2027-12-27", "2027-12-27(월)")]
    [InlineData("2024-01-01", "2024-01-01(월)")]
    [InlineData("2026-03-08", "2026-03-08(일)")]
    [InlineData("2025-02-28", "2025-02-28(금)")]
    public void A_day_is_written_with_its_korean_weekday(string day, string text) => Assert.Equal(text, ClaimRules.DayText(Day(day)));

    [Theory]
    [InlineData(1, "NH농협은행 본점")]
    [InlineData(2, "NH농협은행 지점")]
    [InlineData(3, "NH농협은행 지점")]
    [InlineData(4, "복권 판매점 또는 NH농협은행 지점")]
    [InlineData(5, "복권 판매점 또는 NH농협은행 지점")]
    [InlineData(0, "")]
    public void Each_rank_is_claimed_where_the_rules_say(int rank, string place) => Assert.Equal(place, ClaimRules.Place(rank));

    // Worked by hand. Over 2,000,000원: T = prize - 1,000; income tax 20% of T up to 300,000,000 and 30% above,
    // local tax a tenth of that; each cut to tens of won.
    [Theory]
    [InlineData(5_000L, 0L, 0L, 0L)]
    [InlineData(50_000L, 0L, 0L, 0L)]
    [InlineData(2_000_000L, 0L, 0L, 0L)]
    // T 1,999,001: 399,800.2 → 399,800; local 39,980.
    [InlineData(2_000_001L, 1_999_001L, 399_800L, 39_980L)]
    // T 299,999,000: 59,999,800; local 5,999,980.
    [InlineData(300_000_000L, 299_999_000L, 59_999_800L, 5_999_980L)]
    // T exactly 300,000,000: all at 20%.
    [InlineData(300_001_000L, 300_000_000L, 60_000_000L, 6_000_000L)]
    // T 300,000,010: 10원 above the bound at 30% is 3원, cut away.
    [InlineData(300_001_010L, 300_000_010L, 60_000_000L, 6_000_000L)]
    // T 300,001,000: 1,000원 above the bound at 30% is 300원.
    [InlineData(300_002_000L, 300_001_000L, 60_000_300L, 6_000_030L)]
    // 1등 of draw 1214: T 2,431,576,188: 60,000,000 + 639,472,856.4 = 699,472,856.4 → 699,472,850; local 69,947,285 → 69,947,280.
    [InlineData(2_431_577_188L, 2_431_576_188L, 699_472_850L, 69_947_280L)]
    public void The_tax_estimate_holds_at_the_bounds(long prize, long taxable, long income, long local)
    {
        var t = ClaimRules.Tax(prize);
        Assert.Equal(taxable, t.Taxable);
        Assert.Equal(income, t.IncomeTax);
        Assert.Equal(local, t.LocalTax);
        Assert.Equal(prize - income - local, t.Net);
        Assert.Equal(income == 0, t.IsTaxFree);
    }

    [Fact]
    public void The_first_prize_of_draw_1214_leaves_1_662_157_058_won()
    {
        var d = Draws.Real().Single(x => x.drwNo == 1214);
        Assert.Equal(2_431_577_188d, d.firstWinamnt);
        Assert.Equal(1_662_157_058L, ClaimRules.Tax((long)d.firstWinamnt).Net);
    }
}
