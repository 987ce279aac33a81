using Lotto645.App.Results;
using Lotto645.App.Saved;
using Lotto645.App.Search;
using Lotto645.Engine.Scene;

namespace Lotto645.Desktop.Tests.Layout;

/// <summary>How many rows each list shows whole when it opens, with more rows than fit.</summary>
[Collection(HeadlessApp.Name)]
public sealed class ListRoomTests
{
    /// <summary>Opens a list and returns its view and its rows.</summary>
    private static (Node View, IEnumerable<Node> Rows) Open(Screens s, string list)
    {
        switch (list)
        {
            case "result window":
                s.ResultWindow();
                return (s.Scene.ResultWindow.mpScrollView_BeforeRank, s.Main.mBeforeRankObject_List.Select(r => r.Node));
            case "past ranks":
                s.PastRanks();
                return (s.Scene.Saved.BeforeRankScrollView, CHistoryTabManager.instance!.mpBeforeRankObject_List.Select(r => r.Node));
            case "search results":
                s.SearchResults();
                return (s.Scene.SearchTab.mpScrollView_SearchRank, CSearchTabManager.instance!.mSearchRankObject_List.Select(r => r.Node));
            default:
                s.PastDraws();
                return (s.Scene.LottoHistory.mpScrollView_LottoHistory, CLottoHistoryManager.instance!.mpLottoHistoryObject_List.Select(r => r.Node));
        }
    }

    // With the bottom banner up, as a user sees them. The phone's counts are the layout it was made with
    // (a 9:16 window keeps it exactly). A 3:4 window keeps the headers, buttons and the latest draw's card at
    // full size: the pop-ups and the past draws show fewer whole rows there, the search (which scrolls its
    // picker away) at least six.
    public static TheoryData<string, int, int, int, int> Cases => new()
    {
        { "result window", 540, 960, 7, 7 },
        { "past ranks", 540, 960, 8, 8 },
        { "search results", 540, 960, 4, 4 },
        { "past draws", 540, 960, 4, 4 },
        { "result window", 768, 1024, 3, 99 },
        { "past ranks", 768, 1024, 4, 99 },
        { "search results", 768, 1024, 6, 99 },
        { "past draws", 768, 1024, 3, 99 },
        { "result window", 600, 800, 3, 99 },
        { "search results", 600, 800, 6, 99 },
        { "past draws", 600, 800, 3, 99 },
        { "result window", 1366, 768, 3, 99 },
        { "search results", 1366, 768, 6, 99 },
        { "past draws", 1366, 768, 3, 99 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_list_shows_enough_whole_rows(string list, int width, int height, int least, int most)
    {
        using var s = new Screens(width, height);
        var (view, rows) = Open(s, list);
        Assert.NotNull(s.Banner);
        Assert.True(view.ActiveInHierarchy, $"{list} is not shown");
        Assert.True(rows.Count(r => r.ActiveInHierarchy) > 10, "the list has fewer rows than it could show");
        int shown = Screens.RowsInView(view, rows, s.Banner);
        Assert.InRange(shown, least, most);
    }
}
