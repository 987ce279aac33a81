/*
 * Checks the pop-up that lists the past draws in which a saved set would have won. Each test
 * starts a SavedApp with its own draw history, stores a set through Add_Data, opens the saved
 * numbers tab and taps the row's BeforeRank_Btn. It then reads the result rows, the content
 * height, the no-data picture and the pop-up register on the main manager. The set has to be
 * stored before Open, because opening is what fills the rows.
 */
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Saved;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Saved;

public class BeforeRankPopupTests
{
    /// <summary>
    /// Caption nodes by index: kinds 0 and 1 have their own, and the other kinds tested share the
    /// third.
    /// </summary>
    private static readonly string[] Captions = { "mpText_1[0]", "mpText_1[1]", "mpText_1[2]" };

    /// <summary>Sets to rank against the real draw history: a few that won often, one drawn in a real draw, one never.</summary>
    public static TheoryData<int, int[]> RealSets => new()
    {
        { 0, new[] { 1, 3, 4, 16, 23, 31 } },
        { 1, new[] { 13, 15, 19, 21, 44, 45 } },
        { 2, new[] { 3, 7, 12, 20, 33, 41 } },
        { 5, new[] { 10, 23, 29, 33, 37, 40 } },
    };

    [Theory]
    [MemberData(nameof(RealSets))]
    public void The_pop_up_lists_what_the_shared_rank_evaluation_finds_rank_1_first(int kind, int[] set)
    {
        // The kind is passed as stored, so 5 checks that a kind above 2 still reaches a pool, a
        // tab and a caption.
        var history = Draws.Real();
        using var app = new SavedApp(history: history);
        app.Data.Add_Data(kind, set, new DateTime(2026, 12, 22, 21, 5, 0));
        app.Open();
        // Opening already shows kind 0, so only the other kinds need a press. Without it the row
        // would lie in a hidden panel and the tap would fail.
        if (kind != 0) app.Host.Press($"Btn_Chage_HistoryType({CHistoryTabManager.KindOf(kind)})");
        var row = app.Pool(kind)[0];
        app.Tap(row, "BeforeRank_Btn");

        // The expected rows come from the same evaluator, so this test proves that the pop-up
        // shows its result in listing order. The ranks themselves are checked against hand-made
        // draws in the next test.
        var want = RankEvaluator.Evaluate(set, history).InListingOrder().ToArray();
        Assert.NotEmpty(want);
        var rows = app.Tab.mpBeforeRankObject_List;
        Assert.Equal(want.Select(w => (w.Hit.Data.drwNo, w.Rank)), rows.Select(r => (r.mIndex, int.Parse(r.mpRank_Text.Text.TrimEnd('등')))));
        for (int i = 0; i < rows.Count; i++)
        {
            var d = want[i].Hit.Data;
            Assert.Equal(Draws.Numbers(d), rows[i].mBall_Data);
            Assert.Equal(d.bnusNo, rows[i].mBonusBall_Data);
            // The first row sits 10 below the top and rows are 95 apart, so the third is at -200.
            Assert.Equal(-10 - 95 * i, rows[i].Node.Rect.AnchoredPosition.Y);
            Assert.Same(app.Tab.mpScrollView_BeforeRank_Content_Trans, rows[i].Node.Parent);
            // The matched numbers of the code are the coloured balls.
            var code = want[i].Hit.EqualNumber.ToString("D7");
            // The code holds one digit per ball, six for the numbers and the seventh for the
            // bonus. D7 restores leading zeros; without them a value such as 11000 would have five
            // digits and no longer line up with the balls.
            Assert.Equal(code[..6].Select(c => c == '1'), rows[i].mpBall_Img.Select(b => b.Enabled));
            Assert.Equal(code[6] == '1', rows[i].mpBonusBall_Img.Enabled);
        }
        var content = app.Tab.mpScrollView_BeforeRank_Content_Trans!;
        // The height is 95 per row plus 5, so three rows give 290 and none give 5.
        Assert.Equal(want.Length * 95 + 5, content.Rect.Size.Y);
        Assert.Equal(0, content.Rect.AnchoredPosition.Y);
        Assert.False(app.Tab.mpNoBeforeImg!.ActiveSelf);

        // The pop-up shows the set and its caption, and holds the pop-up register.
        Assert.True(app.Tab.mpPop_BeforeWindow!.ActiveInHierarchy);
        // A picture without a sprite or text counts as 0, so a missing ball shows up as a mismatch
        // and not as an exception.
        Assert.Equal(set, app.Tab.mpHistoryBall_Image.Select(i => i!.Sprite?.Text is { } t ? int.Parse(t) : 0));
        int shownCaption = kind is 0 or 1 ? kind : 2;
        for (int k = 0; k < 3; k++) Assert.Equal(k == shownCaption, app.Host.Node(Captions[k]).ActiveSelf);
        Assert.True(app.Main.mIsPopup_Window);
        Assert.Equal(7, app.Main.mPopup_Window_Num);
    }

    /// <summary>
    /// Takes the six numbers and then the bonus; with fewer than seven values the indexing throws.
    /// </summary>
    private static CLottoData D(int no, params int[] n) => Draws.Make(no, n[0], n[1], n[2], n[3], n[4], n[5], n[6]);

    [Fact]
    public void One_rank_4_and_two_rank_5_hits_make_three_rows_in_a_content_of_290()
    {
        // Against the set 1 to 6, draw 903 matches 1, 2, 3 and draw 900 matches 4, 5, 6, which is
        // rank 5 for both. Draw 902 matches four numbers for rank 4, and 901 matches none and gets
        // no row.
        var history = new List<CLottoData>
        {
            D(903, 1, 2, 3, 30, 31, 32, 33),
            D(902, 1, 2, 3, 4, 40, 41, 42),
            D(901, 20, 21, 22, 23, 24, 25, 26),
            D(900, 4, 5, 6, 30, 31, 32, 33),
        };
        using var app = new SavedApp(history: history);
        app.Data.Add_Data(0, new[] { 1, 2, 3, 4, 5, 6 }, new DateTime(2026, 12, 22, 21, 5, 0));
        app.Open();
        app.Tap(app.Pool(0)[0], "BeforeRank_Btn");

        var rows = app.Tab.mpBeforeRankObject_List;
        // Rank comes before draw number, so 902 leads; within rank 5 the newer draw 903 stays
        // ahead of 900.
        Assert.Equal(new[] { "902회차 4등", "903회차 5등", "900회차 5등" }, rows.Select(r => r.mpIndex_Text.Text + " " + r.mpRank_Text.Text));
        Assert.Equal(new[] { -10f, -105f, -200f }, rows.Select(r => r.Node.Rect.AnchoredPosition.Y));
        Assert.Equal(290, app.Tab.mpScrollView_BeforeRank_Content_Trans!.Rect.Size.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_set_that_never_won_shows_only_the_no_data_picture_in_a_content_of_5(bool emptyHistory)
    {
        // The draw shares 1 and 2 with the set and has 3 as its bonus. Two numbers and the bonus
        // win nothing, so the outcome must equal that of an empty history.
        var history = emptyHistory ? new List<CLottoData>() : new List<CLottoData> { D(900, 1, 2, 20, 30, 31, 32, 3) };
        using var app = new SavedApp(history: history);
        app.Data.Add_Data(2, new[] { 1, 2, 3, 4, 5, 6 }, new DateTime(2026, 12, 22, 21, 5, 0));
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(2)");
        app.Tap(app.Pool(2)[0], "BeforeRank_Btn");

        Assert.Empty(app.Tab.mpBeforeRankObject_List);
        Assert.Empty(app.Tab.mpScrollView_BeforeRank_Content_Trans!.Children);
        Assert.True(app.Tab.mpNoBeforeImg!.ActiveInHierarchy);
        Assert.Equal(5, app.Tab.mpScrollView_BeforeRank_Content_Trans.Rect.Size.Y);
        Assert.Equal(7, app.Main.mPopup_Window_Num);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_by_its_button_or_the_back_key_destroys_the_rows_and_clears_the_register(bool back)
    {
        var history = Draws.Real();
        using var app = new SavedApp(history: history);
        app.Data.Add_Data(0, new[] { 1, 3, 4, 16, 23, 31 }, new DateTime(2026, 12, 22, 21, 5, 0));
        app.Open();
        app.Tap(app.Pool(0)[0], "BeforeRank_Btn");
        // Copied before closing, because closing empties the list and the destroyed rows could not
        // be found afterwards.
        var rows = app.Tab.mpBeforeRankObject_List.ToArray();
        Assert.NotEmpty(rows);

        if (back) app.Host.Back();
        else app.Host.Press("Btn_Close_BeforeWindow()");

        Assert.False(app.Tab.mpPop_BeforeWindow!.ActiveSelf);
        Assert.Empty(app.Tab.mpBeforeRankObject_List);
        Assert.All(rows, r => Assert.True(r.Node.IsDestroyed));
        Assert.Empty(app.Tab.mpScrollView_BeforeRank_Content_Trans!.Children);
        // Closing puts the no-data picture back, so an opening that finds hits has to hide it
        // again.
        Assert.True(app.Tab.mpNoBeforeImg!.ActiveSelf);
        Assert.False(app.Main.mIsPopup_Window);
        Assert.Equal(0, app.Main.mPopup_Window_Num);
        // The back key must be used up by the pop-up and not go on to raise the exit window.
        Assert.False(app.Host.Node("mpExit_Window").ActiveInHierarchy);

        // A second opening starts from an empty list again.
        app.Tap(app.Pool(0)[0], "BeforeRank_Btn");
        Assert.Equal(rows.Length, app.Tab.mpBeforeRankObject_List.Count);
        Assert.Equal(rows.Length, app.Tab.mpScrollView_BeforeRank_Content_Trans.Children.Count);
    }

    [Fact]
    public void The_pop_up_ranks_the_rows_copy_of_its_set()
    {
        using var app = new SavedApp(history: new List<CLottoData> { D(900, 1, 2, 3, 4, 5, 6, 7) });
        app.Data.Add_Data(0, new[] { 1, 2, 3, 4, 5, 6 }, new DateTime(2026, 12, 22, 21, 5, 0));
        app.Open();
        // The stored set changes under the row; the row still shows, and ranks, what it was filled with.
        app.Data.ListOf(0)[0].Num_Array = new[] { 40, 41, 42, 43, 44, 45 };
        app.Tap(app.Pool(0)[0], "BeforeRank_Btn");
        // Rank 1 is possible only with the row's own 1 to 6. The replaced set 40 to 45 matches
        // nothing in this draw and would leave the list empty.
        Assert.Equal("1등", Assert.Single(app.Tab.mpBeforeRankObject_List).mpRank_Text.Text);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, app.Tab.mpHistoryBall_Image.Select(i => int.Parse(i!.Sprite!.Text!)));
    }
}
