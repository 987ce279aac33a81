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
        var before = pool.ToArray();
        var deleted = before[index];

        app.Tap(deleted, "Delete_Btn");

        // The stored list lost exactly that set, and the file says so at once.
        var expected = Enumerable.Range(0, stored).Where(k => k != index).Select(SavedApp.SetOf).ToArray();
        Assert.Equal(expected, app.Data.ListOf(kind).Select(s => s.Num_Array));
        Assert.Equal(expected, app.OnDisk(kind).Select(s => s.Num_Array));

        // Rows below moved up by one pitch and carry their set's new index; the deleted one waits hidden at the end.
        int p = pool.Count;
        Assert.Equal(before.Take(index).Concat(before.Skip(index + 1)).Append(deleted), pool);
        for (int k = 0; k < p - 1; k++)
        {
            Assert.Equal(-8 - 153 * k, pool[k].Node.Rect.AnchoredPosition.Y);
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
        Assert.Equal(stored * 153 + 8, app.Content(kind).Rect.Size.Y);
    }

    [Fact]
    public void Deleting_row_3_of_10_leaves_9_rows_in_a_content_of_1538()
    {
        using var app = new SavedApp(daily: 10);
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(1)");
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
        using var app = new SavedApp(simul: 130);
        app.Open();
        app.Tap(app.Pool(0)[0], "Delete_Btn");

        Assert.Equal(99, app.Shown(0).Count());
        Assert.Equal(129, app.Data.ListOf(0).Count);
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
        app.Tab.Delete_One_History(7, 0);
        Assert.Equal(new[] { 2, 2, 2 }, new[] { app.Data.ListOf(0).Count, app.Data.ListOf(1).Count, app.Data.ListOf(2).Count });
        Assert.Equal(2, app.Tab.mHistory_Search_Obj_Count);
        Assert.Equal(SavedApp.SetOf(1), app.Pool(2)[0].mBall_Data);
    }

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
        using var app = new SavedApp(simul: 4, daily: 80, search: 2);
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(1)");
        app.Host.Press("Delete_All_History(1)");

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
        Assert.True(note.ActiveInHierarchy);
        // It lies exactly under the first row, and rows draw after it, so a shown row hides it.
        Assert.Equal(row.Node.Rect.LocalRect, note.Rect.LocalRect);
        var children = app.Content(2).Children.ToList();
        Assert.All(app.Pool(2), r => Assert.True(children.IndexOf(note) < children.IndexOf(r.Node)));
    }
}
