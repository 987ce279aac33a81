/*
 * Runs the app against a real service host over HTTP to see its statistics switches and figures
 * arrive on screen. The service starts before the test and is stopped after it, with its own
 * folder, while the app keeps its preferences in a second folder that both starts share. Start
 * builds an app on that folder and returns once the expected sheet answer has been logged. Between
 * the two starts the test edits the service's config, so the second start sees other switches with
 * the first start's preferences still in place.
 */
using System.Text.Json.Nodes;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Data;
using Lotto645.Engine.Platform;
using Lotto645.Service;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Stats;

/// <summary>The real service's statistics sheet over real HTTP, switched by its operator between two starts.</summary>
public sealed class LiveSheetTests : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-sheet-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test runs, so the null never reaches a
    /// test.
    /// </summary>
    private LottoServiceHost _service = null!;

    public async Task InitializeAsync() => _service = await LottoServiceHost.StartAsync(_dir);

    public async Task DisposeAsync()
    {
        // The service is stopped first, so that its folder is not deleted under a running host.
        await _service.DisposeAsync();
        DataManagerRun.DeleteRoot(_dir);
    }

    /// <summary>A start that has read the statistics sheet's <paramref name="answer"/> (the version sheet answers too, in its own time).</summary>
    private HeadlessHost Start(string root, HttpClientTransport http, string answer)
    {
        var host = AppHost.Ready(new HeadlessOptions { Root = root, Http = http },
            g => g.Platform.With(new ServiceEndpoints(_service.BaseAddress.ToString())));
        // The answer takes real time, so the limit is real time too. The small dt keeps the game
        // clock from running far ahead while frames are spent waiting.
        Assert.True(host.RunUntilReal(() => host.Log.Messages.Contains("GoogleSheet : " + answer), TimeSpan.FromSeconds(60), dt: 0.001f),
            "the sheet did not answer:\n" + string.Join("\n", host.Log.Messages.TakeLast(20)));
        // One more frame after the log line lets the app act on the answer before the caller looks
        // at the windows.
        host.Step();
        return host;
    }

    [Fact]
    public async Task The_window_pops_up_with_the_services_figures_and_stays_reachable_after_the_operator_closes_the_feature()
    {
        string root = DataManagerRun.NewRoot();
        using var http = new HttpClientTransport();
        using var client = new HttpClient();
        try
        {
            // One reported set, so the figures are not all zero.
            await client.GetStringAsync(_service.BaseAddress + "lotte/?action=save&id=live-sheet&num[]=1,2,3,4,5,6");
            // The expected figures are read from the service itself: the one set saved above gives
            // a now_log of 1, which the window must show as "1".
            var now = RecordJson.FromJson<CTotalResultData>(await client.GetStringAsync(_service.BaseAddress + "lotte/?action=now"));
            Assert.Equal(1, now.now_log);

            using (var first = Start(root, http, "1,1"))
            {
                Assert.Equal(1, first.CountLog("GoogleSheet : 1,1"));
                Assert.True(first.Node("mpTotal_Result_Window").ActiveInHierarchy);
                Assert.Equal("1", first.Node("mpTotalResult_Now_LogCount_Txt").Label!.Text);
                // The expected text goes through CLottoManager.Count, so this compares the figure
                // and leaves the number format to that method.
                Assert.Equal(CLottoManager.Count(now.total_user), first.Node("mpTotalResult_Total_UserCount_Txt").Label!.Text);
                Assert.Equal(1, first.Game.Prefs.GetInt(CLottoManager.TotalLogIsOpenKey));
                first.Game.Quit();
            }

            // The operator closes the feature and the pop-up in the service's config; the service reads it again.
            string config = Path.Combine(_dir, "config.json");
            var json = JsonNode.Parse(File.ReadAllText(config))!;
            json["statistics"]!["featureOpen"] = 0;
            json["statistics"]!["popUpAtStart"] = 0;
            File.WriteAllText(config, json.ToJsonString());
            // Asking the service directly first separates a config that was not read again from an
            // app that ignores the answer.
            Assert.Equal("0,0", await client.GetStringAsync(_service.StatsSheetAddress));

            using var second = Start(root, http, "0,0");
            Assert.Equal(1, second.CountLog("GoogleSheet : 0,0"));
            Assert.False(second.Node("mpTotal_Result_Window").ActiveInHierarchy);
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, second.Game.Prefs.GetInt(CLottoManager.TotalLogStartOpenKey, -1));
            second.Press("Btn_Open_SideMenu()");
            second.Press("Btn_Open_Record()");
            // The answer "0,0" stops the pop-up at start, but the entry still opens the window in
            // a folder where an earlier start stored the feature as open.
            Assert.True(second.Node("mpTotal_Result_Window").ActiveInHierarchy);
        }
        finally { DataManagerRun.DeleteRoot(root); }
    }
}
