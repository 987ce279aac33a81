using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.NumberStats;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.Engine;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Input;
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

    public Screens(int width, int height, Setup? setup = null)
    {
        var http = new ScriptedHttp();
        http.On(ServiceEndpoints.VersionSheetPath, "1,1,10,7");
        http.On(ServiceEndpoints.AdNetworkSheetPath, "1");
        setup?.Http?.Invoke(http);
        Host = AppHost.Ready(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, Http = http, AddServices = p =>
            {
                // A camera that films what a state shows it; the permission as the state says.
                p.With<IBarcodeScannerFactory>(new Lotto645.App.Qr.QrCodeReaderFactory(Cameras, decodeOnThread: false));
                if (setup?.CameraGranted == true)
                {
                    var permissions = new ScriptedPermissions();
                    permissions.Granted.Add(Lotto645.App.Qr.CAndroidPermissionManager.CAMERA_PERMISSION);
                    p.With<IRuntimePermissions>(permissions);
                }
            } }, out var scene,
            game =>
            {
                game.Platform.With(new ServiceEndpoints("http://lotto.test/")).With(Ads)
                    .With<IScreenCapture>(new TinyCapture()).With<IGallery>(new FolderGallery(game.Folders.PicturesPath));
                setup?.Before?.Invoke(game);
            });
        Scene = scene;
        Main = CLottoManager.instance!;
        var data = CDataManager.instance!;
        data.mLottoHistoryData.LottoData = History();
        data.mLatestLottoHistoryData.LottoData = data.mLottoHistoryData.LottoData.Take(1).ToList();
        for (int kind = 0; kind < 3; kind++)
            data.ListOf(kind).Add(new CSimulData { Num_Array = (int[])Set.Clone(), mTime = KoreanTime.Format(new DateTime(2026, 12, 20, 8, kind, 0)) });
        Host.Run(2);
    }

    /// <summary>What a state needs before the app starts: answers of the service, stored settings, platform parts.</summary>
    public sealed record Setup(Action<ScriptedHttp>? Http = null, Action<Game>? Before = null, bool CameraGranted = false);

    public FakeCameraSource Cameras { get; } = new();

    public HouseAds Ads { get; } = new(AdFill.Fill);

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

    /// <summary>A luck profile with a name, so the fortune button works, and a fortune answer with a long reading.</summary>
    public static Setup Luck => new(
        Http: h => h.On("action=luck", LongFortune),
        Before: g =>
        {
            g.Prefs.SetString(Lotto645.App.Daily.CDailyTabManager.LuckNameKey, "홍길동");
            g.Prefs.SetInt(Lotto645.App.Daily.CDailyTabManager.LuckYearKey, 1985);
        });

    private static string Long(string topic) => string.Concat(Enumerable.Range(1, 14).Select(i => $" {topic}의 흐름이 {i}번째로 이어지는 날이니 차분하게 준비하세요."));

    public static readonly string LongFortune = RecordJson.ToJson(new CLuckInfoData
    {
        result = "success", message = "ok", total = Long("총운"), rich = Long("금전운"), hope = Long("소망"),
        love = Long("애정운"), place = Long("방위"), business = Long("사업운"),
    });

    public void LuckTab()
    {
        Host.Press("Btn_TopUI(0)");
        Host.Press("Btn_DailyLuck_Tab()");
    }

    /// <summary>The fortune button, up to the rewarded ad in front.</summary>
    public void RewardedAd()
    {
        Ads.RewardSeconds = 0.2f;
        LuckTab();
        Host.Press("Btn_LuckReward()");
        Host.RunUntil(() => Host.VisibleNodes.Any(n => n.Name == "HouseAd_Rewarded"), 3);
        Host.Run(0.3f);
    }

    /// <summary>The ad watched and closed: the window that waits for the fortune (its answer in).</summary>
    public void LuckRequest()
    {
        RewardedAd();
        Host.Press("Btn_Close_HouseAd()");
        Host.Run(0.5f);
    }

    public void LuckResult()
    {
        LuckRequest();
        Host.Press("Show_LuckReward_Result()");
        Host.Step();
    }

    public static Setup Camera => new(CameraGranted: true);

    /// <summary>Asked before and told not to ask again: the window that sends the user to the settings.</summary>
    public static Setup DeniedForGood => new(Before: g =>
    {
        g.Prefs.SetInt(Lotto645.App.Qr.CAndroidPermissionManager.FirstPermissionKey, 1);
        g.Prefs.SetInt(Lotto645.App.Qr.CAndroidPermissionManager.DontAskDeniedKey, 1);
    });

    public void Scanner(string? code)
    {
        Host.Press("Btn_OpenQR()");
        if (code == null) return;
        Cameras.Current!.ShowQr(code);
        Host.RunUntil(() => Main.mpQR_Scanner!.mURL == code, 3);
        Host.Step();
    }

    /// <summary>A capture of the screen and its preview, with the album in the run's folder.</summary>
    public void CapturePreview()
    {
        Host.Press("Capture_Button()");
        Host.RunUntil(() => Host.Node("mShareButtons").ActiveInHierarchy, 3);
        Host.Step();
    }

    /// <summary>The daily tab's numbers sub-tab with the day's five sets made.</summary>
    public void DailySets()
    {
        Host.Press("Btn_TopUI(0)");
        Host.Press("Btn_DailyNumber_Tab()");
        Host.RunUntil(() => !Host.Node("mpDaily_Loading_Window").ActiveInHierarchy, 5);
        Host.Run(0.5f);
    }

    /// <summary>The daily tab's share button: the panel with the day's numbers.</summary>
    public void DailyShare()
    {
        DailySets();
        Host.Tap(Scene.Daily.ShareButton);
        Host.Step(frames: 3);
    }

    public void StatisticsWindow()
    {
        Main.mIsCanOpen_TotalResult = true;
        Host.Press("Btn_Open_SideMenu()");
        Host.Press("Btn_Open_Record()");
    }

    /// <summary>The notice a first start of a new version shows.</summary>
    public void UpdateNotice()
    {
        Main.OpenPopup(PopupNum.UpdateNotice);
        Scene.UpdateNoticeWindow.SetActive(true);
        Host.Step();
    }

    /// <summary>The window that offers a newer version in the store.</summary>
    public void UpdateOffer()
    {
        Scene.UpdateWindow.mpUpdate_Window.SetActive(true);
        Host.Step();
    }

    public void ExitWindow()
    {
        Host.Back();
        Host.Run(0.5f);
    }

    public void Interstitial()
    {
        CGoogleManager.instance!.ShowInterstitialAd();
        Host.Run(0.2f);
    }

    public void NumberStats()
    {
        Host.Press("Btn_Open_SideMenu()");
        Host.Press("Btn_Open_NumberStats()");
    }

    /// <summary>A number's card, from a tap on its bar, scrolled down to its draws.</summary>
    public void NumberCard()
    {
        NumberStats();
        Host.Tap(Scene.NumberStats.FrequencyCharts[3].Bars[3].Node);
        Host.Wheel(HeadlessHost.Centre(Scene.NumberCard.mpScrollView), -12);
    }

    /// <summary>The pairs and the hot and cold numbers of the last 50 draws.</summary>
    public void NumberPairs()
    {
        NumberStats();
        Host.Press($"Btn_StatsSection({NumberStatsScene.PairsSection})");
        Host.Press("Btn_HotColdWindow(2)");
    }

    /// <summary>A CSV whose import skips rows of long reasons, more of them than the window lists.</summary>
    public static readonly string CsvWithBadRows = "목록,번호,시각\r\n" + string.Concat(Enumerable.Range(0, 6).Select(i =>
        $"아주 긴 목록 이름이 여기에 들어갑니다 {i},\"1,2,3,4,5,6\",2026. 12. 22. 오후 3:0{i}:00\r\n")) + "추첨기 번호,\"1,2,3,4,5,6\",2026. 12. 22. 오후 11:59:59\r\n";

    /// <summary>The export and backup window from the side menu; with a CSV, after importing it.</summary>
    public void BackupWindow(string? csv)
    {
        Host.Press("Btn_Open_SideMenu()");
        Host.Press("Btn_Open_Backup()");
        if (csv == null) return;
        Directory.CreateDirectory(Host.Folders.DocumentsPath);
        File.WriteAllText(Path.Combine(Host.Folders.DocumentsPath, "lotto645-sheet.csv"), csv);
        Host.Press("Btn_Import_Csv()");
    }

    /// <summary>The statistics card of a saved set, from its past-ranks pop-up.</summary>
    public void SetCard()
    {
        PastRanks();
        Host.Tap(Scene.Saved.BeforeStatsButton);
        Host.Step();
    }

    /// <summary>
    /// The rows of a list that lie wholly inside its view, inside every list that holds the view (a tab that
    /// scrolls), and clear of the banner (drawn over it).
    /// </summary>
    public static int RowsInView(Node view, IEnumerable<Node> rows, Node? banner)
    {
        var clip = view.Rect.CanvasRect;
        for (var p = view.Parent; p != null; p = p.Parent)
            if (p.Scroll != null) clip = SceneWalk.Intersect(clip, p.Rect.CanvasRect);
        if (banner != null && banner.Rect.CanvasRect.YMax > clip.Y && view.Root.Canvas!.SortOrder <= banner.Root.Canvas!.SortOrder)
            clip = clip with { Height = clip.YMax - banner.Rect.CanvasRect.YMax, Y = banner.Rect.CanvasRect.YMax };
        const float slack = 0.5f;
        return rows.Count(r => r.ActiveInHierarchy && r.Rect.CanvasRect is var c
            && c.Y >= clip.Y - slack && c.YMax <= clip.YMax + slack && c.X >= clip.X - slack && c.XMax <= clip.XMax + slack);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A screen capture answered at once with a small picture: the preview shows it as the window's would.</summary>
internal sealed class TinyCapture : IScreenCapture
{
    public void Request(Action<RgbImage> onCaptured) => onCaptured(new RgbImage(4, 6, new byte[4 * 6 * 3]));
}

/// <summary>Tests that build the whole app headless: its controllers keep single instances in static fields, so these run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessApp
{
    public const string Name = "Headless app";
}
