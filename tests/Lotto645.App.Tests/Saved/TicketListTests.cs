/*
 * Checks the list of kept tickets: which rows show, what rank each row reads, what the row buttons
 * open and what deletion leaves behind. Ticket codes go through TicketCode.TryParse into
 * LottoTicket values, Open stores them in a started SavedApp and presses the button that shows the
 * list, and the tests then read the row controls or tap buttons inside a row. Expected ranks come
 * from RankByRule, a separate count over the drawn numbers, as well as from literals. The order
 * inside Open matters: history first, then the clock, then the tickets, and the tab last.
 */
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Saved;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Saved;

/// <summary>The fourth list of the saved numbers tab: the kept tickets, ranked against the real history.</summary>
public class TicketListTests
{
    private const string Head = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=";
    private static readonly DateTime Scanned = new(2026, 3, 15, 9, 30, 0);

    /// <summary>
    /// Builds a ticket by parsing a code, so a code that no longer parses fails on the assertion
    /// here. As it also fills static fields, such a failure there stops the whole class from
    /// initialising.
    /// </summary>
    private static LottoTicket Ticket(string v)
    {
        Assert.True(TicketCode.TryParse(Head + v, out var t));
        return t;
    }

    // Draw 1215: 13 15 19 21 44 45 + 39; draw 1214: 10 15 19 27 30 33 + 14.
    private static readonly LottoTicket Newer = Ticket("1215m131519214445n000000000000q010203131519q101519273033" + "11");
    /// <summary>
    /// Five of its numbers (10 15 19 27 30) are drawn in 1214 and the sixth, 14, is the bonus,
    /// which makes second rank.
    /// </summary>
    private static readonly LottoTicket Older = Ticket("1214q101415192730" + "22");

    private static SavedApp Open(List<CLottoData> history, params LottoTicket[] tickets) => Open(history, null, tickets);

    /// <summary>
    /// Starts the app with this history and these tickets and leaves it showing the ticket list. A
    /// null now keeps the host's own clock.
    /// </summary>
    private static SavedApp Open(List<CLottoData> history, DateTime? now, params LottoTicket[] tickets)
    {
        var app = new SavedApp(history: history);
        if (now is { } at) app.Host.Calendar.Now = at;
        // Stores the last argument first, so the first argument is added last and is the one the
        // tests expect in row 0. It carries Scanned itself as its time, and later arguments one
        // minute more apiece.
        for (int i = tickets.Length - 1; i >= 0; i--) Assert.True(app.Data.Add_Ticket(tickets[i], Scanned.AddMinutes(i)));
        app.Open();
        app.Host.Press("Btn_Show_TicketList()");
        return app;
    }

    /// <summary>
    /// Clicks a button found by its path under the given row, so the click belongs to that row and
    /// not to a neighbour with the same paths. The click is only queued; the Step after it lets the
    /// app handle it. A missing or hidden button fails here.
    /// </summary>
    private static void Tap(SavedApp app, Lotto645.Engine.Scene.Node row, string path)
    {
        var b = row.Find(path)?.Button ?? throw new InvalidOperationException($"No {path}.");
        Assert.True(b.IsShown, $"{path} is not shown");
        app.Host.Game.Input.QueueClick(b);
        app.Host.Step();
    }

    /// <summary>
    /// Reads the rank texts of the active lines only, because a game that was not played leaves an
    /// inactive line in the row.
    /// </summary>
    private static string[] Ranks(CTicketRowControl row) =>
        row.mpLines.Where(l => l.Node!.ActiveSelf).Select(l => l.Rank!.Text).ToArray();

    /// <summary>The published rule, counted here apart from the app.</summary>
    private static string RankByRule(int[] row, CLottoData d)
    {
        var main = Draws.Numbers(d);
        int hits = row.Count(main.Contains);
        // The arm with the bonus must stand before the plain 5, or second rank would be read as
        // third. The bonus counts for nothing with fewer than five hits.
        return hits switch { 6 => "1등", 5 when row.Contains(d.bnusNo) => "2등", 5 => "3등", 4 => "4등", 3 => "5등", _ => "낙첨" };
    }

    [Fact]
    public void Each_kept_ticket_shows_its_draw_and_the_rank_of_each_played_row()
    {
        var history = Draws.Real();
        using var app = Open(history, Newer, Older);

        Assert.Equal(CHistoryTabManager.TicketKind, app.Tab.mHistoryTab_Type);
        Assert.True(app.Host.Node("mpHistoryTab_Ticket_Object").ActiveSelf);
        Assert.False(app.Host.Node("mpHistoryTab_Simul_Object").ActiveSelf);
        var rows = app.Tab.mpTicketRow_List;
        Assert.Equal(2, rows.Count);
        Assert.Equal("제 1215회  2026.03.14", rows[0].mpDraw_Text!.Text);
        Assert.Equal("제 1214회  2026.03.07", rows[1].mpDraw_Text!.Text);
        Assert.Equal("2026년 3월 15일  9시 30분 기록", rows[0].mpDate_Text!.Text);
        // Game B is twelve zeros in the code, so it counts as not played: its line is hidden and C
        // keeps its own letter.
        Assert.Equal(new[] { "A", "C", "D" }, rows[0].mpLines.Where(l => l.Node!.ActiveSelf).Select(l => l.Letter!.Text));

        // Zip stops at the shorter side, so the count of 2 asserted above is what makes sure both
        // tickets are compared.
        foreach (var (row, ticket) in rows.Zip(new[] { Newer, Older }))
        {
            var draw = history.Single(d => d.drwNo == ticket.Draw);
            Assert.Equal(ticket.PlayedGames().Select(g => RankByRule(g.Game.Numbers, draw)), Ranks(row));
        }
        // Against draw 1215, A hits six, C hits three (13 15 19) and D hits two (15 19), which
        // wins nothing.
        Assert.Equal(new[] { "1등", "5등", "낙첨" }, Ranks(rows[0]));
        Assert.Equal(new[] { "2등" }, Ranks(rows[1]));
        // Rows stack without overlapping, the taller ticket first.
        Assert.True(rows[1].Node.Rect.AnchoredPosition.Y <= rows[0].Node.Rect.AnchoredPosition.Y - rows[0].Node.Rect.SizeDelta.Y);
    }

    [Fact]
    public void A_rows_buttons_open_the_past_ranks_and_the_ticket_view_of_its_numbers()
    {
        var history = Draws.Real();
        using var app = Open(history, Newer);
        var row = app.Tab.mpTicketRow_List[0];

        Tap(app, row.Node, "TicketLine[1]/BeforeRank_Btn");
        var numbers = new[] { 1, 2, 3, 13, 15, 19 };
        var want = RankEvaluator.Evaluate(numbers, history).InListingOrder().Select(w => w.Hit.Data.drwNo).ToArray();
        // Without this, an empty expectation would match an empty window and the comparison below
        // would prove nothing.
        Assert.NotEmpty(want);
        Assert.True(app.Tab.mpPop_BeforeWindow!.ActiveInHierarchy);
        Assert.Equal(want, app.Tab.mpBeforeRankObject_List.Select(r => r.mIndex));
        Assert.Equal(numbers, app.Tab.mpHistoryBall_Image.Select(i => int.Parse(i!.Sprite!.Text!)));
        Assert.True(app.Host.Node("mpText_1[3]").ActiveSelf);
        Assert.False(app.Host.Node("mpText_1[2]").ActiveSelf);
        app.Host.Press("Btn_Close_BeforeWindow()");

        Tap(app, row.Node, "TicketLine[0]/Ticket_Btn");
        Assert.True(app.Ticket.mIsTicket_Open);
        // The check marks are indexed from 0, so number n sits at n - 1.
        var marked = Enumerable.Range(1, 45).Where(n => app.Ticket.mpTicketNumber_Check_Obj[n - 1]!.ActiveSelf);
        Assert.Equal(new[] { 13, 15, 19, 21, 44, 45 }, marked);
    }

    // Draw 1216 is held on Saturday 2026-03-21: before that day it is not held yet; after it, and months later,
    // it is held and its result is not in the history yet.
    [Theory]
    [InlineData("2026-03-20T12:00:00", "추첨 전")]
    [InlineData("2026-03-22T12:00:00", "결과 대기 중")]
    [InlineData("2026-12-23T10:00:00", "결과 대기 중")]
    public void A_ticket_with_no_result_says_whether_its_draw_is_held_until_the_results_arrive(string now, string says)
    {
        var history = Draws.Real();
        using var app = Open(history, DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), Ticket("1216q010203040506q131519214445" + "9"));
        Assert.Equal(new[] { says, says }, Ranks(app.Tab.mpTicketRow_List[0]));
        Assert.Equal("제 1216회  2026.03.21", app.Tab.mpTicketRow_List[0].mpDraw_Text!.Text);

        // The draw is 1 2 3 4 5 7 with bonus 6. The first game, 1 to 6, has five hits and the
        // bonus, hence second rank; the second game has no hit.
        var arrived = new List<CLottoData> { Draws.Make(1216, 1, 2, 3, 4, 5, 7, 6) with { drwNoDate = "2026-03-21" } };
        arrived.AddRange(history);
        // The history object is replaced while the list is open, and one step has to be enough for
        // the rows to take their ranks from it.
        app.Data.mLottoHistoryData = new CLottoHistoryData { LottoData = arrived };
        app.Host.Step();
        Assert.Equal(new[] { "2등", "낙첨" }, Ranks(app.Tab.mpTicketRow_List[0]));
    }

    [Fact]
    public void Deleting_a_ticket_touches_no_saved_set_and_deleting_sets_touches_no_ticket()
    {
        using var app = Open(Draws.Real(), Newer, Older);
        app.Data.Add_Data(2, new[] { 1, 2, 3, 4, 5, 6 }, Scanned);

        Tap(app, app.Tab.mpTicketRow_List[0].Node, "Delete_Btn");
        Assert.Equal(new[] { 1214 }, app.Data.Tickets.Select(t => t.drwNo));
        Assert.Equal("제 1214회  2026.03.07", Assert.Single(app.Tab.mpTicketRow_List).mpDraw_Text!.Text);

        app.Tab.Delete_All_History(2);
        Assert.Single(app.Data.Tickets);
        // Puts a set back into list 2, so that the ticket deletion below has something it must
        // leave alone.
        app.Data.Add_Data(2, new[] { 1, 2, 3, 4, 5, 6 }, Scanned);
        // The 티켓 list asks first, as the other lists do: nothing goes before the answer.
        app.Host.Press("Btn_DeleteAll_Tickets()");
        // The count in the question is that of the tickets: Newer is already deleted, so one is
        // left.
        Assert.Equal("1개를 모두 삭제할까요?", app.Tab.mpDeleteAll_Text!.Text);
        app.Host.Press("Btn_Cancel_DeleteAll()");
        Assert.Single(app.Data.Tickets);
        app.Host.Press("Btn_DeleteAll_Tickets()");
        app.Host.Press("Btn_Confirm_DeleteAll()");
        Assert.Empty(app.Data.Tickets);
        Assert.Empty(app.Tab.mpTicketRow_List);
        Assert.Single(app.Data.ListOf(2));
        // With no ticket left, the saved file must not even hold the key of the ticket list.
        Assert.DoesNotContain("SaveDataList_Ticket", File.ReadAllText(app.Data.FilePath(app.Data.GameDataFileName)));

        app.Host.Press("Btn_Chage_HistoryType(0)");
        Assert.Equal(0, app.Tab.mHistoryTab_Type);
        Assert.False(app.Host.Node("mpHistoryTab_Ticket_Object").ActiveSelf);
    }
}
