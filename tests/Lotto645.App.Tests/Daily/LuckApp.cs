using Lotto645.App.Ads;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Daily;

/// <summary>
/// The whole app on the daily tab with a stored luck profile, its ads on scripted networks (the ad-network
/// sheet chooses which) and the lotto service at a fixed address, answered by the given HTTP.
/// </summary>
internal sealed class LuckApp : IDisposable
{
    public const string Base = "http://lotto.test/";

    public LuckApp(IHttp? http = null, string adType = "0", Action<Game>? profile = null, string baseUrl = Base)
    {
        Http = http ?? new ScriptedHttp();
        // The service's other requests stay unanswered, so the only errors of a run are the fortune's.
        if (Http is ScriptedHttp scripted)
            scripted.On(u => u.Contains("/lotte/", StringComparison.Ordinal) && !u.Contains("action=luck", StringComparison.Ordinal), _ => new ScriptedHttp.Answer(null, "", double.PositiveInfinity))
                .On(ServiceEndpoints.VersionSheetPath, "1,1,10,7").On(ServiceEndpoints.AdNetworkSheetPath, adType).On(ServiceEndpoints.StatsSheetPath, "0,0");
        Host = AppHost.Ready(new HeadlessOptions { Http = Http }, out var scene, g =>
        {
            g.Platform.With(new ServiceEndpoints(baseUrl)).With<IMobileAds>(Mobile).With<IPlacementAds>(Placement);
            (profile ?? Profile("홍길동"))(g);
        });
        Scene = scene;
        Host.Run(0.5f);
        // A live service's statistics sheet pops its window up over the tabs; a user closes it first.
        if (Host.Node("mpTotal_Result_Window").ActiveInHierarchy) Host.Press("Btn_Total_Result_OK()");
        Host.Press("Btn_TopUI(0)");
        // The second network's rewarded placement is there and its ads are watched to the end, unless a test says otherwise.
        Placement.Ready.Add(Ads.mPlacementID_Reward);
    }

    public IHttp Http { get; }
    public HeadlessHost Host { get; }
    public LottoScene Scene { get; }
    public ScriptedMobileAds Mobile { get; } = new();
    public ScriptedPlacementAds Placement { get; } = new();
    public CDailyTabManager Daily => CDailyTabManager.instance!;
    public CLottoManager Main => CLottoManager.instance!;
    public CGoogleManager Ads => CGoogleManager.instance!;
    public LuckResultScene Windows => Scene.DailyLuck;

    public bool WaitShown => Windows.mpLuckReward_Result_Window_1.ActiveSelf;
    public bool ResultShown => Windows.mpLuckReward_Result_Window_2.ActiveSelf;
    public (bool, int) Popup => (Main.mIsPopup_Window, Main.mPopup_Window_Num);

    /// <summary>The fortune requests sent so far.</summary>
    public List<string> LuckRequests => (Http as ScriptedHttp)?.Requests.Where(u => u.Contains("action=luck", StringComparison.Ordinal)).ToList() ?? new();

    public List<string> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>The six texts of the result window: the combined one, then money, wish, love, direction, business.</summary>
    public string[] Texts => new[]
    {
        Windows.mpLuckResultText_Total.Text, Windows.mpLuckResultText_Money.Text, Windows.mpLuckResultText_Wish.Text,
        Windows.mpLuckResultText_Love.Text, Windows.mpLuckResultText_Place.Text, Windows.mpLuckResultText_Business.Text,
    };

    public float ContentHeight => Windows.mpLuckResult_transform.Rect.SizeDelta.Y;

    /// <summary>Presses the fortune button and lets the ad's outcome reach the main thread.</summary>
    public void AskFortune()
    {
        Host.Press("Btn_LuckReward()");
        Host.Run(0.05f);
    }

    /// <summary>Stored settings of a luck profile; by default a solar 7 March 1985, normal month, male, born 07:40.</summary>
    public static Action<Game> Profile(string name, int sex = 0, int year = 1985, int month = 3, int day = 7,
        int calendar = 0, int leap = 0, int hour = 7, int minute = 40, int timeKnow = 0) => g =>
    {
        var p = g.Prefs;
        p.SetString(CDailyTabManager.LuckNameKey, name);
        p.SetInt(CDailyTabManager.LuckSexKey, sex);
        p.SetInt(CDailyTabManager.LuckYearKey, year);
        p.SetInt(CDailyTabManager.LuckMonthKey, month);
        p.SetInt(CDailyTabManager.LuckDayKey, day);
        p.SetInt(CDailyTabManager.LuckDate1Key, calendar);
        p.SetInt(CDailyTabManager.LuckDate2Key, leap);
        p.SetInt(CDailyTabManager.LuckHourKey, hour);
        p.SetInt(CDailyTabManager.LuckMinuteKey, minute);
        p.SetInt(CDailyTabManager.LuckTimeKnowKey, timeKnow);
    };

    /// <summary>A fortune answer as the service writes it.</summary>
    public static string Answer(string total, string rich, string hope, string love, string place, string business) =>
        RecordJson.ToJson(new CLuckInfoData
        {
            result = "success", message = "ok", total = total, rich = rich, hope = hope, love = love, place = place, business = business,
        });

    public void Dispose() => Host.Dispose();
}
