/*
 * Deletes saved sets through the history tab and checks that the pooled rows, the stored lists and
 * the save file still agree. Each test builds a SavedApp with a chosen number of sets per kind (0
 * simul, 1 daily, 2 search), opens the tab, and then deletes by a tap, a named press or a direct
 * call. SavedApp.SetOf(k) is the set expected at list position k, so an expected result can be
 * written as the positions that are left. Later tests cover delete-all with its confirmation
 * window, and the undo bar.
 */
using Lotto645.App.Shell;
using Lotto645.App.Saved;
using Lotto645.Testing;
namespace Lotto645.App.Tests.Saved;

public class SavedDeleteTests
{
    // Kind, stored sets, the row whose delete button is tapped.
    [Theory]
    [InlineData(1, 10, 3)]
    [InlineData(1, 10, 0)]
    [InlineData(1, 10, 9)]
    [InlineData(2, 1, 0)]
    [InlineData(0, 100, 42)]
    public void Deleting_a_row_removes_its_stored_set_and_moves_the_rows_below_up_one_place(int kind, int stored, int index)
    {
        using var app = new SavedApp(simul: kind == 0 ? stored : 0, daily: kind == 1 ? stored : 0, search: kind == 2 ? stored : 0);
        app.Open();
        app.Host.Press($"Btn_Chage_HistoryType({kind})");
        var pool = app.Pool(kind);
        // The deletion reorders the pool, so the order before it is copied here to compare row
        // objects afterwards.
        var before = pool.ToArray();
        var deleted = before[index];

        app.Tap(deleted, "Delete_Btn");

        // The stored list lost exactly that set, and the file says so at once.
        var expected = Enumerable.Range(0, stored).Where(k => k != index).Select(SavedApp.SetOf).ToArray();
        Assert.Equal(expected, app.Data.ListOf(kind).Select(s => s.Num_Array));
        Assert.Equal(expected, app.OnDisk(kind).Select(s => s.Num_Array));

        // Rows below moved up by one pitch and carry their set's new index; the deleted one waits hidden at the end.
        int p = pool.Count;
        // Row objects are reused: the tapped one goes to the end and the rest keep their order.
        // With index 3, old rows 0, 1, 2, 4, 5 and onward come first and old row 3 comes last.
        Assert.Equal(before.Take(index).Concat(before.Skip(index + 1)).Append(deleted), pool);
        // Stops one short of the pool's end, because the last slot holds the deleted row, which is
        // checked after the loop.
        for (int k = 0; k < p - 1; k++)
        {
            // Row k lies at -8 - 153k: row 0 at -8, row 1 at -161. Hidden spare rows must keep to
            // this spacing too.
            Assert.Equal(-8 - 153 * k, pool[k].Node.Rect.AnchoredPosition.Y);
            // stored is the count before the deletion. With 10 sets, rows 0 to 8 stay active and
            // row 9 onward is hidden.
            Assert.Equal(k < stored - 1, pool[k].Node.ActiveSelf);
            if (k < stored - 1)
            {
                Assert.Equal(k, pool[k].mIndex);
                Assert.Equal(app.Data.ListOf(kind)[k].Num_Array, pool[k].mBall_Data);
            }
        }
        Assert.False(deleted.Node.ActiveSelf);
        Assert.Equal((p - 1) * -153 - 8, deleted.Node.Rect.AnchoredPosition.Y);
        Assert.Equal(stored - 1, app.Tab.CountOf(kind));
        // The height allows one row more than the sets that remain: 10 sets less one gives (9 + 1)
        // * 153 + 8 = 1538.
        Assert.Equal(stored * 153 + 8, app.Content(kind).Rect.Size.Y);
    }

    [Fact]
    public void Deleting_row_3_of_10_leaves_9_rows_in_a_content_of_1538()
    {
        using var app = new SavedApp(daily: 10);
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(1)");
        // ToArray pins the row objects at places 4 to 9 before the deletion, so the same six
        // objects can be shown to have moved to 3 to 8.
        var moved = app.Pool(1).Skip(4).Take(6).ToArray();
        app.Pool(1)[3].Btn_DeleteData();
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8 }, moved.Select(r => r.mIndex));
        Assert.Equal(Enumerable.Range(3, 6).Select(k => -8f - 153 * k), moved.Select(r => r.Node.Rect.AnchoredPosition.Y));
        Assert.Equal(9, app.Tab.mHistory_Daily_Obj_Count);
        Assert.Equal(1538, app.Content(1).Rect.Size.Y);
    }

    [Fact]
    public void A_set_older_than_the_pool_comes_into_view_only_at_the_next_opening()
    {
        // This kind shows at most 100 rows, so sets 100 to 129 start without one.
        using var app = new SavedApp(simul: 130);
        app.Open();
        app.Tap(app.Pool(0)[0], "Delete_Btn");

        Assert.Equal(99, app.Shown(0).Count());
        Assert.Equal(129, app.Data.ListOf(0).Count);
        // Set 100 has moved up to stored position 99, yet the freed row stays hidden instead of
        // being filled with it.
        Assert.DoesNotContain(app.Shown(0), r => r.mBall_Data.SequenceEqual(SavedApp.SetOf(100)));

        app.Open();
        Assert.Equal(100, app.Shown(0).Count());
        Assert.Equal(SavedApp.SetOf(100), app.Pool(0)[99].mBall_Data);
        Assert.Equal(99, app.Pool(0)[99].mIndex);
    }

    [Fact]
    public void Deleting_rows_one_after_another_from_the_top_keeps_rows_and_stored_list_in_step()
    {
        using var app = new SavedApp(search: 5);
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(2)");
        // The tapped places are those of the already shortened list. From 0 1 2 3 4, place 1
        // removes set 1, place 1 again removes set 2, and place 2 of the remaining 0 3 4 removes
        // set 4.
        app.Tap(app.Pool(2)[1], "Delete_Btn");
        app.Tap(app.Pool(2)[1], "Delete_Btn");
        app.Tap(app.Pool(2)[2], "Delete_Btn");

        Assert.Equal(new[] { SavedApp.SetOf(0), SavedApp.SetOf(3) }, app.Data.ListOf(2).Select(s => s.Num_Array));
        Assert.Equal(app.Data.ListOf(2).Select(s => s.Num_Array), app.Shown(2).Select(r => r.mBall_Data));
        Assert.Equal(new[] { 0, 1 }, app.Shown(2).Select(r => r.mIndex));
    }

    [Fact]
    public void A_kind_other_than_0_and_1_deletes_from_the_search_list()
    {
        using var app = new SavedApp(simul: 2, daily: 2, search: 3);
        app.Open();
        // Called directly, since the kind is an argument here: 7 is handled as the search list,
        // and the counts of the other two lists must not move.
        app.Tab.Delete_One_History(7, 0);
        Assert.Equal(new[] { 2, 2, 2 }, new[] { app.Data.ListOf(0).Count, app.Data.ListOf(1).Count, app.Data.ListOf(2).Count });
        Assert.Equal(2, app.Tab.mHistory_Search_Obj_Count);
        Assert.Equal(SavedApp.SetOf(1), app.Pool(2)[0].mBall_Data);
    }

    /// <summary>
    /// 3 is the first position past the three stored sets, -1 lies below the range, and 100 lies
    /// beyond the 75 pooled daily rows.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(100)]
    public void Deleting_a_row_that_shows_no_set_changes_neither_the_rows_nor_the_stored_list(int index)
    {
        using var app = new SavedApp(daily: 3);
        app.Open();
        var before = app.Pool(1).ToArray();
        app.Tab.Delete_One_History(1, index);
        Assert.Equal(3, app.Data.ListOf(1).Count);
        Assert.Equal(3, app.Tab.mHistory_Daily_Obj_Count);
        Assert.Equal(before, app.Pool(1));
        Assert.Equal(new[] { 0, 1, 2 }, app.Shown(1).Select(r => r.mIndex));
    }

    [Fact]
    public void Delete_all_on_the_daily_kind_hides_all_75_rows_and_empties_only_that_list()
    {
        // 80 sets against 75 rows: confirming must also remove the five sets that have no row.
        using var app = new SavedApp(simul: 4, daily: 80, search: 2);
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(1)");
        app.Host.Press("Btn_DeleteAll(1)");
        app.Host.Press("Btn_Confirm_DeleteAll()");

        Assert.Empty(app.Data.ListOf(1));
        Assert.Empty(app.OnDisk(1));
        Assert.Equal(4, app.OnDisk(0).Count);
        Assert.Equal(2, app.OnDisk(2).Count);
        Assert.Equal(75, app.Pool(1).Count);
        Assert.All(app.Pool(1), r => Assert.False(r.Node.ActiveSelf));
        Assert.Equal(0, app.Tab.mHistory_Daily_Obj_Count);
        Assert.Equal(4, app.Shown(0).Count());
        // The content keeps its height until the next opening.
        Assert.Equal(76 * 153 + 8, app.Content(1).Rect.Size.Y);

        app.Open();
        Assert.Equal(161, app.Content(1).Rect.Size.Y);
        Assert.Empty(app.Shown(1));
    }

    [Fact]
    public void The_empty_list_note_shows_exactly_while_no_row_covers_it()
    {
        using var app = new SavedApp(search: 1);
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(2)");
        var note = app.Content(2).Find("Empty")!;
        var row = app.Pool(2)[0];
        // The note is active although a row is shown. It is hidden by being covered, not by being
        // switched off, so its place and its drawing order both matter.
        Assert.True(note.ActiveInHierarchy);
        // It lies exactly under the first row, and rows draw after it, so a shown row hides it.
        Assert.Equal(row.Node.Rect.LocalRect, note.Rect.LocalRect);
        var children = app.Content(2).Children.ToList();
        Assert.All(app.Pool(2), r => Assert.True(children.IndexOf(note) < children.IndexOf(r.Node)));
    }

    [Theory]
    [InlineData(0, 130, "confirm")]
    [InlineData(1, 80, "cancel")]
    [InlineData(2, 3, "back")]
    public void Delete_all_asks_first_with_the_number_of_sets_and_writes_nothing_until_confirmed(int kind, int stored, string answer)
    {
        using var app = new SavedApp(simul: kind == 0 ? stored : 0, daily: kind == 1 ? stored : 0, search: kind == 2 ? stored : 0);
        app.Open();
        app.Host.Press($"Btn_Chage_HistoryType({kind})");
        // Saving first makes sure there is a file whose text and write time can be compared once
        // the window is open.
        app.Data.SaveGameData();
        string file = app.Data.FilePath(app.Data.GameDataFileName);
        var written = File.GetLastWriteTimeUtc(file);
        var onDisk = File.ReadAllText(file);

        app.Host.Press($"Btn_DeleteAll({kind})");
        var window = app.Host.Node("mpDeleteAll_Window");
        Assert.True(window.ActiveInHierarchy);
        // The number comes from the stored list, not from the rows: 130 is expected where only 100
        // rows are shown.
        Assert.Equal($"{stored}개를 모두 삭제할까요?", In(window, "mpDeleteAll_Text").Label!.Text);
        Assert.Equal(new[] { "취소", "삭제" }, new[] { "Btn_Cancel", "Btn_Delete" }.Select(b => In(window, b).DescendantsAndSelf().First(n => n.Label != null).Label!.Text));
        Assert.Equal((true, PopupNum.DeleteAll), (app.Main.mIsPopup_Window, app.Main.mPopup_Window_Num));
        Assert.Equal(stored, app.Data.ListOf(kind).Count);
        Assert.Equal(onDisk, File.ReadAllText(file));
        // The write time also catches a rewrite that leaves the text identical.
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));

        switch (answer)
        {
            case "confirm": app.Host.Press("Btn_Confirm_DeleteAll()"); break;
            case "cancel": app.Host.Press("Btn_Cancel_DeleteAll()"); break;
            default: app.Host.Back(); break;
        }
        Assert.False(window.ActiveInHierarchy);
        Assert.Equal((false, 0), (app.Main.mIsPopup_Window, app.Main.mPopup_Window_Num));
        // Back must be used up by the confirmation window and not go on to raise the exit window
        // as well.
        Assert.False(app.Host.Node("mpExit_Window").ActiveInHierarchy);
        if (answer == "confirm")
        {
            Assert.Empty(app.OnDisk(kind));
            Assert.Empty(app.Shown(kind));
        }
        else
        {
            Assert.Equal(onDisk, File.ReadAllText(file));
            // Refusing leaves the rows as they were: 75 shown for 80 daily sets, 3 for 3 search
            // sets.
            Assert.Equal(Math.Min(stored, app.Pool(kind).Count), app.Shown(kind).Count());
        }
    }

    /// <summary>
    /// Looks only inside the given window, so a node of the same name elsewhere in the scene cannot
    /// be picked; First throws when there is none.
    /// </summary>
    private static Engine.Scene.Node In(Engine.Scene.Node parent, string name) => parent.DescendantsAndSelf().First(n => n.Name == name);

    [Fact]
    public void Delete_all_on_an_empty_list_says_there_is_nothing_to_delete()
    {
        using var app = new SavedApp();
        app.Open();
        app.Host.Press("Btn_DeleteAll(0)");
        Assert.False(app.Host.Node("mpDeleteAll_Window").ActiveInHierarchy);
        Assert.Equal(CHistoryTabManager.NothingToDeleteToast,
            app.Host.VisibleNodes.Single(n => n.Name == "Toast").Find("Text")!.Label!.Text);
    }

    /// <summary>
    /// The cases are the first row, a middle row, the last pooled row with 30 sets beyond it, and a
    /// list that the deletion leaves empty.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 0)]
    [InlineData(2, 10, 4)]
    [InlineData(0, 130, 99)]
    [InlineData(1, 1, 0)]
    public void Undo_after_one_delete_puts_the_set_back_in_its_place_on_screen_and_on_disk(int kind, int stored, int index)
    {
        using var app = new SavedApp(simul: kind == 0 ? stored : 0, daily: kind == 1 ? stored : 0, search: kind == 2 ? stored : 0);
        app.Open();
        app.Host.Press($"Btn_Chage_HistoryType({kind})");
        // Numbers and times are copied out before the deletion changes the list.
        var sets = app.Data.ListOf(kind).Select(s => s.Num_Array).ToArray();
        var stamps = app.Data.ListOf(kind).Select(s => s.mTime).ToArray();

        app.Tap(app.Pool(kind)[index], "Delete_Btn");
        Assert.Equal(stored - 1, app.OnDisk(kind).Count);
        Assert.True(app.Host.Node("mpUndo_Bar").ActiveInHierarchy);

        app.Host.Press("Btn_Undo_Delete()");
        Assert.False(app.Host.Node("mpUndo_Bar").ActiveInHierarchy);
        Assert.Equal(sets, app.Data.ListOf(kind).Select(s => s.Num_Array));
        Assert.Equal(sets, app.OnDisk(kind).Select(s => s.Num_Array));
        // Comparing the times shows that the original record returns, not a new one with the same
        // numbers.
        Assert.Equal(stamps, app.OnDisk(kind).Select(s => s.mTime));
        int shown = Math.Min(stored, app.Pool(kind).Count);
        Assert.Equal(sets.Take(shown), app.Shown(kind).Select(r => r.mBall_Data));
        Assert.Equal(Enumerable.Range(0, shown), app.Pool(kind).Take(shown).Select(r => r.mIndex));
        Assert.Equal(Enumerable.Range(0, shown).Select(k => -8f - 153 * k), app.Pool(kind).Take(shown).Select(r => r.Node.Rect.AnchoredPosition.Y));
        Assert.Equal(shown, app.Tab.CountOf(kind));
    }

    [Fact]
    public void The_undo_bar_stays_its_seconds_then_until_the_next_tap_elsewhere_and_goes_when_the_tab_is_left()
    {
        using var app = new SavedApp(simul: 4);
        app.Open();
        var bar = app.Host.Node("mpUndo_Bar");
        app.Tap(app.Pool(0)[0], "Delete_Btn");
        // A spot that holds no button: the list's caption.
        var elsewhere = HeadlessHost.Centre(app.Host.Node("Caption"));
        // Makes sure the taps below press nothing, so that a change in the bar comes from the tap
        // alone.
        Assert.Null(app.Host.HitAt(elsewhere).Button);

        app.Host.Tap(elsewhere); // a tap in its first seconds does not take it away
        app.Host.Run(CHistoryTabManager.UndoSeconds - 1);
        Assert.True(bar.ActiveInHierarchy);
        app.Host.Run(60); // the user looked away: it waits
        Assert.True(bar.ActiveInHierarchy);
        // The point is 300 left of the bar's centre, clear of the undo button, which would close
        // the bar.
        app.Host.Tap(HeadlessHost.Centre(bar) - new System.Numerics.Vector2(300, 0)); // on the bar itself
        Assert.True(bar.ActiveInHierarchy);
        app.Host.Tap(elsewhere);
        Assert.False(bar.ActiveInHierarchy);
        Assert.Equal(3, app.OnDisk(0).Count);

        // Long after the deletion, its undo still works.
        app.Tap(app.Pool(0)[0], "Delete_Btn");
        app.Host.Run(CHistoryTabManager.UndoSeconds + 30);
        app.Host.Tap(app.Host.Node("Btn_Undo"));
        Assert.False(bar.ActiveInHierarchy);
        Assert.Equal(3, app.OnDisk(0).Count);

        app.Tap(app.Pool(0)[0], "Delete_Btn");
        Assert.True(bar.ActiveInHierarchy);
        // Going to another tab and back drops the bar but not the deletion: of 4 sets, one was
        // deleted, one deleted and restored, and one deleted, leaving 2.
        app.Host.Press("Btn_TopUI(3)");
        app.Host.Press("Btn_TopUI(2)");
        Assert.False(bar.ActiveInHierarchy);
        Assert.Equal(2, app.OnDisk(0).Count);
    }
}
