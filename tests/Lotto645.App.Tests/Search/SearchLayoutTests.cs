using Lotto645.App.Draw;
using Lotto645.App.Search;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Search;

public class SearchLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)] // the phone the layout is made for
    [InlineData(1080, 2400)] // a taller phone
    [InlineData(1536, 2048)] // a 3:4 tablet
    [InlineData(768, 1024)]
    [InlineData(600, 800)]
    [InlineData(1366, 768)] // a laptop's window, the app in a column
    public void The_picker_keeps_its_size_and_a_search_shows_the_result_card_with_rows_under_it(int width, int height)
    {
        using var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height }, out var scene);
        host.Press("Btn_TopUI(3)");
        host.Step();
        var tab = scene.SearchTab;

        RectF Canvas(Node n) => n.Rect.CanvasRect;
        bool Inside(RectF r, RectF within) => r.X >= within.X - 0.5f && r.XMax <= within.XMax + 0.5f && r.Y >= within.Y - 0.5f && r.YMax <= within.YMax + 0.5f;
        var tabRect = Canvas(tab.mpSearchTab_Window);

        // At every shape the picker is drawn at its full size, whole inside the tab.
        Assert.Equal(1f, tab.Picker.Rect.ToCanvas.Sy, 3);
        Assert.True(Inside(Canvas(tab.Picker.Find("SelectView")!), tabRect), "the chosen numbers are outside the tab");
        foreach (var n in tab.NumberButtons)
            Assert.True(Inside(Canvas(n), tabRect), $"{n.Name} at {Canvas(n)} outside the tab {tabRect}");
        Assert.False(Canvas(tab.mpResetNum_Btn).Overlaps(Canvas(tab.ResultCard)), "the buttons run into the result card");

        foreach (int n in new[] { 3, 11, 19, 27, 38, 45 }) host.Press($"Btn_SelectNum({n})");
        host.Press("Btn_Search()");
        host.Step();
        // The card is in view, whole, with its list's room for rows, and the buttons stay in reach above it.
        var card = Canvas(tab.ResultCard);
        var list = Canvas(tab.mpScrollView_SearchRank);
        Assert.True(Inside(card, tabRect), $"result card {card} outside the tab {tabRect}");
        Assert.True(list.Height >= 3 * CSearchTabManager.SearchRankPitch, $"the list shows only {list.Height} units");
        Assert.True(list.Width >= BeforeRankRowScene.Width, $"rows are wider than the list: {list.Width}");
        Assert.True(Inside(Canvas(tab.mpSearch_Btn), tabRect), "the search button is scrolled away");
    }
}
