/*
 * Drives the whole app headless to check what reaches the clipboard from the daily tab. Open puts
 * a fake clipboard into the platform before the app starts, and the tests send key presses or
 * right clicks and read back the clipboard text. Ctrl+C depends on the sets being visible, so one
 * test steps through the luck sub-tab, the loading card and the shown sets in that order.
 */
using Lotto645.App.Daily;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Search;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Daily;

/// <summary>The day's five sets copied by Ctrl+C, and one of them through its menu.</summary>
public class DailyKeyTests
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    private static (DailyApp App, FakeClipboard Clipboard) Open()
    {
        var clipboard = new FakeClipboard();
        var app = new DailyApp(Noon, stored: g => g.Platform.With<Engine.Platform.IClipboard>(clipboard));
        return (app, clipboard);
    }

    [Fact]
    public void Ctrl_C_copies_the_five_sets_one_a_line_once_they_are_shown()
    {
        var (app, clipboard) = Open();
        using var _ = app;
        // The luck sub-tab shows no sets.
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);
        // The fake clipboard starts at null, so null here proves that nothing was written, not
        // even an empty text.
        Assert.Null(clipboard.Text);
        // Nor does the loading card while the sets are being drawn.
        app.Host.Press("Btn_DailyNumber_Tab()");
        Assert.True(app.LoadingShown);
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);
        Assert.Null(clipboard.Text);

        // Ten frames of 0.2 s and the 0.1 s wait make 2.1 s; the extra 0.1 s lets the sets land.
        app.Host.Run(CDailyTabManager.LoadingFrames * CDailyTabManager.LoadingFrameSeconds + CDailyTabManager.LoadingAfterSeconds + 0.1f);
        Assert.False(app.LoadingShown);
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);

        var shown = app.ShownSets;
        Assert.All(shown, set => Assert.True(SetText.IsSet(set)));
        Assert.Equal(string.Join("\n", shown.Select(s => string.Join(",", s))), clipboard.Text);
        Assert.Equal(SetText.CopiedLinesToast(5), app.Host.VisibleNodes.Single(n => n.Name == "Toast").Find("Text")!.Label!.Text);
    }

    [Fact]
    public void A_right_click_on_one_set_copies_that_set_or_opens_it_in_the_number_search()
    {
        var (app, clipboard) = Open();
        using var _ = app;
        app.VisitNumbers();
        var shown = app.ShownSets;
        var third = app.Host.Node("DailySet[2]");

        // Clicking the badge shows that a hit on a child of the row still opens the row's menu.
        app.Host.RightClick(HeadlessHost.Centre(third.Find("Badge")!));
        Assert.Equal(new[] { "복사", "번호 검색에서 열기" }, SearchKeyTests.ShownEntries(app.Host));
        app.Host.Press("Btn_SetMenu_Copy()");
        Assert.Equal(string.Join(",", shown[2]), clipboard.Text);

        app.Host.RightClick(HeadlessHost.Centre(app.Host.Node("DailySet[4]")));
        app.Host.Press("Btn_SetMenu_Search()");
        Assert.Equal(3, CLottoManager.instance!.mNowTab_Num);
        // The search selection is expected in ascending order, hence the sort on the expected
        // side.
        Assert.Equal(shown[4].OrderBy(n => n), CSearchTabManager.instance!.mSelectNumber);
    }
}
