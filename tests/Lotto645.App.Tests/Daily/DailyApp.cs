using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.Engine;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Daily;

/// <summary>
/// The whole app, started and past its logo, on the daily tab. <c>stored</c> puts in settings the run starts
/// with; a shared <c>root</c> lets a second run start on the files of the first.
/// </summary>
internal sealed class DailyApp : IDisposable
{
    public DailyApp(DateTime? start = null, Action<Game>? stored = null, string? root = null, bool openTab = true)
    {
        var options = new HeadlessOptions { Start = start ?? new HeadlessOptions().Start, Root = root };
        Host = AppHost.Ready(options, out var scene, stored);
        Scene = scene;
        Main = CLottoManager.instance!;
        Data = CDataManager.instance!;
        Daily = CDailyTabManager.instance!;
        if (openTab) Host.Press("Btn_TopUI(0)");
    }

    public HeadlessHost Host { get; }
    public LottoScene Scene { get; }
    public CLottoManager Main { get; }
    public CDataManager Data { get; }
    public CDailyTabManager Daily { get; }

    /// <summary>Taps the numbers sub-tab and lets the loading card, when one starts, run to its end.</summary>
    public void VisitNumbers()
    {
        Host.Press("Btn_DailyNumber_Tab()");
        Host.Run(CDailyTabManager.LoadingFrames * CDailyTabManager.LoadingFrameSeconds + CDailyTabManager.LoadingAfterSeconds + 0.1f);
    }

    public bool LoadingShown => Daily.mpDaily_Loading_Window!.ActiveSelf;
    public bool[] MarksShown => Daily.mpNewImage.Select(m => m!.ActiveSelf).ToArray();

    /// <summary>What the five rows of balls show, set 0 first; 0 for a ball that is hidden.</summary>
    public int[][] ShownSets => Scene.Daily.mpToday_Ball
        .Select(row => row.Select(b => b.Enabled ? DrawApp.NumberOf(b.Sprite) : 0).ToArray()).ToArray();

    /// <summary>The set texts of every report to the service, one array per request.</summary>
    public List<string[]> Reports => Host.Scripted!.Requests
        .Where(u => u.Contains("action=save", StringComparison.Ordinal))
        .Select(u => Uri.UnescapeDataString(u).Split("&num[]=").Skip(1).ToArray())
        .ToList();

    public List<CSimulData> DailyList => Data.mGameData.SaveDataList_Daily;

    public CHistoryData OnDisk => RecordJson.FromJson<CHistoryData>(File.ReadAllText(Data.FilePath("History.json")));

    /// <summary>Settings of a day whose five sets were shown at <paramref name="shown"/>.</summary>
    public static Action<Game> ShownAt(DateTime shown, params string[] sets) => game =>
    {
        game.Prefs.SetString(CDailyTabManager.UsedDailyTimeKey, KoreanTime.Format(shown));
        game.Prefs.SetInt(CDailyTabManager.CheckUsedDailyKey, 1);
        for (int k = 0; k < sets.Length; k++) game.Prefs.SetString(CDailyTabManager.DailyNumberKeyPrefix + k, sets[k]);
    };

    public static readonly string[] StoredSets =
    {
        "3,12,19,25,33,41", "1,2,3,4,5,45", "7,8,9,10,11,12", "20,21,30,31,40,44", "6,16,26,36,41,42",
    };

    public static int[][] Parse(string[] sets) => sets.Select(s => s.Split(',').Select(int.Parse).ToArray()).ToArray();

    public void Dispose() => Host.Dispose();
}
