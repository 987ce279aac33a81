/*
 * Checks the list of past draws that the current six numbers would have won. The tests start a
 * DrawApp on a made-up history, copy a set into mResult_Ball and call CheckHistoryResult, which
 * builds the rows from those two inputs; the set therefore has to be in place before the call. The
 * rows are then read back from mBeforeRankObject_List and from the scroll content, which must
 * agree. ReSet_Simulation_1 undoes the work by emptying the list and destroying the row nodes.
 */
using Lotto645.App.Data;


namespace Lotto645.App.Tests.Draw;

public class ResultWindowTests
{
    private static readonly int[] Set = { 3, 7, 12, 20, 33, 41 };

    /// <summary>A draw written as "drwNo: n1 n2 n3 n4 n5 n6 + bonus".</summary>
    private static CLottoData Draw(string text)
    {
        // "903: 1 2 3 4 5 6 + 7" splits into "903" and the rest. Turning the plus into a space
        // makes the bonus the seventh number, n[6], and dropping empty entries absorbs the doubled
        // spaces. A text with fewer than seven numbers throws here instead of giving half a draw.
        var parts = text.Split(':');
        var n = parts[1].Replace("+", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        return new CLottoData
        {
            drwNo = int.Parse(parts[0]), drwtNo1 = n[0], drwtNo2 = n[1], drwtNo3 = n[2], drwtNo4 = n[3], drwtNo5 = n[4], drwtNo6 = n[5], bnusNo = n[6],
        };
    }

    // Each case: the history (newest first), then the rows expected, top to bottom, as
    // "drwNo rank marks" where marks has a 1 for every coloured ball (six numbers, then the bonus).
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        {
            "never won",
            new[] { "905: 1 2 3 4 5 6 + 7", "904: 7 12 8 9 10 11 + 20", "903: 40 42 43 44 45 1 + 2" },
            Array.Empty<string>()
        },
        {
            "three rank 5 and one rank 1",
            new[] { "910: 3 7 12 1 2 4 + 5", "909: 20 33 41 1 2 4 + 6", "908: 41 33 20 12 7 3 + 9", "907: 5 3 6 20 8 41 + 7" },
            new[] { "908 1 1111110", "910 5 1110000", "909 5 1110000", "907 5 0101011" }
        },
        {
            "rank 2 and rank 3",
            new[] { "903: 3 7 12 20 33 1 + 2", "902: 1 3 7 12 20 33 + 41" },
            new[] { "902 2 0111111", "903 3 1111100" }
        },
        {
            "rank 5 with the bonus number",
            new[] { "901: 1 3 2 7 4 12 + 33" },
            new[] { "901 5 0101011" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_list_shows_one_row_per_winning_draw_rank_1_first_at_a_95_pitch(string name, string[] draws, string[] rows)
    {
        _ = name;
        using var app = new DrawApp(history: draws.Select(Draw).ToList());
        var main = app.Main;
        // Fills the existing array in place; CheckHistoryResult compares the draws with these
        // numbers, so this has to come first.
        Set.CopyTo(main.mResult_Ball, 0);

        main.CheckHistoryResult();
        app.Host.Step();

        var content = main.mpScrollView_BeforeRank_Content_Trans!;
        // 95 for each row plus a fixed 205: four rows give 585, and an empty list still has 205.
        Assert.Equal(95 * rows.Length + 205, content.Rect.Size.Y);
        Assert.Equal(0, content.Rect.AnchoredPosition.Y);
        Assert.Equal(rows.Length == 0, main.mpNoBeforeData_Img!.ActiveSelf);
        Assert.Equal(rows.Length, main.mBeforeRankObject_List.Count);
        Assert.Equal(rows.Length, content.Children.Count);
        for (int i = 0; i < rows.Length; i++)
        {
            var want = rows[i].Split(' ');
            var row = main.mBeforeRankObject_List[i];
            Assert.Same(content, row.Node.Parent);
            // Row 0 sits at -10, row 1 at -105 and row 3 at -295, so a wrong sort order shows up
            // in the texts checked below.
            Assert.Equal(-10 - 95 * i, row.Node.Rect.AnchoredPosition.Y);
            Assert.True(row.Node.ActiveSelf); // shown within the list; the window itself opens later
            Assert.Equal(want[0] + "회차", row.mpIndex_Text.Text);
            Assert.Equal(want[1] + "등", row.mpRank_Text.Text);
            // For draw 907, "0101011" marks 3, 20 and 41 in the order they were drawn, and the
            // last 1 marks the bonus 7, which is in the set too.
            var marks = want[2].Select(c => c == '1').ToArray();
            Assert.Equal(marks[..6], row.mpBall_Img.Select(b => b.Enabled));
            Assert.Equal(marks[..6].Select(m => !m), row.mpBall_Txt.Select(t => t.Enabled));
            Assert.Equal(marks[6], row.mpBonusBall_Img.Enabled);
            Assert.Equal(!marks[6], row.mpBonusBall_Txt.Enabled);
            // Every number is there both ways; only one of the two shows.
            Assert.Equal(row.mBall_Data, row.mpBall_Img.Select(b => DrawApp.NumberOf(b.Sprite)));
            Assert.Equal(row.mBall_Data.Select(n => n.ToString()), row.mpBall_Txt.Select(t => t.Text));
            Assert.Equal(row.mBonusBall_Data, DrawApp.NumberOf(row.mpBonusBall_Img.Sprite));
        }
    }

    [Fact]
    public void A_row_keeps_its_draw_in_record_order_and_a_reset_destroys_it()
    {
        // Four of the six (41, 3, 20, 7) are in the set, which makes rank 4. The bonus 12 is in
        // the set as well: it gets its colour but does not lift the rank.
        using var app = new DrawApp(history: new List<CLottoData> { Draw("903: 41 3 20 9 7 1 + 12") });
        var main = app.Main;
        Set.CopyTo(main.mResult_Ball, 0);
        main.CheckHistoryResult();

        var row = Assert.Single(main.mBeforeRankObject_List);
        Assert.Equal(903, row.mIndex);
        Assert.Equal(new[] { 41, 3, 20, 9, 7, 1 }, row.mBall_Data);
        Assert.Equal(12, row.mBonusBall_Data);
        Assert.Equal("4등", row.mpRank_Text.Text);
        Assert.Equal(new[] { true, true, true, false, true, false }, row.mpBall_Img.Select(b => b.Enabled));
        Assert.True(row.mpBonusBall_Img.Enabled);

        // The row was fetched before the reset, so its node can still be asked whether it was
        // destroyed once the list is empty.
        main.ReSet_Simulation_1();
        Assert.Empty(main.mBeforeRankObject_List);
        Assert.True(row.Node.IsDestroyed);
    }
}
