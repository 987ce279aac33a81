/*
 * Checks what is cleared and what is kept when the user leaves the chosen numbers on the search
 * tab. Reset does this with the reset button or by a visit to another tab, and the main tests run
 * once for each way. The choice, the result rows and the pictures must go, while the last searched
 * set stays remembered. That memory lets the same set be shown again later without being saved,
 * reported or counted twice.
 */
using Lotto645.App.Data;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Search;

public class SearchResetTests
{
    private static readonly int[] Set = { 3, 11, 19, 27, 38, 45 };

    /// <summary>Ways the user leaves the chosen numbers: the reset button, or a visit to another tab and back.</summary>
    public static TheoryData<string> Resets => new() { "button", "tab 0", "tab 1", "tab 2", "tab 4" };

    private static void Reset(SearchApp app, string how)
    {
        if (how == "button")
        {
            app.Host.Press("Btn_ResetNum()");
            return;
        }
        // The last character of the case name is the tab number, so "tab 4" presses Btn_TopUI(4).
        app.Host.Press($"Btn_TopUI({how[^1]})");
        app.Host.Press("Btn_TopUI(3)");
    }

    [Theory]
    [MemberData(nameof(Resets))]
    public void A_reset_releases_every_number_and_removes_the_results_but_remembers_the_last_search(string how)
    {
        using var app = new SearchApp(Draws.Real());
        var s = app.Search;
        app.SearchFor(Set);
        // Copied before the reset, because the live list is emptied and the old rows could not be
        // checked for destruction afterwards.
        var rows = s.mSearchRankObject_List.ToList();
        Assert.NotEmpty(rows);

        Reset(app, how);

        Assert.Equal(new int[6], s.mSelectNumber);
        Assert.Equal(0, s.mSelect_Number_Count);
        Assert.All(s.mIsSelectNumber, Assert.False);
        Assert.All(s.mpSelect_Number_Back_Img, b => Assert.False(b!.ActiveSelf));
        Assert.All(s.mSelectView_Ball_Img, b => Assert.False(b!.Enabled));
        Assert.False(app.SearchButtonShown);
        Assert.Empty(s.mSearchRankObject_List);
        Assert.All(rows, r => Assert.True(r.Node.IsDestroyed));
        Assert.True(s.mpSearchGuide_Img!.ActiveInHierarchy);
        // The remembered set must survive the reset, as the next search is compared with it.
        Assert.Equal(Set, s.mBeforeNumber);
        Assert.Single(app.SearchList);
    }

    [Fact]
    public void Numbers_chosen_but_not_searched_are_released_by_a_tab_change_too()
    {
        using var app = new SearchApp();
        app.Tap(5, 6, 7);
        app.Host.Press("Btn_TopUI(4)");
        app.Host.Press("Btn_TopUI(3)");
        Assert.Equal(new int[6], app.Search.mSelectNumber);
        Assert.Empty(app.ViewBalls);
    }

    [Fact]
    public void After_a_reset_the_never_won_picture_goes_with_the_result()
    {
        // The only draw shares no number with Set, so the search ends in the never won picture.
        using var app = new SearchApp(new List<Lotto645.App.Data.CLottoData> { Draws.Make(1, 1, 2, 4, 5, 6, 7, 8) });
        app.SearchFor(Set);
        Assert.True(app.Search.mpNoBeforeRankData_Img!.ActiveInHierarchy);

        app.Host.Press("Btn_ResetNum()");

        Assert.False(app.Search.mpNoBeforeRankData_Img.ActiveInHierarchy);
        Assert.True(app.Search.mpSearchGuide_Img!.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Resets))]
    public void The_last_set_searched_again_after_a_reset_shows_its_rows_again_without_keeping_it_twice(string how)
    {
        var history = Draws.Real();
        using var app = new SearchApp(history);
        app.SearchFor(Set);
        // Keeps plain values instead of the rows, which the reset destroys and the second search
        // builds anew.
        var first = app.Search.mSearchRankObject_List.Select(r => (r.mIndex, r.mpRank_Text.Text)).ToList();
        Reset(app, how);

        // Tapped in reverse: the comparison works on the sorted set, so this still counts as the
        // same search.
        app.SearchFor(45, 38, 27, 19, 11, 3);

        Assert.True(app.Search.mIsSelectNumber_Equal);
        Assert.Equal(first, app.Search.mSearchRankObject_List.Select(r => (r.mIndex, r.mpRank_Text.Text)));
        Assert.All(app.Search.mSearchRankObject_List, r => Assert.False(r.Node.IsDestroyed));
        // Counts live children only, so rows left over from the first search would show up as
        // extra.
        Assert.Equal(first.Count, app.Search.mpScrollView_SearchRank_Content_Trans!.Children.Count(c => !c.IsDestroyed));
        Assert.False(app.Search.mpSearchGuide_Img!.ActiveInHierarchy);
        Assert.Single(app.SearchList);
        Assert.Single(app.Reports);
        Assert.Equal(1, app.Main.mDoSearch_AD_Count);
    }
}
