using System.Collections.Concurrent;
using Lotto645.App.Data;
using Lotto645.App.Results;
using Lotto645.App.Tests.Draw;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Data;

/// <summary>
/// A downloaded history is read and saved on a worker and swapped in on the main thread: the screens show it
/// once it is in, a failed save is still said on the main thread, and of two downloads the newer one stays.
/// </summary>
public class HistoryArrivalTests : IClassFixture<LiveService>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly LiveService _service;

    public HistoryArrivalTests(LiveService service) => _service = service;

    /// <summary>The app's data manager before the app starts, so a watcher is in place before its first download.</summary>
    private static CDataManager ManagerOf(ClientRun run) =>
        run.Host.AllNodes.SelectMany(n => n.Behaviours).OfType<CDataManager>().Single();

    private sealed record Seen(CDataManager.HistoryStep Step, int Number, int Thread);

    private static ConcurrentQueue<Seen> Watch(CDataManager m, Action<CDataManager.HistoryStep, int>? also = null)
    {
        var seen = new ConcurrentQueue<Seen>();
        m.mHistoryStepSeen = (step, n) =>
        {
            seen.Enqueue(new Seen(step, n, Environment.CurrentManagedThreadId));
            also?.Invoke(step, n);
        };
        return seen;
    }

    [Fact]
    public void A_first_start_reads_and_saves_the_download_on_a_worker_and_the_past_draws_screen_shows_it()
    {
        using var http = new HttpClientTransport();
        var served = _service.FullList();
        using var run = new ClientRun(http, baseUrl: _service.BaseUrl);
        var seen = Watch(ManagerOf(run));
        // Whoever steps the frames is the app's main thread.
        int main = Environment.CurrentManagedThreadId;
        var logThreads = new ConcurrentQueue<(string Message, int Thread)>();
        run.Host.Log.AddSink(e => logThreads.Enqueue((e.Message, Environment.CurrentManagedThreadId)));
        // This version is the one the user last saw, as on any start after the first: no update notice covers the tabs.
        run.Host.Game.Prefs.SetString(Lotto645.App.Shell.CLottoManager.VersionCodeKey, run.Host.Game.Device.AppVersion);
        run.Start();

        Assert.True(run.Host.RunUntilReal(() => run.CycleOver && run.Manager.mLottoHistoryData.LottoData.Count == served.Count, Patience, dt: 0.001f));
        Assert.Equal(served, run.Manager.mLottoHistoryData.LottoData);
        Assert.Equal(ClientRun.HistoryJson(served), File.ReadAllText(run.LottoHistoryPath));
        Assert.Empty(run.Errors);

        Assert.Equal(new[] { CDataManager.HistoryStep.Read, CDataManager.HistoryStep.Save }, seen.Select(s => s.Step));
        Assert.All(seen, s => Assert.NotEqual(main, s.Thread));
        // What the history's arrival logs is said by the main thread, as every other line of the client.
        Assert.Equal(main, Assert.Single(logThreads, l => l.Message.StartsWith("draw history loaded: ", StringComparison.Ordinal)).Thread);

        // The past draws screen, opened with its tab, lists the downloaded draws newest first.
        run.Host.Run(AppHost.LogoSeconds + 0.5f);
        if (run.Host.Node("mpTotal_Result_Window").ActiveInHierarchy) run.Host.Press("Btn_Total_Result_OK()");
        run.Host.Press("Btn_TopUI(4)");
        var screen = CLottoHistoryManager.instance!;
        var first = screen.mpLottoHistoryObject_List[0];
        Assert.True(first.Node.ActiveInHierarchy);
        Assert.Equal(served[0].drwNo, first.mIndex);
        Assert.Equal($"{served[0].drwNo}회", first.mpIndex_Text.Text);
    }

    [Fact]
    public void A_downloaded_history_that_cannot_be_saved_is_kept_in_memory_and_the_failure_logged_by_the_main_thread()
    {
        using var http = new HttpClientTransport();
        var served = _service.FullList();
        using var run = new ClientRun(http, baseUrl: _service.BaseUrl);
        int main = Environment.CurrentManagedThreadId;
        var logThreads = new ConcurrentQueue<(LogEntry Entry, int Thread)>();
        run.Host.Log.AddSink(e => logThreads.Enqueue((e, Environment.CurrentManagedThreadId)));
        run.Start();
        // A folder where the file goes, after it was read at start: no rename can replace it, whoever runs the app.
        Directory.CreateDirectory(run.LottoHistoryPath);

        Assert.True(run.Host.RunUntilReal(() => run.CycleOver && run.Manager.mLottoHistoryData.LottoData.Count == served.Count, Patience, dt: 0.001f));
        Assert.Equal(served, run.Manager.mLottoHistoryData.LottoData);
        var failed = Assert.Single(logThreads, l => l.Entry.Message.StartsWith("Save Fail " + run.LottoHistoryPath + ": other", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, failed.Entry.Level);
        Assert.Equal(main, failed.Thread);
        Assert.True(Directory.Exists(run.LottoHistoryPath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(run.LottoHistoryPath)!, ".LottoHistory.json.*.tmp"));
    }

    private const string FullKey = "limit=10000";

    /// <summary>Which of two downloads in flight a worker holds back until the other's history is in.</summary>
    public static TheoryData<string> HeldBack() => new() { "the older", "the newer" };

    [Theory]
    [MemberData(nameof(HeldBack))]
    public void Of_two_downloads_in_flight_the_newer_answer_stays_in_memory_and_on_disk_whichever_worker_ends_first(string held)
    {
        var real = Draws.Real();
        var older = real.Skip(1).ToList();
        var newer = real;
        // The stored history is current: the start makes no download, so the two below are the run's first two.
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(newer.Skip(2)));
        int asked = 0;
        var http = new ScriptedHttp()
            .On("limit=1&order", ClientRun.ListJson(new[] { newer[2] }))
            .On("action=now", "{\"last_user\":1,\"last_log\":2,\"now_user\":3,\"now_log\":4,\"total_user\":5,\"total_log\":6}")
            .On("action=sum", "{\"rank1\":1,\"rank2\":2,\"rank3\":3,\"rank4\":4,\"rank5\":5}")
            .On("action=result", "{\"result\":\"success\",\"message\":\"ok\",\"rank1\":0,\"rank2\":0,\"rank3\":1,\"rank4\":9,\"rank5\":90}")
            // The service gains a draw between the two answers; the newer answer comes a little later.
            .On(u => u.Contains(FullKey, StringComparison.Ordinal),
                _ => ++asked == 1 ? new ScriptedHttp.Answer(null, ClientRun.ListJson(older)) : new ScriptedHttp.Answer(null, ClientRun.ListJson(newer), 0.2));
        using var run = new ClientRun(http, root);
        run.Host.WaitsForBackground = false; // a worker is held back on purpose
        using var gate = new ManualResetEventSlim();
        int heldNumber = held == "the older" ? 1 : 2;
        var seen = Watch(ManagerOf(run), (step, n) =>
        {
            if (step == CDataManager.HistoryStep.Read && n == heldNumber) gate.Wait(Patience);
        });
        run.Start();
        try
        {
            Assert.True(run.Host.RunUntil(() => run.CycleOver, 70));
            Assert.DoesNotContain(run.ServiceRequests, u => u.Contains(FullKey, StringComparison.Ordinal));

            run.Manager.DownLoadLottoData();
            run.Manager.DownLoadLottoData();
            var first = held == "the older" ? newer : older;
            Assert.True(run.Host.RunUntilReal(() => run.Manager.mLottoHistoryData.LottoData.SequenceEqual(first), Patience));
            // The other download is still under way: its answer has not come yet, or its worker is held.
            Assert.True(run.Manager.IsHistoryBusy);
        }
        finally
        {
            gate.Set();
        }
        Assert.True(run.Host.RunUntilReal(() => !run.Manager.IsHistoryBusy, Patience));

        Assert.Equal(newer, run.Manager.mLottoHistoryData.LottoData);
        Assert.Equal(ClientRun.HistoryJson(newer), File.ReadAllText(run.LottoHistoryPath));
        Assert.Equal(new[] { 1, 2 }, seen.Where(s => s.Step == CDataManager.HistoryStep.Read).Select(s => s.Number).Order());
        Assert.Empty(run.Errors);
        DataManagerRun.DeleteRoot(root);
    }
    [Fact]
    public void Quitting_while_a_downloaded_history_is_being_saved_waits_for_the_save_and_leaves_the_file_whole()
    {
        var real = Draws.Real();
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(real.Skip(1).Take(10)));
        var http = new ScriptedHttp()
            .On("limit=1&order", ClientRun.ListJson(new[] { real[0] }))
            .On(FullKey, ClientRun.ListJson(real));
        using var run = new ClientRun(http, root);
        run.Host.WaitsForBackground = false; // the quit must come while the save runs
        using var saving = new ManualResetEventSlim();
        // A slow disk: the save is under way for a while after the app is told to quit.
        Watch(ManagerOf(run), (step, _) =>
        {
            if (step != CDataManager.HistoryStep.Save) return;
            saving.Set();
            Thread.Sleep(300);
        });
        run.Start();

        Assert.True(run.Host.RunUntilReal(() => saving.IsSet, Patience));
        run.Host.Game.Quit();

        Assert.Equal(ClientRun.HistoryJson(real), File.ReadAllText(run.LottoHistoryPath));
        DataManagerRun.DeleteRoot(root);
    }
}
