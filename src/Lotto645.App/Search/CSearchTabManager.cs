using System.Globalization;
using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Search;

/// <summary>
/// The number search: six numbers picked by hand on the board of 45, and every past draw that set would
/// have won. A search that differs from the one before is kept in the search list of the saved sets,
/// reported to the service and counted for the pacing of interstitials.
/// </summary>
public sealed class CSearchTabManager : Behaviour
{
    public const float SearchRankPitch = CBeforeRankObjectControl.ListPitch;
    public const float SearchRankFirstY = CBeforeRankObjectControl.ListFirstY;
    public const float SearchRankExtraHeight = 170f;
    /// <summary>The list kind of searched sets in the saved history.</summary>
    public const int SearchListKind = 2;

    public static CSearchTabManager? instance => SingleInstance.Of<CSearchTabManager>();

    // ---- set in the scene ----
    public Node? mpSearchTab_Window;
    public Image?[] mSelectView_Ball_Img = new Image?[6];
    /// <summary>The highlight behind each number button; index n - 1 belongs to number n.</summary>
    public Node?[] mpSelect_Number_Back_Img = new Node?[45];
    public Node? mpResetNum_Btn;
    public Node? mpSearch_Btn;
    /// <summary>The result row template, cloned once per winning draw.</summary>
    public Prefab<CBeforeRankObjectControl>? mpSearchRankObject;
    public Node? mpScrollView_SearchRank_Content_Trans;
    public Node? mpNoBeforeRankData_Img;
    /// <summary>The hint the result area shows while nothing has been searched since the last reset.</summary>
    public Node? mpSearchGuide_Img;

    // ---- state ----
    /// <summary>The chosen numbers, ascending; 0 marks an empty slot and empty slots come first.</summary>
    public int[] mSelectNumber = new int[6];
    /// <summary>The six numbers of the last search that ran, for the whole run.</summary>
    public int[] mBeforeNumber = new int[6];
    public bool mIsSelectNumber_Equal;
    public int mSelect_Number_Count;
    public bool[] mIsSelectNumber = new bool[45];
    /// <summary>The result rows now shown, in display order.</summary>
    public List<CBeforeRankObjectControl> mSearchRankObject_List = new();
    /// <summary>The chosen numbers in the order they were chosen, for taking back the last one.</summary>
    public List<int> mPick_Order = new();

    // Whether the list on screen is the result of the chosen set; a reset takes it away while
    // mBeforeNumber still holds that set.
    private bool mIsResult_Shown;

    public override void Awake() => SingleInstance.Claim(this);

    public void Open_SearchTab() => Btn_ResetNum();
    public void Close_SearchTab() => Btn_ResetNum();

    /// <summary>A number button: chooses the number, or releases it when it is chosen already.</summary>
    public void Btn_SelectNum(int tNum)
    {
        // Only the board's 45 buttons call this; anything else has no flag or highlight to change.
        if (tNum < 1 || tNum > 45) return;

        if (mIsSelectNumber[tNum - 1]) Release(tNum);
        else if (mSelect_Number_Count < 6) Choose(tNum);
        // A seventh number is refused without a word.

        Array.Sort(mSelectNumber);
        Set_SelectNumber_Ball_Img();
        mpSearch_Btn?.SetActive(mSelect_Number_Count == 6);
    }

    private void Choose(int tNum)
    {
        int slot = Array.IndexOf(mSelectNumber, 0);
        if (slot < 0) return;
        mSelect_Number_Count++;
        mIsSelectNumber[tNum - 1] = true;
        mpSelect_Number_Back_Img[tNum - 1]?.SetActive(true);
        mSelectNumber[slot] = tNum;
        mPick_Order.Add(tNum);
    }

    private void Release(int tNum)
    {
        mSelect_Number_Count--;
        mIsSelectNumber[tNum - 1] = false;
        mpSelect_Number_Back_Img[tNum - 1]?.SetActive(false);
        int slot = Array.IndexOf(mSelectNumber, tNum);
        if (slot >= 0) mSelectNumber[slot] = 0;
        mPick_Order.Remove(tNum);
    }

    /// <summary>Backspace on the board: releases the number chosen last; false when none is chosen.</summary>
    public bool TakeBack_Last()
    {
        if (mPick_Order.Count == 0) return false;
        Btn_SelectNum(mPick_Order[^1]);
        return true;
    }

    /// <summary>A whole set at once (pasted, or opened from elsewhere): the board as after a reset, then each number chosen.</summary>
    public void Pick_Set(IEnumerable<int> tNumbers)
    {
        Btn_ResetNum();
        foreach (int n in tNumbers)
            if (n is >= 1 and <= 45 && !mIsSelectNumber[n - 1]) Btn_SelectNum(n);
    }

    /// <summary>Shows the chosen numbers as balls from the left, in ascending order; the rest hidden.</summary>
    public void Set_SelectNumber_Ball_Img()
    {
        var sprites = CLottoManager.instance?.mBigBall_Sprite;
        int index = 0;
        foreach (int n in mSelectNumber)
        {
            if (n == 0) continue;
            if (mSelectView_Ball_Img[index] is { } ball)
            {
                ball.Sprite = sprites != null && n <= sprites.Length ? sprites[n - 1] : null;
                ball.Enabled = true;
            }
            index++;
        }
        for (; index < 6; index++)
            if (mSelectView_Ball_Img[index] is { } ball) ball.Enabled = false;
    }

    /// <summary>The reset button, and every change of tab: no number chosen and no result.</summary>
    public void Btn_ResetNum()
    {
        mSelectNumber = new int[6];
        mSelect_Number_Count = 0;
        mPick_Order.Clear();
        foreach (var ball in mSelectView_Ball_Img)
            if (ball != null) ball.Enabled = false;
        for (int i = 0; i < 45; i++)
        {
            mpSelect_Number_Back_Img[i]?.SetActive(false);
            mIsSelectNumber[i] = false;
        }
        Clear_SearchRank();
        // The "never won" picture belongs to the result that was just taken away.
        mpNoBeforeRankData_Img?.SetActive(false);
        mpSearchGuide_Img?.SetActive(true);
        mpSearch_Btn?.SetActive(false);
    }

    /// <summary>Destroys every result row.</summary>
    public void Clear_SearchRank()
    {
        while (mSearchRankObject_List.Count > 0)
        {
            mSearchRankObject_List[0].Node.Destroy();
            mSearchRankObject_List.RemoveAt(0);
        }
        mIsResult_Shown = false;
    }

    /// <summary>The search button: ranks the chosen six; a new set is also kept, reported and counted.</summary>
    public void Btn_Search()
    {
        if (mSelect_Number_Count != 6) return;

        if (mSelectNumber.AsSpan().SequenceEqual(mBeforeNumber))
        {
            mIsSelectNumber_Equal = true;
            // The same set again is not kept, reported or counted a second time; but after a reset or a
            // change of tab its list is gone, and the user who asks again gets it back.
            if (!mIsResult_Shown) CheckHistoryResult();
            return;
        }

        mIsSelectNumber_Equal = false;
        Clear_SearchRank();
        CheckHistoryResult();

        var data = CDataManager.instance;
        data?.Add_Data(SearchListKind, mSelectNumber, Game.Calendar.Now);
        data?.Send_NumberData(SetText(mSelectNumber));

        if (CLottoManager.instance is { } main)
        {
            main.mDoSearch_AD_Count++;
            main.Search_AD_Count();
        }

        Array.Copy(mSelectNumber, mBeforeNumber, 6);
    }

    /// <summary>A set as the service takes it: plain decimals joined by "," with no spaces.</summary>
    public static string SetText(int[] tNum) =>
        string.Join(",", tNum.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Ranks the chosen set against the whole draw history and builds one row per winning draw.</summary>
    public void CheckHistoryResult()
    {
        var result = RankEvaluator.Evaluate(mSelectNumber);

        int made = CBeforeRankObjectControl.BuildList(result, mpScrollView_SearchRank_Content_Trans, mpSearchRankObject,
            mSearchRankObject_List, SearchRankExtraHeight);
        CBeforeRankObjectControl.ShowNoRows(mpNoBeforeRankData_Img, made);
        mpSearchGuide_Img?.SetActive(false);
        mIsResult_Shown = true;
    }
}
