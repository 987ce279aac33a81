/*
 * Checks how the saved numbers tab fills its three lists and switches between them. The row pools
 * exist before the tab is first opened. Each opening fills them from the stored lists and returns
 * to kind 0, while a kind button only changes which panel and picture are shown. SavedApp supplies
 * the sets, whose position in the stored list decides their row. The last tests cover the time
 * stamp, both as a readable time and as text that cannot be parsed.
 */
using Lotto645.App.Data;


namespace Lotto645.App.Tests.Saved;

public class SavedListTests
{
    /// <summary>
    /// The index is the kind, so PanelNames[k] is the panel of kind k.
    /// </summary>
    private static readonly string[] PanelNames = { "mpHistoryTab_Simul_Object", "mpHistoryTab_Daily_Object", "mpHistoryTab_Search_Object" };

    [Fact]
    public void The_pools_are_made_once_before_the_first_frame_all_hidden_and_opening_makes_no_rows()
    {
        using var app = new SavedApp(simul: 3, daily: 2);
        // Read before Open is called, so the pools cannot depend on an opening.
        Assert.Equal(new[] { 100, 75, 100 }, new[] { app.Pool(0).Count, app.Pool(1).Count, app.Pool(2).Count });
        for (int kind = 0; kind < 3; kind++)
        {
            Assert.All(app.Pool(kind), r => Assert.False(r.Node.ActiveSelf));
            Assert.All(app.Pool(kind), r => Assert.Same(app.Content(kind), r.Node.Parent));
            for (int k = 0; k < app.Pool(kind).Count; k++) Assert.Equal(-8 - 153 * k, app.Pool(kind)[k].Node.Rect.AnchoredPosition.Y);
        }
        // The node count is compared after two openings and a switch; a single row created or
        // destroyed on the way would change it.
        int nodes = app.Host.AllNodes.Count();
        var rows = app.Pool(0).ToArray();

        app.Open();
        app.Open();
        app.Tab.Btn_Chage_HistoryType(1);
        Assert.Equal(nodes, app.Host.AllNodes.Count());
        Assert.Equal(rows, app.Pool(0));
    }

    // Stored sets per kind, then what opening shows: rows per kind and content heights.
    [Theory]
    [InlineData(130, 10, 0, 100, 10, 0, 15461, 1691, 161)]
    [InlineData(0, 80, 101, 0, 75, 100, 161, 11636, 15461)]
    [InlineData(1, 75, 100, 1, 75, 100, 314, 11636, 15461)]
    public void Opening_shows_the_newest_sets_of_each_kind_up_to_its_pool_newest_at_the_top(
        int simul, int daily, int search, int rows0, int rows1, int rows2, float h0, float h1, float h2)
    {
        using var app = new SavedApp(simul, daily, search);
        app.Open();

        Assert.Equal(new[] { rows0, rows1, rows2 }, new[] { app.Tab.mHistory_Simul_Obj_Count, app.Tab.mHistory_Daily_Obj_Count, app.Tab.mHistory_Search_Obj_Count });
        // Each height is (rows + 1) * 153 + 8: 161 for an empty list, 314 for one row and 11636
        // for 75.
        Assert.Equal(new[] { h0, h1, h2 }, Enumerable.Range(0, 3).Select(k => app.Content(k).Rect.Size.Y));
        var shownRows = new[] { rows0, rows1, rows2 };
        for (int kind = 0; kind < 3; kind++)
        {
            var stored = app.Data.ListOf(kind);
            var pool = app.Pool(kind);
            for (int k = 0; k < pool.Count; k++)
            {
                var row = pool[k];
                Assert.Equal(k < shownRows[kind], row.Node.ActiveSelf);
                // Rows past the shown count only have to be hidden; what they hold is not checked.
                if (k >= shownRows[kind]) continue;
                Assert.Equal(k, row.mIndex);
                Assert.Equal(kind, row.mType);
                // Row k takes stored set k. In this fixture set 0 has the earliest stamp yet
                // stands on top, so the order comes from the list position and not from the time.
                Assert.Equal(stored[k].Num_Array, row.mBall_Data);
                Assert.Equal(stored[k].Num_Array, row.mpBall_Img.Select(i => NumberOf(i!.Sprite)));
                // The stamp went in as formatted text, so this also proves that it can be read
                // back to the minute.
                Assert.Equal(SavedApp.Stamp0.AddMinutes(k), row.mpDateTime);
                Assert.Equal(row.mDate_String, row.mpDate_Text!.Text);
            }
        }
        // The ball machine's list is the one shown.
        Assert.Equal(0, app.Tab.mHistoryTab_Type);
        Assert.Equal(new[] { true, false, false }, PanelNames.Select(n => app.Host.Node(n).ActiveSelf));
        Assert.Same(app.Tab.mpTopBtn_Spr[0], app.Tab.mpTopBtn_Img!.Sprite);
    }

    [Fact]
    public void Each_opening_reads_the_stored_lists_again_and_returns_to_the_ball_machine_kind()
    {
        using var app = new SavedApp(simul: 2, daily: 3);
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(1)");
        // A set saved elsewhere while the tab is closed comes in at the top on the next opening.
        app.Host.Press("Btn_TopUI(1)");
        // Add_Data puts the new set at the front, which moves the old set 2 to index 3 in the
        // checks below.
        app.Data.Add_Data(1, new[] { 2, 9, 17, 28, 33, 40 }, new DateTime(2026, 12, 23, 7, 30, 0));
        app.Open();

        Assert.Equal(0, app.Tab.mHistoryTab_Type);
        Assert.True(app.Host.Node(PanelNames[0]).ActiveSelf);
        Assert.Equal(4, app.Tab.mHistory_Daily_Obj_Count);
        Assert.Equal(new[] { 2, 9, 17, 28, 33, 40 }, app.Pool(1)[0].mBall_Data);
        Assert.Equal(SavedApp.SetOf(2), app.Pool(1)[3].mBall_Data);
        Assert.Equal(3, app.Pool(1)[3].mIndex);
    }

    // From kind 0: the kind pressed, the kind shown after it.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void A_kind_button_shows_its_list_and_picture_only(int pressed, int shown)
    {
        using var app = new SavedApp(simul: 4, daily: 2, search: 1);
        app.Open();
        app.Host.Press($"Btn_Chage_HistoryType({pressed})");

        Assert.Equal(shown, app.Tab.mHistoryTab_Type);
        Assert.Same(app.Tab.mpTopBtn_Spr[shown], app.Tab.mpTopBtn_Img!.Sprite);
        // Checks the two other panels as well, since leaving the old one active would show two
        // lists at once.
        for (int k = 0; k < 3; k++) Assert.Equal(k == shown, app.Host.Node(PanelNames[k]).ActiveSelf);
        // Switching refills nothing: the rows and counts are those of the opening.
        Assert.Equal(new[] { 4, 2, 1 }, Enumerable.Range(0, 3).Select(k => app.Shown(k).Count()));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_kind_other_than_0_to_2_changes_nothing(int kind)
    {
        using var app = new SavedApp(simul: 1);
        app.Open();
        // Starts from kind 2, so an unknown kind that reset the tab to kind 0 would be noticed.
        app.Host.Press("Btn_Chage_HistoryType(2)");
        app.Tab.Btn_Chage_HistoryType(kind);
        Assert.Equal(2, app.Tab.mHistoryTab_Type);
        Assert.True(app.Host.Node(PanelNames[2]).ActiveSelf);
        Assert.Same(app.Tab.mpTopBtn_Spr[2], app.Tab.mpTopBtn_Img!.Sprite);
    }

    [Fact]
    public void Switching_keeps_each_lists_scroll_position()
    {
        using var app = new SavedApp(simul: 30, daily: 30);
        app.Open();
        var view = app.Content(0).Parent!.Scroll!;
        // Scrolling down moves the content up, so 600 shows as a positive Y below. Thirty rows
        // make the content 4751 high, which leaves room for it.
        view.ScrollBy(600);
        app.Host.Press("Btn_Chage_HistoryType(1)");
        app.Host.Press("Btn_Chage_HistoryType(0)");
        Assert.Equal(600, app.Content(0).Rect.AnchoredPosition.Y);
        // The daily list was never scrolled, so a position carried over from the other list would
        // show here.
        Assert.Equal(0, app.Content(1).Rect.AnchoredPosition.Y);
    }

    // A row of the pool of a kind shows the stored time as plain numbers.
    [Theory]
    [InlineData(2019, 3, 5, 9, 7, "2019년 3월 5일       9시 7분 기록", "2019년 3월 5일     9시 7분 기록")]
    [InlineData(2026, 12, 31, 23, 59, "2026년 12월 31일       23시 59분 기록", "2026년 12월 31일     23시 59분 기록")]
    [InlineData(2027, 1, 1, 0, 0, "2027년 1월 1일       0시 0분 기록", "2027년 1월 1일     0시 0분 기록")]
    public void Rows_and_the_pop_up_write_the_time_stamp_in_plain_numbers(int y, int mo, int d, int h, int mi, string row, string popup)
    {
        using var app = new SavedApp();
        // The 42 seconds must not appear in either text. Single digits stay unpadded, so 09:07
        // reads 9시 7분.
        app.Data.Add_Data(1, new[] { 1, 2, 3, 4, 5, 6 }, new DateTime(y, mo, d, h, mi, 42));
        app.Open();
        app.Host.Press("Btn_Chage_HistoryType(1)");
        var first = app.Pool(1)[0];
        Assert.Equal(row, first.mDate_String);
        Assert.Equal(row, first.mpDate_Text!.Text);

        app.Tap(first, "BeforeRank_Btn");
        // The pop-up writes the same time as the row but with a narrower gap between date and
        // time, so the two texts cannot be compared with each other.
        Assert.Equal(popup, app.Tab.mpDate_Text!.Text);
    }

    [Fact]
    public void A_stored_time_that_cannot_be_read_back_is_shown_as_it_is()
    {
        using var app = new SavedApp();
        // Added straight to the stored list, because Add_Data takes a DateTime and could not store
        // such a text.
        app.Data.ListOf(2).Add(new CSimulData { Num_Array = new[] { 1, 2, 3, 4, 5, 6 }, mTime = "어제 저녁" });
        app.Open();
        var row = app.Pool(2)[0];
        Assert.True(row.Node.ActiveSelf);
        Assert.Equal("어제 저녁", row.mpDate_Text!.Text);
        // Opening shows kind 0, so this search row lies in a hidden panel and a tap would be
        // refused; the handler is called directly.
        row.Btn_BeforeData();
        Assert.Equal("어제 저녁", app.Tab.mpDate_Text!.Text);
    }

    /// <summary>
    /// Reads the ball number from the sprite's text. No sprite or no text gives 0, which is not a
    /// ball number, so a blank ball fails the comparison.
    /// </summary>
    private static int NumberOf(Engine.Scene.Sprite? s) => s?.Text is { } t ? int.Parse(t) : 0;
}
