using System.Text;
using Lotto645.App.Data;
using Lotto645.App.Qr;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>
/// Whatever stands on disk under the name of a stored file, the app starts to its tabs: a file that cannot
/// be read as what it holds is kept aside with its bytes untouched, an error says so, and the defaults apply.
/// </summary>
public class BrokenFilesStartupTests
{
    /// <summary>Every file the app and its platform layers read at start, with a sound content to cut.</summary>
    private static readonly (string Name, Func<AppFolders, string> PathOf, string Sound)[] Files =
    {
        ("History.json", f => f.PersistentDataPath + "History.json",
            """{"SaveDataList":[{"Num_Array":[1,2,3,4,5,6],"mTime":"2026-12-20 10:00:00"}],"SaveDataList_Daily":[],"SaveDataList_Search":[]}"""),
        ("LottoHistory.json", f => f.PersistentDataPath + "LottoHistory.json",
            """{"LottoData":[{"drwNo":1,"drwtNo1":10,"drwtNo2":23,"drwtNo3":29,"drwtNo4":33,"drwtNo5":37,"drwtNo6":40,"drwNoDate":"2002-12-07","firstWinamnt":0,"firstPrzwnerCo":0,"bnusNo":16}]}"""),
        ("TotalLog.json", f => f.PersistentDataPath + "TotalLog.json", RecordJson.ToJson(new CTotalLogData())),
        ("prefs.json", f => Path.Combine(f.ConfigPath, "prefs.json"), """{"VersionCode":"1.0.0","ResultPush_OP":1}"""),
        ("settings.json", f => Path.Combine(f.ConfigPath, AppSettings.FileName), """{"ServiceBaseUrl":"","AdFill":"fill"}"""),
        ("notifications.json", f => Path.Combine(f.StatePath, PlatformBuilder.NotificationFileName), """{"Channels":[],"Pending":[],"NextId":1}"""),
        ("permissions.json", f => Path.Combine(f.StatePath, AppPermissions.FileName), """{"android.permission.CAMERA":true}"""),
        ("permissions-dont-ask.json", f => Path.Combine(f.StatePath, AppPermissions.DontAskFileName), """["android.permission.CAMERA"]"""),
    };

    /// <summary>Broken contents every stored file must survive; null bytes stand for a folder in the file's place.</summary>
    private static IEnumerable<(string Kind, Func<string, byte[]?> Make)> Contents()
    {
        yield return ("cut", sound => Encoding.UTF8.GetBytes(sound[..(sound.Length / 2)]));
        yield return ("random", _ =>
        {
            var bytes = new byte[300];
            new Random(645).NextBytes(bytes);
            return bytes;
        });
        yield return ("empty", _ => Array.Empty<byte>());
        yield return ("json null", _ => "null"u8.ToArray());
        yield return ("a number", _ => "42"u8.ToArray());
        yield return ("a text", _ => "\"hello\""u8.ToArray());
        yield return ("wrong shape", sound => sound.StartsWith('[') ? "{\"a\":1}"u8.ToArray() : "[1,2,3]"u8.ToArray());
        yield return ("UTF-16", sound => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(sound)).ToArray());
        yield return ("a folder", _ => null);
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var (kind, _) in Contents())
                data.Add(file.Name, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_app_starts_to_its_tabs_with_the_bad_file_kept_aside(string fileName, string kind)
    {
        var file = Files.Single(f => f.Name == fileName);
        byte[]? bytes = Contents().Single(c => c.Kind == kind).Make(file.Sound);
        Run(file.PathOf, bytes);
    }

    /// <summary>Values that are null where a list, a text or a flag belongs.</summary>
    [Theory]
    [InlineData("settings.json", """{"ServiceBaseUrl":null}""")]
    [InlineData("settings.json", """{"AdFill":null,"TermsUrl":null}""")]
    [InlineData("permissions.json", """{"android.permission.CAMERA":null}""")]
    [InlineData("permissions-dont-ask.json", """[null]""")]
    [InlineData("History.json", """{"SaveDataList":[null]}""")]
    [InlineData("LottoHistory.json", """{"LottoData":[null]}""")]
    public void Nulls_in_a_stored_file_are_kept_aside_too(string fileName, string content)
    {
        var file = Files.Single(f => f.Name == fileName);
        Run(file.PathOf, Encoding.UTF8.GetBytes(content));
    }

    /// <summary>
    /// The records and the reminders' schedule read a null as "not given": the file is read, not kept aside
    /// (rewriting it loses nothing it held), and the app starts.
    /// </summary>
    [Theory]
    [InlineData("notifications.json", """{"Channels":null,"Pending":null}""")]
    [InlineData("notifications.json", """{"Channels":null,"Pending":[]}""")]
    [InlineData("notifications.json", """{"Channels":[],"Pending":null}""")]
    [InlineData("History.json", """{"SaveDataList":null,"SaveDataList_Search":[{"Num_Array":null,"mTime":null}]}""")]
    [InlineData("LottoHistory.json", """{"LottoData":[{"drwNo":null,"drwNoDate":null}]}""")]
    [InlineData("prefs.json", """{"VersionCode":null}""")]
    public void Nulls_inside_a_record_or_schedule_read_as_defaults(string fileName, string content)
    {
        var file = Files.Single(f => f.Name == fileName);
        string root = NewRoot();
        try
        {
            string path = Put(root, file.PathOf, Encoding.UTF8.GetBytes(content));
            using (var host = Start(root))
            {
                AssertAtTabs(host);
                Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal));
            }
            Assert.Empty(Aside(path));
        }
        finally { Delete(root); }
    }

    /// <summary>A link that leads nowhere (here, to itself) cannot be opened, even by a superuser.</summary>
    [Fact]
    public void A_stored_file_that_cannot_be_opened_is_kept_aside()
    {
        foreach (var file in Files)
        {
            string root = NewRoot();
            try
            {
                var folders = AppFolders.UnderRoot(root);
                folders.EnsureCreated();
                string path = file.PathOf(folders);
                File.CreateSymbolicLink(path, path);
                using (var host = Start(root))
                {
                    AssertAtTabs(host);
                    Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path + " kept as", StringComparison.Ordinal));
                }
                var aside = Assert.Single(Aside(path));
                Assert.Equal(path, new FileInfo(aside).LinkTarget);
            }
            finally { Delete(root); }
        }
    }

    private static void Run(Func<AppFolders, string> pathOf, byte[]? bytes)
    {
        string root = NewRoot();
        try
        {
            string path = Put(root, pathOf, bytes);
            using (var host = Start(root))
            {
                AssertAtTabs(host);
                Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path + " kept as", StringComparison.Ordinal));
                host.Run(1f);
            }
            string aside = Assert.Single(Aside(path));
            if (bytes == null)
            {
                Assert.True(Directory.Exists(aside), "the folder was not kept aside");
                Assert.True(File.Exists(Path.Combine(aside, "inside.txt")));
            }
            else
            {
                Assert.Equal(bytes, File.ReadAllBytes(aside));
            }
            // A second start finds the file the first one wrote in its place, or none: nothing more is kept aside.
            using (var again = Start(root))
            {
                AssertAtTabs(again);
                Assert.DoesNotContain(again.Log.Entries, e => e.Message.Contains(path + " kept as", StringComparison.Ordinal));
            }
            Assert.Single(Aside(path));
        }
        finally { Delete(root); }
    }

    private static string Put(string root, Func<AppFolders, string> pathOf, byte[]? bytes)
    {
        var folders = AppFolders.UnderRoot(root);
        folders.EnsureCreated();
        string path = pathOf(folders);
        if (bytes == null)
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        }
        else
        {
            File.WriteAllBytes(path, bytes);
        }
        return path;
    }

    /// <summary>The app headless on the root, with the file-kept reminders a desktop has, past its logo.</summary>
    private static HeadlessHost Start(string root) =>
        AppHost.Ready(new HeadlessOptions { Root = root }, game =>
            game.Platform.With<ILocalNotifications>(new InProcessNotifications(Path.Combine(game.Folders.StatePath, PlatformBuilder.NotificationFileName), game.Log, keepBadFileAside: game.Calendar)));

    private static void AssertAtTabs(HeadlessHost host)
    {
        Assert.True(host.Node("mpTab_2_1").ActiveInHierarchy, "the app did not reach its tabs");
        Assert.False(host.Node("mpLogo").ActiveSelf);
    }

    private static string[] Aside(string path) =>
        Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*");

    private static string NewRoot() => Path.Combine(Path.GetTempPath(), "lotto645-broken-" + Guid.NewGuid().ToString("N"));

    private static void Delete(string root)
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
