using System.Numerics;
using Lotto645.App.Ads;
using Lotto645.App.Draw;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Shell;

// The draw's result window: the six balls, the time line and the past draws the set would have won.
public partial class CLottoManager
{
    public const float BeforeRankPitch = CBeforeRankObjectControl.ListPitch;
    public const float BeforeRankFirstY = CBeforeRankObjectControl.ListFirstY;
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

        int made = CBeforeRankObjectControl.BuildList(result, mpScrollView_BeforeRank_Content_Trans, mpBeforeRankObject,
            mBeforeRankObject_List, BeforeRankExtraHeight);
        CBeforeRankObjectControl.ShowNoRows(mpNoBeforeData_Img, made);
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
        OpenPopupUnder(PopupNum.SimulResult);
        mpSimulResult_Window?.SetActive(true);
    }

    /// <summary>Closes the result window; every completed draw ends with an interstitial.</summary>
    public void Btn_Result_Window_OK()
    {
        ClosePopup(PopupNum.SimulResult);
        mpSimulResult_Window?.SetActive(false);
        ReSet_Simulation_1();
        mAD_MoveCount = 0;
        CGoogleManager.instance?.ShowInterstitialAd();
    }
}
