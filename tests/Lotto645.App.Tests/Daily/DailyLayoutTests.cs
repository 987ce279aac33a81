/*
 * Checks by geometry that the parts of both daily sub-tabs keep clear of the switch, of their
 * neighbours and of the tab's lower edge at four screen sizes. The one test starts the app at each
 * size, opens the tab and measures the luck sub-tab, then presses through to the numbers sub-tab
 * and measures again. All rectangles are taken in canvas space, so they compare directly whatever
 * their parent nodes are.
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
        foreach (var r in luckParts)
            Assert.True(!r.Overlaps(sw) && r.Y >= tab.Y - 0.5f && r.YMax <= tab.YMax + 0.5f, $"{r} against the switch {sw} in {tab}");
        Assert.False(luckParts[0].Overlaps(luckParts[1]) || luckParts[1].Overlaps(luckParts[2]), "the luck sub-tab's parts overlap");

        host.Press("Btn_DailyNumber_Tab()");
        // 2.5 s outlasts the loading card's 2.0 s and the further 0.1 s before the sets appear.
        host.Run(2.5f);
        var rows = daily.NumberParts.Append(daily.ShareButton).Select(Canvas).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.False(rows[i].Overlaps(sw), $"part {i} {rows[i]} runs into the switch {sw}");
            Assert.True(rows[i].YMax <= tab.YMax + 0.5f, $"part {i} {rows[i]} below the tab {tab}");
            if (i > 0) Assert.False(rows[i].Overlaps(rows[i - 1]), $"part {i} {rows[i]} overlaps {rows[i - 1]}");
        }
    }
}
