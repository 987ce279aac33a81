/*
 * Drives the filter screen through a headless host, pressing buttons, typing sums and sending
 * keys, then reads the result back from the nodes on screen. Open brings each test to the screen,
 * Choose enters the conditions and ShownSet reads a made set from its balls. Expected counts and
 * conditions come from AllSets with a filter written out separately, so the screen's own reading
 * of the taps is tested too. Other tests cover refusals, saving, seeds, keyboard use and the
 * layout at several screen sizes.
 */
using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Filters;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Filters;

/// <summary>The generator as the user reaches it: from the side menu, by taps, typing and keys.</summary>
public class FilterSetScreenTests
{
    /// <summary>
    /// The screen is reached through the side menu, so closing it leads back there. The caller owns
    /// the host and must dispose of it.
    /// </summary>
    private static HeadlessHost Open(int width = 1080, int height = 1920, int seed = 645)
    {
        var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, Seed = seed });
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_Open_FilterSet()");
        return host;
    }

    private static string Text(HeadlessHost host, string name) => host.Node(name).Label!.Text;
    /// <summary>
    /// Gives null when no toast is visible; two visible toasts at once would throw.
    /// </summary>
    private static string? Toast(HeadlessHost host) => host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text;

    /// <summary>
    /// An empty string gives an empty array, so a row without included or excluded numbers causes
    /// no taps.
    /// </summary>
    private static int[] Numbers(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    /// <summary>
    /// What the user does, as taps: numbers tapped once are included, twice excluded; the odd and run chips by their
    /// place; the sums typed. The filter the same conditions make, written out on its own.
    /// </summary>
    public static readonly TheoryData<string, string, string, int, int, string, string, SetFilter> Steps = new()
    {
        { "nothing chosen", "", "", 0, 0, "", "", SetFilter.None },
        { "include 7 and 8, exclude 1 2 3", "7 8", "1 2 3", 0, 0, "", "",
            new SetFilter { Include = SetFilter.Mask(Numbers("7 8")), Exclude = SetFilter.Mask(Numbers("1 2 3")) } },
        { "three odd, no run of two", "", "", 4, 1, "", "", new SetFilter { Odd = 3, MaxRun = 1 } },
        { "sum 100 to 150, runs up to 2", "", "", 0, 2, "100", "150", new SetFilter { SumMin = 100, SumMax = 150, MaxRun = 2 } },
        { "sum typed beyond the bounds", "", "", 0, 0, "5", "999", SetFilter.None },
        { "everything", "10 11", "44 45 1", 3, 2, "150", "200",
            new SetFilter { Include = SetFilter.Mask(Numbers("10 11")), Exclude = SetFilter.Mask(Numbers("1 44 45")), Odd = 2, SumMin = 150, SumMax = 200, MaxRun = 2 } },
    };

    /// <summary>
    /// Enters the conditions in a fresh screen, where every number starts unchosen; on a number
    /// already tapped, the same taps would lead to another state. The odd chip at place 0 sets no
    /// condition and place k asks for k - 1 odd numbers, so place 4 means three. An empty sum
    /// leaves its field untouched.
    /// </summary>
    private static void Choose(HeadlessHost host, string include, string exclude, int odd, int run, string min, string max)
    {
        foreach (int n in Numbers(include)) host.Press($"Btn_FilterNumber({n})");
        // The first tap includes the number and the second turns that into an exclusion.
        foreach (int n in Numbers(exclude)) { host.Press($"Btn_FilterNumber({n})"); host.Press($"Btn_FilterNumber({n})"); }
        host.Press($"Btn_FilterOdd({odd})");
        host.Press($"Btn_FilterRun({run})");
        if (min != "") host.Type("mpSumMin_Input", min);
        if (max != "") host.Type("mpSumMax_Input", max);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_foot_shows_the_brute_force_count_and_the_five_sets_made_meet_the_conditions(
        string name, string include, string exclude, int odd, int run, string min, string max, SetFilter same)
    {
        using var host = Open();
        Choose(host, include, exclude, odd, run, min, max);
        // The expected count is made from the separately written filter, with a full pass over all
        // sets for each row.
        long brute = AllSets.Count(new[] { same })[0];
        // Five different sets are asked for below, so the conditions must allow at least that
        // many.
        Assert.True(brute > 5, name);
        // The invariant culture fixes the comma as the thousands separator, whatever the machine's
        // settings: 8145060 reads 8,145,060.
        Assert.Equal(brute.ToString("N0", CultureInfo.InvariantCulture) + "개", Text(host, "mpCount_Txt"));
        Assert.Equal("조건을 만족하는 조합", Text(host, "mpCount_Caption_Txt"));

        host.Press("Btn_FilterGenerate()");
        var shown = Enumerable.Range(0, FilterSetScene.SetCount).Select(i => ShownSet(host, i)).ToList();
        Assert.Equal(5, shown.Select(s => string.Join(",", s)).Distinct().Count());
        Assert.All(shown, s => Assert.True(AllSets.Meets(same, AllSets.ShapeOf(s)), $"{name}: {string.Join(",", s)}"));
        // The card of the sets is in view after making them.
        Assert.True(host.Node("Set_Row[4]").Rect.CanvasRect.Overlaps(host.Node("mpScrollView_Filter").Rect.CanvasRect));
    }

    /// <summary>
    /// Reads the numbers from the text of the ball sprites, so what is compared is what the user
    /// sees. The row must be active first, since rows stay hidden until sets are made.
    /// </summary>
    private static int[] ShownSet(HeadlessHost host, int row)
    {
        var node = host.Node($"Set_Row[{row}]");
        Assert.True(node.ActiveInHierarchy);
        return Enumerable.Range(0, 6).Select(k => int.Parse(node.Find($"Ball[{k}]")!.Image!.Sprite!.Text!, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>Conditions no set meets: the foot says so and why, and the button makes nothing.</summary>
    public static readonly TheoryData<string, string, string, int, int, string, string, string> Refusals = new()
    {
        { "seven included", "1 2 3 4 5 6 7", "", 0, 0, "", "", "포함 번호는 6개까지 고를 수 있어요" },
        { "forty excluded", "", string.Join(' ', Enumerable.Range(1, 40)), 0, 0, "", "", "제외하고 남은 번호가 6개보다 적어요" },
        { "sum from 200 to 100", "", "", 0, 0, "200", "100", "합계의 범위를 다시 확인해 주세요" },
        { "four odd included, three asked", "1 3 5 7", "", 4, 0, "", "", "포함 번호에 홀수가 벌써 4개예요" },
        { "three in a row, runs up to two", "7 8 9", "", 0, 2, "", "", "조건을 조금 풀어 보세요" },
        { "the five greatest, sum up to 200", "41 42 43 44 45", "", 0, 0, "", "200", "조건을 조금 풀어 보세요" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Conditions_no_set_meets_are_refused(string name, string include, string exclude, int odd, int run, string min, string max, string reason)
    {
        // The refusal shows twice: at once in the foot as the conditions are entered, and as a
        // toast when the button is pressed. After that the guide must still be there and no row of
        // sets visible.
        using var host = Open();
        Choose(host, include, exclude, odd, run, min, max);
        Assert.Equal(CFilterSetManager.NoSetText, Text(host, "mpCount_Txt"));
        Assert.True(reason == Text(host, "mpShare_Txt"), $"{name}: {Text(host, "mpShare_Txt")}");
        host.Press("Btn_FilterGenerate()");
        Assert.Equal(CFilterSetManager.NoSetText, Toast(host));
        Assert.True(host.Node("mpSets_Guide").ActiveInHierarchy);
        Assert.DoesNotContain(host.AllNodes, n => n.Name.StartsWith("Set_Row[") && n.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_cycles_a_number_through_include_exclude_and_none()
    {
        using var host = Open();
        var fill = host.Node("Btn_FilterNumber[12]").Find("Fill")!.Image!;
        var cross = host.Node("Btn_FilterNumber[12]").Find("Cross")!;
        var seen = new List<(bool, bool, string, string)>();
        // The state is recorded before each tap, so the four entries show it after 0, 1, 2 and 3
        // taps, and the last equals the first. An excluded number keeps its fill and gains the
        // cross.
        for (int tap = 0; tap < 4; tap++)
        {
            seen.Add((fill.Enabled, cross.ActiveSelf, Text(host, "mpInclude_Count_Txt"), Text(host, "mpExclude_Count_Txt")));
            host.Press("Btn_FilterNumber(12)");
        }
        Assert.Equal(new[]
        {
            (false, false, "포함 0개", "제외 0개"), (true, false, "포함 1개", "제외 0개"),
            (true, true, "포함 0개", "제외 1개"), (false, false, "포함 0개", "제외 0개"),
        }, seen);
    }

    [Fact]
    public void The_same_seed_makes_the_same_sets_and_a_saved_set_goes_to_the_search_list_once()
    {
        // Each call opens a game of its own and disposes of it on return, so no two hosts run at
        // the same time.
        List<string> Made(int seed)
        {
            using var host = Open(seed: seed);
            host.Press("Btn_FilterNumber(20)");
            host.Press("Btn_FilterGenerate()");
            return Enumerable.Range(0, 5).Select(i => string.Join(",", ShownSet(host, i))).ToList();
        }
        Assert.Equal(Made(29), Made(29));
        // The conditions are the same for both seeds, so the difference can come only from the
        // random draws.
        Assert.NotEqual(Made(29), Made(30));

        using var host = Open();
        host.Press("Btn_FilterGenerate()");
        // The second row is saved, not the first, so that a button that ignored its row number
        // would be noticed.
        var second = ShownSet(host, 1);
        host.Press("Btn_FilterSave(1)");
        Assert.Equal(CFilterSetManager.SavedToast, Toast(host));
        Assert.Equal("저장됨", host.Node("Btn_FilterSave[1]").Find("Text")!.Label!.Text);
        // Pressing again on a saved row must add nothing: the list still holds a single entry.
        host.Press("Btn_FilterSave(1)");
        var list = CDataManager.instance!.ListOf(CSearchTabManager.SearchListKind);
        Assert.Single(list);
        Assert.Equal(second, list[0].Num_Array);
        // The neighbouring row keeps its unsaved caption, so the saved mark belongs to one row
        // only.
        Assert.Equal("저장", host.Node("Btn_FilterSave[0]").Find("Text")!.Label!.Text);
    }

    [Fact]
    public void Keys_Tab_and_arrows_walk_the_board_Enter_makes_the_sets_and_Escape_closes()
    {
        using var host = Open();
        var main = CLottoManager.instance!;
        Assert.Equal(PopupNum.FilterSet, main.mPopup_Window_Num);

        // With no focus shown, Enter makes the five sets.
        host.Key(InputKey.Enter);
        Assert.True(host.Node("Set_Row[4]").ActiveInHierarchy);
        // Kept to show later that Enter on a number does not make new sets.
        var first = ShownSet(host, 0);

        // Tab onto the board, the arrows across and down it; Enter there cycles the number in focus.
        Node? focus = null;
        // Tabs until the first number has the focus, without fixing how many controls come before
        // it. The limit of 20 ends the loop if the focus never gets there, and the check below
        // then fails with the name it stopped at.
        for (int i = 0; i < 20 && focus?.Name != "Btn_FilterNumber[1]"; i++)
        {
            host.Key(InputKey.Tab);
            focus = host.Game.Focus.Current;
        }
        Assert.Equal("Btn_FilterNumber[1]", focus?.Name);
        // Two steps right lead from 1 to 3, and one step down adds a row of nine: 3 + 9 = 12.
        host.Keys(InputKey.Right, InputKey.Right, InputKey.Down);
        Assert.Equal("Btn_FilterNumber[12]", host.Game.Focus.Current?.Name);
        host.Key(InputKey.Enter);
        Assert.Equal("포함 1개", Text(host, "mpInclude_Count_Txt"));
        // Enter now acted on the focused number only. The sets shown are also left alone when the
        // conditions change; they wait for the next generation.
        Assert.Equal(first, ShownSet(host, 0));

        // Going back closes one layer at a time: first the filter window, which uncovers the side
        // menu, then the side menu itself.
        host.Back();
        Assert.False(host.Node("mpFilterSet_Window").ActiveInHierarchy);
        Assert.Equal(PopupNum.SideMenu, main.mPopup_Window_Num);
        host.Back();
        Assert.False(main.mIsPopup_Window);

        // The conditions stay for the next opening.
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_Open_FilterSet()");
        Assert.Equal("포함 1개", Text(host, "mpInclude_Count_Txt"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(1366, 768)]
    public void Every_control_can_be_reached_and_every_text_fits_its_box(int width, int height)
    {
        using var host = Open(width, height);
        // Choosing a number and making sets first fills in the count, the captions and the five
        // rows, so their texts and buttons are active when measured and collected.
        host.Press("Btn_FilterNumber(7)");
        host.Press("Btn_FilterGenerate()");
        var window = host.Node("mpFilterSet_Window");
        var measure = new FakeTextMeasure();
        // Labels that wrap are left out, since they may take several lines; an allowance of one
        // unit absorbs rounding in the measured width.
        foreach (var n in window.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n.Label is { Wrap: false, Text.Length: > 0 }))
        {
            var l = n.Label!;
            Assert.True(measure.Width(l.Text, l.FontSize) <= n.Rect.Size.X + 1, $"{n.Path}: \"{l.Text}\" is wider than its {n.Rect.Size.X}");
        }
        // Each button is pressed where it lies, scrolled to when it must be; the back button last.
        var handlers = window.DescendantsAndSelf().Where(n => n.Button != null && n.ActiveInHierarchy).Select(n => n.Button!.Handler)
            .Where(h => h != "Btn_Close_FilterSet()").ToList();
        // A fixed total makes a lost or added button fail here; a new control on the screen needs
        // this sum raised.
        Assert.Equal(45 + 1 + 8 + 6 + 5 + 1, handlers.Count);
        foreach (var h in handlers) host.Press(h);
        host.ScrollTo(host.Node("mpSumMin_Input"));
        // A text field has no button handler, so it is tapped on its own, and the check is that it
        // really receives the typing focus.
        host.Tap(host.Node("mpSumMin_Input"));
        Assert.Same(host.Node("mpSumMin_Input").Input, host.Game.Input.Focused);
        host.Press("Btn_Close_FilterSet()");
        Assert.False(window.ActiveInHierarchy);
    }
}
