using System.Globalization;
using Lotto645.App.Bridge;
using Lotto645.App.Data;
using Lotto645.App.NumberStats;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Filters;

/// <summary>
/// The filtered-set generator: the user's conditions, the exact count of the sets that meet them (again at every
/// change; it takes well under a millisecond or two), and five different sets drawn uniformly among those. A
/// made set is kept in the number search's list: like a searched set it is one the user shaped, not one the ball
/// machine drew, and it goes to no community count. The conditions stay while the app runs.
/// </summary>
public sealed class CFilterSetManager : Behaviour
{
    public const int None = 0, Included = 1, Excluded = 2;
    public const string NoSetText = "조건을 만족하는 조합이 없어요";
    public const string SavedToast = "내 번호의 검색 번호에 저장했어요";

    public static CFilterSetManager? instance => SingleInstance.Of<CFilterSetManager>();

    // ---- set in the scene ----
    public FilterSetScene? Screen;

    // ---- state ----
    /// <summary>Number n's state at n: <see cref="None"/>, <see cref="Included"/> or <see cref="Excluded"/>.</summary>
    public readonly int[] mNumberState = new int[SetFilter.MaxNumber + 1];
    /// <summary>0 any, else k + 1 for exactly k odd numbers.</summary>
    public int mOddChoice;
    /// <summary>0 no limit, else the longest run allowed.</summary>
    public int mRunChoice;
    public SetFilter mFilter = SetFilter.None;
    public int mCount = (int)SetFilter.AllSets;
    public List<int[]> mSets = new();
    public bool[] mSaved = new bool[FilterSetScene.SetCount];
    private IRandom? mRandom;

    public override void Awake() => SingleInstance.Claim(this);

    public bool IsOpen => Screen?.mpFilterSet_Window.ActiveInHierarchy == true;

    public void Btn_Open_FilterSet()
    {
        if (Screen is not { } s) return;
        CLottoManager.instance?.OpenPopup(PopupNum.FilterSet);
        s.mpFilterSet_Window.SetActive(true);
        s.mpScroll_Content.Rect.AnchoredPosition = default;
        Recount();
    }

    public void Btn_Close_FilterSet()
    {
        if (Screen is not { } s) return;
        if (Game.Input.Focused is { } field && (field == s.mpSumMin_Input || field == s.mpSumMax_Input)) Game.Focus.Set(null, false);
        s.mpFilterSet_Window.SetActive(false);
        CLottoManager.instance?.ClosePopup(PopupNum.FilterSet);
    }

    /// <summary>The back key while the generator is in front.</summary>
    public bool Back()
    {
        if (!IsOpen) return false;
        Btn_Close_FilterSet();
        return true;
    }

    // ---- the conditions ----

    /// <summary>A number's tap: none, include, exclude, none again.</summary>
    public void Btn_FilterNumber(int tNumber)
    {
        if (tNumber < 1 || tNumber > SetFilter.MaxNumber) return;
        mNumberState[tNumber] = (mNumberState[tNumber] + 1) % 3;
        Recount();
    }

    public void Btn_FilterReset()
    {
        Array.Clear(mNumberState);
        Recount();
    }

    public void Btn_FilterOdd(int tChoice)
    {
        if (tChoice < 0 || tChoice >= FilterSetScene.OddTitles.Length) return;
        mOddChoice = tChoice;
        Recount();
    }

    public void Btn_FilterRun(int tChoice)
    {
        if (tChoice < 0 || tChoice >= FilterSetScene.RunTitles.Length) return;
        mRunChoice = tChoice;
        Recount();
    }

    /// <summary>The count follows the sum fields as they are typed.</summary>
    public void Sum_Changed() => Recount();

    /// <summary>An ended edit writes a sum outside 21 to 255 back as the bound it went past.</summary>
    public void Sum_EndEdit()
    {
        if (Screen is not { } s) return;
        foreach (var field in new[] { s.mpSumMin_Input, s.mpSumMax_Input })
            if (Parse(field) is { } v && (v < SetFilter.LeastSum || v > SetFilter.GreatestSum))
                field.Text = Math.Clamp(v, SetFilter.LeastSum, SetFilter.GreatestSum).ToString(CultureInfo.InvariantCulture);
        Recount();
    }

    private static int? Parse(InputField field) =>
        int.TryParse(field.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : null;

    /// <summary>The conditions as they stand on the screen.</summary>
    public SetFilter CurrentFilter()
    {
        ulong include = 0, exclude = 0;
        for (int n = 1; n <= SetFilter.MaxNumber; n++)
        {
            if (mNumberState[n] == Included) include |= SetFilter.Bit(n);
            else if (mNumberState[n] == Excluded) exclude |= SetFilter.Bit(n);
        }
        return new SetFilter
        {
            Include = include, Exclude = exclude,
            Odd = mOddChoice == 0 ? SetFilter.AnyOdd : mOddChoice - 1,
            SumMin = Screen is { } s && Parse(s.mpSumMin_Input) is { } min ? min : SetFilter.LeastSum,
            SumMax = Screen is { } t && Parse(t.mpSumMax_Input) is { } max ? max : SetFilter.GreatestSum,
            MaxRun = mRunChoice == 0 ? SetFilter.NoRunLimit : mRunChoice,
        };
    }

    private void Recount()
    {
        mFilter = CurrentFilter();
        mCount = FilteredSets.CountOf(mFilter);
        Show();
    }

    /// <summary>Why no set meets the filter, where one condition alone says so.</summary>
    public static string Reason(SetFilter f)
    {
        if (f.IncludeCount > SetFilter.SetSize) return "포함 번호는 6개까지 고를 수 있어요";
        if (SetFilter.MaxNumber - f.ExcludeCount < SetFilter.SetSize) return "제외하고 남은 번호가 6개보다 적어요";
        if (Math.Max(f.SumMin, SetFilter.LeastSum) > Math.Min(f.SumMax, SetFilter.GreatestSum)) return "합계의 범위를 다시 확인해 주세요";
        if (f.Odd != SetFilter.AnyOdd)
        {
            int odd = Enumerable.Range(1, SetFilter.MaxNumber).Count(n => n % 2 == 1 && f.Includes(n));
            if (odd > f.Odd) return $"포함 번호에 홀수가 벌써 {odd}개예요";
            if (f.IncludeCount - odd > SetFilter.SetSize - f.Odd) return $"포함 번호에 짝수가 벌써 {f.IncludeCount - odd}개예요";
        }
        return "조건을 조금 풀어 보세요";
    }

    // ---- making and keeping sets ----

    public void Btn_FilterGenerate()
    {
        var filter = mFilter = CurrentFilter();
        var sets = FilteredSets.ForDrawing(filter);
        mCount = sets.Count;
        if (mCount == 0)
        {
            Show();
            CAndroidPluginManager.instance?.ToastMessage(NoSetText);
            return;
        }
        // One generator for the run, made when first needed: a seeded run makes the same sets, and the draws of
        // the screens that take theirs at start stay as they were.
        mRandom ??= Game.Random.CreateClockSeeded();
        mSets = sets.DrawDifferent(mRandom, FilterSetScene.SetCount);
        Array.Clear(mSaved);
        Show();
        // The made sets come into view; the card is the last of the column.
        if (Screen is { } s)
        {
            Game.Layout();
            s.Scroll.ScrollBy(s.Scroll.MaxOffset);
        }
    }

    public void Btn_FilterSave(int tIndex)
    {
        if ((uint)tIndex >= (uint)mSets.Count || mSaved[tIndex]) return;
        CDataManager.instance?.Add_Data(CSearchTabManager.SearchListKind, mSets[tIndex], Game.Calendar.Now);
        mSaved[tIndex] = true;
        CAndroidPluginManager.instance?.ToastMessage(SavedToast);
        Show();
    }

    // ---- the screen ----

    private void Show()
    {
        if (Screen is not { } s) return;
        for (int n = 1; n <= SetFilter.MaxNumber; n++)
        {
            int state = mNumberState[n];
            var fill = s.mpNumber_Fill[n - 1];
            fill.Enabled = state != None;
            fill.Color = state == Included ? Theme.BallColor(n) : FilterSetScene.ExcludedFill;
            s.mpNumber_Txt[n - 1].Color = state == Excluded ? Theme.TabOff : Theme.Text;
            s.mpNumber_Cross[n - 1].SetActive(state == Excluded);
            s.NumberButtons[n - 1].Button!.Tooltip = state switch { Included => "포함", Excluded => "제외", _ => null };
        }
        s.mpInclude_Count_Txt.Text = $"포함 {mFilter.IncludeCount}개";
        s.mpExclude_Count_Txt.Text = $"제외 {mFilter.ExcludeCount}개";
        for (int i = 0; i < s.OddButtons.Length; i++) Chip(s.OddButtons[i], i == mOddChoice);
        for (int i = 0; i < s.RunButtons.Length; i++) Chip(s.RunButtons[i], i == mRunChoice);

        if (mCount == 0)
        {
            s.mpCount_Caption_Txt.Text = "";
            s.mpCount_Txt.Text = NoSetText;
            s.mpCount_Txt.Color = Theme.Danger;
            s.mpCount_Txt.FontSize = 40;
            s.mpShare_Txt.Text = Reason(mFilter);
            s.GenerateButton.Image!.Sprite = FilterSetScene.GenerateOff;
        }
        else
        {
            s.mpCount_Caption_Txt.Text = "조건을 만족하는 조합";
            s.mpCount_Txt.Text = StatsText.Count(mCount) + "개";
            s.mpCount_Txt.Color = Theme.Primary;
            s.mpCount_Txt.FontSize = 50;
            s.mpShare_Txt.Text = $"전체 {StatsText.Count(SetFilter.AllSets)}개 중 {StatsText.Percent((double)mCount / SetFilter.AllSets)}";
            s.GenerateButton.Image!.Sprite = Theme.PrimaryButton;
        }

        s.mpSets_Guide.SetActive(mSets.Count == 0);
        for (int i = 0; i < FilterSetScene.SetCount; i++)
        {
            bool shown = i < mSets.Count;
            s.mpSet_Rows[i].SetActive(shown);
            if (!shown) continue;
            for (int k = 0; k < 6; k++) s.mpSet_Ball_Img[i, k].Sprite = Theme.Ball(mSets[i][k], big: true);
            s.SaveButtons[i].Image!.Sprite = mSaved[i] ? FilterSetScene.SaveDone : FilterSetScene.SaveOn;
            s.mpSave_Txt[i].Text = mSaved[i] ? "저장됨" : "저장";
            s.mpSave_Txt[i].Color = mSaved[i] ? Theme.SubText : Theme.Primary;
        }
    }

    private static void Chip(Node chip, bool on)
    {
        chip.Image!.Sprite = on ? FilterSetScene.ChipOn : FilterSetScene.ChipOff;
        if (chip.Find("Text")?.Label is { } l) l.Color = on ? Color.White : Theme.Text;
    }
}
