/*
 * Tests the past draws screen, which shows the history 20 draws to a page in a fixed set of 20 row
 * objects. Each test builds a HistoryApp with a history of known size, opens the tab and moves
 * with the same buttons a user taps. Made numbers its draws from the count down to 1, so the
 * expected draw number of a row follows from the page and the row's position. The page number, the
 * scroll offset and the ad move counter carry over between taps, so the order of the steps
 * matters.
 */
using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Tests.Draw;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Results;

public class PagingTests
{
    // draws in the history, page reached by next-page taps, then what the page shows: content height,
    // rows shown, previous / first-page / next buttons.
    [Theory]
    [InlineData(1000, 1, 3842, 20, false, false, true)]
    [InlineData(1000, 2, 3842, 20, true, true, true)]
    [InlineData(1000, 49, 3842, 20, true, true, true)]
    [InlineData(1000, 50, 3842, 20, true, true, false)] // last page, full: nothing hidden
    [InlineData(1005, 51, 1112, 5, true, true, false)]
    [InlineData(20, 1, 3842, 20, false, false, false)]
    [InlineData(7, 1, 1476, 7, false, false, false)]
    [InlineData(1, 1, 384, 1, false, false, false)]
    [InlineData(21, 2, 384, 1, true, false, false)] // the first-page button keeps page 1's look on a last page 2
    [InlineData(40, 2, 3842, 20, true, false, false)]
    [InlineData(41, 3, 384, 1, true, true, false)]
    public void A_page_sets_its_height_rows_and_buttons(int draws, int page, float height, int rows, bool left, bool first, bool right)
    {
        // GoTo taps the next button until the page is reached, so the state checked has come
        // through each page before it.
        using var app = new HistoryApp(HistoryApp.Made(draws));
        app.Open();
        app.GoTo(page);

        // The height is 182 for each shown row plus 202: 20 rows give 3842, 5 rows give 1112.
        Assert.Equal(height, app.Content.Rect.Size.Y);
        Assert.Equal((left, first, right), (app.Left, app.First, app.Right));
        Assert.Equal(rows, app.RowsShown);
        // The shown rows are the first ones, top to bottom, newest of the page first.
        var list = app.Screen.mpLottoHistoryObject_List;
        // Goes through all 20 row objects, as those beyond the page's draws must be hidden and not
        // left over from the page before.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(i < rows, list[i].Node.ActiveSelf);
            // With 1005 draws, page 51 begins at 1005 - 20 * 50 = 5 and runs down to 1.
            if (i < rows) Assert.Equal(draws - 20 * (page - 1) - i, list[i].mIndex);
        }
    }

    [Fact]
    public void The_real_history_ends_on_a_partial_page_and_the_first_page_button_brings_back_the_newest()
    {
        var real = Draws.Real();
        Assert.Equal(1215, real.Count);
        using var app = new HistoryApp(real, real.Take(1).ToList());
        app.Open();
        Assert.Equal(1215, app.Screen.mpLottoHistoryObject_List[0].mIndex);

        // 1215 draws make 60 full pages and a 61st with the remaining 15.
        app.GoTo(61);
        Assert.Equal(15 * 182 + 202, app.Content.Rect.Size.Y);
        Assert.Equal(15, app.RowsShown);
        Assert.Equal(new[] { 15, 1 }, new[] { app.Screen.mpLottoHistoryObject_List[0].mIndex, app.Screen.mpLottoHistoryObject_List[14].mIndex });
        Assert.False(app.Right);

        app.Host.Press("Btn_FirstPage()");
        Assert.Equal(1, app.Screen.mNowPage_Num);
        Assert.Equal(3842, app.Content.Rect.Size.Y);
        Assert.Equal(20, app.RowsShown);
        // The newest page holds draws 1215 down to 1196.
        Assert.Equal(Enumerable.Range(1196, 20).Reverse(), app.Screen.mpLottoHistoryObject_List.Select(r => r.mIndex));
        Assert.Equal((false, false, true), (app.Left, app.First, app.Right));
    }

    [Fact]
    public void Paging_back_from_a_partial_last_page_shows_every_row_again()
    {
        // 45 draws split into pages of 20, 20 and 5, so going back has to turn 15 hidden rows on
        // again.
        using var app = new HistoryApp(HistoryApp.Made(45));
        app.Open();
        app.GoTo(3);
        Assert.Equal(5, app.RowsShown);
        app.Host.Press("Btn_LeftArrow()");
        Assert.Equal(2, app.Screen.mNowPage_Num);
        Assert.Equal(20, app.RowsShown);
        // Page 2 begins after the 20 newest draws: 45 - 20 = 25.
        Assert.Equal(25, app.Screen.mpLottoHistoryObject_List[0].mIndex);
        Assert.Equal((true, true, true), (app.Left, app.First, app.Right));
    }

    [Fact]
    public void Opening_starts_at_page_1_at_the_top_and_a_page_change_goes_to_the_top_keeping_x()
    {
        using var app = new HistoryApp(HistoryApp.Made(100));
        app.Open();
        app.GoTo(3);
        // Scrolls away from the top by hand, so that a later reset can be seen.
        app.Content.Rect.AnchoredPosition = new Vector2(0, 900);
        app.Host.Press("Btn_TopUI(1)");
        Assert.Equal(3, app.Screen.mNowPage_Num); // kept while the tab is closed

        // An x of 12 tells the two resets apart: opening the tab clears both axes, a page change
        // clears only y.
        app.Content.Rect.AnchoredPosition = new Vector2(12, 900);
        app.Open();
        Assert.Equal(1, app.Screen.mNowPage_Num);
        Assert.Equal(Vector2.Zero, app.Content.Rect.AnchoredPosition);
        Assert.Equal(100, app.Screen.mpLottoHistoryObject_List[0].mIndex);

        app.Content.Rect.AnchoredPosition = new Vector2(12, 700);
        app.Host.Press("Btn_RightArrow()");
        Assert.Equal(new Vector2(12, 0), app.Content.Rect.AnchoredPosition);
    }

    [Fact]
    public void Page_moves_count_as_screen_moves_for_the_interstitial()
    {
        using var app = new HistoryApp(HistoryApp.Made(100));
        app.Open();
        // Opening the tab is itself one move, and the two arrow taps bring the count to 3.
        Assert.Equal(1, app.Main.mAD_MoveCount);
        app.Host.Press("Btn_RightArrow()");
        app.Host.Press("Btn_LeftArrow()");
        Assert.Equal(3, app.Main.mAD_MoveCount);

        // From 8, the first tap makes 9 and shows no ad; the second makes 10, which shows one and
        // sets the counter back to 0.
        app.Main.mAD_MoveCount = 8;
        app.Host.Press("Btn_RightArrow()");
        Assert.Equal(0, app.Host.CountLog("ShowInterstitialAd"));
        app.Host.Press("Btn_FirstPage()");
        Assert.Equal(1, app.Host.CountLog("ShowInterstitialAd"));
        Assert.Equal(0, app.Main.mAD_MoveCount);
    }

    [Fact]
    public void Previous_on_page_1_and_next_on_the_last_page_stay_where_they_are()
    {
        using var app = new HistoryApp(HistoryApp.Made(30));
        app.Open();
        // Both buttons are hidden there; a call that still arrives must not leave the history.
        app.Screen.Btn_LeftArrow();
        Assert.Equal(1, app.Screen.mNowPage_Num);
        Assert.Equal(20, app.RowsShown);
        app.GoTo(2);
        app.Screen.Btn_RightArrow();
        Assert.Equal(2, app.Screen.mNowPage_Num);
        Assert.Equal(10 * 182 + 202, app.Content.Rect.Size.Y);
        Assert.Equal(10, app.RowsShown);
        Assert.Equal(1 + 1, app.Main.mAD_MoveCount); // the tab move and the one real page move
    }

    /// <summary>
    /// The page count must come from the history held at the moment of the tap, not from the one
    /// the screen was opened with.
    /// </summary>
    [Fact]
    public void A_history_replaced_by_a_shorter_one_pages_to_its_last_page()
    {
        using var app = new HistoryApp(HistoryApp.Made(200));
        app.Open();
        app.GoTo(6);
        app.Data.mLottoHistoryData = new CLottoHistoryData { LottoData = HistoryApp.Made(30) };

        // One page back from 6 would be 5, but 30 draws fill only 2 pages, so the move ends on
        // page 2, which starts at draw 30 - 20 = 10.
        app.Host.Press("Btn_LeftArrow()");
        Assert.Equal(2, app.Screen.mNowPage_Num);
        Assert.Equal(10, app.RowsShown);
        Assert.Equal(10, app.Screen.mpLottoHistoryObject_List[0].mIndex);
        Assert.False(app.Right);
    }

    [Fact]
    public void An_empty_history_leaves_the_list_as_it_was_and_a_later_download_shows_at_the_next_opening()
    {
        using var app = new HistoryApp();
        // Taken before the tab opens, to show that opening on an empty history does not resize the
        // content.
        float height = app.Content.Rect.Size.Y;
        app.Open();
        Assert.Equal(0, app.RowsShown);
        Assert.Equal(height, app.Content.Rect.Size.Y);
        Assert.Equal((false, false, false), (app.Left, app.First, app.Right));
        // With no draws there is no next page, and the page number must stay at 1 instead of
        // running ahead.
        app.Screen.Btn_RightArrow();
        Assert.Equal(1, app.Screen.mNowPage_Num);

        // A download replaces the history while the tab is open: it shows at the next opening.
        app.Data.mLottoHistoryData = new CLottoHistoryData { LottoData = HistoryApp.Made(25) };
        // No frame runs between the replacement and this check, so the rows are still as the empty
        // history left them.
        Assert.Equal(0, app.RowsShown);
        app.Host.Press("Btn_TopUI(0)");
        app.Open();
        Assert.Equal(20, app.RowsShown);
        Assert.True(app.Right);
    }

    [Fact]
    public void The_top_row_shows_the_latest_draw_and_stays_when_the_latest_list_is_empty()
    {
        var history = HistoryApp.Made(50);
        using var app = new HistoryApp(history, latest: new List<CLottoData>());
        var top = app.Screen.mpLatestLottoHistoryObject!;
        app.Open();
        Assert.False(top.Node.ActiveSelf); // nothing to show yet: the list below comes from the history alone
        Assert.Equal(20, app.RowsShown);

        // The top row takes the first entry of the latest list; 51 is not in the history of 50, so
        // the value can only come from here.
        app.Data.mLatestLottoHistoryData.LottoData = new List<CLottoData> { Draws.Make(51, 3, 9, 14, 22, 31, 40, 7), history[0] };
        app.Host.Press("Btn_TopUI(1)");
        app.Open();
        Assert.True(top.Node.ActiveSelf);
        Assert.Equal(51, top.mIndex);

        // Paging does not touch it; an empty latest list at the next opening leaves it as it is.
        app.Data.mLatestLottoHistoryData.LottoData = new List<CLottoData> { Draws.Make(52, 1, 2, 3, 4, 5, 6, 7) };
        // Draw 52 is waiting in the latest list, yet a page change must leave the top row on 51.
        app.Host.Press("Btn_RightArrow()");
        Assert.Equal(51, top.mIndex);
        app.Data.mLatestLottoHistoryData.LottoData = new List<CLottoData>();
        app.Host.Press("Btn_TopUI(1)");
        app.Open();
        Assert.Equal(51, top.mIndex);
        Assert.Equal("51회", top.mpIndex_Text.Text);
    }

    // Each case: draws held, the page gone to by the arrows, and what the bar says between the arrows.
    [Theory]
    [InlineData(1215, 1, "1 / 61")] [InlineData(1215, 2, "2 / 61")] [InlineData(1215, 61, "61 / 61")]
    [InlineData(20, 1, "1 / 1")] [InlineData(21, 2, "2 / 2")]
    public void The_page_bar_says_which_page_of_how_many_between_the_arrows(int draws, int page, string text)
    {
        using var app = new HistoryApp(HistoryApp.Made(draws));
        app.Open();
        app.GoTo(page);
        var label = app.Screen.mpPage_Text!;
        // The total is the draw count divided by 20, rounded up: 1215 gives 61, 20 gives 1 and 21
        // gives 2.
        Assert.Equal(text, label.Text);
        Assert.True(label.Enabled && app.Host.Node("mpPage_Text").ActiveInHierarchy);
        var at = app.Host.Node("mpPage_Text").Rect.ScreenRect;
        var left = app.Screen.mpLeft_Arrow_Btn!.Rect.ScreenRect;
        var right = app.Screen.mpRight_Arrow_Btn!.Rect.ScreenRect;
        // Compares the edges across the screen: the text may touch an arrow but not overlap it.
        Assert.True(left.XMax <= at.X && at.XMax <= right.X, $"{at} not between {left} and {right}");
        var first = app.Screen.mpFirstPage_Btn!.Rect.ScreenRect;
        // The first-page button may share the text's horizontal range, so it has to lie wholly
        // above or below it.
        Assert.True(first.Y >= at.YMax || first.YMax <= at.Y, "the first-page button covers the page text");
    }
}
