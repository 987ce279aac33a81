/*
 * Walks through the statistics screen and the card for a set of six numbers as a user would, by
 * pressing buttons in a headless run of the app and reading the labels. Start replaces the history
 * after the app is ready, and each test then opens the screen from the side menu or from the past
 * draws. The expected values are recounted from the draws or worked out by hand. Many checks also
 * read the pop-up register in CLottoManager, a flag and a number, because closing one window must
 * hand the register back to whatever lies under it. Others compare screen rectangles for overlap.
 */
using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.NumberStats;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.App.Tests.Saved;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.NumberStats;

public class StatsScreenTests
{
    /// <summary>
    /// Leaves the app where it starts, with no screen opened yet, so a test can pick its own way
    /// in. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Start(List<CLottoData> history, int width = 1080, int height = 1920)
    {
        var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        CDataManager.instance!.mLottoHistoryData.LottoData = history;
        return host;
    }

    /// <summary>
    /// Bars stand in rows of ten, and the row is part of the parent's name: 20 is in row 1 and 21
    /// in row 2. Only visible nodes are searched, so the section holding the chart must be showing.
    /// </summary>
    private static Node Bar(HeadlessHost host, string chart, int number) =>
        host.VisibleNodes.Single(n => n.Name == $"Bar[{number}]" && n.Parent!.Name == $"{chart}[{(number - 1) / 10}]");

    /// <summary>A node of the set card by name; other screens use some of the same names.</summary>
    private static Node InCard(HeadlessHost host, string name) =>
        host.Node("mpSetStats_Window").DescendantsAndSelf().First(n => n.Name == name);

    private static string Count(HeadlessHost host, string chart, int number) => Bar(host, chart, number).Find("Count")!.Label!.Text;

    [Fact]
    public void From_the_side_menu_every_bar_shows_its_number_and_count_and_the_switches_recount()
    {
        var real = Draws.Real();
        using var host = Start(real);
        var main = CLottoManager.instance!;
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_Open_NumberStats()");

        Assert.True(host.Node("mpNumberStats_Window").ActiveInHierarchy);
        Assert.Equal((true, PopupNum.NumberStats), (main.mIsPopup_Window, main.mPopup_Window_Num));
        var newest = real.OrderByDescending(d => d.drwNo).ToList();
        // The steps build on one another: each names the button pressed and the state it must
        // leave. Choosing the 100-draw window has to keep the bonus switched on from the step
        // before. The empty button checks the state the screen opens in.
        foreach (var (button, size, bonus) in new[] { ("", real.Count, false), ("Btn_StatsWindow(1)", 10, false), ("Btn_StatsBonus()", 10, true),
                     ("Btn_StatsWindow(3)", 100, true), ("Btn_StatsBonus()", 100, false), ("Btn_StatsWindow(0)", real.Count, false) })
        {
            if (button != "") host.Press(button);
            var recent = newest.Take(size).ToList();
            // Counts draws, not hits, so a draw adds at most one to a number even with the bonus
            // included.
            var want = Enumerable.Range(1, 45).Select(n => recent.Count(d => Draws.Numbers(d).Contains(n) || (bonus && d.bnusNo == n))).ToArray();
            for (int n = 1; n <= 45; n++)
            {
                Assert.Equal(n.ToString(CultureInfo.InvariantCulture), Bar(host, "Chart_Frequency", n).Find("Key")!.Label!.Text);
                Assert.Equal(want[n - 1].ToString("N0", CultureInfo.InvariantCulture), Count(host, "Chart_Frequency", n));
            }
            // The most frequent stand out with their tag; a taller count has a taller bar.
            int top = Array.IndexOf(want, want.Max()) + 1, low = Array.IndexOf(want, want.Min()) + 1;
            // IndexOf finds the first match, so among tied numbers the lowest is the one looked at
            // here.
            Assert.Equal("최다", Bar(host, "Chart_Frequency", top).Find("Tag")!.Label!.Text);
            Assert.True(Bar(host, "Chart_Frequency", top).Find("Tag")!.ActiveSelf);
            // Strictly taller, which needs a history where the highest and the lowest count
            // differ.
            Assert.True(Bar(host, "Chart_Frequency", top).Find("Fill")!.Rect.Size.Y > Bar(host, "Chart_Frequency", low).Find("Fill")!.Rect.Size.Y);
        }

        // The back key closes the screen and gives the register back to the side menu under it.
        host.Back();
        Assert.False(host.Node("mpNumberStats_Window").ActiveInHierarchy);
        Assert.True(host.Node("mpSideMenuObject").ActiveInHierarchy);
        Assert.Equal((true, PopupNum.SideMenu), (main.mIsPopup_Window, main.mPopup_Window_Num));
    }

    [Fact]
    public void From_the_past_draws_the_gaps_and_shapes_sections_show_the_history_and_follow_new_results()
    {
        // Three draws chosen so that the shape charts can be worked out by hand; the first lists
        // its numbers out of order.
        var history = new List<CLottoData>
        {
            Draws.Make(3, 12, 2, 10, 8, 6, 4, 45),
            Draws.Make(2, 10, 20, 30, 40, 41, 45, 1),
            Draws.Make(1, 1, 2, 3, 4, 5, 6, 7),
        };
        using var host = Start(history);
        var main = CLottoManager.instance!;
        host.Press("Btn_TopUI(4)");
        host.Press("Btn_Open_NumberStats()");
        host.Press("Btn_StatsSection(1)");

        Assert.True(host.Node("Section_Gap").ActiveInHierarchy);
        Assert.False(host.Node("Section_Frequency").ActiveInHierarchy);
        // Draws since: 1 last in draw 1, 45 in draw 2, 2 in draw 3; 44 never (all three draws).
        Assert.Equal(new[] { "2", "1", "0", "3" }, new[] { 1, 45, 2, 44 }.Select(n => Count(host, "Chart_Gap", n)));

        host.Press("Btn_StatsSection(2)");
        // Takes the bars in tree order, which must be the order of the chart for the lists below
        // to match.
        string[] Counts(string chart) => host.Node(chart).Children.Where(c => c.Name.StartsWith("Bar[")).Select(b => b.Find("Count")!.Label!.Text).ToArray();
        string[] Shares(string chart) => host.Node(chart).Children.Where(c => c.Name.StartsWith("Bar[")).Select(b => b.Find("Share")!.Label!.Text).ToArray();
        // The place in the list is how many odd numbers a draw has: none in draw 3, two in draw 2
        // (41 and 45) and three in draw 1.
        Assert.Equal(new[] { "1", "0", "1", "1", "0", "0", "0" }, Counts("Chart_OddEven"));
        Assert.Equal(new[] { "33.3%", "0.0%", "33.3%", "33.3%", "0.0%", "0.0%", "0.0%" }, Shares("Chart_OddEven"));
        // The place is how many low numbers a draw has: 10 and 20 in draw 2, all six in draws 1
        // and 3.
        Assert.Equal(new[] { "0", "0", "1", "0", "0", "0", "2" }, Counts("Chart_LowHigh"));
        // The sums are 21, 42 and 186, which fall into the first, second and ninth bars.
        Assert.Equal(new[] { "1", "1", "0", "0", "0", "0", "0", "0", "1", "0", "0", "0" }, Counts("Chart_Sum"));
        // Draws 1 and 2 hold neighbouring numbers (40 and 41 in draw 2), while draw 3 holds none.
        Assert.Equal(new[] { "2", "1" }, Counts("Chart_Consecutive"));

        host.Back();
        // The screen was opened from the past draws and not from the side menu, so nothing is left
        // under it.
        Assert.Equal((false, PopupNum.None), (main.mIsPopup_Window, main.mPopup_Window_Num));

        // A new result comes in: the next opening counts it.
        history.Insert(0, Draws.Make(4, 1, 11, 21, 31, 41, 44, 2));
        // The list that was added to is the one the data manager already holds, so opening the
        // screen again is enough.
        host.Press("Btn_Open_NumberStats()");
        host.Press("Btn_StatsSection(1)");
        // 2 is only the bonus of draw 4, which does not end its absence: it was last among the six
        // in draw 3, one draw ago.
        Assert.Equal(new[] { "0", "1", "0" }, new[] { 1, 2, 44 }.Select(n => Count(host, "Chart_Gap", n)));
        Assert.Equal("4회 · 4회까지", host.Node("mpSpan_Txt").Label!.Text);
    }

    /// <summary>Histories whose charts tie: the real one's last ten draws leave nine numbers at none; six numbers side
    /// by side that come out in every draw tie at the top with bars of full height.</summary>
    private static List<CLottoData> History(string kind) => kind == "real"
        ? Draws.Real()
        : Enumerable.Range(1, 20).Select(d => Draws.Make(d, 1, 2, 3, 4, 5, 6, 7 + d % 30)).ToList();

    [Theory]
    // The tags each case shows: ten fewest and one most; one longest, whose bar is the tallest of all; every
    // number, the six most side by side and at full height.
    [InlineData("real", "Btn_StatsWindow(1)", "Chart_Frequency", 540, 960, 11)]
    [InlineData("real", "Btn_StatsWindow(1)", "Chart_Frequency", 768, 1024, 11)]
    [InlineData("real", "Btn_StatsSection(1)", "Chart_Gap", 540, 960, 1)]
    [InlineData("real", "Btn_StatsSection(1)", "Chart_Gap", 768, 1024, 1)]
    [InlineData("side by side", "", "Chart_Frequency", 540, 960, 45)]
    [InlineData("side by side", "Btn_StatsSection(1)", "Chart_Gap", 1080, 1920, 39)]
    public void Tied_bars_each_carry_a_tag_that_stays_in_their_own_slot_and_clear_of_every_other_tag(
        string history, string button, string chart, int width, int height, int tags)
    {
        using var host = Start(History(history), width, height);
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_Open_NumberStats()");
        if (button != "") host.Press(button);
        // Brings the rectangles up to date with the pressed window or section before they are
        // measured.
        host.Game.Layout();

        var bars = Enumerable.Range(1, 45).Select(n => Bar(host, chart, n)).ToList();
        // The labels group their thousands, so the parser has to accept the comma.
        var values = bars.Select(b => int.Parse(b.Find("Count")!.Label!.Text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture)).ToList();
        var tagged = bars.Where(b => b.Find("Tag")!.ActiveInHierarchy).ToList();
        // Every tie is marked: the gaps mark the longest only, the counts the most and the fewest.
        var extremes = bars.Where((b, i) => values[i] == values.Max() || (chart == "Chart_Frequency" && values[i] == values.Min())).ToList();
        // Both lists keep the order of the numbers, so comparing paths shows a missing tag as well
        // as one too many.
        Assert.Equal(extremes.Select(b => b.Path), tagged.Select(b => b.Path));
        // Fixes the number of ties the data gives, so the case cannot pass with fewer tags than it
        // is meant to test. In the side by side gap case, 45 - 6 = 39 numbers never came and tie
        // for the longest.
        Assert.Equal(tags, tagged.Count);

        var rects = tagged.Select(b => (b.Name, Tag: b.Find("Tag")!.Rect.ScreenRect, Slot: b.Rect.ScreenRect)).ToList();
        foreach (var (name, tag, slot) in rects)
        {
            // The bar's slot spans its column and its own row of the chart, from the balls up to the row above.
            Assert.True(tag.X >= slot.X && tag.XMax <= slot.XMax && tag.Y >= slot.Y && tag.YMax <= slot.YMax,
                $"the tag of {name} at {tag} leaves its slot {slot} at {width}x{height}");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Tag, rects[j].Tag);
                // Two rectangles are apart when one ends before the other begins, across or down.
                // The comparison is strict, so tags that share an edge count as touching.
                bool apart = a.XMax < b.X || b.XMax < a.X || a.YMax < b.Y || b.YMax < a.Y;
                Assert.True(apart, $"the tags of {rects[i].Name} and {rects[j].Name} touch: {a} and {b}");
            }
    }

    [Fact]
    public void An_empty_history_opens_the_screen_with_zero_bars_and_says_so()
    {
        using var host = Start(new List<CLottoData>());
        host.Press("Btn_TopUI(4)");
        host.Press("Btn_Open_NumberStats()");
        Assert.Equal("0", Count(host, "Chart_Frequency", 45));
        Assert.Equal("아직 지난 회차 결과가 없습니다", host.Node("mpFrequency_Summary_Txt").Label!.Text);
        // Goes through the other sections too, which must open without draws to count or divide
        // by.
        foreach (int s in new[] { 1, 2 }) host.Press($"Btn_StatsSection({s})");
        Assert.Equal("회차 없음", host.Node("mpSpan_Txt").Label!.Text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(1080, 1920)]
    public void The_side_menu_rows_stay_clear_of_its_footer_and_inside_the_window(int width, int height)
    {
        using var host = Start(new List<CLottoData>(), width, height);
        host.Press("Btn_Open_SideMenu()");
        var rows = host.VisibleNodes.Where(n => n.Name.StartsWith("SideMenu_Entry[", StringComparison.Ordinal)).ToList();
        // Makes sure that every entry was found visible; otherwise the loop below could pass by
        // checking too few rows.
        Assert.Equal(LottoScene.SideMenuEntries.Length, rows.Count);
        var footer = host.Node("mpSideMenuObject").Find("Drawer/Entries/Footer")!.Rect.ScreenRect;
        foreach (var row in rows)
        {
            var r = row.Rect.ScreenRect;
            Assert.True(r.Y >= 0 && r.YMax <= height, $"{row.Name} out of the window at {width}x{height}");
            // Screen rectangles are y down: the footer's top must lie below every row's bottom.
            Assert.True(r.YMax <= footer.Y, $"{row.Name} runs into the footer at {width}x{height}: {r.YMax} > {footer.Y}");
        }
    }

    [Fact]
    public void The_saved_sets_card_lies_over_its_pop_up_and_the_back_key_closes_the_card_first()
    {
        var real = Draws.Real();
        int[] set = { 3, 7, 12, 20, 33, 41 };
        // The pop-up for saved sets needs a stored set to show, so one is added before it is
        // opened and its button tapped.
        using var app = new SavedApp(history: real);
        app.Data.Add_Data(0, set, new DateTime(2026, 12, 22, 21, 5, 0));
        app.Open();
        app.Tap(app.Pool(0)[0], "BeforeRank_Btn");
        app.Host.Press($"Btn_SetStats({CNumberStatsManager.FromSaved})");

        var card = app.Host.Node("mpSetStats_Window");
        Assert.True(card.ActiveInHierarchy);
        var popups = card.Parent!.Children.ToList();
        // Both windows are children of the same parent, and the later child lies over the earlier
        // one.
        Assert.True(popups.IndexOf(card) > popups.IndexOf(app.Host.Node("mpPop_BeforeWindow")));
        Assert.Equal(set.Select(n => n.ToString(CultureInfo.InvariantCulture)), Enumerable.Range(0, 6).Select(i => InCard(app.Host, $"mpBall_Img[{i}]").Find("mpBall_Txt")!.Label!.Text));

        var rank = RankEvaluator.Evaluate(set, real);
        for (int r = 1; r <= 5; r++)
            Assert.Equal(rank.Hits(r).Count + "회", InCard(app.Host, $"Wins[{r}]").Find("Count")!.Label!.Text);
        // The amount spent is 1,000 for each draw in the history. The multiplication is done in
        // long so that a long history cannot overflow.
        Assert.Equal((real.Count * 1000L).ToString("N0", CultureInfo.InvariantCulture) + "원", InCard(app.Host, $"Spent").Find("Value")!.Label!.Text);
        // Ranks 4 and 5 pay a fixed amount for each hit, while a first prize takes the amount
        // recorded with its own draw. Only the start of the label is compared, so text may follow
        // the amount.
        long won = 50_000L * rank.Hits(4).Count + 5_000L * rank.Hits(5).Count + rank.Hits(1).Sum(h => (long)h.Data.firstWinamnt);
        Assert.StartsWith(won.ToString("N0", CultureInfo.InvariantCulture) + "원", InCard(app.Host, $"Won").Find("Value")!.Label!.Text);
        // Three of six matched: 20 × 9,139 = 182,780 of the 8,145,060 possible sets, or one in
        // 44.56, shown rounded to 45.
        Assert.Equal("1/45", InCard(app.Host, $"Odds[5]").Find("Odds")!.Label!.Text);
        // The number of ways to choose 6 out of 45.
        Assert.Equal("1/8,145,060", InCard(app.Host, $"Odds[1]").Find("Fraction")!.Label!.Text);
        // 3, 7, 33, 41 odd; 3, 7, 12, 20 low; sum 116.
        Assert.Equal(new[] { "4:2", "4:2", "116 (100~119)", "없음" }, Enumerable.Range(0, 4).Select(k => InCard(app.Host, $"Shape[{k}]").Find("Value")!.Label!.Text));
        Assert.Equal(PopupNum.SetStats, app.Main.mPopup_Window_Num);

        app.Host.Back();
        Assert.False(card.ActiveInHierarchy);
        // The first press of the back key may close only the card; the pop-up under it stays and
        // gets the register back, and the second press closes it.
        Assert.True(app.Tab.mpPop_BeforeWindow!.ActiveInHierarchy);
        Assert.Equal((true, PopupNum.BeforeRank), (app.Main.mIsPopup_Window, app.Main.mPopup_Window_Num));
        app.Host.Back();
        Assert.False(app.Tab.mpPop_BeforeWindow!.ActiveInHierarchy);
    }

    [Fact]
    public void The_search_card_wants_six_numbers_and_the_result_windows_card_keeps_the_window_under_it()
    {
        using var host = Start(Draws.Real());
        var main = CLottoManager.instance!;
        host.Press("Btn_TopUI(3)");
        foreach (int n in new[] { 5, 9, 14 }) host.Press($"Btn_SelectNum({n})");
        host.Press($"Btn_SetStats({CNumberStatsManager.FromSearch})");
        // With three numbers picked the card stays shut and a toast asks for six.
        Assert.False(host.Node("mpSetStats_Window").ActiveInHierarchy);
        Assert.Contains(host.VisibleNodes, n => n.Name == "Toast" && n.Find("Text")!.Label!.Text == CNumberStatsManager.PickSixToast);

        // These add to the three already selected, which the refused press must not have cleared.
        foreach (int n in new[] { 22, 38, 45 }) host.Press($"Btn_SelectNum({n})");
        host.Press($"Btn_SetStats({CNumberStatsManager.FromSearch})");
        Assert.True(host.Node("mpSetStats_Window").ActiveInHierarchy);
        Assert.Equal("45", InCard(host, $"mpBall_Img[5]").Find("mpBall_Txt")!.Label!.Text);
        host.Press("Btn_Close_SetStats()");
        Assert.Equal((false, PopupNum.None), (main.mIsPopup_Window, main.mPopup_Window_Num));

        // The result window after a draw: flag set, number 0.
        host.Press("Btn_TopUI(1)");
        // Written into the manager's own array, out of order on purpose: the card has to show the
        // numbers in ascending order.
        new[] { 40, 2, 17, 33, 8, 26 }.CopyTo(main.mResult_Ball, 0);
        // Sets up by hand the state that a finished draw leaves, so no draw has to be run. The
        // register is opened before the window is made active.
        main.OpenPopupUnder(PopupNum.SimulResult);
        main.mpSimulResult_Window!.SetActive(true);
        host.Press($"Btn_SetStats({CNumberStatsManager.FromResultWindow})");
        Assert.Equal(new[] { "2", "8", "17", "26", "33", "40" }, Enumerable.Range(0, 6).Select(i => InCard(host, $"mpBall_Img[{i}]").Find("mpBall_Txt")!.Label!.Text));
        host.Back();
        Assert.False(host.Node("mpSetStats_Window").ActiveInHierarchy);
        // Closing the card must bring back this state as it was, with the flag still set and no
        // number, since the result window is still showing.
        Assert.True(main.IsSimulResultShown);
        Assert.Equal((true, PopupNum.None), (main.mIsPopup_Window, main.mPopup_Window_Num));
    }
}
