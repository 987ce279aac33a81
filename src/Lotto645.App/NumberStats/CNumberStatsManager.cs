/*
 * Turns the draw history held by CDataManager into the charts, lists and texts of two windows: a
 * sectioned statistics screen and a card for one set of six numbers. Opening the screen computes
 * mStats and mNumbers, then ShowSection sizes the shared scroll content and calls the Show method
 * of the chosen section. The other screen buttons check their index, change one state field and
 * redraw only what depends on it. The set card takes its own path, from Btn_SetStats through IsSet
 * to Open_SetStats, but it replaces the same mStats. Each open call registers its window with
 * CLottoManager, and the matching close call must release it.
 */
using System.Globalization;
using Lotto645.App.Bridge;
using Lotto645.App.Data;
using Lotto645.App.Saved;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.NumberStats;

/// <summary>
/// The number statistics screen (with its pairs and hot and cold lists) and the card of one set's statistics.
/// Both read the data manager's draw history when they open, so they follow new results and need no
/// connection. Each opens in the pop-up register over what is open (the side menu, the result window, the
/// saved set's pop-up), which holds the back key again when it closes.
/// </summary>
public sealed class CNumberStatsManager : Behaviour
{
    /// <summary>Where a set card's numbers come from, as its "통계" buttons bind it.</summary>
    public const int FromResultWindow = 0;
    public const int FromSearch = 1;
    public const int FromSaved = 2;
    public const string PickSixToast = "번호 6개를 먼저 골라 주세요.";

    public static CNumberStatsManager? instance => SingleInstance.Of<CNumberStatsManager>();

    // ---- set in the scene ----
    public NumberStatsScene? Screen;
    public SetStatsScene? Card;

    // ---- state ----
    public NumberStatistics? mStats;
    /// <summary>
    /// The cast to int indexes WindowButtons and WindowDrawCounts, so the enum's order must match
    /// both. CNumberCardManager also reads it to highlight the same span on its card.
    /// </summary>
    public StatsWindow mWindow = StatsWindow.All;
    public bool mWithBonus;
    /// <summary>
    /// Survives closing the screen, so the next opening returns to the section last shown.
    /// </summary>
    public int mSection;
    /// <summary>
    /// The report behind the set card; null until a card has been opened.
    /// </summary>
    public SetReport? mReport;
    /// <summary>Each number's own story, for the pairs section and the number cards; computed when the screen opens.</summary>
    public NumberHistory? mNumbers;
    /// <summary>Which span of <see cref="NumberHistory.HotColdWindows"/> the hot and cold lists count.</summary>
    public int mHotColdWindow;

    public override void Awake() => SingleInstance.Claim(this);

    /// <summary>
    /// Comparing with true makes an unbound screen count as closed.
    /// </summary>
    public bool IsScreenOpen => Screen?.mpNumberStats_Window.ActiveInHierarchy == true;
    public bool IsCardOpen => Card?.mpSetStats_Window.ActiveInHierarchy == true;

    /// <summary>
    /// Falls back to an empty list when the manager or its data is missing, so callers compute over
    /// zero draws and show their "no results" texts instead of handling null.
    /// </summary>
    private static List<CLottoData> History => CDataManager.instance?.mLottoHistoryData?.LottoData ?? new List<CLottoData>();

    // ---- the statistics screen ----

    public void Btn_Open_NumberStats()
    {
        if (Screen == null) return;
        // Read once and passed to both computations, so the charts and the number stories come
        // from the same list.
        var history = History;
        mStats = NumberStatistics.Compute(history);
        mNumbers = NumberHistory.Compute(history);
        CLottoManager.instance?.OpenPopup(PopupNum.NumberStats);
        Screen.mpNumberStats_Window.SetActive(true);
        Screen.mpScroll_Content.Rect.AnchoredPosition = default;
        // Runs after both results are replaced, because the Show methods draw from those fields
        // and not from the history.
        ShowSection(mSection);
    }

    public void Btn_Close_NumberStats()
    {
        Screen?.mpNumberStats_Window.SetActive(false);
        CLottoManager.instance?.ClosePopup(PopupNum.NumberStats);
    }

    public void Btn_StatsSection(int tSection)
    {
        // ShowSection indexes SectionHeights without a check of its own, so bad indexes have to
        // stop here.
        if (tSection < 0 || tSection >= NumberStatsScene.SectionTitles.Length) return;
        // All sections share one scroll content, so an offset left from a tall section could lie
        // beyond the end of a shorter one.
        if (Screen != null) Screen.mpScroll_Content.Rect.AnchoredPosition = default;
        ShowSection(tSection);
    }

    public void Btn_StatsWindow(int tWindow)
    {
        if (tWindow < 0 || tWindow >= NumberStatistics.WindowSizes.Length) return;
        mWindow = (StatsWindow)tWindow;
        // Of the sections, only the frequency charts depend on the span, so the others are left as
        // they are.
        ShowFrequency();
    }

    public void Btn_StatsBonus()
    {
        mWithBonus = !mWithBonus;
        ShowFrequency();
    }

    public void Btn_HotColdWindow(int tWindow)
    {
        // Keeps mHotColdWindow a valid index, which ShowHotCold relies on when it looks up the
        // window size.
        if (tWindow < 0 || tWindow >= NumberHistory.HotColdWindows.Length) return;
        mHotColdWindow = tWindow;
        ShowHotCold();
    }

    private void ShowSection(int tSection)
    {
        if (Screen is not { } s) return;
        mSection = tSection;
        for (int i = 0; i < s.Sections.Length; i++)
        {
            s.Sections[i].SetActive(i == tSection);
            s.SectionButtons[i].Image!.Sprite = i == tSection ? NumberStatsScene.ChipOn : NumberStatsScene.ChipOff;
            s.SectionLabels[i].Color = i == tSection ? Color.White : Theme.TabOff;
        }
        var size = s.mpScroll_Content.Rect.SizeDelta;
        // Only the height follows the section; the width is kept. Without this the scroll range
        // would still be that of the section shown before.
        s.mpScroll_Content.Rect.SizeDelta = new System.Numerics.Vector2(size.X, s.SectionHeights[tSection]);
        // Computes only if nothing has been computed yet. It has to come before the switch, since
        // the frequency, gap and shape methods return without drawing while mStats is null.
        var stats = mStats ??= NumberStatistics.Compute(History);
        s.mpSpan_Txt.Text = stats.DrawCount == 0 ? "회차 없음" : $"{Count(stats.DrawCount)}회 · {Count(stats.LatestDrawNo)}회까지";
        switch (tSection)
        {
            case 0: ShowFrequency(); break;
            case 1: ShowGaps(); break;
            case 2: ShowShapes(); break;
            default: ShowPairs(); break;
        }
    }

    private void ShowFrequency()
    {
        if (Screen is not { } s || mStats is not { } stats) return;
        for (int i = 0; i < s.WindowButtons.Length; i++) Chip(s.WindowButtons[i], i == (int)mWindow);
        Chip(s.BonusButton, mWithBonus);

        // Numbers() starts at 1, so the value of number n is at values[n - 1]. Join and the charts
        // depend on this order.
        var values = Numbers().Select(n => stats.Frequency(n, mWindow, mWithBonus)).ToArray();
        // Drawn before the check for zero draws, so an empty history still resets the bars and
        // marks and only the summary text differs.
        ShowNumbers(s.FrequencyCharts, values, "최다", "최소");
        int draws = stats.WindowDrawCounts[(int)mWindow];
        if (draws == 0)
        {
            s.mpFrequency_Summary_Txt.Text = "아직 지난 회차 결과가 없습니다";
            return;
        }
        int max = values.Max(), min = values.Min();
        s.mpFrequency_Summary_Txt.Text =
            $"{Count(draws)}회 중 가장 많이 {Join(values, max)} {Count(max)}회 · 가장 적게 {Join(values, min)} {Count(min)}회";
    }

    private void ShowGaps()
    {
        if (Screen is not { } s || mStats is not { } stats) return;
        // A number that never came out counts every draw held.
        var values = Numbers().Select(n => stats.DrawsSince(n) ?? stats.DrawCount).ToArray();
        // The null low tag leaves the shortest gap unmarked; only the longest is pointed out.
        ShowNumbers(s.GapCharts, values, "최장", null);
        if (stats.DrawCount == 0)
        {
            s.mpGap_Summary_Txt.Text = "아직 지난 회차 결과가 없습니다";
            return;
        }
        // Ties go to the smaller number: if 7 and 30 have both been absent for 12 draws, 7 is
        // listed first.
        var coldest = Numbers().OrderByDescending(n => values[n - 1]).ThenBy(n => n).Take(5);
        s.mpGap_Summary_Txt.Text = "오래 안 나온 번호: " + string.Join(", ", coldest.Select(n => $"{n}번({values[n - 1]}회)"));
    }

    private void ShowShapes()
    {
        if (Screen is not { } s || mStats is not { } stats) return;
        int total = stats.DrawCount;
        s.mpShape_Summary_Txt.Text = total == 0 ? "아직 지난 회차 결과가 없습니다" : $"역대 {Count(total)}회 당첨 번호의 모양 (회차 수와 비율)";
        ShowShape(s.OddChart, stats.OddCounts, total);
        ShowShape(s.LowChart, stats.LowCounts, total);
        // Leaves out range 0, so bar i of this chart shows SumRangeCounts[i + 1].
        ShowShape(s.SumChart, stats.SumRangeCounts.Skip(1).ToArray(), total);
        // The second bar is the complement, so the two add up to the total: 520 consecutive draws
        // out of 1,000 give 520 and 480.
        ShowShape(s.ConsecutiveChart, new[] { stats.ConsecutiveDraws, total - stats.ConsecutiveDraws }, total);
    }

    private void ShowPairs()
    {
        if (Screen is not { } s) return;
        var numbers = mNumbers ??= NumberHistory.Compute(History);
        s.mpPairs_Summary_Txt.Text = numbers.DrawCount == 0
            ? "아직 지난 회차 결과가 없습니다"
            : $"역대 {Count(numbers.DrawCount)}회의 당첨 번호 6개 중 두 번호가 함께 나온 회차 수 (보너스 제외)";
        var pairs = numbers.TopPairs();
        for (int i = 0; i < s.PairRows.Length; i++)
        {
            var row = s.PairRows[i];
            row.Node.SetActive(i < pairs.Count && numbers.DrawCount > 0);
            // There may be fewer pairs than rows. The surplus rows were hidden just above and must
            // not read pairs[i].
            if (i >= pairs.Count) continue;
            var p = pairs[i];
            row.Show(i + 1, stackalloc[] { p.A, p.B }, Count(p.Count) + "회", ShareText(p.Count, numbers.DrawCount));
        }
        // The hot and cold lists belong to the same section as the pairs, so they are drawn with
        // it.
        ShowHotCold();
    }

    private void ShowHotCold()
    {
        if (Screen is not { } s) return;
        var numbers = mNumbers ??= NumberHistory.Compute(History);
        for (int i = 0; i < s.HotColdButtons.Length; i++) Chip(s.HotColdButtons[i], i == mHotColdWindow);
        int window = NumberHistory.HotColdWindows[mHotColdWindow];
        int draws = numbers.DrawsIn(window);
        bool any = draws > 0;
        // The first draw number is clamped to 1. With a window of 10, latest draw 1200 reads
        // 1191~1200, while latest draw 5 would start at -4 and so reads 1~5.
        s.mpHotCold_Summary_Txt.Text = !any ? "아직 지난 회차 결과가 없습니다"
            : $"최근 {Count(draws)}회 ({Count(Math.Max(1, numbers.LatestDrawNo - window + 1))}~{Count(numbers.LatestDrawNo)}회)에 당첨 번호로 나온 횟수";
        int rows = NumberStatsScene.HotColdRows;
        var hot = numbers.Hot(window, rows);
        var cold = numbers.Cold(window, rows);
        for (int i = 0; i < s.HotColdList.Length; i++)
        {
            var row = s.HotColdList[i];
            row.Node.SetActive(any);
            if (!any) continue;
            // One row array holds both lists: the first HotColdRows rows are hot, the rest cold.
            // With 5 hot rows, row 5 shows cold[0], and its rank starts again at 1. Btn_HotCold in
            // CNumberCardManager uses the same row index.
            var c = i < rows ? hot[i] : cold[i - rows];
            int? since = numbers.DrawsSince(c.Number);
            string note = since switch { null => "나온 적 없음", 0 => "최신 회차", { } k => Count(k) + "회 전" };
            row.Show(i < rows ? i + 1 : i - rows + 1, stackalloc[] { c.Number }, Count(c.Count) + "회", note);
        }
    }

    private static void ShowShape(BarChart chart, int[] counts, int total)
    {
        chart.Set(counts, total: total);
        chart.ClearMarks();
        // With no draws every count is 0, and the search below would mark the first bar as the
        // most frequent.
        if (total == 0) return;
        // IndexOf finds the first match, so a tie marks only the leftmost bar: counts 3, 7, 7 mark
        // index 1.
        int top = Array.IndexOf(counts, counts.Max());
        chart.Mark(top, "최다", Theme.Danger);
    }

    /// <summary>The five rows of numbers on one scale; every number with the highest (and lowest) value is marked.</summary>
    private static void ShowNumbers(BarChart[] rows, int[] values, string highTag, string? lowTag)
    {
        // Taken over all the numbers and not per row, so bar heights can be compared between rows.
        int max = values.Max(), min = values.Min();
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            // Row r starts at number r * 10 + 1, so bar 0 of row 4 is number 41. Take follows the
            // row's own bar count, which lets the last row be shorter.
            var part = values.Skip(r * 10).Take(row.Bars.Length).ToArray();
            row.Set(part, scaleMax: max);
            row.ClearMarks();
            // Equal values throughout, as with an empty history, have no highest or lowest, so
            // nothing is marked.
            if (max == min) continue;
            for (int i = 0; i < part.Length; i++)
            {
                if (part[i] == max) row.Mark(i, highTag, Theme.Danger);
                else if (lowTag != null && part[i] == min) row.Mark(i, lowTag, Theme.Primary);
            }
        }
    }

    // ---- one set's card ----

    /// <summary>A "통계" button: the result window's drawn set, the searched set, or the saved set in its pop-up.</summary>
    public void Btn_SetStats(int tFrom)
    {
        // A search counts only when exactly six numbers are selected; otherwise the result is null
        // and ends in the toast below.
        int[]? set = tFrom switch
        {
            FromResultWindow => CLottoManager.instance?.mResult_Ball,
            FromSearch => CSearchTabManager.instance is { mSelect_Number_Count: 6 } search ? search.mSelectNumber : null,
            FromSaved => CHistoryTabManager.instance?.mBeforeWindow_Set,
            _ => null,
        };
        if (set == null || !IsSet(set))
        {
            // Only the search screen lets the user complete the set, so the other two sources do
            // nothing when they have no valid one.
            if (tFrom == FromSearch) CAndroidPluginManager.instance?.ToastMessage(PickSixToast);
            return;
        }
        Open_SetStats(set);
    }

    public void Open_SetStats(int[] tSet)
    {
        // The set must hold six different numbers in range. Btn_SetStats checks this with IsSet; a
        // direct caller has to ensure it, as nothing below checks again.
        if (Card is not { } c) return;
        var history = History;
        var stats = mStats = NumberStatistics.Compute(history);
        // Order makes a sorted copy. The array passed in may be another manager's live state and
        // must keep its own order.
        var set = tSet.Order().ToArray();
        var r = mReport = SetReport.Build(set, history, stats);

        for (int i = 0; i < 6; i++)
        {
            c.mpBall_Txt[i].Text = set[i].ToString(CultureInfo.InvariantCulture);
            c.mpBall_Img[i].Color = Theme.BallColor(set[i]);
        }
        // Ranks count from 1 while the text rows and r.Wins count from 0, hence rank - 1
        // throughout.
        for (int rank = 1; rank <= 5; rank++)
        {
            c.mpOdds_Txt[rank - 1, 0].Text = StatsText.Fraction(rank);
            c.mpOdds_Txt[rank - 1, 1].Text = StatsText.Odds(rank);
            c.mpOdds_Txt[rank - 1, 2].Text = StatsText.Percent(SetReport.Chance(rank));
        }

        c.mpPast_Title_Txt.Text = $"역대 {Count(r.Draws)}회 모두 샀다면";
        for (int rank = 1; rank <= 5; rank++)
        {
            int wins = r.Wins[rank - 1];
            c.mpWins_Txt[rank - 1, 0].Text = Count(wins) + "회";
            // Rank 1 shows the sum the report worked out, ranks 2 and 3 have no recorded amount,
            // and ranks 4 and 5 pay a fixed sum per win: three wins at rank 4 read "3 × 50,000원".
            c.mpWins_Txt[rank - 1, 1].Text = rank switch
            {
                1 => wins == 0 ? "-" : StatsText.Won(r.FirstPrizeWon),
                2 or 3 => wins == 0 ? "-" : "금액 미상",
                4 => wins == 0 ? "-" : $"{Count(wins)} × 50,000원",
                _ => wins == 0 ? "-" : $"{Count(wins)} × 5,000원",
            };
        }
        c.mpSpent_Txt.Text = StatsText.Won(r.Spent);
        // KnownWon leaves out wins without a recorded amount. When there are any, the total is
        // only a lower bound and gets the suffix for "or more".
        c.mpWon_Txt.Text = StatsText.Won(r.KnownWon) + (r.UnknownAmountWins > 0 ? " 이상" : "");
        c.mpWon_Note_Txt.Text = r.UnknownAmountWins > 0
            ? $"2등·3등 당첨금은 회차마다 달라 기록에 없어요. {Count(r.UnknownAmountWins)}번의 당첨은 금액을 빼고 더했어요."
            : "1등은 그 회차의 1인당 당첨금, 4등 50,000원, 5등 5,000원으로 더했어요.";

        // Odd to even: four odd numbers read "4:2". The next line does the same for low to high.
        c.mpShape_Txt[0, 0].Text = $"{r.OddCount}:{6 - r.OddCount}";
        c.mpShape_Txt[1, 0].Text = $"{r.LowCount}:{6 - r.LowCount}";
        // The lowest sum of the range. If the width were 20, range 6 would read 120~139.
        int from = r.SumRange * NumberStatistics.SumRangeWidth;
        c.mpShape_Txt[2, 0].Text = $"{r.Sum} ({from}~{from + NumberStatistics.SumRangeWidth - 1})";
        c.mpShape_Txt[3, 0].Text = r.HasConsecutive ? "있음" : "없음";
        c.mpShape_Txt[0, 1].Text = StatsText.Percent(r.OddShare);
        c.mpShape_Txt[1, 1].Text = StatsText.Percent(r.LowShare);
        c.mpShape_Txt[2, 1].Text = StatsText.Percent(r.SumShare);
        c.mpShape_Txt[3, 1].Text = StatsText.Percent(r.ConsecutiveShare);

        c.mpScroll_Content.Rect.AnchoredPosition = default;
        // Comes after all the texts are set, so the window never appears with the previous set's
        // contents.
        CLottoManager.instance?.OpenPopup(PopupNum.SetStats);
        c.mpSetStats_Window.SetActive(true);
    }

    public void Btn_Close_SetStats()
    {
        Card?.mpSetStats_Window.SetActive(false);
        CLottoManager.instance?.ClosePopup(PopupNum.SetStats);
    }

    /// <summary>The back key while one of the two is in front: the card first, it lies over everything else.</summary>
    public bool Back()
    {
        // One press closes one window at most. False tells the caller that neither was open and
        // the key is still unused.
        if (IsCardOpen) Btn_Close_SetStats();
        else if (IsScreenOpen) Btn_Close_NumberStats();
        else return false;
        return true;
    }

    // ---- helpers ----

    private static bool IsSet(int[] set) =>
        set.Length == 6 && set.All(n => n >= 1 && n <= NumberStatistics.MaxNumber) && set.Distinct().Count() == 6;

    private static void Chip(Node chip, bool on)
    {
        // The chip must have an image; its "Text" child is optional and is skipped when absent.
        chip.Image!.Sprite = on ? NumberStatsScene.ChipOn : NumberStatsScene.ChipOff;
        if (chip.Find("Text")?.Label is { } l) l.Color = on ? Color.White : Theme.Text;
    }

    private static IEnumerable<int> Numbers() => Enumerable.Range(1, NumberStatistics.MaxNumber);

    private static string Join(int[] values, int v)
    {
        // Expects v to be a value taken from the array, such as its maximum, so that at least one
        // number matches.
        var numbers = Numbers().Where(n => values[n - 1] == v).ToList();
        // Up to three ties are written out, as in "3·8·20번"; more are shortened to the smallest
        // and a count, so 3, 8, 20 and 41 become "3번 외 3개".
        return numbers.Count > 3 ? $"{numbers[0]}번 외 {numbers.Count - 1}개" : string.Join("·", numbers) + "번";
    }

    private static string Count(long n) => StatsText.Count(n);

    // Shares of draws side by side in a table read best with one fixed decimal.
    private static string ShareText(int count, int total) =>
        (100.0 * count / Math.Max(1, total)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%";
}
