/*
 * Checks how a draw record becomes the labels and ball pictures of a history row. Each test starts
 * a HistoryApp on chosen draws, opens the history screen and reads the rows back from it. One test
 * runs a made-up record through a table of dates, winner counts and amounts, one uses the real
 * draws, and one puts unusable ball numbers at the top of a page. Rows are read while the app is
 * still alive, because it is disposed when the test ends.
 */
using Lotto645.App.Data;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Results;

public class RowTests
{
    /// <summary>
    /// The numbers run out of order, from 41 down to a final 1, so a row that sorted them would
    /// fail the check on mBall_Data.
    /// </summary>
    private static CLottoData Draw(string date, int winners, double amount) => new()
    {
        drwNo = 900, drwtNo1 = 41, drwtNo2 = 3, drwtNo3 = 20, drwtNo4 = 9, drwtNo5 = 7, drwtNo6 = 1, bnusNo = 12,
        drwNoDate = date, firstPrzwnerCo = winners, firstWinamnt = amount,
    };

    // The record's date, winner count and amount, and the labels of its row.
    public static TheoryData<string, int, double, string, string, string> Cases => new()
    {
        { "2020-02-01", 12, 1_950_000_000, "(2020년 2월 1일)", "12명", "19.5" },
        { "2026-12-31", 1, 2_345_678_901, "(2026년 12월 31일)", "1명", "23.4" }, // cut, not rounded
        { "2002-12-07", 0, 0, "(2002년 12월 7일)", "0명", "0.0" },
        { "2010-05-09", 3, 999_999_999, "(2010년 5월 9일)", "3명", "9.9" },
        { "2010-05-09", 3, 9_999_999, "(2010년 5월 9일)", "3명", "0.0" },
        { "2010-05-09", 3, 10_000_000, "(2010년 5월 9일)", "3명", "0.1" },
        { "2010-05-09", 3, 40_722_959_400, "(2010년 5월 9일)", "3명", "407.2" },
        { "2010-05-09", 3, 1e20, "(2010년 5월 9일)", "3명", "1000000000000.0" }, // no overflow into nonsense
        { "2020-02-01 21:35:00", 5, 1_000_000_000, "(2020년 2월 1일)", "5명", "10.0" }, // time of day dropped
        { "2020. 2. 1.", 5, 1_000_000_000, "(2020년 2월 1일)", "5명", "10.0" },
        { "", 5, 1_000_000_000, "", "5명", "10.0" }, // an unreadable date leaves only the date label empty
        { "next saturday", 5, 1_000_000_000, "", "5명", "10.0" },
        { "2010-05-09", 3, -50_000_000, "(2010년 5월 9일)", "3명", "-0.5" },
    };

    /// <summary>
    /// The amount label counts in units of 100,000,000 won and cuts after one decimal:
    /// 2,345,678,901 is 23.45 units and shows 23.4, while 9,999,999 is just under 0.1 and shows
    /// 0.0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_row_shows_draw_numbers_bonus_date_winners_and_amount(string date, int winners, double amount, string dateText, string winnersText, string hundredMillions)
    {
        var draw = Draw(date, winners, amount);
        // The same record goes in as both lists, so the latest-draw row and the first row of the
        // page must agree and one loop can check both.
        using var app = new HistoryApp(new List<CLottoData> { draw }, new List<CLottoData> { draw });
        app.Open();

        foreach (var row in new[] { app.Screen.mpLatestLottoHistoryObject!, app.Screen.mpLottoHistoryObject_List[0] })
        {
            Assert.True(row.Node.ActiveSelf);
            Assert.Equal(900, row.mIndex);
            Assert.Equal("900회", row.mpIndex_Text.Text);
            // The service's order, not sorted.
            Assert.Equal(new[] { 41, 3, 20, 9, 7, 1 }, row.mBall_Data);
            Assert.Equal(row.mBall_Data, row.mpBall_Img.Select(b => DrawApp.NumberOf(b.Sprite)));
            // Ball n uses the sprite at index n - 1, which is why bonus 12 is compared with sprite
            // 11 below.
            Assert.All(row.mpBall_Img, b => Assert.Same(app.Main.mBigBall_Sprite[DrawApp.NumberOf(b.Sprite) - 1], b.Sprite));
            Assert.Equal(12, row.mBonusBall_Data);
            Assert.Same(app.Main.mBigBall_Sprite[11], row.mpBonusBall_Img.Sprite);
            Assert.Equal(dateText, row.mDate_String);
            Assert.Equal(dateText, row.mpDate_Text!.Text);
            Assert.Equal(winnersText, row.mpWinPlayer_Count_Text!.Text);
            Assert.Equal("(당첨금 <color=red>" + hundredMillions + "억원</color>)", row.mpWinAmount_Text!.Text);
        }
    }

    [Fact]
    public void Real_draws_show_their_cut_amounts_and_dates()
    {
        var real = Draws.Real();
        using var app = new HistoryApp(real, real.Take(1).ToList());
        app.Open();
        var rows = app.Screen.mpLottoHistoryObject_List;
        // 1215 won 1,998,542,133: rounding would say 20.0. 1200 won 2,357,299,875: rounding would say 23.6.
        Assert.Equal(("1215회", "(2026년 3월 14일)", "16명", "(당첨금 <color=red>19.9억원</color>)"),
            (rows[0].mpIndex_Text.Text, rows[0].mpDate_Text!.Text, rows[0].mpWinPlayer_Count_Text!.Text, rows[0].mpWinAmount_Text!.Text));
        // Rows run from the newest draw down, one number per row, so draw 1200 sits 15 rows below
        // draw 1215.
        Assert.Equal("(당첨금 <color=red>23.5억원</color>)", rows[1215 - 1200].mpWinAmount_Text!.Text);
        Assert.Equal("(2025년 11월 29일)", rows[1215 - 1200].mpDate_Text!.Text);
        Assert.Equal(new[] { 13, 15, 19, 21, 44, 45 }, rows[0].mBall_Data);
        Assert.Equal(39, rows[0].mBonusBall_Data);
        Assert.Equal("1215회", app.Screen.mpLatestLottoHistoryObject!.mpIndex_Text.Text);

        // The oldest draw had no first-prize winner.
        app.GoTo(61);
        // Twenty rows make a page, so 60 pages take 1200 of the 1215 draws and page 61 holds the
        // last 15, with draw 1 at index 14.
        var oldest = rows[14];
        Assert.Equal(("1회", "(2002년 12월 7일)", "0명", "(당첨금 <color=red>0.0억원</color>)"),
            (oldest.mpIndex_Text.Text, oldest.mpDate_Text!.Text, oldest.mpWinPlayer_Count_Text!.Text, oldest.mpWinAmount_Text!.Text));
    }

    [Fact]
    public void A_number_outside_1_to_45_leaves_its_ball_blank_and_the_page_fills_on()
    {
        // The last argument is the bonus. 0 and 46 lie just outside the range at its two ends, and
        // 99 lies far outside it.
        var bad = Draws.Make(30, 0, 2, 3, 4, 5, 46, 99);
        var history = HistoryApp.Made(29);
        history.Insert(0, bad);
        using var app = new HistoryApp(history);
        app.Open();
        var row = app.Screen.mpLottoHistoryObject_List[0];
        Assert.Equal(new[] { 0, 2, 3, 4, 5, 0 }, row.mpBall_Img.Select(b => DrawApp.NumberOf(b.Sprite)));
        Assert.Null(row.mpBonusBall_Img.Sprite);
        // The bad draw is number 30 above 29 others, so a full page runs from 30 down to 11. Fewer
        // rows would mean the bad numbers had stopped the filling.
        Assert.Equal(20, app.RowsShown);
        Assert.Equal(11, app.Screen.mpLottoHistoryObject_List[19].mIndex);
    }
}
