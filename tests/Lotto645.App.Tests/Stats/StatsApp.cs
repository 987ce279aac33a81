using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Data;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Stats;

/// <summary>
/// Starts of the whole app on one folder, so stored settings carry from one start to the next, against a
/// scripted lotto service whose statistics sheet answers as the test says (null: unreachable).
/// </summary>
internal sealed class StatsApp : IDisposable
{
    public const string Base = "http://lotto.test/";
    public const string SheetUrl = Base + ServiceEndpoints.StatsSheetPath;
    public static readonly DateTime Morning = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    public const string NowAnswer = "{\"last_user\":1000000,\"last_log\":12345678,\"now_user\":999,\"now_log\":1000,\"total_user\":2147483647,\"total_log\":0}";
    public const string SumAnswer = "{\"rank1\":1,\"rank2\":22,\"rank3\":333,\"rank4\":4444,\"rank5\":55555}";
    public const string ResultAnswer = "{\"result\":\"success\",\"message\":\"ok\",\"rank1\":0,\"rank2\":0,\"rank3\":7,\"rank4\":1234,\"rank5\":98765}";
    public static readonly string LatestAnswer = ClientRun.ListJson(new[] { Draw.Draws.Real()[0] });

    private HeadlessHost? _host;

    public string Root { get; } = DataManagerRun.NewRoot();
    public HeadlessHost Host => _host ?? throw new InvalidOperationException("Not started.");
    public ScriptedHttp Http { get; private set; } = null!;
    public CLottoManager Main => CLottoManager.instance!;

    /// <summary>A service that answers every statistics request well; the sheet as given.</summary>
    public static ScriptedHttp Service(string? sheet, double sheetDelay = 0)
    {
        var http = new ScriptedHttp()
            .On("limit=1&order", LatestAnswer)
            .On("limit=10000", ClientRun.ListJson(Draw.Draws.Real()))
            .On("action=now", NowAnswer)
            .On("action=sum", SumAnswer)
            .On("action=result", ResultAnswer)
            .On(ServiceEndpoints.VersionSheetPath, "1,1,10,7")
            .On(ServiceEndpoints.AdNetworkSheetPath, "1");
        if (sheet == null) http.Fail(ServiceEndpoints.StatsSheetPath, "Cannot resolve destination host");
        else http.On(ServiceEndpoints.StatsSheetPath, sheet, sheetDelay);
        return http;
    }

    /// <summary>
    /// A start past its logo at <paramref name="at"/> (the previous one ends first). The statistics cycle
    /// and the sheet answer within the first frames, so the window's start decision has been taken.
    /// </summary>
    public StatsApp Start(string? sheet, DateTime? at = null, ScriptedHttp? http = null, Action<Engine.Game>? before = null)
    {
        Stop();
        Http = http ?? Service(sheet);
        _host = AppHost.Ready(new HeadlessOptions { Root = Root, Start = at ?? Morning, Http = Http },
            game =>
            {
                game.Platform.With(new ServiceEndpoints(Base));
                before?.Invoke(game);
            });
        return this;
    }

    public void Stop()
    {
        if (_host == null) return;
        _host.Game.Quit();
        _host.Dispose();
        _host = null;
    }

    public bool WindowShown => Host.Node("mpTotal_Result_Window").ActiveInHierarchy;
    public bool SignShown => Host.Node("mpTotalResult_ComingSoon").ActiveSelf;
    public bool TickShown => Host.Node("mpTotal_Result_Check_Img").ActiveSelf;
    public (bool, int) Register => (Main.mIsPopup_Window, Main.mPopup_Window_Num);
    public string Text(string node) => Host.Node(node).Label!.Text;

    /// <summary>A stored int setting, or null when the app never wrote it.</summary>
    public int? Stored(string key) => Host.Game.Prefs.HasKey(key) ? Host.Game.Prefs.GetInt(key) : null;

    public void Dispose()
    {
        Stop();
        DataManagerRun.DeleteRoot(Root);
    }
}
