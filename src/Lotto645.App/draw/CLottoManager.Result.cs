using System.Numerics;
using Lotto645.App.Draw;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App;

// The draw's result window: the six balls, the time line and the past draws the set would have won.
public partial class CLottoManager
{
    public const float BeforeRankPitch = 95f;
    public const float BeforeRankFirstY = -10f;
    public const float BeforeRankExtraHeight = 205f;

    // ---- set in the scene ----
    public Node? mpSimulResult_Window;
    public Image?[] mpSimulResult_Window_BallImg = new Image?[6];
    public Label? mResult_Simul_Time_Txt;
    public Node? mpScrollView_BeforeRank_Content_Trans;
    /// <summary>The row template, cloned once per winning draw.</summary>
    public Prefab<CBeforeRankObjectControl>? mpBeforeRankObject;
    public Node? mpNoBeforeData_Img;

    // ---- state ----
    /// <summary>The rows now in the list, in display order.</summary>
    public List<CBeforeRankObjectControl> mBeforeRankObject_List = new();

    public bool IsSimulResultShown => mpSimulResult_Window?.ActiveInHierarchy == true;

    /// <summary>Ranks the drawn set against every past draw and builds one row per winning draw.</summary>
    public void CheckHistoryResult()
    {
        var result = RankEvaluator.Evaluate(mResult_Ball);

        var content = mpScrollView_BeforeRank_Content_Trans;
        if (content != null)
        {
            content.Rect.Size = new Vector2(content.Rect.Size.X, BeforeRankPitch * result.HitCount + BeforeRankExtraHeight);
            content.Rect.AnchoredPosition = new Vector2(content.Rect.AnchoredPosition.X, 0);
        }

        int made = 0;
        if (content != null && mpBeforeRankObject != null)
        {
            float y = BeforeRankFirstY;
            for (int rank = 1; rank <= RankResult.RankCount; rank++)
            {
                foreach (var hit in result.Hits(rank))
                {
                    var row = mpBeforeRankObject.Instantiate(content);
                    row.Node.Rect.AnchoredPosition = new Vector2(row.Node.Rect.AnchoredPosition.X, y);
                    var d = hit.Data;
                    row.SetBeforeRankData(d.drwNo, new[] { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6 },
                        d.bnusNo, rank, hit.EqualNumber);
                    mBeforeRankObject_List.Add(row);
                    made++;
                    y -= BeforeRankPitch;
                }
            }
        }
        mpNoBeforeData_Img?.SetActive(made == 0);
    }

    /// <summary>Destroys every row of the list.</summary>
    public void ClearBeforeRank()
    {
        foreach (var row in mBeforeRankObject_List) row.Node.Destroy();
        mBeforeRankObject_List.Clear();
    }

    /// <summary>The result step: the window opens two seconds of game time after the draw ended.</summary>
    public IEnumerator<object?> ResultWindow_Pop()
    {
        yield return Wait.Seconds(ResultWindowDelay);
        mIsPopup_Window = true;
        mpSimulResult_Window?.SetActive(true);
    }

    /// <summary>Closes the result window; every completed draw ends with an interstitial.</summary>
    public void Btn_Result_Window_OK()
    {
        mIsPopup_Window = false;
        mpSimulResult_Window?.SetActive(false);
        ReSet_Simulation_1();
        mAD_MoveCount = 0;
        CGoogleManager.instance?.ShowInterstitialAd();
    }
}
