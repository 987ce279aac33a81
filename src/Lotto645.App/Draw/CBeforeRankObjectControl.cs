using System.Globalization;
using Lotto645.App.Widgets;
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

    /// <summary>Distance between two rows of a past-ranks list, and the place of the first one.</summary>
    public const float ListPitch = 95f;
    public const float ListFirstY = -10f;

    /// <summary>
    /// Fills a past-ranks list: one row per hit of <paramref name="result"/>, rank 1 first and history order within
    /// a rank, <see cref="ListPitch"/> apart from <see cref="ListFirstY"/>; the content is sized to the rows plus
    /// <paramref name="extraHeight"/> and scrolled to its top. Returns how many rows were made.
    /// </summary>
    public const string NoWinText = "역대 당첨 내역이 없습니다";
    public const string NoWinSub = "다음 회차의 행운을 기대해 보세요!";
    public const string NotLoadedText = "당첨 결과를 아직 받지 못했어요";
    public const string NotLoadedSub = "인터넷에 연결되면 다시 확인해 보세요";

    /// <summary>
    /// Shows the no-rows note when no row was made, and says which case it is: with no past draws loaded the
    /// set was not ranked at all, which must not read as "never won".
    /// </summary>
    public static void ShowNoRows(Node? none, int made)
    {
        if (none == null) return;
        none.SetActive(made == 0);
        bool loaded = Data.CDataManager.instance?.LottoHistoryData.LottoData is { Count: > 0 };
        foreach (var n in none.DescendantsAndSelf())
        {
            if (n.Label is not { } label) continue;
            if (n.Name == "Text") label.Text = loaded ? NoWinText : NotLoadedText;
            else if (n.Name == "Sub") label.Text = loaded ? NoWinSub : NotLoadedSub;
        }
    }

    public static int BuildList(RankResult result, Node? content, Prefab<CBeforeRankObjectControl>? template,
        List<CBeforeRankObjectControl> rows, float extraHeight)
    {
        if (content == null) return 0;
        content.Rect.Size = new System.Numerics.Vector2(content.Rect.Size.X, ListPitch * result.HitCount + extraHeight);
        content.Rect.AnchoredPosition = new System.Numerics.Vector2(content.Rect.AnchoredPosition.X, 0);
        if (template == null) return 0;

        int made = 0;
        float y = ListFirstY;
        foreach (var (rank, hit) in result.InListingOrder())
        {
            var row = template.Instantiate(content);
            row.Node.Rect.AnchoredPosition = new System.Numerics.Vector2(row.Node.Rect.AnchoredPosition.X, y);
            var d = hit.Data;
            row.SetBeforeRankData(d.drwNo, new[] { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6 },
                d.bnusNo, rank, hit.EqualNumber);
            rows.Add(row);
            made++;
            y -= ListPitch;
        }
        return made;
    }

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
        mpRank_Text.Color = Theme.RankColor(tRank);
        Node.SetActive(true);
    }

    // A number outside 1 to 45 (a damaged record) shows as text only rather than ending the list.
    private Sprite? BallSprite(int n) => n >= 1 && n <= mBigBall_Sprite.Length ? mBigBall_Sprite[n - 1] : null;
}
