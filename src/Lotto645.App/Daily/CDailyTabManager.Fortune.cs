using System.Globalization;
using System.Numerics;
using System.Text;
using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Files;

namespace Lotto645.App.Daily;

/// <summary>
/// The fortune of the day: the fortune button asks for a rewarded ad, the reward asks the lotto service for
/// the fortune of the luck profile, and the answer is laid out in the result window. The waiting window stays
/// until the user goes on, whatever the answer did. The answer is kept in memory only.
/// </summary>
public sealed partial class CDailyTabManager
{
    /// <summary>Seconds of summed frame time the fortune request waits for its answer.</summary>
    public const float LuckAnswerTimeLimit = 10.0f;
    /// <summary>Pop-up numbers of the waiting window and of the result window.</summary>
    public const int LuckRequestPopupNum = PopupNum.LuckRequest, LuckResultPopupNum = PopupNum.LuckResult;
    /// <summary>Sizing of the result content: units per counted line, characters per line, room for the headers.</summary>
    public const float LuckLineHeight = 38, LuckContentRoom = 396;
    public const int LuckCharsPerLine = 24;

    /// <summary>The six headers of the combined text, in its order: total, money, wish, love, direction, business.</summary>
    public static readonly string[] LuckHeaders =
    {
        "                           ◈ 오늘의 총운 ◈\n\n",
        "\n\n                           ◈ 오늘의 금전운 ◈\n\n",
        "\n\n                           ◈ 오늘의 소망운 ◈\n\n",
        "\n\n                           ◈ 오늘의 애정운 ◈\n\n",
        "\n\n                           ◈ 오늘의 방위운 ◈\n\n",
        "\n\n                           ◈ 오늘의 사업운 ◈\n\n",
    };

    /// <summary>The last fortune answer, its texts prepared for display; none until the first one.</summary>
    public CLuckInfoData? mLuckInfoData;

    // ---- set in the scene ----
    public Label? mpLuckResultText_Total;
    public Label? mpLuckResultText_Money;
    public Label? mpLuckResultText_Wish;
    public Label? mpLuckResultText_Love;
    public Label? mpLuckResultText_Place;
    public Label? mpLuckResultText_Business;
    /// <summary>The scrolling content of the result window that holds the texts.</summary>
    public Node? mpLuckResult_transform;

    /// <summary>The fortune button: keeps the name and asks for the rewarded ad; the reward asks for the fortune.</summary>
    public void Btn_LuckReward()
    {
        mLuckInfo_Name = ShownName;
        Prefs.SetString(LuckNameKey, mLuckInfo_Name);
        SetFortuneButton();
        // Without a name the service can tell no fortune, so no ad is spent on it.
        if (mLuckInfo_Name.Length == 0) return;
        CGoogleManager.instance?.Show_Reward_Ad();
    }

    /// <summary>The rewarded ad granted its reward: show the waiting window and ask for the fortune.</summary>
    public void LuckReward_Request()
    {
        mpLuckReward_Result_Window_1?.SetActive(true);
        mpLuckReward_Result_Window_2?.SetActive(false);
        CLottoManager.instance?.OpenPopup(LuckRequestPopupNum);
        StartRoutine(DoRequest_LuckInfo());
    }

    /// <summary>Sends the fortune request for the profile and, on a readable answer, fills the result texts.</summary>
    public IEnumerator<object?> DoRequest_LuckInfo()
    {
        string url = ServiceEndpoints.Of(Game).Lotte(LuckQuery(
            mLuckInfo_Name, mLuckInfo_Sex, mLuckInfo_Date_3_Year, mLuckInfo_Date_3_Mon, mLuckInfo_Date_3_Day,
            mLuckInfo_Date_1, mLuckInfo_Date_2, BirthTimeSlot(mLuckInfo_Time_Know, mLuckInfo_Time_Hour, mLuckInfo_Time_Min)));
        Log.Info("Shot Luck URL : " + url);
        var request = Game.Http.Get(url);
        float elapsed = 0;

        while (!request.IsDone)
        {
            elapsed += Time.DeltaTime;
            if (elapsed >= LuckAnswerTimeLimit) break;
            yield return null;
        }

        string? problem = null;
        CLuckInfoData? luck = null;
        if (!request.IsDone)
            problem = "Request timed out after " + elapsed.ToString(CultureInfo.InvariantCulture) + " s";
        else if (!string.IsNullOrEmpty(request.Error))
            problem = request.Error;
        else if (!ReadLuckAnswer(request.Text, out luck, out string unreadable))
            problem = unreadable;

        if (problem != null || luck == null)
        {
            // The waiting window, the pop-up number and the texts shown before all stay as they are.
            Log.Error("Fail Whale!\n" + LogText.Escape(problem));
            yield break;
        }
        ShowLuckAnswer(luck);
    }

    /// <summary>An answer as a fortune; false, with the reason, when it is no JSON fortune or has no overall text.</summary>
    internal static bool ReadLuckAnswer(string text, out CLuckInfoData? answer, out string problem)
    {
        answer = null;
        if (!RecordJson.TryFromJson<CLuckInfoData>(text, out var read, out string error) || read is null)
        {
            problem = "Unreadable fortune answer: " + error;
            return false;
        }
        if (string.IsNullOrEmpty(read.total))
        {
            problem = "Fortune answer without its overall text";
            return false;
        }
        answer = read;
        problem = "";
        return true;
    }

    /// <summary>Prepares the answer's texts, sizes the result content and shows them; the answer becomes <see cref="mLuckInfoData"/>.</summary>
    public void ShowLuckAnswer(CLuckInfoData tAnswer)
    {
        mLuckInfoData = tAnswer;
        // The service puts one character before the overall text that is not meant to be read.
        tAnswer.total = tAnswer.total.Length > 0 ? tAnswer.total[1..] : "";
        tAnswer.rich ??= ""; tAnswer.hope ??= ""; tAnswer.love ??= ""; tAnswer.place ??= ""; tAnswer.business ??= "";

        if (mpLuckResult_transform is { } content)
            content.Rect.SizeDelta = new Vector2(content.Rect.SizeDelta.X, LuckContentHeight(tAnswer));

        string combined = LuckCombinedText(tAnswer);
        tAnswer.total = LineAfterStops(tAnswer.total);
        tAnswer.rich = LineAfterStops(tAnswer.rich);
        tAnswer.hope = LineAfterStops(tAnswer.hope);
        tAnswer.love = LineAfterStops(tAnswer.love);
        tAnswer.place = LineAfterStops(tAnswer.place);
        tAnswer.business = LineAfterStops(tAnswer.business);

        SetText(mpLuckResultText_Total, combined);
        SetText(mpLuckResultText_Money, tAnswer.rich);
        SetText(mpLuckResultText_Wish, tAnswer.hope);
        SetText(mpLuckResultText_Love, tAnswer.love);
        SetText(mpLuckResultText_Place, tAnswer.place);
        SetText(mpLuckResultText_Business, tAnswer.business);
    }

    /// <summary>From the waiting window to the result window, shown from its top.</summary>
    public void Show_LuckReward_Result()
    {
        CLottoManager.instance?.ReplacePopup(LuckRequestPopupNum, LuckResultPopupNum);
        if (mpLuckResult_transform is { } content)
            content.Rect.AnchoredPosition = new Vector2(content.Rect.AnchoredPosition.X, 0);
        mpLuckReward_Result_Window_1?.SetActive(false);
        mpLuckReward_Result_Window_2?.SetActive(true);
    }

    public void Btn_Close_LuckRewardResultWindow()
    {
        // Both windows go, so both leave the register.
        CLottoManager.instance?.ClosePopup(LuckRequestPopupNum);
        CLottoManager.instance?.ClosePopup(LuckResultPopupNum);
        mpLuckReward_Result_Window_1?.SetActive(false);
        mpLuckReward_Result_Window_2?.SetActive(false);
    }

    public void Btn_GotoDailyNumber()
    {
        Btn_Close_LuckRewardResultWindow();
        Btn_DailyNumber_Tab();
    }

    // ---- the request ----

    /// <summary>
    /// The birth-time slot: "0" without a birth time, else the two-hour slot that begins at half past an odd
    /// hour ("01" for 23:30 to 01:29, "02" for 01:30 to 03:29, ... "22" for 21:30 to 23:29); empty for an
    /// hour outside 0 to 23.
    /// </summary>
    public static string BirthTimeSlot(int tTimeKnow, int tHour, int tMinute)
    {
        if (tTimeKnow == 1) return "0";
        if (tHour < 0 || tHour > 23) return "";
        int slot;
        if (tHour == 0) slot = 1;
        else if (tHour % 2 == 0) slot = tHour;
        else if (tMinute <= 29) slot = tHour == 1 ? 1 : tHour - 1;
        else slot = tHour == 23 ? 1 : tHour + 1;
        return slot.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The query of the fortune request, every value percent-encoded as UTF-8.</summary>
    public static string LuckQuery(string tName, int tSex, int tYear, int tMonth, int tDay, int tCalendar, int tLeap, string tSlot)
    {
        static string V(string value) => Uri.EscapeDataString(value);
        var ci = CultureInfo.InvariantCulture;
        return new StringBuilder("action=luck&name=").Append(V(tName ?? ""))
            .Append("&gender=").Append(V(tSex == 0 ? "남" : "여"))
            .Append("&y=").Append(V(tYear.ToString(ci)))
            .Append("&m=").Append(V(tMonth.ToString("00", ci)))
            .Append("&d=").Append(V(tDay.ToString("00", ci)))
            .Append("&sol=").Append(V(tCalendar == 0 ? "solar" : "lunar"))
            .Append("&yun=").Append(V(tLeap.ToString(ci)))
            .Append("&h=").Append(V(tSlot ?? ""))
            .ToString();
    }

    // ---- the answer's texts ----

    /// <summary>
    /// Height of the result content for the six texts as they came (the overall one without its first
    /// character): their length over 24 plus their full stops, 38 units each, and room for the headers.
    /// </summary>
    public static float LuckContentHeight(CLuckInfoData t)
    {
        string[] texts = { t.total, t.place, t.love, t.hope, t.rich, t.business };
        int length = texts.Sum(s => s.Length);
        int stops = texts.Sum(s => s.Count(c => c == '.'));
        int lines = length / LuckCharsPerLine + stops;
        return lines * LuckLineHeight + LuckContentRoom;
    }

    /// <summary>The six headed sections in one text, each sentence on a line of its own.</summary>
    public static string LuckCombinedText(CLuckInfoData t)
    {
        string[] texts = { t.total, t.rich, t.hope, t.love, t.place, t.business };
        var sb = new StringBuilder();
        for (int i = 0; i < texts.Length; i++) sb.Append(LuckHeaders[i]).Append(LineAfterStops(texts[i]));
        return sb.ToString();
    }

    private static string LineAfterStops(string text) => text.Replace(".", ".\n", StringComparison.Ordinal);
}
