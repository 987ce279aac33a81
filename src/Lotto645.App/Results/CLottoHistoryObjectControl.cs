using System.Globalization;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Results;

/// <summary>
/// One row of the past draws screen: draw number, date, the six numbers as balls and the bonus ball, the
/// first-prize winner count and amount. The date, count and amount labels are optional, so one row type
/// serves any layout.
/// </summary>
public sealed class CLottoHistoryObjectControl : Behaviour
{
    public int mIndex;
    public string mDate_String = "";
    public int[] mBall_Data = new int[6];
    public int mBonusBall_Data;

    public Image[] mpBall_Img = new Image[6];
    public Image mpBonusBall_Img = null!;
    public Label mpIndex_Text = null!;
    public Label? mpDate_Text;
    public Label? mpWinPlayer_Count_Text;
    public Label? mpWinAmount_Text;

    /// <param name="tDate">The draw date; null when the record's date text could not be read, which leaves the date label empty.</param>
    public void SetHistoryData(int tIndex, int[] tBall_Data, int tBonusBall_Data, DateTime? tDate, int tWinner_Count, double tWinner_Price)
    {
        mIndex = tIndex;
        for (int i = 0; i < 6; i++) mBall_Data[i] = tBall_Data[i];
        mBonusBall_Data = tBonusBall_Data;
        for (int i = 0; i < 6; i++) mpBall_Img[i].Sprite = BallSprite(mBall_Data[i]);
        mpBonusBall_Img.Sprite = BallSprite(mBonusBall_Data);

        if (mpDate_Text != null)
        {
            mDate_String = tDate is { } d ? DateText(d) : "";
            mpDate_Text.Text = mDate_String;
        }
        mpIndex_Text.Text = Plain(tIndex) + "회";
        if (mpWinPlayer_Count_Text != null) mpWinPlayer_Count_Text.Text = Plain(tWinner_Count) + "명";
        if (mpWinAmount_Text != null) mpWinAmount_Text.Text = "(당첨금 <color=red>" + HundredMillions(tWinner_Price) + "억원</color>)";
        Node.SetActive(true);
    }

    /// <summary>"(2020년 2월 1일)": no leading zeros.</summary>
    public static string DateText(DateTime tDate) =>
        "(" + Plain(tDate.Year) + "년 " + Plain(tDate.Month) + "월 " + Plain(tDate.Day) + "일)";

    /// <summary>
    /// Won in units of 100 million with one decimal, cut toward zero, never rounded: 2,345,678,901 shows
    /// "23.4" and 999,999,999 shows "9.9". Worked in doubles so no amount overflows; a negative amount
    /// (never a real prize) keeps its sign in front rather than inside the decimals.
    /// </summary>
    public static string HundredMillions(double tWon)
    {
        double tenths = double.IsFinite(tWon) ? Math.Truncate(tWon / 10_000_000) : 0;
        string sign = tenths < 0 ? "-" : "";
        tenths = Math.Abs(tenths);
        double whole = Math.Truncate(tenths / 10);
        double tenth = tenths - whole * 10;
        return sign + whole.ToString("0", CultureInfo.InvariantCulture) + "." + tenth.ToString("0", CultureInfo.InvariantCulture);
    }

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);

    // A number outside 1 to 45 (a damaged record) leaves its ball blank rather than ending the page.
    private static Sprite? BallSprite(int n)
    {
        var sprites = CLottoManager.instance?.mBigBall_Sprite;
        return sprites != null && n >= 1 && n <= sprites.Length ? sprites[n - 1] : null;
    }
}
