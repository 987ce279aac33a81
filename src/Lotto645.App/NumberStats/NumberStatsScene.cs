/*
 * Builds the node tree of the number statistics screen once and keeps the nodes that change later
 * as properties. Build lays out the head, the tabs and the scroll view from the top down, fills
 * four sections that share one scrolling area, and returns the window hidden, with its summary
 * texts empty and no section active. Bind then hands the scene to a CNumberStatsManager and routes
 * taps to it by index, so the order of each array is part of the contract. Offsets downward from a
 * top anchor are negative; the running y becomes the height of the later sections.
 */
using System.Globalization;
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.NumberStats;

/// <summary>
/// The number statistics screen over the whole app: a head with the back button and the span of draws,
/// four section tabs (how often, how long since, shapes, pairs with the hot and cold numbers) and a scrolling
/// area with the section's charts. The number charts are five rows of ten, one row per colour band, on one
/// scale; each bar opens its number's card.
/// </summary>
public sealed class NumberStatsScene
{
    public const float HeadHeight = 150;
    public const float TabsHeight = 120;
    public const float ChartWidth = 1040;
    public const float NumberRowHeight = 270;
    /// <summary>
    /// Distance from a section's top to its first number chart. The frequency chips end at 105 and
    /// the summary at 180, so both fit above it.
    /// </summary>
    public const float NumbersTop = 200;
    /// <summary>
    /// The length decides how many tabs are built, and the order has to match Sections and
    /// SectionHeights, which Build lists by hand.
    /// </summary>
    public static readonly string[] SectionTitles = { "출현 횟수", "미출현 기간", "번호 패턴", "궁합·핫콜드" };
    /// <summary>
    /// Index of the pairs tab in SectionTitles, Sections and SectionHeights; move it along with
    /// them if the tabs are reordered.
    /// </summary>
    public const int PairsSection = 3;
    /// <summary>
    /// Rows per column: the hot and the cold list have this many each, so HotColdList holds twice
    /// as many.
    /// </summary>
    public const int HotColdRows = 10;
    /// <summary>
    /// Build reads exactly four of these, and the tapped chip passes its index on, so order and
    /// count both matter.
    /// </summary>
    public static readonly string[] WindowTitles = { "전체", "최근 10회", "최근 50회", "최근 100회" };

    public required Node mpNumberStats_Window { get; init; }
    public required Node BackButton { get; init; }
    public required Label mpSpan_Txt { get; init; }
    public required Node[] SectionButtons { get; init; }
    public required Label[] SectionLabels { get; init; }
    public required Node[] Sections { get; init; }
    /// <summary>
    /// Height each section needs, in the order of Sections. Build leaves the scroll content at 1600
    /// whatever the section, and the shapes alone need 2050, so the content has to be resized when
    /// the section changes.
    /// </summary>
    public required float[] SectionHeights { get; init; }
    public required Node mpScroll_Content { get; init; }
    public required Node[] WindowButtons { get; init; }
    public required Node BonusButton { get; init; }
    public required Label mpFrequency_Summary_Txt { get; init; }
    /// <summary>
    /// Number n sits in chart (n - 1) / 10 at bar (n - 1) % 10: 37 is bar 6 of chart 3. GapCharts
    /// is arranged the same way.
    /// </summary>
    public required BarChart[] FrequencyCharts { get; init; }
    public required Label mpGap_Summary_Txt { get; init; }
    public required BarChart[] GapCharts { get; init; }
    public required BarChart OddChart { get; init; }
    public required BarChart LowChart { get; init; }
    public required BarChart SumChart { get; init; }
    public required BarChart ConsecutiveChart { get; init; }
    public required Label mpShape_Summary_Txt { get; init; }
    public required Label mpPairs_Summary_Txt { get; init; }
    public required NumberRankRow[] PairRows { get; init; }
    public required Node[] HotColdButtons { get; init; }
    public required Label mpHotCold_Summary_Txt { get; init; }
    /// <summary>The hot numbers, hottest first, then the cold ones, coldest first; a tap opens the number's card.</summary>
    public required NumberRankRow[] HotColdList { get; init; }

    /// <summary>
    /// Build gives every tab and chip ChipOff, so none looks selected until its sprite is swapped
    /// for this one.
    /// </summary>
    internal static readonly Sprite ChipOn = Theme.Rounded("stats_chip_on", Theme.Primary, 40);
    internal static readonly Sprite ChipOff = Theme.Rounded("stats_chip_off", Color.White, 40, Theme.Line, 3);
    private static readonly Sprite SectionCard = Theme.Rounded("stats_section", Color.White, 28, Theme.Line, 2);

    public static NumberStatsScene Build(Node popups)
    {
        var window = Ui.Fill(popups, "mpNumberStats_Window", Theme.Background);

        var head = Ui.Box(window, "Head", 0, 0, 0, HeadHeight, Theme.Primary, anchor: Ui.Top, pivot: Ui.Top);
        // Stretches the bar across the window: with the anchors at both sides, the width of 0
        // passed above means no inset, not an empty box. The tab bar does the same.
        head.Rect.AnchorMin = new Vector2(0, 1);
        head.Rect.AnchorMax = new Vector2(1, 1);
        var back = Ui.Box(head, "Btn_Back", 80, 0, 120, 120, anchor: Ui.Left);
        // The icon ignores touches, so a tap on it reaches the button underneath.
        Ui.Box(back, "Icon", 0, 0, 60, 60, sprite: Theme.Icon("back", Color.White)).Image!.RaycastTarget = false;
        // The span goes under the title: the capture button sits at the right of every screen's head.
        Ui.Text(head, "Title", "번호 통계", 52, Color.White, 0, 22, 500, 80, bold: true);
        var span = Ui.Text(head, "mpSpan_Txt", "", 30, Color.Hex("#DCE6FA"), 0, -42, 600, 50);

        var tabs = Ui.Box(window, "Section_Tabs", 0, -HeadHeight, 0, TabsHeight, Color.White, anchor: Ui.Top, pivot: Ui.Top);
        tabs.Rect.AnchorMin = new Vector2(0, 1);
        tabs.Rect.AnchorMax = new Vector2(1, 1);
        int sections = SectionTitles.Length;
        var sectionButtons = new Node[sections];
        var sectionLabels = new Label[sections];
        for (int i = 0; i < sections; i++)
        {
            var b = new Node($"Btn_Section[{i}]", tabs);
            // Each tab takes an equal share of the bar through its anchors: of four, tab 1 runs
            // from 0.25 to 0.5. The negative SizeDelta then trims 16 from the width and 20 from
            // the height, which leaves gaps between tabs.
            b.Rect.AnchorMin = new Vector2(i / (float)sections, 0);
            b.Rect.AnchorMax = new Vector2((i + 1) / (float)sections, 1);
            b.Rect.SizeDelta = new Vector2(-16, -20);
            b.Image = new Image { Sprite = ChipOff };
            sectionLabels[i] = Ui.Caption(b, SectionTitles[i], 38, Theme.TabOff, bold: true);
            sectionButtons[i] = b;
        }

        // Starts 270 below the window's top, so the head and tabs stay put while the content
        // scrolls.
        var view = Ui.Fill(window, "mpScrollView_Stats", Color.Clear, top: HeadHeight + TabsHeight);
        var content = new Node("mpScroll_Content", view);
        content.Rect.Anchor = Ui.Top;
        content.Rect.Pivot = Ui.Top;
        content.Rect.SizeDelta = new Vector2(1080, 1600);
        view.Scroll = new ScrollView { Content = content };

        // How often.
        var freq = Section(content, "Section_Frequency");
        var windowButtons = new Node[4];
        // Chips are 180 wide at a step of 192, so the fourth ends at 796 and clears the bonus chip
        // at 820.
        for (int i = 0; i < 4; i++)
            windowButtons[i] = Chip(freq, $"Btn_Window[{i}]", WindowTitles[i], 40 + 192 * i, 180);
        var bonus = Chip(freq, "Btn_Bonus", "보너스 포함", 820, 220);
        var freqSummary = Ui.Text(freq, "mpFrequency_Summary_Txt", "", 34, Theme.Text, 0, -150, 1000, 60, anchor: Ui.Top, bold: true);
        var freqCharts = NumberCharts(freq, "Chart_Frequency", NumbersTop);
        // Five rows below the summary plus a margin of 40: 200 + 1350 + 40 = 1590.
        float freqHeight = NumbersTop + 5 * NumberRowHeight + 40;

        // How long since.
        var gap = Section(content, "Section_Gap");
        Ui.Text(gap, "Note", "번호마다 마지막으로 나온 뒤 지난 회차 수 (보너스 제외, 0은 최신 회차)", 30, Theme.SubText, 0, -50, 1000, 50, anchor: Ui.Top);
        var gapSummary = Ui.Text(gap, "mpGap_Summary_Txt", "", 34, Theme.Text, 0, -120, 1000, 70, anchor: Ui.Top, bold: true, wrap: true);
        var gapCharts = NumberCharts(gap, "Chart_Gap", NumbersTop);
        // The gap section has the same five rows from the same top, so it shares the height; a
        // change to only one layout must split the two.
        float gapHeight = freqHeight;

        // Shapes of the winning sets.
        var shape = Section(content, "Section_Shape");
        var shapeSummary = Ui.Text(shape, "mpShape_Summary_Txt", "", 30, Theme.SubText, 0, -50, 1000, 50, anchor: Ui.Top);
        float y = -100;
        // Seven keys from "0:6" to "6:0". The position of a key is the count on its left side, so
        // a draw with four odd numbers belongs to bar 4, "4:2".
        var splits = Enumerable.Range(0, 7).Select(k => $"{k}:{6 - k}").ToArray();
        var odd = ShapeChart(shape, "Chart_OddEven", "홀짝 (홀수:짝수)", splits, ref y, 360);
        var low = ShapeChart(shape, "Chart_LowHigh", "저고 (1~22 : 23~45)", splits, ref y, 360);
        // Keys start at k = 1, so bar 0 is labelled with one range width and there is one bar
        // fewer than SumRangeCount. Filling the chart from counts by range needs a shift of one.
        var sums = Enumerable.Range(1, NumberStatistics.SumRangeCount - 1)
            .Select(k => (k * NumberStatistics.SumRangeWidth).ToString(CultureInfo.InvariantCulture) + "~").ToArray();
        var sum = ShapeChart(shape, "Chart_Sum", "번호 합계 (20씩 구간)", sums, ref y, 380, fontSize: 26);
        var consecutive = ShapeChart(shape, "Chart_Consecutive", "연속 번호 (예: 14, 15)", new[] { "있음", "없음" }, ref y, 330);
        // Each card moves y down by its chart height plus 120, so y ends at -2010 and the section
        // is 2050 high, including a margin of 40.
        float shapeHeight = -y + 40;

        // Pairs, and the hot and cold numbers of a recent span.
        var pairs = Section(content, "Section_Pairs");
        Ui.Text(pairs, "Pairs_Title", $"함께 가장 많이 나온 번호 쌍 {NumberHistory.TopPairCount}", 38, Theme.Text, 40, -50, 1000, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var pairsSummary = Ui.Text(pairs, "mpPairs_Summary_Txt", "", 30, Theme.SubText, 40, -105, 1000, 50, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        // Rows per column of the pairs card. TopPairCount has to be even: an odd count would leave
        // one row for a third column, starting at the card's right edge.
        int half = NumberHistory.TopPairCount / 2;
        var pairsCard = Ui.Box(pairs, "Pairs_Card", 0, -140, ChartWidth, half * NumberRankRow.Height + 40, sprite: SectionCard, anchor: Ui.Top, pivot: Ui.Top);
        pairsCard.Image!.RaycastTarget = false;
        var pairRows = new NumberRankRow[NumberHistory.TopPairCount];
        // Fills the left column downward, then the right one: i / half picks the column and i %
        // half the row. Columns start at 20 and 530 and are 490 wide, which leaves a gap of 20
        // between them and at both edges.
        for (int i = 0; i < pairRows.Length; i++)
            pairRows[i] = NumberRankRow.Build(pairsCard, $"Pair[{i + 1}]", 20 + (i / half) * 510, -20 - (i % half) * NumberRankRow.Height, 490, 2, i % 2 == 0);
        // Continues below the card: its top offset, its height as passed above, and a gap of 50.
        // Change the two height expressions together.
        y = -140 - (half * NumberRankRow.Height + 40) - 50;

        Ui.Text(pairs, "HotCold_Title", "핫 & 콜드 번호", 38, Theme.Text, 40, y - 30, 1000, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        y -= 80;
        var hotColdButtons = new Node[NumberHistory.HotColdWindows.Length];
        // The chip count follows HotColdWindows, but the step of 250 is fixed, so four chips fill
        // the 1040 width and a fifth would run past it. Chips are placed by their middle, hence y
        // - 45 for a height of 90.
        for (int i = 0; i < hotColdButtons.Length; i++)
            hotColdButtons[i] = Chip(pairs, $"Btn_HotCold_Window[{i}]", $"최근 {NumberHistory.HotColdWindows[i]}회", 40 + 250 * i, 230, y - 45);
        y -= 110;
        var hotColdSummary = Ui.Text(pairs, "mpHotCold_Summary_Txt", "", 30, Theme.SubText, 40, y - 25, 1000, 50, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        y -= 60;
        // 70 for the column titles, the rows, and 30 below. Rows start at 80, so 20 stay free
        // under the last one.
        var hotColdCard = Ui.Box(pairs, "HotCold_Card", 0, y, ChartWidth, 70 + HotColdRows * NumberRankRow.Height + 30, sprite: SectionCard, anchor: Ui.Top, pivot: Ui.Top);
        hotColdCard.Image!.RaycastTarget = false;
        Ui.Text(hotColdCard, "Hot_Title", "뜨거운 번호 (많이 나옴)", 34, Theme.Danger, 40, -45, 480, 50, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        Ui.Text(hotColdCard, "Cold_Title", "차가운 번호 (적게 나옴)", 34, Theme.Primary, 550, -45, 480, 50, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var hotColdRows = new NumberRankRow[2 * HotColdRows];
        for (int i = 0; i < hotColdRows.Length; i++)
        {
            // Hot rows fill the first half of the array and cold rows the second, each named from
            // 1: i = 13 is "Cold[4]", fourth row of the right column.
            string name = i < HotColdRows ? $"Hot[{i + 1}]" : $"Cold[{i - HotColdRows + 1}]";
            hotColdRows[i] = NumberRankRow.Build(hotColdCard, name, 20 + (i / HotColdRows) * 510, -80 - (i % HotColdRows) * NumberRankRow.Height, 490, 1, i % 2 == 0);
        }
        // Must take off the same height the card was given, or the note below would overlap it or
        // drift away.
        y -= 70 + HotColdRows * NumberRankRow.Height + 30;
        Ui.Text(pairs, "HotCold_Note", "보너스 번호는 세지 않아요. 번호를 누르면 그 번호의 기록이 열려요.", 30, Theme.SubText, 40, y - 40, 1000, 50,
            TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        // The note's box ends 65 below y, so 100 leaves 35 free at the end of the scroll.
        float pairsHeight = -y + 100;

        window.SetActive(false);
        return new NumberStatsScene
        {
            mpNumberStats_Window = window, BackButton = back, mpSpan_Txt = span,
            SectionButtons = sectionButtons, SectionLabels = sectionLabels, Sections = new[] { freq, gap, shape, pairs },
            SectionHeights = new[] { freqHeight, gapHeight, shapeHeight, pairsHeight }, mpScroll_Content = content,
            WindowButtons = windowButtons, BonusButton = bonus, mpFrequency_Summary_Txt = freqSummary, FrequencyCharts = freqCharts,
            mpGap_Summary_Txt = gapSummary, GapCharts = gapCharts,
            OddChart = odd, LowChart = low, SumChart = sum, ConsecutiveChart = consecutive, mpShape_Summary_Txt = shapeSummary,
            mpPairs_Summary_Txt = pairsSummary, PairRows = pairRows, HotColdButtons = hotColdButtons, mpHotCold_Summary_Txt = hotColdSummary,
            HotColdList = hotColdRows,
        };
    }

    /// <summary>The small "통계" button other screens put beside a set or a list; they bind it to this controller.</summary>
    public static Node StatsButton(Node parent, string name, float x, float y, Vector2 anchor, Vector2 pivot, string caption = "통계", float width = 170)
    {
        // A corner of 38 is half the height of 76, which makes round ends. The caption gets width
        // - 70 starting at 62, so a longer caption needs a larger width from the caller.
        var b = Ui.Box(parent, name, x, y, width, 76, sprite: Theme.Rounded("stats_button", Color.Hex("#EAF0FB"), 38, Theme.Primary, 3), anchor: anchor, pivot: pivot);
        Ui.Box(b, "Icon", 34, 0, 40, 40, sprite: Theme.Icon("chart", Theme.Primary), anchor: Ui.Left).Image!.RaycastTarget = false;
        var text = Ui.Text(b, "Text", caption, 32, Theme.Primary, 62, 0, width - 70, 76, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        _ = text;
        return b;
    }

    private static Node Section(Node content, string name)
    {
        // All sections fill the same content node and would overlap, so each starts hidden and one
        // at a time should be switched on.
        var s = Ui.Fill(content, name);
        s.SetActive(false);
        return s;
    }

    private static Node Chip(Node parent, string name, string caption, float left, float width, float y = -60)
    {
        // The pivot is the middle of the left edge: left is where the chip begins, y is its
        // centre. The default of -60 covers 15 to 105 below the parent's top.
        var b = Ui.Box(parent, name, left, y, width, 90, sprite: ChipOff, anchor: Ui.TopLeft, pivot: Ui.Left);
        Ui.Caption(b, caption, 34, Theme.Text, bold: true);
        return b;
    }

    /// <summary>Five rows of up to ten numbers, one colour band each; the last row (41-45) keeps the others' spacing.</summary>
    private static BarChart[] NumberCharts(Node parent, string name, float top)
    {
        var rows = new BarChart[5];
        // 70 of the width is kept outside the bars, so each of ten slots is (1040 - 70) / 10 = 97
        // wide.
        float slot = (ChartWidth - 70) / 10;
        for (int r = 0; r < 5; r++)
        {
            // Min cuts the last row short: for r = 4 first is 41, and with 45 as the highest
            // number only five remain.
            int first = r * 10 + 1, count = Math.Min(10, NumberStatistics.MaxNumber - first + 1);
            var keys = Enumerable.Range(first, count).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
            var colors = Enumerable.Range(first, count).Select(Theme.BallColor).ToArray();
            // The chart narrows with its count so that a slot stays 97 wide: five numbers give
            // 555. The x offset of -(1040 - 555) / 2 = -242.5 then moves it left, in line with the
            // full rows.
            float w = 70 + slot * count;
            rows[r] = BarChart.Build(parent, $"{name}[{r}]", -(ChartWidth - w) / 2, -top - NumberRowHeight * r, w, NumberRowHeight - 10,
                keys, colors, ballKeys: true, fontSize: 30);
        }
        return rows;
    }

    private static BarChart ShapeChart(Node parent, string name, string title, string[] keys, ref float y, float height, float fontSize = 30)
    {
        // The card adds 90 to the chart's height for the title. The caller's y moves past the card
        // and a gap of 30, so calls must run in display order.
        var card = Ui.Box(parent, name + "_Card", 0, y, ChartWidth, height + 90, sprite: SectionCard, anchor: Ui.Top, pivot: Ui.Top);
        card.Image!.RaycastTarget = false;
        Ui.Text(card, "Title", title, 38, Theme.Text, 40, -45, 900, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var colors = keys.Select(_ => Theme.Primary).ToArray();
        var chart = BarChart.Build(card, name, 0, -80, ChartWidth - 40, height, keys, colors, shares: true, fontSize: fontSize);
        y -= height + 90 + 30;
        return chart;
    }

    /// <summary>Hands the screen to its controller and binds its buttons.</summary>
    public CNumberStatsManager Bind(CNumberStatsManager c)
    {
        c.Screen = this;
        Ui.Bind(BackButton, c.Btn_Close_NumberStats).Tooltip = "뒤로";
        // The handler receives the button's position in its array, which is how it knows the
        // section; the two window groups below work alike.
        for (int i = 0; i < SectionButtons.Length; i++) Ui.Bind(SectionButtons[i], c.Btn_StatsSection, i);
        for (int i = 0; i < WindowButtons.Length; i++) Ui.Bind(WindowButtons[i], c.Btn_StatsWindow, i);
        Ui.Bind(BonusButton, c.Btn_StatsBonus);
        for (int i = 0; i < HotColdButtons.Length; i++) Ui.Bind(HotColdButtons[i], c.Btn_HotColdWindow, i);
        return c;
    }
}
