/*
 * Starts the app on a saved-sets file in which impossible entries stand ahead of sound ones, and
 * checks what is shown, logged, kept aside and written back. File_ builds the file text from one
 * sound entry per list plus the bad entries of a case, and CleanFile is the same text with no bad
 * ones. Each case starts the app twice on one folder: the first start has to clean the file, the
 * second has to find nothing left to report. AssertShown then opens the saved numbers tab in both
 * runs, since the sound entries must survive either way.
 */
using System.Text;
using Lotto645.App.Data;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Saved;

/// <summary>
/// A saved-sets file of the right shape with entries no save of the app can have written: the app starts over
/// it, "내 번호" lists only the entries that can be, the file as it was is kept aside, the cleaned file is
/// written back, and the user is told how many were dropped. Entries with nothing in them go without a word.
/// </summary>
public class ImpossibleRecordsTests
{
    /// <summary>
    /// Deliberately unsorted: the numbers have to come back in this order, both on screen and in
    /// the rewritten file.
    /// </summary>
    private const string Machine = """{"Num_Array":[41,3,20,7,33,12],"mTime":"2026. 12. 22. 오후 9:05:00"}""";
    // An older writer's form of the time: read, so kept.
    private const string Daily = """{"Num_Array":[1,2,3,4,5,6],"mTime":"2026-12-20 10:00:00"}""";
    private const string Search = """{"Num_Array":[10,20,30,40,45,9],"mTime":"2026. 12. 21. 오전 8:00:00"}""";
    /// <summary>
    /// The second row is unplayed, kind "n" with six zeros, which is valid beside a played row; the
    /// cases below break one of those conditions at a time.
    /// </summary>
    private const string Ticket = """{"drwNo":1215,"Games":[{"Kind":"m","Num_Array":[13,15,19,21,44,45]},{"Kind":"n","Num_Array":[0,0,0,0,0,0]}],"mTime":"2026. 3. 15. 오전 9:30:00"}""";

    /// <summary>
    /// The position here is the list number used in the cases: 0 to 2 are the kinds of saved set, 3
    /// the tickets. Sound follows the same order.
    /// </summary>
    private static readonly string[] Keys = { "SaveDataList", "SaveDataList_Daily", "SaveDataList_Search", "SaveDataList_Ticket" };
    private static readonly string[] Sound = { Machine, Daily, Search, Ticket };

    /// <summary>The file as the app writes it, with <paramref name="bad"/> entries at the head of their lists.</summary>
    private static string File_(params (int List, string Entry)[] bad)
    {
        var sb = new StringBuilder("{");
        for (int k = 0; k < 4; k++)
        {
            // The sound entry goes last, so the app has to get past the bad ones to reach it, and
            // each list still holds exactly one entry after cleaning.
            var entries = bad.Where(b => b.List == k).Select(b => b.Entry).Append(Sound[k]);
            sb.Append(k == 0 ? "" : ",").Append('"').Append(Keys[k]).Append("\":[").Append(string.Join(",", entries)).Append(']');
        }
        // Joined by hand without any spaces, because the test compares this text exactly with what
        // the app's own save writes.
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Must stay below Keys and Sound: static fields are initialised in the order they are written,
    /// and File_ reads both.
    /// </summary>
    private static readonly string CleanFile = File_();

    /// <summary>An impossible record, what it is, and how many sets and tickets the user is told were dropped (0, 0: dropped without a word).</summary>
    public static TheoryData<string, (int, string)[], int, int> Cases() => new()
    {
        { "the report's file: too few numbers, numbers out of range, a null time", [(0, """{"Num_Array":[1,2],"mTime":"2026. 12. 22. 오후 9:00:00"}"""), (0, """{"Num_Array":[0,99,-5,300,7,8],"mTime":"2026. 12. 22. 오후 8:00:00"}"""), (2, """{"Num_Array":[1,2,3,4,5,6],"mTime":null}""")], 3, 0 },
        { "a number twice", [(1, """{"Num_Array":[1,2,3,4,5,5],"mTime":"2026. 12. 22. 오후 9:00:00"}""")], 1, 0 },
        { "seven numbers", [(2, """{"Num_Array":[1,2,3,4,5,6,7],"mTime":"2026. 12. 22. 오후 9:00:00"}""")], 1, 0 },
        { "no numbers with a time", [(0, """{"Num_Array":null,"mTime":"2026. 12. 22. 오후 9:00:00"}""")], 1, 0 },
        { "no time", [(1, """{"Num_Array":[1,2,3,4,5,7]}""")], 1, 0 },
        { "a time that is none", [(2, """{"Num_Array":[1,2,3,4,5,7],"mTime":"어제 저녁"}""")], 1, 0 },
        { "the blank stamp written out", [(0, """{"Num_Array":[1,2,3,4,5,7],"mTime":"0001. 1. 1. 오전 12:00:00"}""")], 1, 0 },
        { "a ticket of draw 0", [(3, """{"drwNo":0,"Games":[{"Kind":"q","Num_Array":[1,2,3,4,5,6]}],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 0, 1 },
        { "a ticket of a negative draw", [(3, """{"drwNo":-3,"Games":[{"Kind":"q","Num_Array":[1,2,3,4,5,6]}],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 0, 1 },
        { "a ticket row out of range", [(3, """{"drwNo":1214,"Games":[{"Kind":"q","Num_Array":[1,2,3,4,5,46]},{"Kind":"m","Num_Array":[1,2,3,4,5,6]}],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 0, 1 },
        { "a ticket row with a number twice", [(3, """{"drwNo":1214,"Games":[{"Kind":"q","Num_Array":[1,2,3,4,6,6]}],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 0, 1 },
        { "a ticket row of no kind", [(3, """{"drwNo":1214,"Games":[{"Kind":"qq","Num_Array":[1,2,3,4,5,6]}],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 0, 1 },
        { "an unplayed ticket row with a number", [(3, """{"drwNo":1214,"Games":[{"Kind":"q","Num_Array":[1,2,3,4,5,6]},{"Kind":"n","Num_Array":[0,0,0,0,0,1]}],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 0, 1 },
        { "a ticket with no played row", [(3, """{"drwNo":1214,"Games":[{"Kind":"n","Num_Array":[0,0,0,0,0,0]}],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 0, 1 },
        { "a ticket with no rows", [(3, """{"drwNo":1214,"Games":[],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 0, 1 },
        { "a ticket with six rows", [(3, """{"drwNo":1214,"Games":[""" + string.Join(",", Enumerable.Repeat("""{"Kind":"q","Num_Array":[1,2,3,4,5,6]}""", 6)) + """],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 0, 1 },
        { "a ticket with no time", [(3, """{"drwNo":1214,"Games":[{"Kind":"q","Num_Array":[1,2,3,4,5,6]}],"mTime":null}""")], 0, 1 },
        { "sets and a ticket at once", [(0, """{"Num_Array":[1,2],"mTime":"2026. 12. 22. 오후 9:00:00"}"""), (3, """{"drwNo":0,"Games":[],"mTime":"2026. 3. 15. 오전 9:30:00"}""")], 1, 1 },
        { "entries with nothing in them", [(0, """{"Num_Array":null,"mTime":null}"""), (3, """{"drwNo":null,"Games":null,"mTime":null}"""), (1, "{}")], 0, 0 },
    };

    /// <summary>
    /// The expected sets count covers lists 0 to 2 together and the tickets count covers list 3. In
    /// the first case two entries of list 0 and one of list 2 give 3 and 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Saved_numbers_show_only_the_entries_that_can_be_and_the_file_as_it_was_is_kept(string what, (int, string)[] bad, int sets, int tickets)
    {
        string root = Path.Combine(Path.GetTempPath(), "lotto645-impossible-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folders = Engine.Storage.AppFolders.UnderRoot(root);
            folders.EnsureCreated();
            string path = folders.PersistentDataPath + "History.json";
            // Kept as bytes so the copy set aside can be compared byte for byte with what stood on
            // disk before the start.
            byte[] original = Encoding.UTF8.GetBytes(File_(bad));
            File.WriteAllBytes(path, original);
            // False only for entries with nothing in them, where the expected outcome changes
            // throughout: no toast, a warning in place of an error, and no copy set aside.
            bool told = sets + tickets > 0;

            using (var host = Start(root))
            {
                // Said as the app starts, as a failed save is.
                Assert.Equal(told ? CDataManager.DroppedToast(sets, tickets) : null, ToastText(host));
                // The toast was read before this, one frame after the start; the rest waits until
                // the logo is over.
                host.Run(AppHost.LogoSeconds + 0.1f);

                var dropped = host.Log.Entries.Where(e => e.Message.StartsWith("Dropped from " + path, StringComparison.Ordinal)).ToList();
                // One line has to cover the whole file, even when both sets and tickets were
                // dropped, as in the case with 1 and 1.
                Assert.True(dropped.Count == 1, $"{what}: {dropped.Count} lines say what was dropped");
                var line = dropped[0];
                Assert.Equal(told ? LogLevel.Error : LogLevel.Warning, line.Level);
                if (sets > 0) Assert.Contains($"{sets} saved sets", line.Message);
                if (tickets > 0) Assert.Contains($"{tickets} kept tickets", line.Message);

                var aside = Aside(path);
                if (told)
                {
                    // Assert.Single also proves that the file was set aside once, not once for
                    // each list with a bad entry.
                    Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
                    Assert.EndsWith(" kept as " + aside[0], line.Message);
                    // The suffix is a fixed date and time, which works only because Start leaves
                    // the host's calendar at its default.
                    Assert.EndsWith(".unreadable-20261223-100000", aside[0]);
                }
                else Assert.Empty(aside);
                // Written back through the app's own save, the entries that can be standing as they were.
                Assert.Equal(CleanFile, File.ReadAllText(path));

                AssertShown(host);
            }

            // The next start is quiet.
            using (var again = Start(root))
            {
                // The first host is disposed by now and the file is clean, so there is no toast
                // and no log line, and the number of copies set aside stays as the first run left
                // it.
                Assert.Null(ToastText(again));
                again.Run(AppHost.LogoSeconds + 0.1f);
                Assert.DoesNotContain(again.Log.Messages, m => m.StartsWith("Dropped from", StringComparison.Ordinal));
                Assert.Equal(told ? 1 : 0, Aside(path).Length);
                AssertShown(again);
            }
        }
        finally
        {
            // A folder that cannot be deleted must not fail the case or hide the assertion that
            // really failed.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>"내 번호" as the user opens it: each kind's list holds its one sound set, the ticket list its one ticket.</summary>
    private static void AssertShown(HeadlessHost host)
    {
        var tab = CHistoryTabManager.instance!;
        // If the tab is already open, another one is pressed first, so that the next press really
        // opens it again.
        if (CLottoManager.instance!.mNowTab_Num == 2) host.Press("Btn_TopUI(1)");
        host.Press("Btn_TopUI(2)");
        int[][] expected = { [41, 3, 20, 7, 33, 12], [1, 2, 3, 4, 5, 6], [10, 20, 30, 40, 45, 9] };
        // The stored stamps are turned into 24-hour time: 오후 9:05 has to read 21시 5분. The second
        // stamp comes from the older form of the time.
        string[] stamps = { "2026년 12월 22일       21시 5분 기록", "2026년 12월 20일       10시 0분 기록", "2026년 12월 21일       8시 0분 기록" };
        for (int kind = 0; kind < 3; kind++)
        {
            host.Press($"Btn_Chage_HistoryType({kind})");
            // Only rows in view count, and exactly one may be, so a bad entry that slipped through
            // would fail here.
            var row = Assert.Single(tab.PoolOf(kind), r => r.Node.ActiveInHierarchy);
            // A ball without a sprite text reads as 0, which is in no expected set, so it shows up
            // as a mismatch.
            Assert.Equal(expected[kind], row.mpBall_Img.Select(i => i?.Sprite?.Text is { } t ? int.Parse(t) : 0));
            Assert.Equal(stamps[kind], row.mpDate_Text!.Text);
        }
        host.Press("Btn_Show_TicketList()");
        var ticket = Assert.Single(tab.mpTicketRow_List, r => r.Node.ActiveInHierarchy);
        Assert.StartsWith("제 1215회", ticket.mpDraw_Text!.Text);
    }

    private static HeadlessHost Start(string root)
    {
        var host = AppHost.Create(new HeadlessOptions { Root = root }, g => g.Prefs.SetString(CLottoManager.VersionCodeKey, g.Device.AppVersion));
        host.Start();
        // A single frame is enough for the toast to be readable; callers run the logo time
        // themselves.
        host.Step();
        return host;
    }

    /// <summary>
    /// Null means no toast is in view, which the quiet cases rely on; two at once would throw.
    /// </summary>
    private static string? ToastText(HeadlessHost host) =>
        host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text;

    /// <summary>
    /// Finds the copies beside the file by its name plus the suffix, and gives an empty array when
    /// nothing was set aside.
    /// </summary>
    private static string[] Aside(string path) =>
        Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*");
}
