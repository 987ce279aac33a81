using System.Globalization;
using Lotto645.App.Data;

namespace Lotto645.App.Draw;

/// <summary>How one played row of a ticket did in its draw.</summary>
public sealed record TicketGameResult(int Row, TicketGame Game, int Rank, bool[] Matched, bool BonusCounts)
{
    /// <summary>The prize known offline: 1등 the draw's amount per winner, 4등 and 5등 the fixed ones; null for 2등 and 3등.</summary>
    public long? Prize { get; init; }
}

/// <summary>A ticket checked against the draw history: pending while its draw's results are not held.</summary>
public sealed record TicketResult(LottoTicket Ticket, DateOnly DrawDate, bool IsPending, IReadOnlyList<TicketGameResult> Games, int BonusNumber)
{
    /// <summary>The sum of the prizes known; the 2등 and 3등 rows are counted in <see cref="UnknownPrizeRanks"/>.</summary>
    public long KnownTotal => Games.Sum(g => g.Prize ?? 0);

    public IEnumerable<int> UnknownPrizeRanks => Games.Where(g => g.Rank is 2 or 3).Select(g => g.Rank);
}

/// <summary>Checks tickets against the history the app holds, with the app's one rank rule.</summary>
public static class TicketCheck
{
    public const long FourthPrize = 50_000;
    public const long FifthPrize = 5_000;
    /// <summary>The first draw's day; draws follow weekly.</summary>
    public static readonly DateOnly FirstDrawDate = new(2002, 12, 7);

    public static TicketResult Check(LottoTicket ticket, IReadOnlyList<CLottoData>? history)
    {
        CLottoData? draw = null;
        CLottoData? latest = null;
        if (history != null)
            foreach (var d in history)
            {
                if (d.drwNo == ticket.Draw) draw = d;
                if (latest == null || d.drwNo > latest.Value.drwNo) latest = d;
            }

        if (draw is not { } held)
            return new TicketResult(ticket, DateOf(ticket.Draw, latest), true, [], 0);

        var results = new List<TicketGameResult>();
        var main = new[] { held.drwtNo1, held.drwtNo2, held.drwtNo3, held.drwtNo4, held.drwtNo5, held.drwtNo6 };
        var one = new[] { held };
        foreach (var (row, game) in ticket.PlayedGames())
        {
            var ranked = RankEvaluator.Evaluate(game.Numbers, one.AsSpan());
            int rank = 0;
            for (int r = 1; r <= RankResult.RankCount && rank == 0; r++)
                if (ranked.Hits(r).Count > 0) rank = r;
            var matched = game.Numbers.Select(n => Array.IndexOf(main, n) >= 0).ToArray();
            long? prize = rank switch
            {
                1 => (long)held.firstWinamnt,
                4 => FourthPrize,
                5 => FifthPrize,
                2 or 3 => null,
                _ => 0,
            };
            results.Add(new TicketGameResult(row, game, rank, matched, rank == 2) { Prize = prize });
        }
        return new TicketResult(ticket, DateOf(ticket.Draw, held), false, results, held.bnusNo);
    }

    /// <summary>A draw's day: the held draw's own, else counted in weeks from the nearest one known.</summary>
    public static DateOnly DateOf(int drawNo, CLottoData? known)
    {
        if (known is { } k && DateOnly.TryParseExact(k.drwNoDate, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return day.AddDays(7 * (drawNo - k.drwNo));
        return FirstDrawDate.AddDays(7 * (drawNo - 1));
    }

    public static string RankText(int rank) => rank is >= 1 and <= 5 ? rank.ToString(CultureInfo.InvariantCulture) + "등" : "낙첨";

    public static string Won(long amount) => amount.ToString("N0", CultureInfo.InvariantCulture) + "원";

    /// <summary>The row's prize as shown: an amount, or the rank alone when it is not known offline.</summary>
    public static string PrizeText(TicketGameResult g) => g.Rank == 0 ? "" : g.Prize is { } p ? Won(p) : "";

    /// <summary>The ticket's total: the known amounts, plus the 2등 and 3등 rows by rank.</summary>
    public static string TotalText(TicketResult r)
    {
        var unknown = r.UnknownPrizeRanks.Select(RankText).ToList();
        if (unknown.Count == 0) return Won(r.KnownTotal);
        string ranks = string.Join(" + ", unknown);
        return r.KnownTotal > 0 ? Won(r.KnownTotal) + " + " + ranks : ranks;
    }
}
