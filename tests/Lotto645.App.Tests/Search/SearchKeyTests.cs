/*
 * Drives the number search through the headless host's keyboard, clipboard and right click, and
 * checks the chosen numbers, the toast and whether a search ran. KeyedSearch wraps a SearchApp
 * whose platform has a fake clipboard, and turns the state of the tab into a few plain properties
 * that the tests compare. Typing and pasting only choose numbers; Enter or the search button
 * starts the search. The two theories take their cases from the Typed and Pasted tables, and the
 * facts cover Backspace, the focus ring, copying, pop-ups and the menu of a result row.
 */
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Search;

/// <summary>The number search from the keyboard: typed, pasted and copied sets, Backspace and Enter.</summary>
public class SearchKeyTests
{
    /// <summary>
    /// Six numbers in ascending order, the order in which the chosen numbers and the copied text
    /// are expected whatever the order of input.
    /// </summary>
    private static readonly int[] Set = { 3, 11, 19, 27, 38, 45 };

    private sealed class KeyedSearch : IDisposable
    {
        public KeyedSearch(List<CLottoData>? history = null)
        {
            Clipboard = new FakeClipboard();
            var clipboard = Clipboard;
            // The fake clipboard goes in through the before hook, which is handed the game while
            // the host is being made ready, so the tests never touch the clipboard of the machine
            // they run on.
            App = new SearchApp(history, before: g => g.Platform.With<Engine.Platform.IClipboard>(clipboard));
        }

        public SearchApp App { get; }
        public FakeClipboard Clipboard { get; }
        public HeadlessHost Host => App.Host;
        public CSearchTabManager Search => App.Search;
        /// <summary>
        /// A 0 in mSelectNumber is an empty slot and is dropped, so the length is the count of
        /// numbers chosen.
        /// </summary>
        public int[] Chosen => Search.mSelectNumber.Where(n => n != 0).ToArray();
        /// <summary>
        /// Null when no toast is visible. SingleOrDefault throws on two, so toasts stacked on one
        /// another fail the test.
        /// </summary>
        public string? Toast => Host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text;
        /// <summary>
        /// The digits waiting for completion, or null when their text node is not active in the
        /// scene.
        /// </summary>
        public string? Typed => Host.Node("mpTyped_Txt") is { ActiveInHierarchy: true } t ? t.Label!.Text : null;
        /// <summary>
        /// Judged by the guide picture, which is hidden once a search has results to show.
        /// </summary>
        public bool Searched => Search.mpSearchGuide_Img!.ActiveSelf == false;
        public void Dispose() => App.Dispose();
    }

    // Typed on the keyboard, then Enter: the numbers chosen (ascending) and the toast, if any.
    public static TheoryData<string, string, int[], string?> Typed => new()
    {
        { "spaces", "3 11 19 27 38 45", Set, null },
        { "commas", "3,11,19,27,38,45", Set, null },
        { "both, and in any order", "45, 38,27 , 19 11 3", Set, null },
        { "a leading zero", "03 7 41", new[] { 3, 7, 41 }, null },
        { "two digits complete a number", "1112", new[] { 11, 12 }, null },
        { "a repeat is chosen once", "1 1 2", new[] { 1, 2 }, null },
        { "out of range: 0 and 46 and up", "46 0 12 99", new[] { 12 }, CSearchKeys.OutOfRangeToast },
        { "a seventh is refused", "1 2 3 4 5 6 7", new[] { 1, 2, 3, 4, 5, 6 }, CSearchKeys.FullToast },
        { "the last one completed by Enter", "40 2 33 9 17 21", new[] { 2, 9, 17, 21, 33, 40 }, null },
        { "letters are no numbers", "x y", Array.Empty<int>(), null },
    };

    /// <summary>
    /// A separator or a second digit completes a number, and Enter completes the last one. In
    /// "1112" the second 1 completes 11 and the 2 completes 12, with no space between. In "46 0 12
    /// 99" only 12 is chosen, and the toast tells of the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Typed))]
    public void Typed_numbers_are_chosen_as_they_are_completed(string name, string typed, int[] chosen, string? toast)
    {
        // The name is there to label the case in the test output; the discard marks it as unused
        // on purpose.
        _ = name;
        using var s = new KeyedSearch(Draws.Real());
        s.Host.TypeKeys(typed);
        s.Host.Key(InputKey.Enter);

        Assert.Equal(chosen, s.Chosen);
        Assert.Equal(chosen, s.App.ViewBalls);
        // The board marks must agree with the list for all 45 numbers, the ones not chosen
        // included.
        for (int n = 1; n <= 45; n++) Assert.Equal(chosen.Contains(n), s.Search.mpSelect_Number_Back_Img[n - 1]!.ActiveSelf);
        Assert.Equal(toast, s.Toast);
        // Enter searched exactly when six were chosen.
        Assert.Equal(chosen.Length == 6, s.Searched);
        Assert.Null(s.Typed);
    }

    [Fact]
    public void Typed_six_and_Enter_give_the_rows_that_six_taps_and_the_search_button_give()
    {
        var history = Draws.Real();
        // The typed search is finished before the second app starts. The managers are reached
        // through static instances, and each SearchApp keeps the ones it read when it was built.
        using var typed = new KeyedSearch(history);
        typed.Host.TypeKeys("3 11 19 27 38 45");
        typed.Host.Key(InputKey.Enter);
        using var tapped = new SearchApp(history);
        tapped.SearchFor(Set);

        static IEnumerable<string> Rows(CSearchTabManager s) =>
            s.mSearchRankObject_List.Select(r => $"{r.mIndex} {r.mpRank_Text.Text} {SetText.Format(r.mBall_Data)} +{r.mBonusBall_Data}");
        // Two empty lists would be equal too, so the tapped search must have found rows first.
        Assert.NotEmpty(Rows(tapped.Search));
        Assert.Equal(Rows(tapped.Search), Rows(typed.Search));
        // Kept and reported once, as the tapped search is.
        Assert.Equal(tapped.SearchList.Select(d => SetText.Format(d.Num_Array)), typed.App.SearchList.Select(d => SetText.Format(d.Num_Array)));
        Assert.Equal(tapped.Reports, typed.App.Reports);
    }

    [Fact]
    public void Digits_typed_so_far_show_in_the_next_slot_and_Backspace_takes_back_a_digit_then_the_last_number_chosen()
    {
        using var s = new KeyedSearch();
        s.App.Tap(40); // a tap counts as chosen, in its turn
        // The spaces complete 3 and 11, while 4 could still become a number such as 45 and stays
        // pending.
        s.Host.TypeKeys("3 11 4");
        Assert.Equal(new[] { 3, 11, 40 }, s.Chosen);
        Assert.Equal("4", s.Typed);
        // In the slot after the three chosen balls.
        var slot = s.Host.Node("SelectView").Find("Slot[3]")!;
        Assert.Equal(slot.Rect.ScreenRect, s.Host.Node("mpTyped_Txt").Rect.ScreenRect);

        s.Host.Key(InputKey.Backspace);
        Assert.Null(s.Typed);
        Assert.Equal(new[] { 3, 11, 40 }, s.Chosen);
        s.Host.Key(InputKey.Backspace);
        // Numbers are taken back in the order they were chosen, not by size: 11 goes before 40,
        // though 40 stands last in the sorted list, because 40 was tapped first.
        Assert.Equal(new[] { 3, 40 }, s.Chosen);
        s.Host.Key(InputKey.Backspace);
        Assert.Equal(new[] { 40 }, s.Chosen);
        s.Host.Key(InputKey.Backspace);
        Assert.Empty(s.Chosen);
        s.Host.Key(InputKey.Backspace); // nothing left: nothing happens
        Assert.Empty(s.Chosen);
        Assert.Equal(Enumerable.Repeat(false, 45), s.Search.mIsSelectNumber);
    }

    [Fact]
    public void With_the_focus_ring_on_a_number_typing_goes_to_the_board_and_Enter_searches()
    {
        using var s = new KeyedSearch(Draws.Real());
        var twenty = s.Host.FindButton("Btn_SelectNum(20)").Node!;
        // The bound of 200 ends the loop if Tab never reaches the button, and the assertion below
        // then fails instead of the test hanging.
        for (int i = 0; i < 200 && s.Host.Game.Focus.Current != twenty; i++) s.Host.Key(InputKey.Tab);
        Assert.Same(twenty, s.Host.Game.Focus.Current);
        Assert.True(s.Host.Game.Focus.Visible);

        // Space with the ring shown and nothing typed presses the number in focus, as everywhere; Backspace takes it back.
        s.Host.TypeKeys(" ");
        Assert.Equal(new[] { 20 }, s.Chosen);
        s.Host.Key(InputKey.Backspace);
        Assert.Empty(s.Chosen);
        Assert.True(s.Host.Game.Focus.Visible);

        s.Host.TypeKeys("3 11 19 27 38 45");
        s.Host.Key(InputKey.Enter);

        Assert.Equal(Set, s.Chosen);
        Assert.True(s.Searched);
        // The ring went away with the first digit: neither Space nor Enter pressed the number in focus.
        Assert.False(s.Host.Game.Focus.Visible);
        // The focus stays on 20 though its ring is hidden. Had Space or Enter pressed it, 20 would
        // be among the chosen numbers.
        Assert.Same(twenty, s.Host.Game.Focus.Current);
    }

    // Pasted with Ctrl+V over a board holding 8: the numbers chosen after, and the toast.
    public static TheoryData<string?, int[], string?> Pasted => new()
    {
        { "3,11,19,27,38,45", Set, null },
        { "이번 주 번호: 3, 11, 19 / 27-38-45!", Set, null },
        { "1215회 당첨번호 3 11 19 27 38 45 + 보너스 7", Set, null },
        { "03\t11\n19\r\n27;38.45", Set, null },
        { "3 3 11 11 19 27 27 38 45", Set, null },
        { "0 46 99 100 3 11 19 27 38 45", Set, null },
        { "45 38 27 19 11 3 1 2", Set, null },
        { "3 11 19 27 38", new[] { 8 }, CSearchKeys.NotSixToast },
        { "3 3 3 3 3 3", new[] { 8 }, CSearchKeys.NotSixToast },
        { "0 46 47 48 49 50", new[] { 8 }, CSearchKeys.NotSixToast },
        { "번호 없음", new[] { 8 }, CSearchKeys.NotSixToast },
        { null, new[] { 8 }, CSearchKeys.NotSixToast },
    };

    /// <summary>
    /// Numbers outside 1 to 45 and repeats are skipped, and reading stops at six. In "1215회 당첨번호 3
    /// 11 19 27 38 45 + 보너스 7" the 1215 is passed over as one number, not split into 12 and 15, and
    /// the 7 comes too late.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pasted))]
    public void Ctrl_V_chooses_the_first_six_different_numbers_of_the_clipboard_or_says_it_found_none(string? clipboard, int[] chosen, string? toast)
    {
        using var s = new KeyedSearch();
        // The 8 tells the outcomes apart: a good paste replaces it, and a paste with fewer than
        // six usable numbers leaves it as it was.
        s.App.Tap(8);
        s.Clipboard.Text = clipboard;

        s.Host.Key(InputKey.V, KeyModifiers.Ctrl);

        Assert.Equal(chosen, s.Chosen);
        Assert.Equal(chosen, s.App.ViewBalls);
        Assert.Equal(chosen.Length == 6, s.App.SearchButtonShown);
        Assert.Equal(toast, s.Toast);
        // Picked, not searched: Enter or the button does that.
        Assert.False(s.Searched);
        // After a refused paste only the 8 is chosen, so Enter must not search either.
        s.Host.Key(InputKey.Enter);
        Assert.Equal(chosen.Length == 6, s.Searched);
    }

    [Fact]
    public void Ctrl_C_copies_the_chosen_six_in_ascending_order_and_asks_for_six_before()
    {
        using var s = new KeyedSearch();
        s.App.Tap(45, 3, 27);
        s.Host.Key(InputKey.C, KeyModifiers.Ctrl);
        // With three numbers chosen the copy writes nothing at all, not a partial set.
        Assert.Null(s.Clipboard.Text);
        Assert.Equal(CSearchKeys.NothingToCopyToast, s.Toast);

        s.App.Tap(38, 11, 19);
        s.Host.Key(InputKey.C, KeyModifiers.Ctrl);
        Assert.Equal("3,11,19,27,38,45", s.Clipboard.Text);
        Assert.Equal(SetText.CopiedToast, s.Toast);
    }

    [Fact]
    public void Under_a_pop_up_the_board_hears_no_keys()
    {
        using var s = new KeyedSearch();
        // The clipboard holds a full valid set, so an empty board at the end can only mean that
        // the paste was not heard.
        s.Clipboard.Text = "3 11 19 27 38 45";
        s.Host.Press("Btn_Open_SideMenu()");
        s.Host.TypeKeys("1 2 3");
        s.Host.Key(InputKey.V, KeyModifiers.Ctrl);
        s.Host.Key(InputKey.Enter);
        Assert.Empty(s.Chosen);
    }

    [Fact]
    public void A_right_click_on_a_result_row_opens_its_draw_in_the_search_and_copies_it()
    {
        var history = Draws.Real();
        using var s = new KeyedSearch(history);
        s.App.SearchFor(Set);
        var row = s.Search.mSearchRankObject_List[0];
        // mIndex of a result row is the draw number, not the position in the list, so the drawn
        // numbers are looked up in the history by it.
        var drawn = Draws.Numbers(history.Single(d => d.drwNo == row.mIndex));
        // The right click goes to a point on the screen, so the row has to be scrolled into view
        // first.
        s.Host.ScrollTo(row.Node);

        s.Host.RightClick(HeadlessHost.Centre(row.Node));
        var menu = CSetMenu.instance!;
        // On failure the message gives the path of the node that was hit instead of the row.
        Assert.True(menu.IsOpen, s.Host.HitAt(HeadlessHost.Centre(row.Node)).Target?.Path);
        Assert.Equal(new[] { "복사", "번호 검색에서 열기" }, ShownEntries(s.Host));
        s.Host.Press("Btn_SetMenu_Copy()");
        Assert.False(menu.IsOpen);
        Assert.Equal(SetText.Format(drawn), s.Clipboard.Text);

        // Choosing an entry closed the menu, so it is opened again for the second one.
        s.Host.RightClick(HeadlessHost.Centre(row.Node));
        s.Host.Press("Btn_SetMenu_Search()");
        Assert.Equal(drawn.OrderBy(n => n), s.Chosen);
        // The results of the earlier search are gone too: opening a draw chooses its numbers and
        // leaves the search to the user.
        Assert.False(s.Searched);
    }

    /// <summary>
    /// Texts of the visible menu entries, sorted by their place on the screen, so the test checks
    /// the order the user sees and not the order of the nodes.
    /// </summary>
    internal static string[] ShownEntries(HeadlessHost host) =>
        host.VisibleNodes.Where(n => n.Name.StartsWith("SetMenu_Entry[", StringComparison.Ordinal))
            .OrderBy(n => n.Rect.ScreenRect.Y).Select(n => n.Find("Text")!.Label!.Text).ToArray();
}
