/*
 * Checks what the app does between its start and its first quiet moment: the logo, the first tab,
 * the update notice, the single controller and the analytics switch. Tests that watch the start
 * itself use AppHost.Create, so the version or a fake service can be set before Start runs, and
 * then advance time in measured steps. The update notice test starts several hosts on one data
 * folder, so that what one run stores decides what the next shows. The analytics tests hold the
 * dependency check open with FakeAnalytics and complete it from another thread.
 */
using Lotto645.App.Ads;
using Lotto645.App.Bridge;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

public class StartupTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game clock does not hold the logo
    public void The_logo_stays_3_seconds_of_real_time(float timeScale)
    {
        using var host = AppHost.Create();
        host.Start();
        host.Game.Clock.TimeScale = timeScale;
        // Together with the 0.2 seconds below this brackets the limit: the logo is up at 2.9
        // seconds and gone at 3.1.
        host.Run(2.9f);
        Assert.True(host.Node("mpLogo").ActiveSelf);
        host.Run(0.2f);
        Assert.False(host.Node("mpLogo").ActiveSelf);
    }

    [Fact]
    public void The_app_starts_on_the_ball_machine_tab()
    {
        using var host = AppHost.Ready();
        // The ball machine tab consists of two panels, and both must be active together.
        Assert.True(host.Node("mpTab_2_1").ActiveInHierarchy);
        Assert.True(host.Node("mpTab_2_2").ActiveInHierarchy);
        Assert.False(host.Node("mpTab_1").ActiveInHierarchy);
        Assert.Equal("1.0.0", CLottoManager.instance!.mVersionCode);
    }

    [Fact]
    public void A_second_controller_created_later_removes_itself_and_the_first_stays()
    {
        using var host = AppHost.Ready(null, out var scene);
        // Keeps the three controllers as one tuple, so a single comparison after the step shows
        // that none was replaced.
        var first = (CLottoManager.instance!, CAndroidPluginManager.instance!, CGoogleManager.instance!);
        var extra = new Lotto645.Engine.Scene.Node("Extra", scene.Controllers);
        extra.AddBehaviour(new CLottoManager());
        // The newcomer is gone after this frame, and its whole node with it, not just the
        // behaviour.
        host.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Equal(first, (CLottoManager.instance!, CAndroidPluginManager.instance!, CGoogleManager.instance!));
        // The first one still runs the app.
        host.Back();
        Assert.True(host.Node("mpExit_Window").ActiveInHierarchy);
    }

    [Fact]
    public void The_update_notice_shows_after_a_version_change_until_dismissed_with_the_tick()
    {
        // A folder with a unique name keeps parallel or earlier runs from supplying a stored
        // version; it is deleted in the finally block even when an assert fails.
        var root = Path.Combine(Path.GetTempPath(), "lotto645-shell-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The same options go to every run below, so preferences outlive each host. Each host
            // is disposed before the next one starts on the folder.
            var options = new HeadlessOptions { Root = root };

            // First run of 1.0.0: the notice, and no ads until it is closed.
            using (var host = Run(options, "1.0.0"))
            {
                var main = CLottoManager.instance!;
                Assert.True(host.Node("mpUpdate_Notice_Window").ActiveInHierarchy);
                // 6 is the notice's pop-up number. The ad start is logged only once the notice is
                // closed, so the count goes from 0 to 1 across the press below.
                Assert.Equal((true, 6), (main.mIsPopup_Window, main.mPopup_Window_Num));
                Assert.Equal(0, host.CountLog("StartGameAD"));
                host.Press("Btn_Update_Notice_OK()"); // closed without the tick
                Assert.False(host.Node("mpUpdate_Notice_Window").ActiveInHierarchy);
                Assert.Equal((false, 0), (main.mIsPopup_Window, main.mPopup_Window_Num));
                Assert.Equal(1, host.CountLog("StartGameAD"));
            }

            // Without the tick it comes back; the back key closes it as OK does, tick and all.
            using (var host = Run(options, "1.0.0"))
            {
                Assert.True(host.Node("mpUpdate_Notice_Window").ActiveInHierarchy);
                // Three presses walk the toggle: on, off, on. The image is checked after the
                // second and third, so the notice is closed with the tick set.
                host.Press("Btn_Update_Notice_Check()");
                host.Press("Btn_Update_Notice_Check()");
                Assert.False(host.Node("mpUpdate_Notice_Check_Img").ActiveSelf);
                host.Press("Btn_Update_Notice_Check()");
                Assert.True(host.Node("mpUpdate_Notice_Check_Img").ActiveSelf);
                host.Back();
                Assert.False(host.Node("mpUpdate_Notice_Window").ActiveInHierarchy);
                // The back key must be used up by the notice; if it also reached the tab, the exit
                // window would open.
                Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
                Assert.Equal(1, host.CountLog("StartGameAD"));
            }

            // Dismissed with the tick: no notice for this version, ads at once.
            using (var host = Run(options, "1.0.0"))
            {
                Assert.False(host.Node("mpUpdate_Notice_Window").ActiveInHierarchy);
                Assert.Equal(0, CLottoManager.instance!.mPopup_Window_Num);
                Assert.Equal(1, host.CountLog("StartGameAD"));
                // The stored version now equals the running one. It took closing with the tick to
                // get here: the first run closed without it and the notice came back.
                Assert.Equal("1.0.0", host.Game.Prefs.GetString("VersionCode"));
            }

            // The next version brings it back.
            using (var host = Run(options, "1.1.0"))
            {
                Assert.True(host.Node("mpUpdate_Notice_Window").ActiveInHierarchy);
                Assert.Equal(0, host.CountLog("StartGameAD"));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Starts the app as the given version and runs past the 3 seconds of the logo. The version
    /// must be set before Start, because the start decides whether to show the notice. The caller
    /// disposes the host, which frees the folder for the next run.
    /// </summary>
    private static HeadlessHost Run(HeadlessOptions options, string version)
    {
        var host = AppHost.Create(options);
        host.Device.AppVersion = version;
        host.Start();
        host.Run(3.1f);
        return host;
    }

    [Fact]
    public void Closing_the_update_notice_over_the_statistics_window_leaves_number_11()
    {
        using var host = AppHost.Create();
        host.Start();
        var main = CLottoManager.instance!;
        // After the start's own statistics decision (no sheet here: the window stays closed).
        host.Run(3.1f);
        // The statistics step shows the window while the notice is open: under the notice, which keeps the key.
        main.Set_Total_Result_Data(true);
        // Both windows are up, but the pop-up number stays 6, so the back key still belongs to the
        // notice. Closing it must hand over to 11 and not clear the pop-up flag, or the statistics
        // window would be left open without the key.
        Assert.True(main.IsTotalResultShown);
        Assert.Equal((true, 6), (main.mIsPopup_Window, main.mPopup_Window_Num));
        host.Press("Btn_Update_Notice_OK()");
        Assert.Equal((true, 11), (main.mIsPopup_Window, main.mPopup_Window_Num));
    }

    [Fact]
    public async Task Analytics_collection_is_switched_on_when_the_dependency_check_completes_whatever_its_status()
    {
        // The fake's check stays pending until the test completes it, so the state before and
        // after completion can be told apart.
        var analytics = new FakeAnalytics();
        using var host = AppHost.Create(before: g => g.Platform.With<IAnalytics>(analytics));
        host.Start();
        host.Run(1f);
        // One check for the start-up of analytics, one by the ad controller, which logs a failure.
        Assert.Equal(2, analytics.Checks);
        Assert.False(analytics.IsCollectionEnabled);

        // The check completes on another thread; the switch follows on the main thread's next frame.
        await Task.Run(() => analytics.Complete.SetResult(AnalyticsDependencyStatus.Unavailable)).WaitAsync(TimeSpan.FromSeconds(60));
        // One frame is needed, since the completion arrived on a pool thread and the switch is
        // made on the main thread.
        host.Step();
        Assert.True(analytics.IsCollectionEnabled);
        // Two callers waited for the check, but only one of them may switch collection on.
        Assert.Equal(1, analytics.Switches);
    }

    // Each case: how the dependency check ends, and the error line the ad controller logs for it (null: none).
    [Theory]
    [InlineData("Available", null)]
    [InlineData("Unavailable", CGoogleManager.AnalyticsDependencyError + "Unavailable")]
    [InlineData("throws", CGoogleManager.AnalyticsDependencyError + "no play services")]
    public async Task The_ad_controller_asks_for_the_dependency_check_at_creation_and_logs_only_a_failure(string outcome, string? error)
    {
        var analytics = new FakeAnalytics();
        using var host = AppHost.Create(before: g => g.Platform.With<IAnalytics>(analytics));
        host.Start();
        host.Run(0.2f);
        // At least one check must be running by now, and nothing may be logged while it is
        // pending; otherwise an error found later could not be put down to the outcome.
        Assert.True(analytics.Checks >= 1);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith(CGoogleManager.AnalyticsDependencyError, StringComparison.Ordinal));

        await Task.Run(() =>
        {
            // A thrown check is played by faulting the task. The expected line then ends in the
            // exception's message, whereas a bad status ends in the status name, as in the prefix
            // followed by Unavailable.
            if (outcome == "throws") analytics.Complete.SetException(new InvalidOperationException("no play services"));
            else analytics.Complete.SetResult(Enum.Parse<AnalyticsDependencyStatus>(outcome));
        }).WaitAsync(TimeSpan.FromSeconds(60));
        host.Step();
        var logged = host.Log.Entries.Where(e => e.Message.StartsWith(CGoogleManager.AnalyticsDependencyError, StringComparison.Ordinal)).ToList();
        // Compares the whole list, so a failure logged twice fails as surely as one not logged,
        // and a null error expects an empty list.
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, logged.Select(e => e.Message));
        Assert.All(logged, e => Assert.Equal(LogLevel.Error, e.Level));
    }

    [Fact]
    public void The_desktop_analytics_layer_switches_collection_on_after_its_check()
    {
        // No fake is registered, so the platform's own analytics layer runs and its log message is
        // the sign of success. The wait is bounded by 60 seconds of real time.
        using var host = AppHost.Create();
        host.Start();
        Assert.True(host.RunUntilReal(() => host.Log.Messages.Contains("Analytics collection enabled"), TimeSpan.FromSeconds(60)));
    }

    /// <summary>
    /// Stands in for the analytics service: it counts the calls and lets the test choose when and
    /// how the check ends.
    /// </summary>
    private sealed class FakeAnalytics : IAnalytics
    {
        /// <summary>
        /// Every caller gets this one task, so completing it once releases them all. It can be
        /// completed only once; a second SetResult or SetException would throw.
        /// </summary>
        public readonly TaskCompletionSource<AnalyticsDependencyStatus> Complete = new();
        public int Checks, Switches;
        public bool IsCollectionEnabled { get; private set; }

        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
        {
            Checks++;
            return Complete.Task;
        }

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
            // Counted apart from the flag, because switching on twice would leave the flag looking
            // the same.
            Switches++;
            IsCollectionEnabled = enabled;
        }
    }
}
