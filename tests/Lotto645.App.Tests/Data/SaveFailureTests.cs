using Lotto645.App.Data;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Data;

/// <summary>Saves that cannot be written are told to the user, and the sets stay until a save can be written.</summary>
public class SaveFailureTests
{
    private static string? ToastText(HeadlessHost host) =>
        host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text;

    private static readonly DateTime At = new(2026, 12, 23, 10, 0, 0);

    /// <summary>
    /// Real causes of a failed save, each made as the system makes it: what stops the write (on a started app),
    /// what lets it through again, the toast the user reads and the kind the log line names.
    /// </summary>
    public static TheoryData<string> Causes() => new() { "no room", "read-only file system", "no permission", "something in its place" };

    [SkippableTheory]
    [MemberData(nameof(Causes))]
    public void A_failed_save_is_told_by_its_cause_and_the_set_is_written_with_the_next_save(string cause)
    {
        string whyNot = "";
        using var mount = cause is "no room" or "read-only file system" ? PrivateMount.TryCreate(4096, out whyNot) : null;
        if (cause is "no room" or "read-only file system") Skip.If(mount == null, whyNot);
        string root = mount != null ? Path.Combine(mount.Path, "root") : DataManagerRun.NewRoot();
        try
        {
            string history;
            using (var host = AppHost.Ready(new HeadlessOptions { Root = root }))
            {
                var data = CDataManager.instance!;
                history = data.FilePath(data.GameDataFileName);
                var (toast, kind, undo) = Block(cause, mount, host.Folders.DataHome, history);

                data.Add_Data(0, new[] { 1, 2, 3, 4, 5, 6 }, At);
                host.Step();

                Assert.Equal(toast, ToastText(host));
                Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Save Fail " + history + ": " + kind, StringComparison.Ordinal));
                Assert.DoesNotContain("Save Success", host.Log.Messages.TakeLast(3));
                // Kept in memory, shown on the saved list as before.
                Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Assert.Single(data.ListOf(0)).Num_Array);

                // The cause is gone: the next save writes both sets, and says nothing to the user.
                undo();
                host.Run(ToastOverlayGone);
                data.Add_Data(0, new[] { 7, 8, 9, 10, 11, 12 }, At);
                host.Step();
                Assert.Null(ToastText(host));
                Assert.Equal("Save Success", host.Log.Messages[^1]);
            }
            using (var again = AppHost.Ready(new HeadlessOptions { Root = root }))
            {
                var sets = CDataManager.instance!.ListOf(0);
                Assert.Equal(new[] { 7, 1 }, sets.Select(s => s.Num_Array[0]));
            }
        }
        finally
        {
            if (mount == null) DataManagerRun.DeleteRoot(root);
        }
    }

    /// <summary>The stored settings are saved by the same writer and their failure is logged in the same words.</summary>
    [SkippableTheory]
    [MemberData(nameof(Causes))]
    public void A_failed_save_of_the_stored_settings_is_logged_by_its_cause_and_written_with_the_next_change(string cause)
    {
        string whyNot = "";
        using var mount = cause is "no room" or "read-only file system" ? PrivateMount.TryCreate(4096, out whyNot) : null;
        if (cause is "no room" or "read-only file system") Skip.If(mount == null, whyNot);
        string root = mount != null ? Path.Combine(mount.Path, "root") : DataManagerRun.NewRoot();
        try
        {
            using var host = AppHost.Ready(new HeadlessOptions { Root = root });
            var prefs = host.Game.Prefs;
            string path = prefs.FilePath!;
            var (_, kind, undo) = Block(cause, mount, host.Folders.ConfigPath, path);

            prefs.SetInt("SaveProbe", 1);
            host.Step();
            Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"Prefs save failed: {path}: {kind}", StringComparison.Ordinal));
            Assert.True(prefs.IsDirty);

            undo();
            prefs.SetInt("SaveProbe", 2);
            host.Step();
            Assert.False(prefs.IsDirty);
            Assert.Contains("\"SaveProbe\":2", File.ReadAllText(path));
        }
        finally
        {
            if (mount == null) DataManagerRun.DeleteRoot(root);
        }
    }

    /// <summary>Stops the next save of <paramref name="file"/> in <paramref name="folder"/> as <paramref name="cause"/> does; returns what the user and the log are told, and the undoing.</summary>
    private static (string Toast, string Kind, Action Undo) Block(string cause, PrivateMount? mount, string folder, string file)
    {
        switch (cause)
        {
            case "no room":
                mount!.Fill();
                return (CDataManager.SaveFailedToast, "no room", mount.Unfill);
            case "read-only file system":
                mount!.ReadOnly(true);
                return (CDataManager.NoPermissionToast, "no permission", () => mount.ReadOnly(false));
            case "no permission":
                return (CDataManager.NoPermissionToast, "no permission", ClosedFolder.Close(folder));
            default:
                // A folder where the file goes: no rename can replace it, whoever runs the app.
                File.Delete(file);
                Directory.CreateDirectory(file);
                return (CDataManager.NotSavedToast, "other", () => Directory.Delete(file));
        }
    }

    private const float ToastOverlayGone = Lotto645.App.Bridge.ToastOverlay.ShowSeconds + Lotto645.App.Bridge.ToastOverlay.FadeSeconds + 0.5f;

    [Fact]
    public void A_data_folder_that_cannot_be_made_starts_the_app_with_its_records_in_memory()
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            // A file where the data folder belongs: no folder can be made under it, whoever runs the app.
            Directory.CreateDirectory(root);
            File.WriteAllText(Path.Combine(root, "data"), "in the way");

            using var host = AppHost.Ready(new HeadlessOptions { Root = root });

            Assert.True(host.Node("mpTab_2_1").ActiveInHierarchy);
            var data = CDataManager.instance!;
            Assert.True(data.mInMemoryOnly);
            Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Folder not made: " + host.Folders.DataHome, StringComparison.Ordinal));
            Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Records kept in memory only", StringComparison.Ordinal));

            // The sets are kept for the run; no save is tried, so no failure toast follows the first one.
            data.Add_Data(0, new[] { 1, 2, 3, 4, 5, 6 }, At);
            host.Step();
            Assert.Single(data.ListOf(0));
            Assert.NotEqual(CDataManager.SaveFailedToast, ToastText(host));
            Assert.DoesNotContain(host.Log.Messages, m => m.StartsWith("Save Fail", StringComparison.Ordinal));
            Assert.Equal("in the way", File.ReadAllText(Path.Combine(root, "data")));
        }
        finally { DataManagerRun.DeleteRoot(root); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_said_in_a_toast_at_start()
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            Directory.CreateDirectory(root);
            File.WriteAllText(Path.Combine(root, "data"), "in the way");
            using var host = AppHost.Create(new HeadlessOptions { Root = root });
            host.Start();
            host.Step();
            Assert.Equal(CDataManager.InMemoryToast, ToastText(host));
        }
        finally { DataManagerRun.DeleteRoot(root); }
    }
}
