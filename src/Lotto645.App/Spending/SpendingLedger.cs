using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Draw;

namespace Lotto645.App.Spending;

/// <summary>
/// One month of kept tickets, by their draws' days (a ticket is bought the week of its draw): how many, what
/// they cost, what they won as far as the amounts are known, and how many wait for their draw.
/// </summary>
public sealed class MonthSpending(int year, int month)
{
    public int Year { get; } = year;
    public int Month { get; } = month;
    public int Tickets { get; set; }
    public int Games { get; set; }
    public long Spent => Games * GamePrice;
    /// <summary>The prizes known (1등 from the draw's record, 4등 and 5등 fixed).</summary>
    public long Won { get; set; }
    /// <summary>Some win's amount is not known offline (2등, 3등): the month won at least <see cref="Won"/>.</summary>
    public bool WonAtLeast { get; set; }
    /// <summary>Tickets whose draw has no result yet: counted in the spending, not in the winnings.</summary>
    public int Pending { get; set; }
    public long Net => Won - Spent;

    public const long GamePrice = 1_000;

    /// <summary>"2026년 3월".</summary>
    public string Title => string.Create(CultureInfo.InvariantCulture, $"{Year}년 {Month}월");
}

/// <summary>The kept tickets' spending and winnings, month by month, checked against the history the app holds.</summary>
public static class SpendingLedger
{
    /// <summary>The months with kept tickets, newest first; tickets a damaged file left unreadable are not counted.</summary>
    public static List<MonthSpending> ByMonth(IEnumerable<CTicketData?> tickets, IReadOnlyList<CLottoData>? history)
    {
        var months = new Dictionary<(int, int), MonthSpending>();
        foreach (var kept in tickets)
        {
            if (kept?.ToTicket() is not { } ticket) continue;
            var result = TicketCheck.Check(ticket, history);
            var key = (result.DrawDate.Year, result.DrawDate.Month);
            if (!months.TryGetValue(key, out var m)) months[key] = m = new MonthSpending(key.Item1, key.Item2);
            m.Tickets++;
            m.Games += ticket.PlayedGames().Count();
            if (result.IsPending)
            {
                m.Pending++;
                continue;
            }
            foreach (var g in result.Games)
            {
                if (g.Rank is < 1 or > 5) continue;
                // A 1등 whose amount the draw's record lacks is unknown too.
                if (g.Prize is long p && p > 0) m.Won += p;
                else m.WonAtLeast = true;
            }
        }
        return months.Values.OrderByDescending(m => m.Year).ThenByDescending(m => m.Month).ToList();
    }

    /// <summary>All the months together.</summary>
    public static MonthSpending Total(IReadOnlyList<MonthSpending> months)
    {
        var t = new MonthSpending(0, 0);
        foreach (var m in months)
        {
            t.Tickets += m.Tickets;
            t.Games += m.Games;
            t.Won += m.Won;
            t.WonAtLeast |= m.WonAtLeast;
            t.Pending += m.Pending;
        }
        return t;
    }

    /// <summary>"5,000원", with "이상" when some amount is not known.</summary>
    public static string WonText(MonthSpending m) => TicketCheck.Won(m.Won) + (m.WonAtLeast ? " 이상" : "");

    /// <summary>The net as a signed amount: "+4,000원", "-3,000원", "0원"; "이상" when some win's amount is not known.</summary>
    public static string NetText(MonthSpending m)
    {
        string sign = m.Net > 0 ? "+" : m.Net < 0 ? "-" : "";
        return sign + TicketCheck.Won(Math.Abs(m.Net)) + (m.WonAtLeast ? " 이상" : "");
    }
}
