using System.Globalization;

namespace Lotto645.App.Claim;

/// <summary>What is withheld from one prize and what is left of it, in won.</summary>
public readonly record struct TaxEstimate(long Prize, long Taxable, long IncomeTax, long LocalTax)
{
    public long Tax => IncomeTax + LocalTax;
    public long Net => Prize - Tax;
    public bool IsTaxFree => Tax == 0;
}

/// <summary>
/// The rules of claiming a win, as far as the app can know them offline: until when, where, and what is paid
/// after tax. Holidays are not known here: a deadline that a public holiday moves is later than the one shown.
/// </summary>
public static class ClaimRules
{
    /// <summary>The price of one game: the cost the tax allows against a prize.</summary>
    public const long GamePrice = 1_000;
    /// <summary>A prize up to this much is paid whole.</summary>
    public const long TaxFreeUpTo = 2_000_000;
    /// <summary>The taxable amount up to this much is taxed at the lower rate, the rest at the higher one.</summary>
    public const long LowerBandUpTo = 300_000_000;
    /// <summary>From this many days before the deadline the claim is urged.</summary>
    public const int WarnDays = 30;

    public const string HeadOffice = "NH농협은행 본점";
    public const string Branch = "NH농협은행 지점";
    public const string SellerOrBranch = "복권 판매점 또는 NH농협은행 지점";

    private static readonly string[] DayNames = { "일", "월", "화", "수", "목", "금", "토" };

    /// <summary>Payout opens the day after the draw.</summary>
    public static DateOnly PayoutStart(DateOnly drawDate) => drawDate.AddDays(1);

    /// <summary>
    /// The last day of the year of payout, before any weekend moves it: a year counted from the first payout day
    /// ends the day before that date comes round again (so a draw on the 28th of February before a leap day has
    /// the 29th as its last day); a first payout day of the 29th of February, which does not come round, ends
    /// the year with that month, on the 28th.
    /// </summary>
    public static DateOnly LastDay(DateOnly drawDate)
    {
        var start = PayoutStart(drawDate);
        if (start is { Month: 2, Day: 29 }) return new DateOnly(start.Year + 1, 2, 28);
        return start.AddYears(1).AddDays(-1);
    }

    /// <summary>The deadline: the last day, moved to the next Monday when it falls on a Saturday or a Sunday.</summary>
    public static DateOnly Deadline(DateOnly drawDate)
    {
        var last = LastDay(drawDate);
        return last.DayOfWeek switch
        {
            DayOfWeek.Saturday => last.AddDays(2),
            DayOfWeek.Sunday => last.AddDays(1),
            _ => last,
        };
    }

    /// <summary>Days from <paramref name="today"/> to the deadline: 0 on its day, negative after it.</summary>
    public static int DaysLeft(DateOnly deadline, DateOnly today) => deadline.DayNumber - today.DayNumber;

    /// <summary>Within the last <see cref="WarnDays"/> days before the deadline, its day included.</summary>
    public static bool IsUrgent(int daysLeft) => daysLeft is >= 0 and <= WarnDays;

    public static bool IsExpired(int daysLeft) => daysLeft < 0;

    /// <summary>"2027-12-27(월)".</summary>
    public static string DayText(DateOnly day) =>
        day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "(" + DayNames[(int)day.DayOfWeek] + ")";

    /// <summary>The countdown as the card says it.</summary>
    public static string CountdownText(int daysLeft) => daysLeft switch
    {
        < 0 => "지급 기한이 지났어요",
        0 => "오늘이 지급 마감일이에요",
        _ => "지급 마감까지 " + daysLeft.ToString("N0", CultureInfo.InvariantCulture) + "일",
    };

    /// <summary>The countdown beside a deadline: "358일 남음", "오늘 마감", "기한 지남".</summary>
    public static string ShortCountdown(int daysLeft) => daysLeft switch
    {
        < 0 => "기한 지남",
        0 => "오늘 마감",
        _ => daysLeft.ToString("N0", CultureInfo.InvariantCulture) + "일 남음",
    };

    /// <summary>Where a prize of <paramref name="rank"/> is claimed; empty for no prize.</summary>
    public static string Place(int rank) => rank switch
    {
        1 => HeadOffice,
        2 or 3 => Branch,
        4 or 5 => SellerOrBranch,
        _ => "",
    };

    /// <summary>The place in short, for a line with little room: "농협은행 본점", "농협은행 지점", "판매점 또는 농협은행 지점".</summary>
    public static string ShortPlace(int rank) => rank switch
    {
        1 => "농협은행 본점",
        2 or 3 => "농협은행 지점",
        4 or 5 => "판매점 또는 농협은행 지점",
        _ => "",
    };

    /// <summary>
    /// The tax withheld from one prize, as an estimate:
    /// <list type="bullet">
    /// <item>prize ≤ 2,000,000원: nothing;</item>
    /// <item>otherwise taxable T = prize − 1,000원 (the game's price);
    ///   income tax = 20% × min(T, 300,000,000) + 30% × max(0, T − 300,000,000),
    ///   local tax = 10% of the income tax, so 22% and 33% in all;</item>
    /// <item>each tax is cut to whole tens of won, as withholding is.</item>
    /// </list>
    /// The 300,000,000원 bound applies to T, the prize less the ticket, not to the prize itself.
    /// </summary>
    public static TaxEstimate Tax(long prize)
    {
        if (prize <= TaxFreeUpTo) return new TaxEstimate(prize, 0, 0, 0);
        long taxable = prize - GamePrice;
        long lower = Math.Min(taxable, LowerBandUpTo);
        long upper = Math.Max(0, taxable - LowerBandUpTo);
        // In whole won times ten: 20% and 30% are 2 and 3 tenths, exact in integers.
        long income = TensDown((lower * 2 + upper * 3) / 10);
        long local = TensDown(income / 10);
        return new TaxEstimate(prize, taxable, income, local);
    }

    private static long TensDown(long won) => won / 10 * 10;
}
