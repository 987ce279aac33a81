using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests.Layout;

/// <summary>
/// The whole app, headless, at a window size, with a draw history in which the set 1 2 3 4 5 6 wins often
/// (three of its numbers in every one of <see cref="WinningDraws"/> draws), one stored set of each kind, and
/// ways to open each screen the way a user gets there. The house ads fill, as on the desktop, so the
/// bottom banner takes its room as it does for a user.
/// </summary>
internal sealed class Screens : IDisposable
{
    public static readonly int[] Set = { 1, 2, 3, 4, 5, 6 };
    public const int WinningDraws = 40;

    public Screens(int width, int height)
    {
        var http = new ScriptedHttp();
        http.On(ServiceEndpoints.VersionSheetPath, "1,1,10,7");
        http.On(ServiceEndpoints.AdNetworkSheetPath, "1");
        Host = AppHost.Ready(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, Http = http }, out var scene,
            game => game.Platform.With(new ServiceEndpoints("http://lotto.test/")).With(new HouseAds(AdFill.Fill)));
        Scene = scene;
        Main = CLottoManager.instance!;
        var data = CDataManager.instance!;
        data.mLottoHistoryData.LottoData = History();
        data.mLatestLottoHistoryData.LottoData = data.mLottoHistoryData.LottoData.Take(1).ToList();
        for (int kind = 0; kind < 3; kind++)
            data.ListOf(kind).Add(new CSimulData { Num_Array = (int[])Set.Clone(), mTime = KoreanTime.Format(new DateTime(2026, 12, 20, 8, kind, 0)) });
        Host.Run(2);
    }

    /// <summary>The bottom banner, when one is up.</summary>
    public Node? Banner => Host.AllNodes.FirstOrDefault(n => n.Name == "HouseAd_Banner" && n.ActiveInHierarchy);

    public HeadlessHost Host { get; }
    public LottoScene Scene { get; }
    public CLottoManager Main { get; }

    /// <summary>Newest first; draw k holds 1, 2, 3 and three numbers that move with k, never 4 to 6.</summary>
    public static List<CLottoData> History() =>
        Enumerable.Range(0, WinningDraws).Select(i =>
        {
            int no = 1200 - i;
            int a = 7 + i % 30;
            return new CLottoData
            {
                drwNo = no, drwNoDate = "2026-12-19", drwtNo1 = 1, drwtNo2 = 2, drwtNo3 = 3, drwtNo4 = a, drwtNo5 = a + 5, drwtNo6 = a + 9, bnusNo = 45,
                firstWinamnt = 2_345_678_900, firstPrzwnerCo = 7,
            };
        }).ToList();

    /// <summary>The draw's result window over the ball machine tab, as it opens after a draw of the set.</summary>
    public void ResultWindow()
    {
        Set.CopyTo(Main.mResult_Ball, 0);
        for (int i = 0; i < 6; i++)
            if (Main.mpSimulResult_Window_BallImg[i] is { } img) img.Sprite = Main.mBigBall_Sprite[Set[i] - 1];
        Main.CheckHistoryResult();
        Main.StartRoutine(Main.ResultWindow_Pop());
        Host.Run(CLottoManager.ResultWindowDelay + 0.2f);
    }

    public void SavedTab()
    {
        Host.Press("Btn_TopUI(2)");
        Host.Step();
    }

    private CHistoryObjectControl SavedRow => CHistoryTabManager.instance!.PoolOf(0).First(r => r.Node.ActiveInHierarchy);

    public void Ticket()
    {
        SavedTab();
        Host.Game.Input.QueueClick(SavedRow.Node.Find("Ticket_Btn")!.Button!);
        Host.Step(frames: 2);
    }

    public void PastRanks()
    {
        SavedTab();
        Host.Game.Input.QueueClick(SavedRow.Node.Find("BeforeRank_Btn")!.Button!);
        Host.Step(frames: 2);
    }

    public void SearchResults()
    {
        Host.Press("Btn_TopUI(3)");
        foreach (int n in Set) Host.Press($"Btn_SelectNum({n})");
        Host.Press("Btn_Search()");
        Host.Step();
    }

    public void PastDraws()
    {
        Host.Press("Btn_TopUI(4)");
        Host.Step();
    }

    /// <summary>The rows of a list that lie wholly inside its view and clear of the banner (drawn over it), top of the list shown.</summary>
    public static int RowsInView(Node view, IEnumerable<Node> rows, Node? banner)
    {
        var clip = view.Rect.CanvasRect;
        if (banner != null && banner.Rect.CanvasRect.YMax > clip.Y && view.Root.Canvas!.SortOrder <= banner.Root.Canvas!.SortOrder)
            clip = clip with { Height = clip.YMax - banner.Rect.CanvasRect.YMax, Y = banner.Rect.CanvasRect.YMax };
        const float slack = 0.5f;
        return rows.Count(r => r.ActiveInHierarchy && r.Rect.CanvasRect is var c
            && c.Y >= clip.Y - slack && c.YMax <= clip.YMax + slack && c.X >= clip.X - slack && c.XMax <= clip.XMax + slack);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Tests that build the whole app headless: its controllers keep single instances in static fields, so these run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessApp
{
    public const string Name = "Headless app";
}
