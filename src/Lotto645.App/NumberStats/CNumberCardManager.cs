using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.NumberStats;

/// <summary>
/// The card of one number, opened by a tap (or Enter) on its bar in the statistics screen or on its row in the hot
/// and cold lists. It reads the story the screen computed when it opened, so it shows the same draws as the
/// bars under it; the back key closes it and leaves the screen open.
/// </summary>
public sealed class CNumberCardManager : Behaviour
{
    public static CNumberCardManager? instance => SingleInstance.Of<CNumberCardManager>();

    // ---- set in the scene ----
    public NumberCardScene? Card;
    public NumberStatsScene? Screen;

    // ---- state ----
    /// <summary>The number the card shows; 0 before the first.</summary>
    public int mNumber;
    public NumberHistory? mNumbers;
    private IReadOnlyList<NumberAppearance> _draws = Array.Empty<NumberAppearance>();
    // Which appearance each pooled row shows now, so scrolling rewrites only rows that move to a new draw.
    private readonly int[] _rowShows = new int[NumberCardScene.DrawPool];

    public override void Awake() => SingleInstance.Claim(this);

    public bool IsCardOpen => Card?.mpNumberCard_Window.ActiveInHierarchy == true;

    public void Btn_NumberCard(int tNumber)
    {
        if (Card is not { } c || tNumber < 1 || tNumber > NumberHistory.MaxNumber) return;
        var stats = CNumberStatsManager.instance;
        var numbers = mNumbers = stats?.mNumbers ?? NumberHistory.Compute(CDataManager.instance?.mLottoHistoryData?.LottoData);
        mNumber = tNumber;
        int chosen = (int)(stats?.mWindow ?? StatsWindow.All);

        c.mpBall_Img.Color = Theme.BallColor(tNumber);
        c.mpBall_Txt.Text = Plain(tNumber);
        c.mpTitle_Txt.Text = $"{Plain(tNumber)}번의 기록";
        int main = numbers.Count(tNumber), bonus = numbers.BonusCount(tNumber);
        c.mpSubtitle_Txt.Text = numbers.DrawCount == 0
            ? "아직 지난 회차 결과가 없습니다"
            : $"역대 {Count(numbers.DrawCount)}회 중 당첨 번호 {Count(main)}회 · 보너스 {Count(bonus)}회";

        c.mpCount_Title_Txt.Text = "나온 횟수";
        for (int w = 0; w < NumberStatistics.WindowSizes.Length; w++)
        {
            int size = NumberStatistics.WindowSizes[w];
            int draws = numbers.DrawsIn(size), count = numbers.Count(tNumber, size);
            c.mpCount_Txt[w, 0].Text = Count(count) + "회";
            c.mpCount_Txt[w, 1].Text = Count(numbers.Count(tNumber, size, withBonus: true)) + "회";
            c.mpCount_Txt[w, 2].Text = draws == 0 ? "-" : StatsText.Percent((double)count / draws);
            // The span the screen's chart shows stands out.
            var row = c.CountRows[w];
            row.Image!.Sprite = w == chosen ? NumberCardScene.Chosen : w % 2 == 0 ? NumberCardScene.Stripe : null;
            row.Image.Color = w == chosen || w % 2 == 0 ? Color.White : Color.Clear;
            if (row.Find("Caption")?.Label is { } caption) caption.Color = w == chosen ? Theme.Primary : Theme.SubText;
        }

        ShowGaps(c, numbers, tNumber);
        var companions = numbers.Companions(tNumber);
        for (int i = 0; i < c.mpCompanion_Img.Length; i++)
        {
            bool shown = i < companions.Count && numbers.DrawCount > 0;
            c.mpCompanion_Img[i].Enabled = shown;
            c.mpCompanion_Txt[i].Text = shown ? Plain(companions[i].Number) : "";
            c.mpCompanion_Count_Txt[i].Text = shown ? Count(companions[i].Count) + "회" : "";
            if (shown) c.mpCompanion_Img[i].Color = Theme.BallColor(companions[i].Number);
        }

        _draws = numbers.Appearances(tNumber);
        c.mpDraws_Title_Txt.Text = $"나온 회차 (최신순) · {Count(_draws.Count)}회";
        c.mpNoDraws.SetActive(_draws.Count == 0);
        float height = c.DrawsTop + Math.Max(1, _draws.Count) * NumberCardScene.DrawPitch + 20;
        c.mpScroll_Content.Rect.SizeDelta = new System.Numerics.Vector2(NumberCardScene.ContentWidth, height);
        c.mpScroll_Content.Rect.AnchoredPosition = default;
        Array.Fill(_rowShows, -1);

        if (!IsCardOpen) CLottoManager.instance?.OpenPopup(PopupNum.NumberCard);
        c.mpNumberCard_Window.SetActive(true);
        PlaceDrawRows();
    }

    /// <summary>A row of the hot and cold lists: the card of the number it shows.</summary>
    public void Btn_HotCold(int tRow)
    {
        if (Screen is not { } s || tRow < 0 || tRow >= s.HotColdList.Length) return;
        Btn_NumberCard(s.HotColdList[tRow].Number);
    }

    public void Btn_Close_NumberCard()
    {
        Card?.mpNumberCard_Window.SetActive(false);
        CLottoManager.instance?.ClosePopup(PopupNum.NumberCard);
    }

    /// <summary>Puts the pooled rows on the draws that the scroll position brings into view (and one beyond each end).</summary>
    public void PlaceDrawRows()
    {
        if (Card is not { } c) return;
        float offset = c.mpScroll_Content.Rect.AnchoredPosition.Y;
        int first = Math.Max(0, (int)MathF.Floor((offset - c.DrawsTop) / NumberCardScene.DrawPitch) - 1);
        for (int i = 0; i < c.DrawRows.Length; i++)
        {
            // Each row keeps its slot modulo the pool, so a small scroll moves only the rows at the ends.
            int index = first + ((i - first) % c.DrawRows.Length + c.DrawRows.Length) % c.DrawRows.Length;
            var row = c.DrawRows[i];
            if (index >= _draws.Count)
            {
                if (row.Node.ActiveSelf) row.Node.SetActive(false);
                _rowShows[i] = -1;
                continue;
            }
            if (_rowShows[i] != index)
            {
                _rowShows[i] = index;
                Fill(row, _draws[index]);
                row.Node.Rect.AnchoredPosition = new System.Numerics.Vector2(0, -c.DrawsTop - NumberCardScene.DrawPitch * index);
            }
            if (!row.Node.ActiveSelf) row.Node.SetActive(true);
        }
    }

    private void Fill(NumberDrawRow row, NumberAppearance a)
    {
        var d = a.Draw;
        row.Draw.Text = Count(d.drwNo) + "회";
        row.Date.Text = DateText(d.drwNoDate);
        Span<int> six = stackalloc[] { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6 };
        six.Sort();
        for (int k = 0; k < 7; k++)
        {
            int n = k < 6 ? six[k] : d.bnusNo;
            bool own = n == mNumber;
            row.Balls[k].Sprite = own ? NumberCardScene.BallSprite : NumberCardScene.OtherBall;
            row.Balls[k].Color = own ? Theme.BallColor(n) : Color.White;
            row.Numbers[k].Text = Plain(n);
            row.Numbers[k].Color = own ? Theme.Text : Theme.SubText;
        }
    }

    private static void ShowGaps(NumberCardScene c, NumberHistory numbers, int number)
    {
        if (numbers.LastSeen(number) is { } last)
        {
            int ago = numbers.LatestDrawNo - last.drwNo;
            c.mpLast_Txt.Text = $"{Count(last.drwNo)}회 · {DateText(last.drwNoDate)}";
            c.mpLastAgo_Txt.Text = ago == 0 ? "최신 회차" : Count(ago) + "회 전";
        }
        else
        {
            c.mpLast_Txt.Text = "나온 적 없음";
            c.mpLastAgo_Txt.Text = "";
        }

        double? average = numbers.AverageGap(number);
        c.mpAverageGap_Txt.Text = average is { } g
            ? $"{OneDecimal(g)}회 (평균 {OneDecimal(g + 1)}회마다 한 번)"
            : "두 번 이상 나와야 알 수 있어요";

        int? since = numbers.DrawsSince(number);
        c.mpCurrentGap_Txt.Text = since is { } s ? Count(s) + "회" : $"{Count(numbers.DrawCount)}회째 안 나옴";
        c.mpCurrentGap_Note_Txt.Text = (since, average) switch
        {
            ({ } k, { } a) when k > Math.Round(a, 1) => "평균보다 길어요",
            ({ } k, { } a) when k < Math.Round(a, 1) => "평균보다 짧아요",
            ({ }, { }) => "평균과 같아요",
            _ => "",
        };
    }

    /// <summary>"2026.03.21" from the record's "2026-03-21"; a text that does not read is shown as it is.</summary>
    public static string DateText(string? date) =>
        DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture)
            : date ?? "";

    private static string OneDecimal(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static string Count(long n) => StatsText.Count(n);
}
