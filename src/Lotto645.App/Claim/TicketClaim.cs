using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Draw;

namespace Lotto645.App.Claim;

/// <summary>One winning game of a ticket: its prize when known, the estimate after tax, and where it is claimed.</summary>
public sealed record ClaimGame(string Letter, int Rank, long? Prize)
{
    public TaxEstimate? Tax => Prize is { } p ? ClaimRules.Tax(p) : null;
    public string Place => ClaimRules.Place(Rank);
}

/// <summary>
/// What claiming a checked ticket's wins takes: its deadline seen from <see cref="Today"/>, and each winning
/// game. A ticket that won nothing, or whose draw has no result yet, has none (<see cref="For"/> gives null).
/// </summary>
public sealed record TicketClaim(int Draw, DateOnly DrawDate, DateOnly Deadline, DateOnly Today, IReadOnlyList<ClaimGame> Games)
{
    public int DaysLeft => ClaimRules.DaysLeft(Deadline, Today);
    public bool IsUrgent => ClaimRules.IsUrgent(DaysLeft);
    public bool IsExpired => ClaimRules.IsExpired(DaysLeft);
    /// <summary>The best rank won: where the ticket goes first.</summary>
    public int BestRank => Games.Min(g => g.Rank);
    /// <summary>The sum after tax of the prizes known.</summary>
    public long KnownNet => Games.Sum(g => g.Tax?.Net ?? 0);
    /// <summary>Some prize (2등, 3등) is not known offline.</summary>
    public bool HasUnknown => Games.Any(g => g.Prize == null);

    public static TicketClaim? For(TicketResult result, DateOnly today)
    {
        if (result.IsPending) return null;
        var games = new List<ClaimGame>();
        foreach (var g in result.Games)
        {
            if (g.Rank is < 1 or > 5) continue;
            // A draw record without the 1등 amount leaves it unknown, as the 2등 and 3등 amounts are.
            long? prize = g.Prize is > 0 ? g.Prize : null;
            games.Add(new ClaimGame(TicketGame.Label(g.Row), g.Rank, prize));
        }
        if (games.Count == 0) return null;
        return new TicketClaim(result.Ticket.Draw, result.DrawDate, ClaimRules.Deadline(result.DrawDate), today, games);
    }

    /// <summary>"지급 마감 2027-03-08(월)".</summary>
    public string DeadlineText => "지급 마감 " + ClaimRules.DayText(Deadline);

    public string CountdownText => ClaimRules.CountdownText(DaysLeft);

    /// <summary>
    /// The line under the deadline on a card: what is left after tax ("+ 2·3등" for the wins whose amounts are not
    /// known), and where to go with the best win, in short.
    /// </summary>
    public string SummaryText
    {
        get
        {
            var unknown = Games.Where(g => g.Prize == null).Select(g => g.Rank).Distinct().Order()
                .Select(r => r.ToString(CultureInfo.InvariantCulture)).ToList();
            string ranks = unknown.Count == 0 ? "" : string.Join("·", unknown) + "등";
            string net = Games.Any(g => g.Prize != null)
                ? "세후 약 " + TicketCheck.Won(KnownNet) + (ranks.Length > 0 ? " + " + ranks : "")
                : ranks + " 금액 미확인";
            return net + " · " + ClaimRules.ShortPlace(BestRank);
        }
    }

    /// <summary>The days the payout runs: "2026-03-08(일) ~ 2027-03-08(월)".</summary>
    public string PeriodText => ClaimRules.DayText(ClaimRules.PayoutStart(DrawDate)) + " ~ " + ClaimRules.DayText(Deadline);

    public string DrawText => "제 " + Draw.ToString(CultureInfo.InvariantCulture) + "회 · "
        + DrawDate.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture) + " 추첨";
}
