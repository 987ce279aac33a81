using System.Globalization;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Draw;

/// <summary>
/// One row of a past-ranks list: a draw in which a set would have won. Matched numbers show as coloured
/// balls, the others as plain numbers, then the draw number and the rank.
/// </summary>
public sealed class CBeforeRankObjectControl : Behaviour
{
    private static readonly int[] Weights = { 1_000_000, 100_000, 10_000, 1_000, 100, 10 };

    public int mIndex;
    public int[] mBall_Data = new int[6];
    public int mBonusBall_Data;

    public Image[] mpBall_Img = new Image[6];
    public Label[] mpBall_Txt = new Label[6];
    public Image mpBonusBall_Img = null!;
    public Label mpBonusBall_Txt = null!;
    public Label mpIndex_Text = null!;
    public Label mpRank_Text = null!;

    /// <summary>Sprite n - 1 shows number n (the main controller's interface balls, set with the template).</summary>
    public Sprite[] mBigBall_Sprite = Array.Empty<Sprite>();

    public void SetBeforeRankData(int tIndex, int[] tBall_Data, int tBonusBall_Data, int tRank, int tEqualNum)
    {
        mIndex = tIndex;
        for (int i = 0; i < 6; i++) mBall_Data[i] = tBall_Data[i];
        mBonusBall_Data = tBonusBall_Data;

        for (int i = 0; i < 6; i++)
        {
            int n = mBall_Data[i];
            mpBall_Img[i].Sprite = BallSprite(n);
            mpBall_Txt[i].Text = n.ToString(CultureInfo.InvariantCulture);
        }
        mpBonusBall_Img.Sprite = BallSprite(mBonusBall_Data);
        mpBonusBall_Txt.Text = mBonusBall_Data.ToString(CultureInfo.InvariantCulture);

        int c = tEqualNum;
        for (int i = 0; i < 6; i++)
        {
            bool matched = c >= Weights[i];
            if (matched) c -= Weights[i];
            mpBall_Img[i].Enabled = matched;
            mpBall_Txt[i].Enabled = !matched;
        }
        mpBonusBall_Img.Enabled = c >= 1;
        mpBonusBall_Txt.Enabled = c < 1;

        mpIndex_Text.Text = tIndex.ToString(CultureInfo.InvariantCulture) + "회차";
        mpRank_Text.Text = tRank.ToString(CultureInfo.InvariantCulture) + "등";
        Node.SetActive(true);
    }

    // A number outside 1 to 45 (a damaged record) shows as text only rather than ending the list.
    private Sprite? BallSprite(int n) => n >= 1 && n <= mBigBall_Sprite.Length ? mBigBall_Sprite[n - 1] : null;
}
