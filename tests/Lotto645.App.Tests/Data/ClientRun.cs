using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Data;

/// <summary>
/// The whole app started on a folder that may hold stored files, talking to the given HTTP under a fixed base
/// address. The statistics cycle is over once "TotalLog.json" has been read a second time.
/// </summary>
internal sealed class ClientRun : IDisposable
{
    public const string Base = "http://lotto.test/";

    public ClientRun(IHttp http, string? root = null, string baseUrl = Base)
    {
        Root = root ?? DataManagerRun.NewRoot();
        OwnsRoot = root == null;
        // The switch sheets live elsewhere than the lotto service; here they answer as the service's defaults,
        // with the statistics feature closed, so the runs see only the client's own requests fail or succeed.
        Http = http;
        if (http is ScriptedHttp scripted)
            scripted.On(ServiceEndpoints.VersionSheetPath, "1,1,10,7").On(ServiceEndpoints.AdNetworkSheetPath, "1").On(ServiceEndpoints.StatsSheetPath, "0,0");
        Host = AppHost.Create(new HeadlessOptions { Root = Root, Http = http },
            game => game.Platform.With(new ServiceEndpoints(baseUrl)));
    }

    public string Root { get; }
    public IHttp Http { get; }

    /// <summary>The requests to the lotto service, in order; the switch sheets' requests are left out.</summary>
    public List<string> ServiceRequests => Http is ScriptedHttp s
        ? s.Requests.Where(u => u.Contains("/lotte/", StringComparison.Ordinal)).ToList()
        : new List<string>();
    private bool OwnsRoot { get; }
    public HeadlessHost Host { get; }
    public CDataManager Manager => CDataManager.instance!;
    public CLottoManager Main => CLottoManager.instance!;

    public string LottoHistoryPath => Host.Folders.PersistentDataPath + "LottoHistory.json";
    public string TotalLogPath => Host.Folders.PersistentDataPath + "TotalLog.json";

    public ClientRun Start()
    {
        Host.Start();
        return this;
    }

    // A downloaded history read and saved on a worker is waited for too: it is swapped in frames after its answer.
    public bool CycleOver => Host.Log.Messages.Count(m => m is "TotalLog Load Success" or "New File Create TotalLog") >= 2
        && CDataManager.instance is not { IsHistoryArriving: true };

    /// <summary>The client's own lines, in order: everything else the app logs meanwhile is left out.</summary>
    public List<string> ClientLines => Host.Log.Messages.Where(m =>
        m.StartsWith("Fail Whale!", StringComparison.Ordinal) || m.StartsWith("Kelp_Error", StringComparison.Ordinal) ||
        m.StartsWith("URL : ", StringComparison.Ordinal) || m.StartsWith("GetText : ", StringComparison.Ordinal) ||
        m.Contains("TotalLog", StringComparison.Ordinal)).ToList();

    public List<LogEntry> Errors => Host.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();

    public static string Lotte(string query) => Base + "lotte/?" + query;

    public static void Store(string root, string fileName, string json) =>
        DataManagerRun.Prepare(root, fileName, System.Text.Encoding.UTF8.GetBytes(json));

    public static string ListJson(IEnumerable<CLottoData> draws) => "[" + string.Join(",", draws.Select(RecordJson.ToJson)) + "]";

    public static string HistoryJson(IEnumerable<CLottoData> draws) =>
        RecordJson.ToJson(new CLottoHistoryData { LottoData = draws.ToList() });

    public void Dispose()
    {
        Host.Dispose();
        if (OwnsRoot) DataManagerRun.DeleteRoot(Root);
    }
}
