/*
 * Opens the daily tab at six screen sizes and compares the rectangles of its parts with the
 * sub-tab switch and the tab's own area. The luck sub-tab is measured first, part by part after
 * scrolling, and then the number sub-tab once its loading card is gone. Rectangles are taken in
 * canvas units, so the same limits hold for every screen size.
 */
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Daily;

public class DailyLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)] // the phone the layout is made for
    [InlineData(1080, 2400)] // a taller phone
    [InlineData(1536, 2048)] // a 3:4 tablet
    [InlineData(768, 1024)]
    [InlineData(600, 800)]
    [InlineData(1366, 768)]
    public void Both_sub_tabs_fit_under_the_switch_without_overlapping(int width, int height)
    {
        using var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height }, out var scene);
        var daily = scene.Daily;
        RectF Canvas(Node n) => n.Rect.CanvasRect;

        host.Press("Btn_TopUI(0)");
        host.Step();
        var tab = Canvas(daily.mpDaily_Tab);
        var sw = Canvas(daily.LuckTabButton.Parent!);
        var form = daily.LuckForm;
        var luckParts = new[] { daily.GotoNumberBanner, form.LineButtons[0].Parent!, form.mpLuckReward_Btn }.Select(Canvas).ToArray();
        // The parts are listed from top to bottom, so comparing neighbours is enough to catch one
        // running into the next.
        Assert.False(luckParts[0].Overlaps(luckParts[1]) || luckParts[1].Overlaps(luckParts[2]), "the luck sub-tab's parts overlap");
        // Where the tab is too short for the whole form at (nearly) its width, it scrolls: each part, scrolled to, lies under the switch.
        var luckList = daily.mpDailyLuck_Tab.Rect.CanvasRect;
        foreach (var part in new[] { daily.GotoNumberBanner, form.LineButtons[0].Parent!, form.mpLuckReward_Btn })
        {
            host.ScrollTo(part);
            var r = Canvas(part);
            bool inView = r.Y >= luckList.Y - 0.5f || r.YMax <= luckList.YMax + 0.5f;
            Assert.True(!r.Overlaps(sw) && inView && r.YMax <= tab.YMax + 0.5f, $"{part.Name} {r} against the switch {sw} in {tab}");
            // At least 900 canvas units wide: a part must not be shrunk to make it fit.
            Assert.True(r.Width >= 0.9f * 1000, $"{part.Name} is {r.Width} units wide");
        }
        host.ScrollTo(form.LineButtons[0]);

        host.Press("Btn_DailyNumber_Tab()");
        // Outlasts the loading card and the short wait after it, about 2.1 s, so the number parts
        // are measured in their final state.
        host.Run(2.5f);
        var rows = daily.NumberParts.Append(daily.ShareButton).Select(Canvas).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.False(rows[i].Overlaps(sw), $"part {i} {rows[i]} runs into the switch {sw}");
            // Half a unit of tolerance absorbs rounding in the layout.
            Assert.True(rows[i].YMax <= tab.YMax + 0.5f, $"part {i} {rows[i]} below the tab {tab}");
            if (i > 0) Assert.False(rows[i].Overlaps(rows[i - 1]), $"part {i} {rows[i]} overlaps {rows[i - 1]}");
        }
    }
}
