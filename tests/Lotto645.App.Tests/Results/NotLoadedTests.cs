/*
 * Checks what the user is told when the app holds no past draws, and how a retry fetches them.
 * HistoryApp starts the whole app and puts a draw list straight into the data manager, so the
 * tests choose between an empty and a loaded history without a download. The first test takes one
 * set through three screens and expects the same wording on each. The other two count
 * "action=list" requests around taps on the retry button.
 */
using Lotto645.App.Draw;
using Lotto645.App.Shell;

namespace Lotto645.App.Tests.Results;

/// <summary>With no past draws loaded, nothing reads as "never won", and the past draws screen offers a retry.</summary>
public class NotLoadedTests
{
    /// <summary>
    /// Draw 1 from HistoryApp.Made holds 2 to 7 with bonus 45, so this set matches only 3 and 7,
    /// too few for a prize.
    /// </summary>
    private static readonly int[] Set = { 3, 7, 12, 20, 33, 41 };

    /// <summary>
    /// Looks at the note itself and everything below it; a note without a "Text" node throws and so
    /// fails the test.
    /// </summary>
    private static string NoteText(Engine.Scene.Node note) => note.DescendantsAndSelf().First(n => n.Name == "Text").Label!.Text;

    [Theory]
    [InlineData(true, CBeforeRankObjectControl.NoWinText)]
    [InlineData(false, CBeforeRankObjectControl.NotLoadedText)]
    public void The_result_window_the_search_and_the_saved_sets_pop_up_say_which_case_it_is(bool loaded, string text)
    {
        // A history of one draw the set does not win.
        using var app = new HistoryApp(loaded ? HistoryApp.Made(1) : null);
        var main = app.Main;
        Set.CopyTo(main.mResult_Ball, 0);
        main.CheckHistoryResult();
        Assert.True(main.mpNoBeforeData_Img!.ActiveSelf);
        Assert.Equal(text, NoteText(main.mpNoBeforeData_Img));

        app.Host.Press("Btn_TopUI(3)");
        foreach (int n in Set) app.Host.Press($"Btn_SelectNum({n})");
        app.Host.Press("Btn_Search()");
        var search = app.Host.Node("mpNoBeforeRankData_Img");
        Assert.True(search.ActiveSelf);
        Assert.Equal(text, NoteText(search));

        // The saved sets tab needs a stored set, or there is no row whose button can open the
        // pop-up.
        app.Data.Add_Data(0, Set, app.Host.Calendar.Now);
        app.Host.Press("Btn_TopUI(2)");
        app.Host.Press("Btn_BeforeData()");
        var popup = app.Host.Node("mpNoBeforeImg");
        Assert.True(popup.ActiveInHierarchy);
        Assert.Equal(text, NoteText(popup));
    }

    [Fact]
    public void The_past_draws_screen_offers_a_retry_while_empty_which_asks_again_and_shows_the_draws_once_in()
    {
        using var app = new HistoryApp();
        app.Open();
        Assert.True(app.Host.Node("mpRetry_Btn").ActiveInHierarchy);
        // Counted after the screen opens, so requests made by the start or the opening do not pass
        // for the retry's.
        int asked = app.Host.Scripted!.Requests.Count(u => u.Contains("action=list", StringComparison.Ordinal));

        app.Host.Press("Btn_Retry_History()");
        Assert.True(app.Host.Scripted.Requests.Count(u => u.Contains("action=list", StringComparison.Ordinal)) > asked);

        // The answer lands in the data manager; the screen shows it without another tap.
        app.Data.mLottoHistoryData.LottoData = HistoryApp.Made(25);
        app.Host.Step(frames: 2);
        Assert.False(app.Host.Node("mpRetry_Btn").ActiveInHierarchy);
        // 25 draws are loaded but a page holds 20 rows, so the other five wait on the next page.
        Assert.Equal(20, app.RowsShown);
    }

    [Fact]
    public void The_retry_does_nothing_while_a_check_or_download_runs()
    {
        using var app = new HistoryApp();
        app.Open();
        int Lists() => app.Host.Scripted!.Requests.Count(u => u.Contains("action=list", StringComparison.Ordinal));
        // A service that is slow to answer, with no draw when it does.
        app.Host.Scripted!.On("action=list", "[]", delaySeconds: 10);
        int asked = Lists();

        // Two taps back to back and one two frames later, all inside the ten-second delay, may add
        // only one request between them.
        app.Host.Press("Btn_Retry_History()");
        app.Host.Press("Btn_Retry_History()");
        app.Host.Step(frames: 2);
        app.Host.Press("Btn_Retry_History()");
        Assert.Equal(asked + 1, Lists());
        Assert.True(app.Data.IsHistoryBusy);

        // Answered: a tap asks again.
        app.Host.Run(11, dt: 0.1f);
        // Eleven seconds outlast the ten-second answer; even an empty list must end the busy
        // state.
        Assert.False(app.Data.IsHistoryBusy);
        app.Host.Press("Btn_Retry_History()");
        Assert.Equal(asked + 2, Lists());
    }
}
