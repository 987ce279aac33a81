/*
 * Checks the window that marks a set of numbers on a picture of the paper ticket: which boxes are
 * marked, how the window opens and closes, and what opening it does elsewhere. Tests open it
 * directly with a set or through a saved row's button, then read the check objects through Marked.
 * Opening also registers a popup with the main manager, counts a move towards the next
 * interstitial and logs the set's past wins. The log tests clear the log after the tab is open, so
 * only the lines of the ticket button are compared.
 */
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Saved;
using Lotto645.App.Tests.Draw;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Saved;

public class TicketViewTests
{
    /// <summary>
    /// Gives box indices from 0, not lottery numbers: 3 on the ticket comes back as 2. The scan
    /// runs upwards, so the result is ascending whatever the order of the set.
    /// </summary>
    private static int[] Marked(CHistoryLottoTicket t) =>
        Enumerable.Range(0, 45).Where(i => t.mpTicketNumber_Check_Obj[i]!.ActiveSelf).ToArray();

    [Theory]
    [InlineData(new[] { 3, 11, 19, 27, 38, 45 }, new[] { 2, 10, 18, 26, 37, 44 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 45, 7, 1, 40, 22, 8 }, new[] { 0, 6, 7, 21, 39, 44 })]
    // A damaged set: numbers without a box on the ticket stay unmarked.
    [InlineData(new[] { 0, 46, -3, 12, 12, 99 }, new[] { 11 })]
    public void Opening_marks_exactly_the_sets_numbers_on_the_grid(int[] set, int[] marks)
    {
        using var app = new SavedApp();
        app.Open();
        app.Ticket.Btn_Open_TicketWindow(set);
        Assert.Equal(marks, Marked(app.Ticket));
        Assert.True(app.Ticket.mIsTicket_Open);
        Assert.True(app.Ticket.mpLottoTicket_Window!.ActiveInHierarchy);
        Assert.True(app.Main.mIsPopup_Window);
        // The open ticket registers as popup 5; closing it puts the register back to 0.
        Assert.Equal(5, app.Main.mPopup_Window_Num);
    }

    [Fact]
    public void Each_mark_sits_on_its_numbers_box_of_the_printed_grid()
    {
        using var app = new SavedApp();
        for (int n = 1; n <= 45; n++)
        {
            // The tab need not be opened for this, as the check objects already exist once the app
            // is built. Checking both the box's name and its printed label catches a mark hung on
            // the wrong box.
            var mark = app.Ticket.mpTicketNumber_Check_Obj[n - 1]!;
            Assert.Equal($"Number[{n}]", mark.Parent!.Name);
            Assert.Equal(n.ToString(), mark.Parent.Find("Text")!.Label!.Text);
        }
    }

    [Fact]
    public void The_rows_ticket_button_shows_its_set_and_a_second_set_replaces_the_first()
    {
        using var app = new SavedApp(simul: 3);
        app.Data.ListOf(0)[0].Num_Array = new[] { 3, 11, 19, 27, 38, 45 };
        app.Data.ListOf(0)[1].Num_Array = new[] { 4, 5, 10, 21, 26, 42 };
        app.Open();
        // Taken after opening the tab, so the difference below counts only the two ticket
        // openings.
        int moves = app.Main.mAD_MoveCount;
        app.Tap(app.Pool(0)[0], "Ticket_Btn");
        Assert.Equal(new[] { 2, 10, 18, 26, 37, 44 }, Marked(app.Ticket));

        // Opening another set while one is shown leaves only the new marks, and counts one more move.
        app.Pool(0)[1].Btn_OpenTicket();
        Assert.Equal(new[] { 3, 4, 9, 20, 25, 41 }, Marked(app.Ticket));
        Assert.Equal(moves + 2, app.Main.mAD_MoveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_by_its_button_or_the_back_key_hides_the_marks_and_clears_the_register(bool back)
    {
        using var app = new SavedApp(simul: 1);
        app.Open();
        app.Tap(app.Pool(0)[0], "Ticket_Btn");
        if (back) app.Host.Back();
        else app.Host.Press("Btn_Close_TicketWindow()");

        Assert.Empty(Marked(app.Ticket));
        Assert.False(app.Ticket.mIsTicket_Open);
        Assert.False(app.Ticket.mpLottoTicket_Window!.ActiveSelf);
        Assert.False(app.Main.mIsPopup_Window);
        Assert.Equal(0, app.Main.mPopup_Window_Num);
        // The back key is used up by the ticket window and must not also bring up the exit window.
        Assert.False(app.Host.Node("mpExit_Window").ActiveInHierarchy);
    }

    /// <summary>
    /// Tab 2 is not in the cases, as it is the saved numbers tab being left.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Leaving_the_tab_closes_the_ticket_and_keeps_the_lists(int tab)
    {
        using var app = new SavedApp(daily: 2);
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(1)");
        app.Tap(app.Pool(1)[1], "Ticket_Btn");
        app.Host.Press($"Btn_TopUI({tab})");

        Assert.False(app.Ticket.mIsTicket_Open);
        Assert.Empty(Marked(app.Ticket));
        Assert.False(app.Ticket.mpLottoTicket_Window!.ActiveSelf);
        Assert.False(app.Main.mIsPopup_Window);
        Assert.Equal(0, app.Main.mPopup_Window_Num);
        // Kind and rows stay as they were until the next opening.
        Assert.Equal(1, app.Tab.mHistoryTab_Type);
        Assert.Equal(2, app.Shown(1).Count());
    }

    [Fact]
    public void With_the_ad_limit_at_3_the_third_move_made_by_opening_a_ticket_shows_an_interstitial()
    {
        using var app = new SavedApp(simul: 1);
        app.Open();
        app.Main.mAD_Count = 3;
        // One move short of the limit, so opening the ticket is the third move: the ad shows, the
        // counter returns to 0 and the ticket still opens. Both values are set after the tab is
        // open, so earlier moves do not matter.
        app.Main.mAD_MoveCount = 2;
        int before = app.Host.CountLog("ShowInterstitialAd");
        app.Tap(app.Pool(0)[0], "Ticket_Btn");
        Assert.Equal(before + 1, app.Host.CountLog("ShowInterstitialAd"));
        Assert.Equal(0, app.Main.mAD_MoveCount);
        Assert.True(app.Ticket.mIsTicket_Open);
    }

    [Theory]
    [InlineData(new[] { 1, 3, 4, 16, 23, 31 })]
    [InlineData(new[] { 13, 15, 19, 21, 44, 45 })]
    [InlineData(new[] { 2, 8, 14, 26, 38, 44 })]
    public void The_ticket_button_writes_five_log_lines_rank_1_first_oldest_winning_draw_first(int[] set)
    {
        var history = Draws.Real();
        using var app = new SavedApp(simul: 1, history: history);
        app.Data.ListOf(0)[0].Num_Array = set;
        app.Open();
        app.Host.Log.Clear();
        app.Tap(app.Pool(0)[0], "Ticket_Btn");

        var result = RankEvaluator.Evaluate(set, history);
        // Builds the expected lines from the evaluator, one for each rank from 1 to 5. Its hits
        // come newest draw first and are reversed here, because the log runs from the oldest.
        var want = Enumerable.Range(1, 5).Select(rank =>
        {
            var hits = result.Hits(rank);
            string text = hits.Count == 0 ? "Nothing"
                : string.Join(", ", Enumerable.Reverse(hits).Select(h => $"{h.Data.drwNo}({h.EqualNumber})"));
            return $"{rank}등 : {text}";
        }).ToArray();
        // Keeps messages with one character followed by the rank text. The length test comes
        // first, since taking the range 1..5 from a shorter message would throw.
        var lines = app.Host.Log.Messages.Where(m => m.Length > 4 && m[1..5] == "등 : ").ToArray();
        Assert.Equal(want, lines);
    }

    [Fact]
    public void Before_the_first_download_the_log_says_Nothing_for_every_rank()
    {
        // An empty history must still give all five lines and not skip the log.
        using var app = new SavedApp(simul: 1, history: new List<CLottoData>());
        app.Open();
        app.Host.Log.Clear();
        app.Pool(0)[0].Btn_OpenTicket();
        Assert.Equal(new[] { "1등 : Nothing", "2등 : Nothing", "3등 : Nothing", "4등 : Nothing", "5등 : Nothing" },
            app.Host.Log.Messages.Where(m => m.Contains("등 : ")));
    }

    [Fact]
    public void A_log_line_lists_every_hit_of_its_rank_from_the_oldest_draw()
    {
        var history = new List<CLottoData>
        {
            Draws.Make(1011, 1, 2, 3, 30, 31, 32, 4),
            Draws.Make(1010, 7, 8, 9, 1, 2, 3, 40),
        };
        using var app = new SavedApp(simul: 1, history: history);
        app.Data.ListOf(0)[0].Num_Array = new[] { 1, 2, 3, 4, 5, 6 };
        app.Open();
        app.Host.Log.Clear();
        app.Pool(0)[0].Btn_OpenTicket();
        // The number in brackets has one digit per ball in drawn order, with the bonus last, 1 for
        // a match. Draw 1011 matches 1 2 3 and the bonus 4, giving 1110001. Draw 1010 matches its
        // fourth to sixth balls, 0001110, which prints as 1110 without the leading zeros.
        Assert.Contains("5등 : 1010(1110), 1011(1110001)", app.Host.Log.Messages);
    }
}
