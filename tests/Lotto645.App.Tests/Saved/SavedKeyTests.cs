/*
 * Checks what Ctrl+C and the right-click menu do with saved sets and kept tickets in the history
 * tab. The private Open helper starts a SavedApp whose platform clipboard is a FakeClipboard, so
 * each test can read exactly what was copied. The tests then move the pointer or the focus, send a
 * key or press a menu entry, and compare the clipboard, the toast, the stored list or the search
 * tab. The pointer, the focus and an open pop-up compete for which set is copied, and two tests
 * fix that order.
 */
using Lotto645.App.Data;
using Lotto645.App.Saved;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.App.Tests.Search;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Saved;

/// <summary>Copying the saved sets and their menu, by the keyboard and the right button.</summary>
public class SavedKeyTests
{
    /// <summary>
    /// The fake clipboard goes in through the before hook, ahead of Open. The caller owns the
    /// returned app and disposes it with a using declaration.
    /// </summary>
    private static (SavedApp App, FakeClipboard Clipboard) Open(int simul = 6, List<CLottoData>? history = null)
    {
        var clipboard = new FakeClipboard();
        var app = new SavedApp(simul: simul, history: history, before: g => g.Platform.With<Engine.Platform.IClipboard>(clipboard));
        app.Open();
        return (app, clipboard);
    }

    /// <summary>
    /// Finds a row by the stored index it carries, not by its place in the pool; Single throws when
    /// no shown row or more than one has it.
    /// </summary>
    private static CHistoryObjectControl Row(SavedApp app, int k) => app.Shown(0).Single(r => r.mIndex == k);

    /// <summary>
    /// Null when no toast is visible; more than one visible toast throws.
    /// </summary>
    private static string? Toast(SavedApp app) => app.Host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text;

    [Fact]
    public void Ctrl_C_copies_the_row_under_the_pointer_or_the_one_holding_the_focus_first()
    {
        var (app, clipboard) = Open();
        using var _ = app;
        // Nowhere near a row, and no focus: nothing to copy.
        app.Host.Hover(HeadlessHost.Centre(app.Host.Node("mpTopBtn_Img")));
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);
        Assert.Null(clipboard.Text);

        // The row under the pointer (on its card, between its buttons).
        var second = Row(app, 2);
        app.Host.Hover(HeadlessHost.Centre(second.Node.Find("mpBall_Img[0]")!));
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);
        Assert.Equal(SetText.Format(SavedApp.SetOf(2)), clipboard.Text);
        Assert.Equal(SetText.CopiedToast, Toast(app));

        // The focus, moved by Tab onto a button of row 4, counts before the pointer still resting on row 2.
        var target = Row(app, 4).Node.Find("Ticket_Btn")!;
        // Tab visits many controls on the way, so the loop is capped at 300; if the button is
        // never reached, the next assertion fails instead of the test hanging.
        for (int i = 0; i < 300 && app.Host.Game.Focus.Current != target; i++) app.Host.Key(InputKey.Tab);
        Assert.Same(target, app.Host.Game.Focus.Current);
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);
        Assert.Equal(SetText.Format(SavedApp.SetOf(4)), clipboard.Text);
    }

    [Theory]
    [InlineData("BeforeRank_Btn")]
    [InlineData("Ticket_Btn")]
    public void Over_a_rows_pop_up_Ctrl_C_copies_the_set_the_pop_up_shows(string button)
    {
        var (app, clipboard) = Open(history: Draws.Real());
        using var _ = app;
        app.Tap(Row(app, 3), button);
        // The pointer still rests where it tapped, over row 3's button under the pop-up: it is the pop-up's set that counts.
        app.Host.Hover(HeadlessHost.Centre(Row(app, 1).Node));
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);
        // The pop-up's numbers are copied in ascending order, while a row's own copy keeps the
        // stored order.
        Assert.Equal(SetText.Format(SavedApp.SetOf(3).OrderBy(n => n)), clipboard.Text);
    }

    [Fact]
    public void A_kept_tickets_row_copies_its_games_one_a_line()
    {
        var clipboard = new FakeClipboard();
        using var app = new SavedApp(history: Draws.Real(), before: g => g.Platform.With<Engine.Platform.IClipboard>(clipboard));
        Assert.True(TicketCode.TryParse("https://m.dhlottery.co.kr/qr.do?method=winQr&v=1215m131519214445n000000000000q010203131519q10151927303311", out var ticket));
        Assert.True(app.Data.Add_Ticket(ticket, new DateTime(2026, 3, 15, 9, 30, 0)));
        app.Open();
        app.Host.Press("Btn_Show_TicketList()");
        var row = app.Tab.mpTicketRow_List.Single();

        app.Host.Hover(HeadlessHost.Centre(row.Node.Find("mpDraw_Text")!));
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);

        var games = ticket.PlayedGames().Select(g => SetText.Format(g.Game.Numbers)).ToArray();
        // The count is checked on its own because the expected text is built from the same parsed
        // ticket, so a game lost in parsing would be missing on both sides.
        Assert.Equal(3, games.Length);
        Assert.Equal(string.Join("\n", games), clipboard.Text);
        Assert.Equal(SetText.CopiedLinesToast(3), Toast(app));

        // A right-click on one game: that game's menu, nothing to delete there.
        var line = row.Node.Find("TicketLine[1]")!;
        app.Host.RightClick(HeadlessHost.Centre(line.Find("Rank")!));
        Assert.Equal(new[] { "복사", "번호 검색에서 열기" }, SearchKeyTests.ShownEntries(app.Host));
        app.Host.Press("Btn_SetMenu_Copy()");
        Assert.Equal(games[1], clipboard.Text);
    }

    [Fact]
    public void The_menu_of_a_saved_row_deletes_it_the_way_its_delete_button_does_with_the_undo()
    {
        var (app, clipboard) = Open();
        using var _ = app;
        var row = Row(app, 3);
        // The right-click lands on the date text, which shows that the menu opens from the row's
        // card and not only from its balls.
        app.Host.RightClick(HeadlessHost.Centre(row.Node.Find("mpDate_Text")!));
        Assert.Equal(new[] { "복사", "번호 검색에서 열기", "삭제" }, SearchKeyTests.ShownEntries(app.Host));
        Assert.Equal(SetText.Shown(SavedApp.SetOf(3)), app.Host.Node("mpSet_Text").Label!.Text);

        app.Host.Press("Btn_SetMenu_Delete()");

        Assert.False(CSetMenu.instance!.IsOpen);
        Assert.Equal(5, app.Data.ListOf(0).Count);
        Assert.DoesNotContain(app.Data.ListOf(0), s => s.Num_Array.SequenceEqual(SavedApp.SetOf(3)));
        Assert.DoesNotContain(app.OnDisk(0), s => s.Num_Array.SequenceEqual(SavedApp.SetOf(3)));
        Assert.Equal(5, app.Shown(0).Count());
        // The undo bar shows that the menu deletes by the same route as the button, and not
        // straight from the list.
        Assert.True(app.Host.Node("mpUndo_Bar").ActiveInHierarchy);

        app.Host.Press("Btn_Undo_Delete()");
        Assert.Equal(6, app.Data.ListOf(0).Count);
        // Undo puts the set back at index 3, not at an end of the list.
        Assert.Equal(SavedApp.SetOf(3), app.Data.ListOf(0)[3].Num_Array);
        // Neither the deletion nor the undo may touch the clipboard.
        Assert.Null(clipboard.Text);
    }

    [Fact]
    public void The_menu_of_a_saved_row_copies_it_and_opens_it_in_the_number_search()
    {
        var (app, clipboard) = Open();
        using var _ = app;
        app.Host.RightClick(HeadlessHost.Centre(Row(app, 1).Node));
        app.Host.Press("Btn_SetMenu_Copy()");
        Assert.Equal(SetText.Format(SavedApp.SetOf(1)), clipboard.Text);

        app.Host.RightClick(HeadlessHost.Centre(Row(app, 5).Node));
        app.Host.Press("Btn_SetMenu_Search()");
        Assert.Equal(3, app.Main.mNowTab_Num);
        // The search tab holds its selection in ascending order, so the saved set is sorted before
        // comparing.
        Assert.Equal(SavedApp.SetOf(5).OrderBy(n => n), CSearchTabManager.instance!.mSelectNumber);
        // Opening a set in the search leaves it in the saved list.
        Assert.Equal(6, app.Data.ListOf(0).Count);
    }
}
