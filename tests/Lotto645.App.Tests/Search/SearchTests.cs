/*
 * Checks what the search button does with six chosen numbers. A new set is evaluated over the
 * whole history and listed as rows, then put at the head of the search list, written to disk,
 * reported to the service and counted towards the next ad. The same set again does none of this
 * saving and counting, and fewer than six numbers do nothing. AssertRowsAreTheEvaluation compares
 * the rows on screen with the evaluator's own listing, while the last test fixes the order with
 * hand-made draws.
 */
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Search;

public class SearchTests
{
    private static readonly int[] Set = { 3, 11, 19, 27, 38, 45 };

    /// <summary>Checks the rows on screen against a fresh evaluation of the chosen set over the history.</summary>
    private static void AssertRowsAreTheEvaluation(SearchApp app, int[] set, List<CLottoData> history)
    {
        var s = app.Search;
        var expected = RankEvaluator.Evaluate(set, history).InListingOrder().ToList();
        var content = s.mpScrollView_SearchRank_Content_Trans!;
        // Each row takes 95 units and 170 are added once, so three rows make 455 and an empty
        // result 170.
        Assert.Equal(95 * expected.Count + 170, content.Rect.Size.Y);
        // The list must stand at its top after a search, even if an earlier result was scrolled.
        Assert.Equal(0, content.Rect.AnchoredPosition.Y);
        Assert.Equal(expected.Count, s.mSearchRankObject_List.Count);
        Assert.Equal(expected.Count, content.Children.Count(c => !c.IsDestroyed));
        for (int i = 0; i < expected.Count; i++)
        {
            var (rank, hit) = expected[i];
            var row = s.mSearchRankObject_List[i];
            Assert.Same(content, row.Node.Parent);
            Assert.True(row.Node.ActiveInHierarchy);
            // Rows run downwards from -10 in steps of 95, so the third is at -200.
            Assert.Equal(-10 - 95 * i, row.Node.Rect.AnchoredPosition.Y);
            Assert.Equal(hit.Data.drwNo, row.mIndex);
            Assert.Equal(hit.Data.drwNo + "회차", row.mpIndex_Text.Text);
            Assert.Equal(rank + "등", row.mpRank_Text.Text);
            Assert.Equal(Draws.Numbers(hit.Data), row.mBall_Data);
            Assert.Equal(hit.Data.bnusNo, row.mBonusBall_Data);
            // A ball picture is enabled only where the drawn number is in the set, compared place
            // by place in the draw's own order.
            Assert.Equal(row.mBall_Data.Select(set.Contains), row.mpBall_Img.Select(b => b.Enabled));
            // The bonus lights up whenever the set holds it, even at ranks where it does not
            // affect the prize.
            Assert.Equal(set.Contains(hit.Data.bnusNo), row.mpBonusBall_Img.Enabled);
        }
        Assert.Equal(expected.Count == 0, s.mpNoBeforeRankData_Img!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(new[] { 3, 11, 19, 27, 38, 45 }, "3,11,19,27,38,45")]
    [InlineData(new[] { 45, 9, 3, 27, 1, 19 }, "1,3,9,19,27,45")]
    [InlineData(new[] { 40, 41, 42, 43, 44, 45 }, "40,41,42,43,44,45")]
    public void A_new_search_lists_the_evaluation_keeps_the_set_reports_it_and_counts_it(int[] taps, string text)
    {
        var history = Draws.Real();
        var now = new DateTime(2026, 3, 16, 21, 7, 30);
        using var app = new SearchApp(history, now);
        var sorted = taps.OrderBy(n => n).ToArray();
        int saved = app.SearchList.Count;
        // The other saved list must not grow from a search, so its size is noted too.
        int machineSaved = app.Data.mGameData.SaveDataList.Count;

        app.SearchFor(taps);

        AssertRowsAreTheEvaluation(app, sorted, history);
        Assert.False(app.Search.mIsSelectNumber_Equal);
        Assert.Equal(sorted, app.Search.mBeforeNumber);

        // Kept at the head of the search list, stamped with the time of the search, and on disk at once.
        Assert.Equal(saved + 1, app.SearchList.Count);
        Assert.Equal(sorted, app.SearchList[0].Num_Array);
        var stamp = app.SearchList[0].mTime;
        // Compared with the app's own clock, which may have moved on since the start time; against
        // that start only the date is checked.
        Assert.Equal(KoreanTime.Format(app.Host.Calendar.Now), stamp);
        Assert.True(KoreanTime.TryParse(stamp, out var parsed));
        Assert.Equal(now.Date, parsed.Date);
        Assert.Equal(machineSaved, app.Data.mGameData.SaveDataList.Count);
        // Read back from the file, since a set held only in memory would be lost if the app were
        // closed now.
        var onDisk = RecordJson.FromJson<CHistoryData>(File.ReadAllText(app.Data.FilePath("History.json")));
        Assert.Equal(sorted, onDisk.SaveDataList_Search[0].Num_Array);

        // Reported once, as plain decimals joined by commas.
        Assert.Equal(new[] { text }, app.Reports);
        Assert.Equal(1, app.Main.mDoSearch_AD_Count);
    }

    [Fact]
    public void Searching_the_same_set_again_keeps_the_rows_and_saves_reports_and_counts_nothing()
    {
        var history = Draws.Real();
        using var app = new SearchApp(history);
        app.SearchFor(Set);
        var rows = app.Search.mSearchRankObject_List.ToList();
        Assert.NotEmpty(rows);
        // The whole file text is kept, so any rewrite with a new entry or a new stamp would show.
        string file = File.ReadAllText(app.Data.FilePath("History.json"));

        app.Host.Press("Btn_Search()");

        Assert.True(app.Search.mIsSelectNumber_Equal);
        // The same row objects must remain, not equal ones built again.
        Assert.Equal(rows, app.Search.mSearchRankObject_List);
        Assert.All(rows, r => Assert.False(r.Node.IsDestroyed));
        Assert.Single(app.SearchList);
        Assert.Equal(file, File.ReadAllText(app.Data.FilePath("History.json")));
        Assert.Single(app.Reports);
        Assert.Equal(1, app.Main.mDoSearch_AD_Count);
    }

    [Fact]
    public void A_different_set_replaces_the_rows_and_is_kept_in_front_of_the_first()
    {
        var history = Draws.Real();
        using var app = new SearchApp(history);
        app.SearchFor(Set);
        var oldRows = app.Search.mSearchRankObject_List.ToList();

        // Swap 45 for 1: five numbers stay chosen, one changes.
        app.Tap(45, 1);
        app.Host.Press("Btn_Search()");

        var second = new[] { 1, 3, 11, 19, 27, 38 };
        Assert.All(oldRows, r => Assert.True(r.Node.IsDestroyed));
        AssertRowsAreTheEvaluation(app, second, history);
        // The list runs newest first, whereas the reports below are in the order they were sent.
        Assert.Equal(new[] { second, Set }, app.SearchList.Select(d => d.Num_Array));
        Assert.Equal(new[] { "3,11,19,27,38,45", "1,3,11,19,27,38" }, app.Reports);
        Assert.Equal(2, app.Main.mDoSearch_AD_Count);
    }

    [Fact]
    public void With_fewer_than_six_the_search_does_nothing()
    {
        using var app = new SearchApp(Draws.Real());
        app.Tap(3, 11, 19, 27, 38);
        Assert.False(app.SearchButtonShown);

        // Called directly because the button is hidden with five numbers, so the method itself
        // must refuse.
        app.Search.Btn_Search();

        Assert.Empty(app.Search.mSearchRankObject_List);
        Assert.Empty(app.SearchList);
        Assert.Empty(app.Reports);
        Assert.Equal(0, app.Main.mDoSearch_AD_Count);
        // A refused search must not be remembered either: the last set is still six zeros.
        Assert.Equal(new int[6], app.Search.mBeforeNumber);
    }

    /// <summary>
    /// In the second history each draw has two of the set as main numbers and a third as its bonus,
    /// such as 3, 11 and bonus 19. The bonus does not count towards three, so neither draw wins.
    /// </summary>
    public static TheoryData<string, List<CLottoData>> NeverWon => new()
    {
        { "an empty history", new List<CLottoData>() },
        {
            "no draw with three of the set",
            new List<CLottoData> { Draws.Make(903, 3, 11, 1, 2, 4, 5, 19), Draws.Make(902, 27, 38, 6, 7, 8, 9, 45) }
        },
    };

    [Theory]
    [MemberData(nameof(NeverWon))]
    public void A_set_that_never_won_shows_the_no_data_picture_and_is_still_kept_and_reported(string name, List<CLottoData> history)
    {
        _ = name;
        using var app = new SearchApp(history);

        app.SearchFor(Set);

        Assert.Empty(app.Search.mSearchRankObject_List);
        Assert.True(app.Search.mpNoBeforeRankData_Img!.ActiveInHierarchy);
        Assert.False(app.Search.mpSearchGuide_Img!.ActiveInHierarchy);
        Assert.Equal(170, app.Search.mpScrollView_SearchRank_Content_Trans!.Rect.Size.Y);
        // The set is kept although it has no wins; saving does not depend on the result.
        Assert.Equal(Set, Assert.Single(app.SearchList).Num_Array);
        Assert.Single(app.Reports);
    }

    [Fact]
    public void Rank_3_hits_come_first_newest_draw_first_then_the_rank_5_hit()
    {
        var history = new List<CLottoData>
        {
            Draws.Make(910, 3, 11, 19, 1, 2, 4, 5),     // rank 5
            Draws.Make(909, 3, 11, 19, 27, 38, 1, 2),   // rank 3
            Draws.Make(908, 7, 8, 9, 10, 12, 13, 14),   // nothing
            Draws.Make(907, 45, 38, 27, 19, 11, 2, 1),  // rank 3
        };
        using var app = new SearchApp(history);

        app.SearchFor(Set);

        var rows = app.Search.mSearchRankObject_List;
        // Draw 910 is the newest but comes last, as rank goes before date. Draw 907 holds its five
        // numbers in descending order, which must not matter.
        Assert.Equal(new[] { 909, 907, 910 }, rows.Select(r => r.mIndex));
        Assert.Equal(new[] { "3등", "3등", "5등" }, rows.Select(r => r.mpRank_Text.Text));
        Assert.Equal(new[] { -10f, -105f, -200f }, rows.Select(r => r.Node.Rect.AnchoredPosition.Y));
        Assert.Equal(455, app.Search.mpScrollView_SearchRank_Content_Trans!.Rect.Size.Y);
        Assert.False(app.Search.mpNoBeforeRankData_Img!.ActiveInHierarchy);
        AssertRowsAreTheEvaluation(app, Set, history);
    }
}
