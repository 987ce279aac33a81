/*
 * Opens the number statistics screen in a headless run of the app, taps a bar or a list row, and
 * checks the card that appears against figures recounted from the draws. OpenStats puts a history
 * into the data manager and reaches the screen through the side menu; the tests then read labels
 * by node path. AssertCardShows recounts the card's figures, while AllRows wheels through its list
 * of draws and Came builds the rows that list should give. RowsInView and Came must write a row
 * the same way, since their strings are compared directly.
 */
using System.Globalization;
using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.NumberStats;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.NumberStats;

public class NumberCardTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it with using. The host has to be ready
    /// first, because the data manager's static instance is used right after it.
    /// </summary>
    private static HeadlessHost OpenStats(List<CLottoData> history, int width, int height)
    {
        var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        // Set before the screen is opened, so that the opening counts this history and not the one
        // the host started with.
        CDataManager.instance!.mLottoHistoryData.LottoData = history;
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_Open_NumberStats()");
        return host;
    }

    /// <summary>
    /// A chart is split into rows of ten bars, and both charts name their bars alike, so the
    /// parent's name decides: 10 gives (10 - 1) / 10 = 0, 11 gives row 1 and 45 gives row 4. Single
    /// fails the test when a bar is missing, hidden or doubled.
    /// </summary>
    private static Node Bar(HeadlessHost host, string chart, int number) =>
        host.VisibleNodes.Single(n => n.Name == $"Bar[{number}]" && n.Parent!.Name == $"{chart}[{(number - 1) / 10}]");

    /// <summary>
    /// Also finds the card while it is closed, which lets the tests assert that it is no longer
    /// active.
    /// </summary>
    private static Node Card(HeadlessHost host) => host.Node("mpNumberCard_Window");

    /// <summary>
    /// Paths start below the card's "Card" node. A wrong path or a node without a label ends the
    /// test with a null reference, not with a failed comparison.
    /// </summary>
    private static string Text(HeadlessHost host, string path) => Card(host).Find("Card/" + path)!.Label!.Text;

    /// <summary>
    /// Thousands are grouped with a comma whatever the machine's culture: 1234 becomes "1,234".
    /// </summary>
    private static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The draws' rows wholly inside the card's viewport, top to bottom, as "draw number, bonus or not".</summary>
    private static List<string> RowsInView(HeadlessHost host)
    {
        // The wheel may just have moved the content, so the layout is brought up to date before
        // any rectangle is read.
        host.Game.Layout();
        var view = Card(host).Find("Card/mpScrollView_NumberCard")!.Rect.ScreenRect;
        // Rows cut by the viewport's edge are left out, with half a pixel allowed for rounding.
        // They are sorted by screen position because the order of the nodes in the tree need not
        // be the order on screen. A bonus row is known only by the colour of its number label and
        // gets " b", as in Came.
        return Card(host).DescendantsAndSelf()
            .Where(n => n.Name.StartsWith("DrawRow[", StringComparison.Ordinal) && n.ActiveInHierarchy)
            .Where(n => n.Rect.ScreenRect.Y >= view.Y - 0.5f && n.Rect.ScreenRect.YMax <= view.YMax + 0.5f)
            .OrderBy(n => n.Rect.ScreenRect.Y)
            .Select(n => n.Find("Draw")!.Label!.Text + (n.Find("Bonus")!.Find("Number")!.Label!.Color == Lotto645.App.Widgets.Theme.Text ? " b" : ""))
            .ToList();
    }

    /// <summary>What the card must say about a number, recounted from the draws with plain loops.</summary>
    private static void AssertCardShows(HeadlessHost host, List<CLottoData> history, int number)
    {
        var newest = history.OrderByDescending(d => d.drwNo).ToList();
        int latest = newest[0].drwNo;
        Assert.Equal($"{number}번의 기록", Text(host, "Head/mpTitle_Txt"));
        Assert.Equal(number.ToString(CultureInfo.InvariantCulture), Text(host, "Head/mpBall_Img/mpBall_Txt"));

        // The order matches the Count[w] rows of the card; int.MaxValue stands for the whole
        // history.
        int[] windows = { int.MaxValue, 10, 50, 100 };
        for (int w = 0; w < windows.Length; w++)
        {
            // A window is measured in draw numbers back from the latest: with latest 100 and a
            // window of 10, draw 91 is in (100 - 91 = 9) and draw 90 is out.
            var recent = newest.Where(d => latest - d.drwNo < windows[w]).ToList();
            int main = recent.Count(d => Draws.Numbers(d).Contains(number));
            Assert.Equal(N(main) + "회", Text(host, $"mpScrollView_NumberCard/mpScroll_Content/Count[{w}]/Main"));
            Assert.Equal(N(main + recent.Count(d => d.bnusNo == number)) + "회", Text(host, $"mpScrollView_NumberCard/mpScroll_Content/Count[{w}]/WithBonus"));
        }

        // The number must have come out at least twice among the six: asMain[0] throws on an empty
        // list, and Average below throws when there is no pair of appearances. Numbers that never
        // came need their own assertions.
        var asMain = newest.Where(d => Draws.Numbers(d).Contains(number)).ToList();
        var last = asMain[0];
        string day = DateOnly.ParseExact(last.drwNoDate, "yyyy-MM-dd", CultureInfo.InvariantCulture).ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
        Assert.Equal($"{N(last.drwNo)}회 · {day}", Text(host, "mpScrollView_NumberCard/mpScroll_Content/Last/Value"));
        int ago = latest - last.drwNo;
        Assert.Equal(ago == 0 ? "최신 회차" : $"{N(ago)}회 전", Text(host, "mpScrollView_NumberCard/mpScroll_Content/Last/Ago"));
        Assert.Equal(N(ago) + "회", Text(host, "mpScrollView_NumberCard/mpScroll_Content/CurrentGap/Value"));
        // Counts the draws strictly between two appearances: draws 9 and 5 give 9 - 5 - 1 = 3.
        // Only the start of the label is compared, as more text follows the average.
        double gap = asMain.Zip(asMain.Skip(1), (later, earlier) => later.drwNo - earlier.drwNo - 1).Average();
        Assert.StartsWith(gap.ToString("0.0", CultureInfo.InvariantCulture) + "회 ", Text(host, "mpScrollView_NumberCard/mpScroll_Content/AverageGap/Value"));

        // Ties go to the lower number, so the five companions and their order are fully
        // determined. Bonus numbers do not count as coming out together.
        var together = Enumerable.Range(1, 45).Where(k => k != number)
            .Select(k => (Number: k, Count: history.Count(d => Draws.Numbers(d).Contains(number) && Draws.Numbers(d).Contains(k))))
            .OrderByDescending(t => t.Count).ThenBy(t => t.Number).Take(5).ToList();
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(together[i].Number.ToString(CultureInfo.InvariantCulture), Text(host, $"mpScrollView_NumberCard/mpScroll_Content/Companion[{i}]/Number"));
            Assert.Equal(N(together[i].Count) + "회", Text(host, $"mpScrollView_NumberCard/mpScroll_Content/Companion_Count[{i}]"));
        }

        // Unlike the last draw and the gaps above, the list of draws includes those where the
        // number was only the bonus.
        var came = newest.Where(d => Draws.Numbers(d).Contains(number) || d.bnusNo == number).ToList();
        Assert.EndsWith($" · {N(came.Count)}회", Text(host, "mpScrollView_NumberCard/mpScroll_Content/Draws_Title"));
    }

    /// <summary>Every row that comes into the card's view while the wheel scrolls it from the top to the end, in order.</summary>
    private static List<string> AllRows(HeadlessHost host, int notches)
    {
        var seen = new List<string>();
        var view = Card(host).Find("Card/mpScrollView_NumberCard")!;
        // The bound keeps a list that never reports its end from hanging the test; the loop
        // normally leaves through the break.
        for (int i = 0; i < 5000; i++)
        {
            var rows = RowsInView(host);
            // Rows in view are consecutive: what was seen already is the start of what is in view now.
            int overlap = Enumerable.Range(0, Math.Min(seen.Count, rows.Count) + 1).Last(k => seen.TakeLast(k).SequenceEqual(rows.Take(k)));
            // With 9 8 5 seen and 8 5 4 in view, the longest overlap is two rows and only 4 is
            // added. An overlap of zero matches too, so Last has a result even on the first pass.
            // A wheel step longer than the view would leave rows out, and the caller's comparison
            // would then fail.
            seen.AddRange(rows.Skip(overlap));
            // Checked after the rows are collected, so that the last view is counted before
            // leaving.
            if (!view.Scroll!.CanScroll(1)) break;
            host.Wheel(HeadlessHost.Centre(view), -notches);
        }
        return seen;
    }

    /// <summary>
    /// Builds the expected rows in the form RowsInView reads them, such as "1,234회 b" for a draw
    /// with the number as its bonus.
    /// </summary>
    private static List<string> Came(List<CLottoData> history, int number) =>
        history.OrderByDescending(d => d.drwNo).Where(d => Draws.Numbers(d).Contains(number) || d.bnusNo == number)
            .Select(d => N(d.drwNo) + "회" + (d.bnusNo == number ? " b" : "")).ToList();

    [Theory]
    [InlineData("Chart_Frequency", 7, 540, 960)]
    [InlineData("Chart_Frequency", 45, 768, 1024)]
    [InlineData("Chart_Frequency", 1, 1366, 768)]
    [InlineData("Chart_Gap", 33, 540, 960)]
    [InlineData("Chart_Gap", 20, 1080, 1920)]
    public void A_tap_on_a_bar_opens_that_numbers_card_whose_figures_match_a_recount(string chart, int number, int width, int height)
    {
        var real = Draws.Real();
        using var host = OpenStats(real, width, height);
        // The frequency chart is already showing when the screen opens; the gap chart needs its
        // section chosen first.
        if (chart == "Chart_Gap") host.Press("Btn_StatsSection(1)");
        var bar = Bar(host, chart, number);
        // On the smaller screens the bar can lie outside the visible part, where a tap at its
        // centre would miss it.
        host.ScrollTo(bar);
        // The tap lands on the bar's slot through hit-testing, over its labels and the fill.
        Assert.Same(bar, host.HitAt(HeadlessHost.Centre(bar)).Button?.Node);
        host.Tap(bar);

        var main = CLottoManager.instance!;
        Assert.True(Card(host).ActiveInHierarchy);
        Assert.Equal((true, PopupNum.NumberCard), (main.mIsPopup_Window, main.mPopup_Window_Num));
        AssertCardShows(host, real, number);

        // The draws it came in, newest first, each once, as the wheel scrolls the card to its end.
        Assert.Equal(Came(real, number), AllRows(host, notches: 6));

        // The back key closes the card only; the screen and its register entry stay.
        host.Back();
        Assert.False(Card(host).ActiveInHierarchy);
        Assert.True(host.Node("mpNumberStats_Window").ActiveInHierarchy);
        Assert.Equal((true, PopupNum.NumberStats), (main.mIsPopup_Window, main.mPopup_Window_Num));
    }

    [Fact]
    public void Every_draw_of_a_long_history_scrolls_through_the_cards_rows_in_order()
    {
        // 3,000 made-up draws; 5 is in every third: a thousand rows from a pool of a few dozen.
        var random = new Random(30);
        var history = Enumerable.Range(1, 3000).Select(k =>
        {
            // Seven different numbers without 5. In every third draw 5 takes the first place and
            // six of them fill the rest, the last as the bonus, so 5 comes out in 1,000 draws and
            // is never a bonus. The fixed seed repeats the same history on each run.
            var rest = Enumerable.Range(1, 45).Where(n => n != 5).OrderBy(_ => random.Next()).Take(7).ToArray();
            return k % 3 == 0 ? Draws.Make(k, 5, rest[0], rest[1], rest[2], rest[3], rest[4], rest[5]) : Draws.Make(k, rest[0], rest[1], rest[2], rest[3], rest[4], rest[5], rest[6]);
        }).ToList();
        using var host = OpenStats(history, 540, 960);
        host.Tap(Bar(host, "Chart_Frequency", 5));
        Assert.True(Card(host).ActiveInHierarchy);
        // Hidden rows are counted as well, so this limits the nodes created and not just those on
        // screen.
        Assert.True(Card(host).DescendantsAndSelf().Count(n => n.Name.StartsWith("DrawRow[", StringComparison.Ordinal)) <= NumberCardScene.DrawPool);

        Assert.Equal(Came(history, 5), AllRows(host, notches: 3));
    }

    [Fact]
    public void The_keyboard_moves_along_the_bars_enter_opens_a_card_and_escape_closes_it()
    {
        var real = Draws.Real();
        using var host = OpenStats(real, 540, 960);
        var focus = host.Game.Focus;
        var one = Bar(host, "Chart_Frequency", 1);
        // The number of presses is limited so that a bar out of the Tab order fails the assertion
        // below and does not loop forever.
        for (int i = 0; i < 60 && focus.Current != one; i++) host.Key(InputKey.Tab);
        Assert.Same(one, focus.Current);

        // Right along the row, Down to the row of the next band.
        host.Key(InputKey.Right);
        host.Key(InputKey.Right);
        Assert.Same(Bar(host, "Chart_Frequency", 3), focus.Current);
        // One row down is ten numbers further: from 3 to 13.
        host.Key(InputKey.Down);
        Assert.Same(Bar(host, "Chart_Frequency", 13), focus.Current);
        host.Key(InputKey.Enter);
        Assert.True(Card(host).ActiveInHierarchy);
        Assert.Equal("13번의 기록", Text(host, "Head/mpTitle_Txt"));

        // The card holds the focus while it is open; Escape (the back key) gives it back to the bar.
        host.Key(InputKey.Tab);
        Assert.True(focus.Current == null || Card(host).DescendantsAndSelf().Contains(focus.Current));
        host.Back();
        // One more step runs before the focus is read.
        host.Step();
        Assert.False(Card(host).ActiveInHierarchy);
        Assert.Same(Bar(host, "Chart_Frequency", 13), focus.Current);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    public void The_pairs_and_hot_and_cold_lists_match_a_recount_and_a_row_opens_its_numbers_card(int width, int height)
    {
        var real = Draws.Real();
        using var host = OpenStats(real, width, height);
        host.Press($"Btn_StatsSection({NumberStatsScene.PairsSection})");
        var section = host.Node("Section_Pairs");
        Assert.True(section.ActiveInHierarchy);
        // Paths are relative to the pairs section, which also holds the hot and cold card.
        string At(string path) => section.Find(path)!.Label!.Text;
        string Balls(string row, int count) => string.Join(" ", Enumerable.Range(0, count).Select(k => At($"{row}/Ball[{k}]/Number")));

        var pairs = new List<(int A, int B, int Count)>();
        for (int a = 1; a <= 45; a++)
            for (int b = a + 1; b <= 45; b++)
                pairs.Add((a, b, real.Count(d => Draws.Numbers(d).Contains(a) && Draws.Numbers(d).Contains(b))));
        // Sorting ties by the first and then the second number leaves one possible order, so the
        // rows can be compared place by place. Row names count from 1, the list from 0.
        var top = pairs.OrderByDescending(p => p.Count).ThenBy(p => p.A).ThenBy(p => p.B).Take(20).ToList();
        for (int i = 0; i < 20; i++)
        {
            string row = $"Pairs_Card/Pair[{i + 1}]";
            Assert.Equal($"{top[i].A} {top[i].B}", Balls(row, 2));
            Assert.Equal(N(top[i].Count) + "회", At(row + "/Count"));
        }

        var newest = real.OrderByDescending(d => d.drwNo).ToList();
        for (int w = 0; w < NumberHistory.HotColdWindows.Length; w++)
        {
            host.Press($"Btn_HotColdWindow({w})");
            var recent = newest.Take(NumberHistory.HotColdWindows[w]).ToList();
            // Since is the index of the newest draw holding the number, which equals the count of
            // draws after it: 0 means it was in the latest draw. It looks through the whole
            // history, not just the window.
            var rows = Enumerable.Range(1, 45).Select(n => (Number: n, Count: recent.Count(d => Draws.Numbers(d).Contains(n)),
                Since: newest.FindIndex(d => Draws.Numbers(d).Contains(n)))).ToList();
            // Among equal counts the hot list puts the most recently drawn first and the cold list
            // the longest absent; the lower number settles what is left.
            var hot = rows.OrderByDescending(r => r.Count).ThenBy(r => r.Since).ThenBy(r => r.Number).Take(10).ToList();
            var cold = rows.OrderBy(r => r.Count).ThenByDescending(r => r.Since).ThenBy(r => r.Number).Take(10).ToList();
            for (int i = 0; i < 10; i++)
            {
                Assert.Equal(hot[i].Number.ToString(CultureInfo.InvariantCulture), Balls($"HotCold_Card/Hot[{i + 1}]", 1));
                Assert.Equal(N(hot[i].Count) + "회", At($"HotCold_Card/Hot[{i + 1}]/Count"));
                Assert.Equal(cold[i].Number.ToString(CultureInfo.InvariantCulture), Balls($"HotCold_Card/Cold[{i + 1}]", 1));
                Assert.Equal(N(cold[i].Count) + "회", At($"HotCold_Card/Cold[{i + 1}]/Count"));
                Assert.Equal(cold[i].Since == 0 ? "최신 회차" : $"{N(cold[i].Since)}회 전", At($"HotCold_Card/Cold[{i + 1}]/Note"));
            }
        }

        // The coldest of the last 100 draws: a tap on its row opens its card.
        var coldest = section.Find("HotCold_Card/Cold[1]")!;
        // Read from the label after the loop, when the last window is still the chosen one.
        int number = int.Parse(Balls("HotCold_Card/Cold[1]", 1), CultureInfo.InvariantCulture);
        host.ScrollTo(coldest);
        host.Tap(coldest);
        Assert.True(Card(host).ActiveInHierarchy);
        AssertCardShows(host, real, number);
    }

    [Fact]
    public void A_number_that_never_came_and_an_empty_history_say_so()
    {
        // Twelve draws in which 44 never appears and 40 is only the bonus; the sixth number
        // switches between 6 and 7.
        var history = Enumerable.Range(1, 12).Select(k => Draws.Make(k, 1, 2, 3, 4, 5, 6 + k % 2, 40)).ToList();
        using var host = OpenStats(history, 540, 960);
        host.Tap(Bar(host, "Chart_Frequency", 44));
        Assert.Equal("나온 적 없음", Text(host, "mpScrollView_NumberCard/mpScroll_Content/Last/Value"));
        // A number that never came has been missing for the whole history, hence 12.
        Assert.Equal("12회째 안 나옴", Text(host, "mpScrollView_NumberCard/mpScroll_Content/CurrentGap/Value"));
        Assert.Empty(AllRows(host, notches: 3));
        Assert.True(Card(host).Find("Card/mpScrollView_NumberCard/mpScroll_Content/mpNoDraws_Txt")!.ActiveInHierarchy);
        host.Back();

        // 40 is the bonus of every draw: twelve rows, each marked.
        host.Tap(Bar(host, "Chart_Frequency", 40));
        Assert.Equal(Enumerable.Range(1, 12).Reverse().Select(k => N(k) + "회 b"), AllRows(host, notches: 3));
        host.Back();
        // The first press closes the card and this one the statistics screen, leaving the side
        // menu whose button opens it again below.
        host.Back();

        CDataManager.instance!.mLottoHistoryData.LottoData = new List<CLottoData>();
        host.Press("Btn_Open_NumberStats()");
        host.Tap(Bar(host, "Chart_Frequency", 7));
        Assert.Equal("아직 지난 회차 결과가 없습니다", Text(host, "Head/mpSubtitle_Txt"));
        Assert.Equal(new[] { "0회", "0회", "0회", "0회" }, Enumerable.Range(0, 4).Select(w => Text(host, $"mpScrollView_NumberCard/mpScroll_Content/Count[{w}]/Main")));
    }
}
