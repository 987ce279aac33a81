/*
 * Checks how the app reaches a plug-in object by class and method name through PluginBridge, and
 * what happens when the class, the method or the call fails. BridgeWith builds a bridge that is
 * registered before the app starts, because the app hands over its activity during start.
 * RecordingPlugin notes the calls that arrive and FailingPlugin produces the failures, which are
 * then read from the host's log. The last test uses the desktop's own plug-in and restarts the app
 * on the same folder.
 */
using Lotto645.App.Bridge;
using Lotto645.App.Qr;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Bridge;

public class PluginBridgeTests
{
    /// <summary>A plug-in that records what reaches it by name.</summary>
    private sealed class RecordingPlugin : IPluginObject
    {
        public readonly List<(string Method, object?[] Args)> Calls = new();

        /// <summary>
        /// False means that the method does not exist here. Such a call is not recorded, so Calls
        /// holds accepted calls only, in the order they came.
        /// </summary>
        public bool Invoke(string method, object?[] args)
        {
            if (method is not ("SetUnityActivity" or "ToastMessage" or "OpenAppPermissionSetting")) return false;
            Calls.Add((method, args));
            return true;
        }
    }

    /// <summary>
    /// With a null plugin the class stays unregistered, which is how the missing-class case is
    /// made. The activity is a function, so the platform is asked when the field is read, not while
    /// the bridge is being built.
    /// </summary>
    private static PluginBridge BridgeWith(Game game, Func<IPluginObject>? plugin, object? activity = null)
    {
        var bridge = new PluginBridge(game.Log);
        bridge.RegisterStatic(PluginBridge.PlayerClass, PluginBridge.CurrentActivityField, () => activity ?? game.Platform.Get<PluginActivity>());
        if (plugin != null) bridge.RegisterClass(CAndroidPluginManager.PluginClass, plugin);
        return bridge;
    }

    /// <summary>
    /// The counter in the factory shows that one plug-in object serves all three calls. The
    /// activity must arrive before any other call, without a test step asking for it.
    /// </summary>
    [Fact]
    public void The_activity_goes_to_the_plugin_first_and_once_then_calls_go_by_name()
    {
        var plugin = new RecordingPlugin();
        int made = 0;
        using var host = AppHost.Ready(before: g => g.Platform.With(BridgeWith(g, () => { made++; return plugin; })));
        var activity = host.Game.Platform.Get<PluginActivity>();
        Assert.NotNull(activity);

        // The event button is in the side menu, so the menu is opened first. Its press is what
        // produces the "ToastMessage" call.
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_Open_Event()");
        CAndroidPluginManager.instance!.GoAppPermissionSetting();

        Assert.Equal(new[] { "SetUnityActivity", "ToastMessage", "OpenAppPermissionSetting" }, plugin.Calls.Select(c => c.Method));
        Assert.Same(activity, Assert.Single(plugin.Calls[0].Args));
        Assert.Equal(new object?[] { "곧 업데이트 될 예정입니다." }, plugin.Calls[1].Args);
        // A call without arguments reaches the plug-in with an empty array, not null.
        Assert.Empty(plugin.Calls[2].Args);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_missing_plugin_class_is_an_error_in_the_log_and_the_next_call_tries_again()
    {
        PluginBridge? bridge = null;
        // The bridge is created inside the start callback but kept in an outer variable, so that
        // the class can be registered later, while the app is running.
        using var host = AppHost.Ready(before: g => g.Platform.With(bridge = BridgeWith(g, null)));
        var errors = host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(CAndroidPluginManager.PluginClass));
        Assert.Equal(1, errors); // the activity hand-over at start

        CAndroidPluginManager.instance!.ToastMessage("하나");
        // The count rises from one to two: a failed creation is not remembered, and each call
        // tries and logs again.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(CAndroidPluginManager.PluginClass)));

        // Once the class is there, the next call makes the object and reaches it.
        var plugin = new RecordingPlugin();
        bridge!.RegisterClass(CAndroidPluginManager.PluginClass, () => plugin);
        CAndroidPluginManager.instance.ToastMessage("둘");
        // Only the second toast arrives. Neither the activity nor the first toast, both lost while
        // the class was missing, is sent again.
        var call = Assert.Single(plugin.Calls);
        Assert.Equal("ToastMessage", call.Method);
        Assert.Equal(new object?[] { "둘" }, call.Args);
    }

    [Fact]
    public void A_missing_method_or_a_failing_call_is_logged_and_does_not_escape()
    {
        // No answers from the service, so the only errors are the bridge's.
        using var host = AppHost.Ready(new HeadlessOptions { Http = ScriptedHttp.Unanswered() });
        var bridge = new PluginBridge(host.Log);
        bridge.RegisterClass("x.Failing", () => new FailingPlugin());
        var obj = bridge.New("x.Failing")!;

        // The plug-in answers false, which the bridge logs as an error naming the method.
        bridge.Call(obj, "NoSuchMethod", 1, 2);
        bridge.Call(obj, "Throw");
        obj.Dispose();
        // A call on a disposed object is the third logged error; like the others it must not throw
        // into the caller.
        bridge.Call(obj, "Throw");

        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("NoSuchMethod", errors[0]);
        Assert.Contains("boom", errors[1]);
    }

    /// <summary>
    /// Offers both kinds of failure: an exception for "Throw", and false, meaning no such method,
    /// for any other name.
    /// </summary>
    private sealed class FailingPlugin : IPluginObject
    {
        public bool Invoke(string method, object?[] args) =>
            method == "Throw" ? throw new InvalidOperationException("boom") : false;
    }

    [Fact]
    public void The_desktop_plugin_opens_the_apps_permission_page_with_the_camera_and_keeps_the_choice()
    {
        // A fresh folder for each run, so the permission starts as not granted. Both hosts below
        // share it, which is what lets the second one see the first one's choice.
        var root = Path.Combine(Path.GetTempPath(), "lotto645-perm-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = AppHost.Ready(new HeadlessOptions { Root = root }))
            {
                var permissions = host.Game.Platform.Get<AppPermissions>()!;
                Assert.False(permissions.IsGranted(AppPermissions.Camera));

                CAndroidPluginManager.instance!.GoAppPermissionSetting();
                host.Step();
                Assert.True(host.Node("AppPermissionSetting_Window").ActiveInHierarchy);
                // The label is fetched once and read again after the toggle, so the open window
                // must update it in place.
                var state = host.Node("Permission_Camera").Find("State")!.Label!;
                Assert.Equal("허용 안 됨", state.Text);

                host.Press("Btn_Toggle_CameraPermission()");
                Assert.True(permissions.IsGranted(AppPermissions.Camera));
                Assert.Equal("허용됨", state.Text);

                // The back key returns to the app; the app itself does not hear it.
                host.Back();
                Assert.False(host.Node("AppPermissionSetting_Window").ActiveInHierarchy);
                Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
                Assert.False(CLottoManager.instance!.mIsPopup_Window);
                // With the permission window gone, the next back key goes to the app and opens its
                // exit window.
                host.Back();
                Assert.True(host.Node("mpExit_Window").ActiveInHierarchy);
            }

            // The grant is kept by the system, not in the app's settings.
            using (var host = AppHost.Ready(new HeadlessOptions { Root = root }))
            {
                Assert.True(host.Game.Platform.Get<AppPermissions>()!.IsGranted(AppPermissions.Camera));
                Assert.False(host.Game.Prefs.HasKey(AppPermissions.Camera));
            }
        }
        finally
        {
            // Both hosts are disposed by their using blocks before this runs, also when an
            // assertion fails.
            Directory.Delete(root, recursive: true);
        }
    }
}
