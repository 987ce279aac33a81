namespace Lotto645.Service.Draws;

/// <summary>One official draw as the service stores and serves it.</summary>
internal sealed record DrawRecord(
    int DrawNo,
    int[] Numbers,
    string DrawDate,
    double FirstPrizeAmount,
    int FirstPrizeWinners,
    int Bonus)
{
    /// <summary>Total sales in won, when the source gave it; kept, not served.</summary>
    public double? TotalSales { get; init; }

    /// <summary>The first prize's total in won, when the source gave it; kept, not served.</summary>
    public double? FirstPrizeTotal { get; init; }

    /// <summary>Bit n set for every main number n; the rank rule works on these masks.</summary>
    public ulong MainMask => NumberMask.Of(Numbers);

    public bool SameResultAs(DrawRecord other) =>
        Bonus == other.Bonus && Numbers.AsSpan().SequenceEqual(other.Numbers);

    /// <summary>Whether <paramref name="other"/> would change nothing stored; amounts it does not give change nothing.</summary>
    public bool SameAs(DrawRecord other) =>
        DrawNo == other.DrawNo && SameResultAs(other) && DrawDate == other.DrawDate
        && FirstPrizeAmount.Equals(other.FirstPrizeAmount) && FirstPrizeWinners == other.FirstPrizeWinners
        && (other.TotalSales is null || other.TotalSales.Equals(TotalSales))
        && (other.FirstPrizeTotal is null || other.FirstPrizeTotal.Equals(FirstPrizeTotal));
}
