/*
 * Checks on several screen sizes that the number picker and the result card fit the search tab
 * together.
 */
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
    public void The_picker_and_at_least_three_result_rows_fit_the_tab_without_overlapping(int width, int height)
    {
        using var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height }, out var scene);
        host.Press("Btn_TopUI(3)");
        host.Step();
        var tab = scene.SearchTab;

        // Converts to canvas space, so that nodes under different parents, and the scaled picker,
        // can be compared.
        RectF Canvas(Node n) => n.Rect.CanvasRect;
        var tabRect = Canvas(tab.mpSearchTab_Window);
        var reset = Canvas(tab.mpResetNum_Btn);
        var card = Canvas(tab.ResultCard);
        var list = Canvas(tab.mpScrollView_SearchRank);

        Assert.False(reset.Overlaps(card), $"buttons {reset} run into the result card {card}");
        foreach (var n in tab.NumberButtons)
        {
            var r = Canvas(n);
            Assert.True(r.X >= tabRect.X && r.XMax <= tabRect.XMax && !r.Overlaps(card), $"{n.Name} at {r}");
        }
        // Half a unit of slack absorbs float rounding in the layout.
        Assert.True(card.Y >= tabRect.Y - 0.5f && card.YMax <= tabRect.YMax + 0.5f, $"result card {card} outside the tab {tabRect}");
        // Three row pitches is the least height at which three results can be seen without
        // scrolling.
        Assert.True(list.Height >= 3 * CSearchTabManager.SearchRankPitch, $"the list shows only {list.Height} units");
        Assert.True(list.Width >= BeforeRankRowScene.Width, $"rows are wider than the list: {list.Width}");
        // A phone keeps the picker at full size.
        float scale = tab.Picker.Rect.LocalScale.X;
        // 1080 by 1920 is exactly 0.5625 and 1080 by 2400 is 0.45, so both keep scale 1. The
        // tablets are 0.75 and must really shrink, hence the upper bound just below 1, but not
        // under the picker's minimum.
        if ((float)width / height <= 0.5625f) Assert.Equal(1f, scale);
        else Assert.InRange(scale, SearchTabScene.MinPickerScale, 0.999f);
    }
}
