using Lotto645.App.Data;
using Lotto645.App.Stats;
using Lotto645.Engine.Platform;
using Lotto645.Service;

namespace Lotto645.App.Tests.Data;

/// <summary>The lotto service itself, on a loopback port in this process, with a database of its own.</summary>
public sealed class LiveService : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-live-" + Guid.NewGuid().ToString("N"));

    public LottoServiceHost Host { get; private set; } = null!;
    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };
    public string BaseUrl => Host.BaseAddress.ToString();

    public async Task InitializeAsync() => Host = await LottoServiceHost.StartAsync(_dir);

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        DataManagerRun.DeleteRoot(_dir);
    }

    public string Get(string query) => Client.GetStringAsync(BaseUrl + "lotte/?" + query).GetAwaiter().GetResult();

    public List<CLottoData> FullList() => RecordJson.ListFromJson<CLottoData>(Get("action=list&page=1&limit=10000&order=desc"));

    public CTotalResultData Now() => RecordJson.FromJson<CTotalResultData>(Get("action=now"));
}

/// <summary>The client against the real service over real HTTP: what a user's first and later starts do.</summary>
public class ServiceClientLiveTests : IClassFixture<LiveService>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly LiveService _service;

    public ServiceClientLiveTests(LiveService service) => _service = service;

    private ClientRun Run(string root, HttpClientTransport http) => new(http, root, _service.BaseUrl);

    // Small frames: the 30 s limit is counted in frame time, and a busy machine must not make a real answer late.
    private static void UntilOver(ClientRun run, Func<bool>? more = null) =>
        Assert.True(run.Host.RunUntilReal(() => run.CycleOver && (more?.Invoke() ?? true), Patience, dt: 0.001f),
            "the statistics cycle did not end:\n" + string.Join("\n", run.ClientLines.Select(l => l.Length > 200 ? l[..200] : l)));

    [Fact]
    public void First_start_downloads_the_whole_history_and_the_statistics_later_starts_only_what_changed()
    {
        string root = DataManagerRun.NewRoot();
        using var http = new HttpClientTransport();
        var served = _service.FullList();
        Assert.True(served.Count >= 1215);

        // First start, no files at all.
        using (var first = Run(root, http).Start())
        {
            UntilOver(first, () => File.Exists(first.LottoHistoryPath));
            var m = first.Manager;
            Assert.Equal(served, m.mLottoHistoryData.LottoData);
            Assert.Equal(ClientRun.HistoryJson(served), File.ReadAllText(first.LottoHistoryPath));
            Assert.Equal((served[0].drwNo, served[0].firstPrzwnerCo), (m.mLatestNum, m.mLatestRank1_Count));

            var stats = RecordJson.FromJson<CTotalLogData>(File.ReadAllText(first.TotalLogPath));
            // The last draw of the statistics is the calendar's (the run starts on Wednesday 2026-12-23), the one
            // the service's user and set counts are about, however far its stored results lag behind.
            Assert.Equal(1255, stats.LastRoundNumber);
            Assert.Equal(_service.Get("action=sum"), RecordJson.ToJson(stats.RankResultData));
            Assert.Equal(_service.Get("action=result&no=1255"), RecordJson.ToJson(stats.LastRankResultData));
            Assert.NotEqual(KoreanTime.Earliest, stats.LogLoadTime);
            Assert.True(first.Main.mIsTotalLog_DownCompleteAll);
            Assert.Empty(first.Errors);
            first.Host.Game.Quit();
        }

        // Second start: the history is current, nothing is downloaded or written; the statistics come again.
        var written = File.GetLastWriteTimeUtc(ClientPath(root, "LottoHistory.json"));
        byte[] before = File.ReadAllBytes(ClientPath(root, "LottoHistory.json"));
        using (var second = Run(root, http).Start())
        {
            UntilOver(second);
            Assert.DoesNotContain(second.Host.Log.Messages, l => l.StartsWith("URL : ", StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllBytes(second.LottoHistoryPath));
            Assert.Equal(written, File.GetLastWriteTimeUtc(second.LottoHistoryPath));
            Assert.Equal(served, second.Manager.mLottoHistoryData.LottoData);
            Assert.Contains("TotalLogData Save Success", second.Host.Log.Messages);
        }

        // A corrected winner count of the newest draw: the whole list comes again and replaces the stored one.
        var edited = served.ToList();
        edited[0] = edited[0] with { firstPrzwnerCo = edited[0].firstPrzwnerCo + 1 };
        edited.RemoveRange(10, edited.Count - 10);
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(edited));
        using (var third = Run(root, http).Start())
        {
            Assert.Equal(edited, third.Manager.mLottoHistoryData.LottoData);
            UntilOver(third, () => third.Manager.mLottoHistoryData.LottoData.Count == served.Count);
            Assert.Contains("URL : " + _service.BaseUrl + "lotte/?action=list&page=1&limit=10000&order=desc", third.Host.Log.Messages);
            Assert.Equal(served, third.Manager.mLottoHistoryData.LottoData);
            Assert.Equal(ClientRun.HistoryJson(served), File.ReadAllText(third.LottoHistoryPath));
        }
        DataManagerRun.DeleteRoot(root);
    }

    [Fact]
    public void The_whole_history_travels_compressed_and_arrives_whole()
    {
        string root = DataManagerRun.NewRoot();
        using var relay = new RecordingRelay(_service.Host.BaseAddress);
        // The transport the desktop uses, as it makes itself.
        using var http = new HttpClientTransport();
        var served = _service.FullList();
        int plainBytes = System.Text.Encoding.UTF8.GetByteCount(_service.Get("action=list&page=1&limit=10000&order=desc"));

        using (var run = new ClientRun(http, root, relay.BaseUrl).Start())
        {
            UntilOver(run, () => File.Exists(run.LottoHistoryPath));
            Assert.Equal(served, run.Manager.mLottoHistoryData.LottoData);
            Assert.Equal(ClientRun.HistoryJson(served), File.ReadAllText(run.LottoHistoryPath));
            Assert.Empty(run.Errors);
        }

        // The list's answer came coded, and all the answers of the start together are far smaller than the plain list.
        var wire = relay.Received;
        string heads = System.Text.Encoding.Latin1.GetString(wire);
        Assert.Contains("Content-Encoding: br", heads, StringComparison.OrdinalIgnoreCase);
        Assert.True(wire.Length < plainBytes / 4, $"{wire.Length} bytes on the wire for a list of {plainBytes}");
        DataManagerRun.DeleteRoot(root);
    }

    private static string ClientPath(string root, string file) =>
        Lotto645.Engine.Storage.AppFolders.UnderRoot(root).PersistentDataPath + file;

    [Fact]
    public void Reports_reach_the_service_and_its_counts_change()
    {
        string root = DataManagerRun.NewRoot();
        using var http = new HttpClientTransport();
        using var run = Run(root, http).Start();
        UntilOver(run);
        // An id that would add a set of its own if it were not encoded.
        CGameInfoManager.instance!.mUniqueID = "live-" + Guid.NewGuid().ToString("N")[..8] + "&num[]=1,2,3,4,5,6";
        var before = _service.Now();

        run.Manager.Send_NumberData("3,7,12,20,33,41");
        run.Manager.Send_NumberData("1,2,3,4,5,6", "40,41,42,43,44,45", "9,19,29,39,44,45", "10,20,30,31,32,33", "5,4,3,2,1,6");

        CTotalResultData after = before;
        Assert.True(run.Host.RunUntilReal(() => (after = _service.Now()).now_log >= before.now_log + 6, Patience),
            $"the reports did not arrive: now_log {before.now_log} then {after.now_log}");
        run.Host.Run(0.5f);
        after = _service.Now();
        Assert.Equal(before.now_log + 6, after.now_log);
        Assert.Equal(before.total_log + 6, after.total_log);
        Assert.Equal(before.now_user + 1, after.now_user);
        Assert.Equal(before.total_user + 1, after.total_user);

        // The next start's statistics show the new counts.
        run.Host.Dispose();
        using var next = Run(root, http).Start();
        UntilOver(next);
        Assert.Equal(RecordJson.ToJson(after), RecordJson.ToJson(next.Manager.mTotalLogData.TotalResultData));
        DataManagerRun.DeleteRoot(root);
    }
}
