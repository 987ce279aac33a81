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
    /// <summary>Bit n set for every main number n; the rank rule works on these masks.</summary>
    public ulong MainMask => NumberMask.Of(Numbers);

    public bool SameResultAs(DrawRecord other) =>
        Bonus == other.Bonus && Numbers.AsSpan().SequenceEqual(other.Numbers);

    public bool SameAs(DrawRecord other) =>
        DrawNo == other.DrawNo && SameResultAs(other) && DrawDate == other.DrawDate
        && FirstPrizeAmount.Equals(other.FirstPrizeAmount) && FirstPrizeWinners == other.FirstPrizeWinners;
}
