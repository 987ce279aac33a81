using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Saved;

/// <summary>
/// One row of the saved numbers lists: the six balls of a kept set and when it was saved, with its ticket,
/// past-ranks and delete buttons. Rows belong to a fixed pool and are filled again on every opening.
/// </summary>
public sealed class CHistoryObjectControl : Behaviour
{
    /// <summary>The row's place in its pool, which is also its set's index in the stored list.</summary>
    public int mIndex;
    public string mDate_String = "";
    public int[] mBall_Data = new int[6];
    public Image?[] mpBall_Img = new Image?[6];
    public DateTime mpDateTime;
    public Label? mpDate_Text;
    public int mType;

    /// <summary>False when the stored time text could not be read back; the row then shows that text as it is.</summary>
    public bool mHasDateTime;

    public void SetHistoryData(int tIndex, int[] tBall_Data, string tDate, int tType)
    {
        mIndex = tIndex;
        mType = tType;
        var sprites = CLottoManager.instance?.mBigBall_Sprite;
        for (int i = 0; i < 6; i++)
        {
            int n = tBall_Data != null && i < tBall_Data.Length ? tBall_Data[i] : 0;
            mBall_Data[i] = n;
            if (mpBall_Img[i] is { } img) img.Sprite = BallSprite(sprites, n);
        }

        mHasDateTime = KoreanTime.TryParse(tDate, out mpDateTime);
        mDate_String = mHasDateTime ? StampText(mpDateTime, RowDaySpaces) : tDate ?? "";
        if (mpDate_Text != null) mpDate_Text.Text = mDate_String;
        Node.SetActive(true);
    }

    public void Btn_OpenTicket()
    {
        CHistoryLottoTicket.instance?.Btn_Open_TicketWindow(mBall_Data);
        CheckHistoryResult();
    }

    public void Btn_DeleteData() => CHistoryTabManager.instance?.Delete_One_History(mType, mIndex);

    public void Btn_BeforeData() => CHistoryTabManager.instance?.Btn_ShowBeforeRank(mType, mIndex);

    /// <summary>Ranks the row's set against every past draw and writes one log line per rank, oldest winning draw first.</summary>
    public void CheckHistoryResult()
    {
        var result = RankEvaluator.Evaluate(mBall_Data);
        for (int rank = 1; rank <= RankResult.RankCount; rank++)
        {
            var hits = result.Hits(rank);
            string text;
            if (hits.Count == 0) text = "Nothing";
            else
            {
                var entries = new string[hits.Count];
                for (int i = 0; i < hits.Count; i++)
                {
                    var hit = hits[hits.Count - 1 - i];
                    entries[i] = hit.Data.drwNo.ToString(CultureInfo.InvariantCulture) + "("
                        + hit.EqualNumber.ToString(CultureInfo.InvariantCulture) + ")";
                }
                text = string.Join(", ", entries);
            }
            Log.Info(rank.ToString(CultureInfo.InvariantCulture) + "등 : " + text);
        }
    }

    public void Set_BeforeResult(CLottoData tLottoData, int tEqualNumber) { }

    // ---- time-stamp texts ----

    /// <summary>Spaces after the day mark in a row, and in the past-ranks pop-up.</summary>
    public const int RowDaySpaces = 7;
    public const int PopupDaySpaces = 5;

    /// <summary>For example "2019년 3월 5일       9시 7분 기록": plain numbers, the hour from 0 to 23.</summary>
    public static string StampText(DateTime t, int daySpaces)
    {
        var c = CultureInfo.InvariantCulture;
        return t.Year.ToString(c) + "년 " + t.Month.ToString(c) + "월 " + t.Day.ToString(c) + "일" + new string(' ', daySpaces)
            + t.Hour.ToString(c) + "시 " + t.Minute.ToString(c) + "분 기록";
    }

    /// <summary>The interface ball of number n; none for a number outside 1 to 45 (a damaged record).</summary>
    public static Sprite? BallSprite(Sprite?[]? sprites, int n) =>
        sprites != null && n >= 1 && n <= sprites.Length ? sprites[n - 1] : null;
}
