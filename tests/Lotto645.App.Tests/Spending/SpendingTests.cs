using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.App.Spending;
using Lotto645.App.Tests.Draw;
using Lotto645.App.Tests.Saved;

namespace Lotto645.App.Tests.Spending;

/// <summary>The spending window of the kept tickets, opened from the 티켓 list, against a recount done here.</summary>
public class SpendingTests
{
    private const string Head = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=";

    private sealed record Month(string Title, string Count, string Spent, string Won, string Net);

    /// <summary>
    /// The months counted apart from the app: by the draw's day (for a draw not in the history, counted in weeks
    /// from the first draw), 1,000원 a game, ranks by the published rule, 1등 the draw's amount, 4등 50,000원,
    /// 5등 5,000원, and a 2등 or 3등 making the month's winnings a lower bound.
    /// </summary>
    private static List<Month> Recount(List<(int Draw, int[][] Games)> tickets, List<CLottoData> history)
    {
        var byDraw = history.ToDictionary(d => d.drwNo);
        return tickets.GroupBy(t =>
            {
                var day = byDraw.TryGetValue(t.Draw, out var d)
                    ? DateTime.ParseExact(d.drwNoDate, "yyyy-MM-dd", CultureInfo.InvariantCulture)
                    : new DateTime(2002, 12, 7).AddDays(7 * (t.Draw - 1));
                return (day.Year, day.Month);
            })
            .OrderByDescending(g => g.Key)
            .Select(g =>
            {
                long won = 0;
                bool atLeast = false;
                int games = g.Sum(t => t.Games.Length), pending = 0;
                foreach (var (draw, rows) in g)
                {
                    if (!byDraw.TryGetValue(draw, out var d)) { pending++; continue; }
                    var main = Draws.Numbers(d);
                    foreach (var row in rows)
                    {
                        int hits = row.Count(main.Contains);
                        if (hits == 6) won += (long)d.firstWinamnt;
                        else if (hits == 5) atLeast = true;
                        else if (hits == 4) won += 50_000;
                        else if (hits == 3) won += 5_000;
                    }
                }
                long spent = games * 1_000L, net = won - spent;
                string more = atLeast ? " 이상" : "";
                return new Month(
                    $"{g.Key.Year}년 {g.Key.Month}월",
                    $"티켓 {g.Count()}장 · {games}게임" + (pending > 0 ? $" · 추첨 전 {pending}장" : ""),
                    spent.ToString("N0", CultureInfo.InvariantCulture) + "원",
                    won.ToString("N0", CultureInfo.InvariantCulture) + "원" + more,
                    (net > 0 ? "+" : net < 0 ? "-" : "") + Math.Abs(net).ToString("N0", CultureInfo.InvariantCulture) + "원" + more);
            }).ToList();
    }

    /// <summary>Tickets over a year of real draws and a draw to come, with rows that hit every rank now and then.</summary>
    private static List<(int Draw, int[][] Games)> MakeTickets(List<CLottoData> history, int seed)
    {
        var random = new Random(seed);
        var tickets = new List<(int, int[][])>();
        var draws = history.Where(d => d.drwNo >= 1160).Select(d => d.drwNo).Append(1216).ToList();
        for (int k = 0; k < 60; k++)
        {
            int draw = draws[random.Next(draws.Count)];
            var games = new int[1 + random.Next(5)][];
            for (int g = 0; g < games.Length; g++)
            {
                // Some rows start from the draw's numbers so that wins of every rank come up.
                var start = history.FirstOrDefault(d => d.drwNo == draw) is { drwNo: > 0 } d ? Draws.Numbers(d).Append(d.bnusNo).ToArray() : [];
                int keep = random.Next(8);
                var row = start.OrderBy(_ => random.Next()).Take(Math.Min(keep, 6)).ToHashSet();
                while (row.Count < 6) row.Add(1 + random.Next(45));
                games[g] = row.Order().ToArray();
            }
            tickets.Add((draw, games));
        }
        return tickets;
    }

    private static string Code((int Draw, int[][] Games) t, int k) =>
        Head + t.Draw.ToString("0000", CultureInfo.InvariantCulture) + string.Concat(t.Games.Select(g => "q" + string.Concat(g.Select(n => n.ToString("00", CultureInfo.InvariantCulture)))))
        + k.ToString("0000000000", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_month_of_kept_tickets_shows_what_a_recount_gives(int seed)
    {
        var history = Draws.Real();
        var tickets = MakeTickets(history, seed);
        using var app = new SavedApp(history: history);
        app.Host.Calendar.Now = new DateTime(2026, 3, 16, 10, 0, 0);
        int kept = 0;
        foreach (var (t, k) in tickets.Select((t, k) => (t, k)))
        {
            Assert.True(TicketCode.TryParse(Code(t, k), out var ticket), Code(t, k));
            if (app.Data.Add_Ticket(ticket, new DateTime(2026, 3, 15, 9, 0, 0).AddMinutes(k))) kept++;
        }
        // The same ticket is kept once: the recount takes the tickets as kept.
        var keptTickets = tickets.DistinctBy(t => t.Draw + ":" + string.Join("|", t.Games.Select(g => string.Join(",", g)))).ToList();
        Assert.Equal(keptTickets.Count, kept);
        var expected = Recount(keptTickets, history);
        Assert.Contains(expected, m => m.Won.EndsWith("이상", StringComparison.Ordinal));

        app.Open();
        app.Host.Press("Btn_Show_TicketList()");
        app.Host.Press("Btn_Open_Spending()");
        var spending = CSpendingManager.instance!;
        Assert.True(spending.IsOpen);
        Assert.Equal(PopupNum.Spending, app.Main.mPopup_Window_Num);

        string T(Lotto645.Engine.Scene.Node row, string name) => row.Find(name)!.Label!.Text;
        var shown = spending.mpMonthRow_List.Select(r => new Month(T(r.Node, "mpMonth_Text"), T(r.Node, "mpCount_Text"),
            T(r.Node, "Spent_Amount"), T(r.Node, "Won_Amount"), T(r.Node, "mpNet_Text"))).ToList();
        Assert.Equal(expected, shown);

        // The totals are the months added up.
        var totals = app.Scene.SpendingChart.mpTotal_Text.Select(l => l.Text).ToArray();
        long spent = keptTickets.Sum(t => t.Games.Length) * 1_000L;
        Assert.Equal($"{keptTickets.Count}장 · {keptTickets.Sum(t => t.Games.Length)}게임", totals[0]);
        Assert.Equal(spent.ToString("N0", CultureInfo.InvariantCulture) + "원", totals[1]);
        long won = expected.Sum(m => long.Parse(m.Won.Split('원')[0], NumberStyles.AllowThousands, CultureInfo.InvariantCulture));
        Assert.Equal(won.ToString("N0", CultureInfo.InvariantCulture) + "원 이상", totals[2]);

        // Bars on one scale: the longest is the largest amount of any month; none is longer than its room.
        var bars = spending.mpMonthRow_List.SelectMany(r => new[] { r.Node.Find("Spent_Track")!.Find("Spent_Bar")!, r.Node.Find("Won_Track")!.Find("Won_Bar")! }).ToList();
        Assert.Equal(SpendingScene.BarRoom, bars.Max(b => b.ActiveSelf ? b.Rect.SizeDelta.X : 0), 0.01);

        // Months lie one under another in the list.
        var rects = spending.mpMonthRow_List.Select(r => r.Node.Rect.AnchoredPosition.Y).ToList();
        Assert.Equal(rects.OrderDescending(), rects);

        app.Host.Back();
        Assert.False(spending.IsOpen);
        Assert.True(app.Host.Node("mpHistoryTab_Ticket_Object").ActiveInHierarchy);
    }

    [Fact]
    public void With_no_kept_ticket_the_window_says_so()
    {
        using var app = new SavedApp(history: Draws.Real());
        app.Open();
        app.Host.Press("Btn_Show_TicketList()");
        app.Host.Press("Btn_Open_Spending()");
        Assert.True(app.Host.Node("mpEmpty_Obj").ActiveInHierarchy);
        Assert.Empty(CSpendingManager.instance!.mpMonthRow_List);
        Assert.Equal(new[] { "0장 · 0게임", "0원", "0원", "0원" }, app.Scene.SpendingChart.mpTotal_Text.Select(l => l.Text));
        app.Host.Press("Btn_Close_Spending()");
        Assert.False(CSpendingManager.instance!.IsOpen);
    }
}
