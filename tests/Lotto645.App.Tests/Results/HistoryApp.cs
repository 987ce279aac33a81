using Lotto645.App.Data;
using Lotto645.App.Results;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Results;

/// <summary>The whole app, started and past its logo, with a draw history and latest draw list of the test's choosing.</summary>
internal sealed class HistoryApp : IDisposable
{
    public HistoryApp(List<CLottoData>? history = null, List<CLottoData>? latest = null)
    {
        Host = AppHost.Ready();
        Main = CLottoManager.instance!;
        Data = CDataManager.instance!;
        Screen = CLottoHistoryManager.instance!;
        Data.mLottoHistoryData.LottoData = history ?? new List<CLottoData>();
        Data.mLatestLottoHistoryData.LottoData = latest ?? new List<CLottoData>();
    }

    public HeadlessHost Host { get; }
    public CLottoManager Main { get; }
    public CDataManager Data { get; }
    public CLottoHistoryManager Screen { get; }

    public Engine.Scene.Node Content => Screen.mpScrollView_LottoHistory_Content_Trans!;
    public bool Left => Screen.mpLeft_Arrow_Btn!.ActiveSelf;
    public bool Right => Screen.mpRight_Arrow_Btn!.ActiveSelf;
    public bool First => Screen.mpFirstPage_Btn!.ActiveSelf;
    public int RowsShown => Screen.mpLottoHistoryObject_List.Count(r => r.Node.ActiveSelf);

    /// <summary>Switches to the past draws tab with a tap on its tab button.</summary>
    public void Open() => Host.Press("Btn_TopUI(4)");

    /// <summary>Taps the next-page button until <paramref name="page"/> is shown.</summary>
    public void GoTo(int page)
    {
        while (Screen.mNowPage_Num < page) Host.Press("Btn_RightArrow()");
        Assert.Equal(page, Screen.mNowPage_Num);
    }

    /// <summary><paramref name="count"/> draws, newest first, numbered down from <paramref name="count"/>.</summary>
    public static List<CLottoData> Made(int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            int no = count - i;
            return Draws.Make(no, 1 + no % 40, 2 + no % 40, 3 + no % 40, 4 + no % 40, 5 + no % 40, 6 + no % 40, 45);
        }).ToList();

    public void Dispose() => Host.Dispose();
}
