/*
 * Checks CDataManager, which keeps three JSON records (saved number sets, draw history,
 * statistics), through a DataManagerRun that starts a game over a folder and collects what is
 * logged. A test acts on run.Manager, then compares three things: the record in memory, the exact
 * bytes or text on disk, and the ordered log messages. Files that must exist at start-up are
 * written with Prepare before the run is built, because loading happens while it starts. Tests
 * that reuse or prefill a folder create its root themselves and delete it in a finally block,
 * after the run inside the try has been disposed.
 */
using System.Text;
using Lotto645.App.Data;
using Lotto645.App.Tests.Draw;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Tests.Data;

/// <summary>
/// The manager registers itself in the static CDataManager.instance and a second holder removes
/// itself, so two runs must not overlap: one has to be disposed before the next is built.
/// </summary>
public class CDataManagerTests
{
    /// <summary>
    /// The five sets share no number, so a comparison of Num_Array shows exactly which set sits at
    /// which position.
    /// </summary>
    private static readonly int[] A = { 1, 2, 3, 4, 5, 6 }, B = { 7, 8, 9, 10, 11, 12 }, C = { 13, 14, 15, 16, 17, 18 },
        D = { 19, 20, 21, 22, 23, 24 }, E = { 25, 26, 27, 28, 29, 30 };

    /// <summary>
    /// The 321 milliseconds and the hour 22 are there on purpose: the stored text is a 12-hour
    /// clock ending at seconds, so reading it back gives 22:05:09 with no fraction.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 23, 22, 5, 9, 321);
    private const string StampText = "2026. 12. 23. 오후 10:05:09";
    /// <summary>
    /// Compared with the whole file, so it fixes the key order, the absence of whitespace, and that
    /// empty lists are written rather than left out.
    /// </summary>
    private const string EmptyHistory = "{\"SaveDataList\":[],\"SaveDataList_Daily\":[],\"SaveDataList_Search\":[]}";

    [Fact]
    public void First_start_without_files_logs_the_paths_and_creates_nothing()
    {
        using var run = new DataManagerRun();
        var m = run.Manager;

        Assert.Same(m, CDataManager.instance);
        // A start logs five messages here: path and outcome for the history, path and outcome for
        // the draw history, and an outcome without a path for the statistics. Later tests rely on
        // these positions.
        Assert.Equal(new[] { run.HistoryPath, "New File Create", run.LottoHistoryPath, "New File Create", "New File Create TotalLog" }, run.Messages);
        // The name is appended to the folder's path: the file lies beside the folder, in the app's own parent folder.
        Assert.EndsWith(Path.Combine("lotto645", "filesHistory.json"), run.HistoryPath);
        Assert.False(File.Exists(run.HistoryPath) || File.Exists(run.LottoHistoryPath) || File.Exists(run.TotalLogPath));
        Assert.Equal(EmptyHistory, RecordJson.ToJson(m.GameData));
        Assert.Empty(m.LottoHistoryData.LottoData);
        Assert.Equal(RecordJson.ToJson(new CTotalLogData()), RecordJson.ToJson(m.TotalLogData));
        Assert.Empty(m.mLatestLottoHistoryData.LottoData);
        Assert.Equal((0, 0), (m.mLatestNum, m.mLatestRank1_Count));
    }

    [Fact]
    public void Quitting_writes_the_saved_history_even_when_nothing_changed()
    {
        using var run = new DataManagerRun();
        // Nothing was added, so the file can come only from quitting; the draw history and the
        // statistics are not written by it.
        run.Host.Game.Quit();

        Assert.Equal(EmptyHistory, File.ReadAllText(run.HistoryPath));
        Assert.Equal("Save Success", run.Messages[^1]);
        Assert.False(File.Exists(run.LottoHistoryPath) || File.Exists(run.TotalLogPath));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new int[0])]
    [InlineData(null)]
    public void A_set_without_six_numbers_is_refused_and_nothing_is_saved(int[]? numbers)
    {
        using var run = new DataManagerRun();
        // One valid set is saved first so that a file exists; the refusal is then proved by
        // unchanged bytes and a count still at one.
        run.Manager.Add_Data(0, A, Stamp);
        byte[] before = File.ReadAllBytes(run.HistoryPath);

        run.Manager.Add_Data(0, numbers!, Stamp);

        Assert.Equal("Data Number List Error", run.Messages[^1]);
        Assert.Single(run.Manager.GameData.SaveDataList);
        Assert.Equal(before, File.ReadAllBytes(run.HistoryPath));
    }

    /// <summary>
    /// Kinds 0 and 1 have their own lists and the other values tried, 7 and -1 as well as 2, land
    /// in the search list.
    /// </summary>
    [Theory]
    [InlineData(0, "SaveDataList")]
    [InlineData(1, "SaveDataList_Daily")]
    [InlineData(2, "SaveDataList_Search")]
    [InlineData(7, "SaveDataList_Search")]
    [InlineData(-1, "SaveDataList_Search")]
    public void A_set_goes_to_the_list_of_its_kind_stamped_and_saved_at_once(int kind, string key)
    {
        using var run = new DataManagerRun();
        // The numbers are unsorted because the file must hold them in the order given, 41 first
        // and 12 last.
        run.Manager.Add_Data(kind, new[] { 41, 3, 20, 7, 33, 12 }, Stamp);

        Assert.Equal("Save Success", run.Messages[^1]);
        var expected = new StringBuilder("{");
        foreach (var k in new[] { "SaveDataList", "SaveDataList_Daily", "SaveDataList_Search" })
        {
            // A length of 1 means just the opening brace is there, so the first key gets no comma.
            // For kind 1 the result is an empty SaveDataList, one entry in SaveDataList_Daily,
            // then an empty SaveDataList_Search.
            if (expected.Length > 1) expected.Append(',');
            expected.Append('"').Append(k).Append("\":[");
            if (k == key) expected.Append("{\"Num_Array\":[41,3,20,7,33,12],\"mTime\":\"" + StampText + "\"}");
            expected.Append(']');
        }
        expected.Append('}');
        Assert.Equal(expected.ToString(), File.ReadAllText(run.HistoryPath, Encoding.UTF8));
    }

    [Fact]
    public void Five_daily_sets_with_one_stamp_read_newest_first_and_survive_a_restart()
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            using (var run = new DataManagerRun(root))
            {
                // With the same stamp on all five, time cannot decide the order: it has to come
                // from the order of adding, A to E in, E to A out.
                foreach (var set in new[] { A, B, C, D, E }) run.Manager.Add_Data(1, set, Stamp);
                var daily = run.Manager.GameData.SaveDataList_Daily;
                Assert.Equal(new[] { E, D, C, B, A }, daily.Select(s => s.Num_Array));
                Assert.All(daily, s => Assert.Equal(StampText, s.mTime));
            }
            // The first run is closed by its own block before this one opens on the same root, so
            // what is read here came from disk.
            using (var again = new DataManagerRun(root))
            {
                // The daily sets were saved to the history file alone, so the other two records
                // still report a new file.
                Assert.Equal(new[] { again.HistoryPath, "Load Success", again.LottoHistoryPath, "New File Create", "New File Create TotalLog" }, again.Messages);
                var daily = again.Manager.GameData.SaveDataList_Daily;
                Assert.Equal(new[] { E, D, C, B, A }, daily.Select(s => s.Num_Array));
                Assert.True(KoreanTime.TryParse(daily[0].mTime, out var t));
                Assert.Equal(new DateTime(2026, 12, 23, 22, 5, 9), t);
            }
        }
        finally
        {
            DataManagerRun.DeleteRoot(root);
        }
    }

    [Fact]
    public void Deleting_removes_one_set_or_one_whole_list_and_saves()
    {
        using var run = new DataManagerRun();
        var m = run.Manager;
        m.Add_Data(0, A, Stamp);
        m.Add_Data(0, B, Stamp);
        m.Add_Data(1, C, Stamp);
        m.Add_Data(2, D, Stamp);

        // The newest set comes first, so index 0 is B and A is what remains.
        m.Delete_HistoryData(0, 0);
        Assert.Equal(new[] { A }, m.GameData.SaveDataList.Select(s => s.Num_Array));
        Assert.Equal(RecordJson.ToJson(m.GameData), File.ReadAllText(run.HistoryPath));

        m.Delete_HistoryData_All(1);
        Assert.Empty(m.GameData.SaveDataList_Daily);
        Assert.Single(m.GameData.SaveDataList);
        Assert.Single(m.GameData.SaveDataList_Search);

        m.Delete_HistoryData_All(0);
        m.Delete_HistoryData_All(2);
        Assert.Equal(EmptyHistory, File.ReadAllText(run.HistoryPath));
        Assert.Equal("Save Success", run.Messages[^1]);
    }

    /// <summary>
    /// List 0 holds two sets, so 2 is the first index past its end. The daily list is empty, which
    /// makes even 0 invalid, and kind 5 falls to the empty search list. The extreme integers must
    /// be refused by the range check, not cause an exception.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(5, int.MaxValue)]
    [InlineData(0, int.MinValue)]
    public void Deleting_outside_the_list_changes_nothing_and_says_why(int kind, int index)
    {
        using var run = new DataManagerRun();
        run.Manager.Add_Data(0, A, Stamp);
        run.Manager.Add_Data(0, B, Stamp);
        byte[] before = File.ReadAllBytes(run.HistoryPath);

        run.Manager.Delete_HistoryData(kind, index);

        Assert.Equal(2, run.Manager.GameData.SaveDataList.Count);
        Assert.Equal(before, File.ReadAllBytes(run.HistoryPath));
        var last = run.Host.Log.Entries[^1];
        Assert.Equal(LogLevel.Error, last.Level);
        Assert.StartsWith("Delete_HistoryData Index Error", last.Message);
        Assert.Contains($"index {index}", last.Message);
    }

    [Fact]
    public void Stored_files_written_by_hand_load_by_name()
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            DataManagerRun.Prepare(root, "History.json", Encoding.UTF8.GetBytes(
                "{\"SaveDataList_Daily\":[{\"Num_Array\":[1,2,3,4,5,6],\"mTime\":\"2026. 1. 3. \\uC624\\uC804 12:00:01\"}],\"NotAList\":{\"x\":1},\"SaveDataList\":[]}"));
            // A partial record: fields the file does not mention keep their defaults, which is why
            // rank1 is expected to be 0 beside the stored rank5 of 99.
            DataManagerRun.Prepare(root, "TotalLog.json", Encoding.UTF8.GetBytes(
                "{\"LastRoundNumber\":1215,\"RankResultData\":{\"rank5\":99},\"LogLoadTime\":\"2026. 3. 14. 오후 9:00:00\"}"));
            var real = new CLottoHistoryData { LottoData = Draws.Real() };
            DataManagerRun.Prepare(root, "LottoHistory.json", RecordJson.ToUtf8(real));

            using var run = new DataManagerRun(root);
            var m = run.Manager;
            var newest = real.LottoData[0];
            // A history with draws adds this sixth message between its own outcome and that of the
            // statistics; the newest draw is the first in the list.
            string ready = $"draw history loaded: {real.LottoData.Count} draws, newest {newest.drwNo} ({newest.drwNoDate})";
            Assert.Equal(new[] { run.HistoryPath, "Load Success", run.LottoHistoryPath, "Load Success", ready, "TotalLog Load Success" }, run.Messages);
            Assert.Empty(m.GameData.SaveDataList_Search);
            Assert.Equal("2026. 1. 3. 오전 12:00:01", Assert.Single(m.GameData.SaveDataList_Daily).mTime);
            Assert.Equal(real.LottoData, m.LottoHistoryData.LottoData);
            Assert.Equal((1215, 99, 0), (m.TotalLogData.LastRoundNumber, m.TotalLogData.RankResultData.rank5, m.TotalLogData.RankResultData.rank1));
            Assert.True(KoreanTime.TryParse(m.TotalLogData.LogLoadTime, out var loaded));
            Assert.Equal(new DateTime(2026, 3, 14, 21, 0, 0), loaded);
        }
        finally
        {
            DataManagerRun.DeleteRoot(root);
        }
    }

    [Fact]
    public void The_draw_history_and_the_statistics_are_saved_by_their_own_operations()
    {
        using var run = new DataManagerRun();
        var m = run.Manager;
        m.mLottoHistoryData = new CLottoHistoryData { LottoData = Draws.Real() };
        // Saving the draw history logs nothing on success, unlike the other two saves, so the
        // message count must stay the same.
        int lines = run.Messages.Count;
        m.Save_Json_LottoData();
        Assert.Equal(lines, run.Messages.Count);
        Assert.Equal(RecordJson.ToUtf8(m.mLottoHistoryData), File.ReadAllBytes(run.LottoHistoryPath));

        m.mTotalLogData.TotalResultData.total_user = 4321;
        m.mTotalLogData.LogLoadTime = KoreanTime.Format(Stamp);
        m.SaveTotalLogData();
        Assert.Equal("TotalLogData Save Success", run.Messages[^1]);
        // A blank record replaces the saved one, so the 4321 and the stamp checked below can come
        // only from the file.
        m.mTotalLogData = new CTotalLogData();
        m.LoadTotalLogData();
        Assert.Equal("TotalLog Load Success", run.Messages[^1]);
        Assert.Equal(4321, m.TotalLogData.TotalResultData.total_user);
        Assert.Equal(StampText, m.TotalLogData.LogLoadTime);
    }

    [Fact]
    public void A_holder_without_a_record_loads_it_when_asked_and_saves_it_back()
    {
        using var run = new DataManagerRun();
        run.Manager.Add_Data(2, A, Stamp);
        // Dropping the record makes the GameData getter load it from the file and then save it
        // back, as the last three messages show.
        run.Manager.mGameData = null!;

        var data = run.Manager.GameData;

        Assert.Equal(A, Assert.Single(data.SaveDataList_Search).Num_Array);
        Assert.Equal(new[] { run.HistoryPath, "Load Success", "Save Success" }, run.Messages.TakeLast(3));
    }

    /// <summary>
    /// Two ways to fail: text that is not complete JSON, and valid JSON of the wrong shape, such as
    /// an array or a string where an object is expected.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles() => new()
    {
        { "History.json", "{\"SaveDataList\":[{\"Num_Array\":[1,2," },
        { "History.json", "\u0000\u0001garbage" },
        { "LottoHistory.json", "[{\"drwNo\":1}]" },
        { "TotalLog.json", "{\"TotalResultData\":\"many\"}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_untouched_and_the_run_goes_on(string fileName, string content)
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(content);
            string path = DataManagerRun.Prepare(root, fileName, bytes);

            using var run = new DataManagerRun(root);
            // The kept copy's name is the file's own name plus a suffix that varies from run to
            // run, so it is found by pattern.
            string[] aside = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*");
            string kept = Assert.Single(aside);
            Assert.Equal(bytes, File.ReadAllBytes(kept));
            Assert.False(File.Exists(path));
            var error = Assert.Single(run.Host.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains(kept, error.Message);
            // Start-up went on past the bad file: every load ran and logged one outcome, the bad one its error.
            Assert.Equal(5, run.Messages.Count);
            Assert.Equal((run.HistoryPath, run.LottoHistoryPath), (run.Messages[0], run.Messages[2]));
            // Positions 1, 3 and 4 are the outcomes of the history, the draw history and the
            // statistics; which one holds the error depends on the file under test.
            Assert.Contains(error.Message, new[] { run.Messages[1], run.Messages[3], run.Messages[4] });
            Assert.DoesNotContain("Load Success", run.Messages);

            // All three records are saved, so whichever file was bad is written anew while its
            // kept copy must stay as it was.
            run.Manager.Add_Data(0, A, Stamp);
            run.Manager.mLottoHistoryData.LottoData.Add(Draws.Make(1, 1, 2, 3, 4, 5, 6, 7));
            run.Manager.Save_Json_LottoData();
            run.Manager.SaveTotalLogData();

            Assert.True(File.Exists(path));
            Assert.Equal(bytes, File.ReadAllBytes(kept));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*"));
        }
        finally
        {
            DataManagerRun.DeleteRoot(root);
        }
    }

    /// <summary>Stored draws no draw can be, each with the drawn numbers and bonus as stored.</summary>
    public static TheoryData<string, CLottoData> ImpossibleDraws() => new()
    {
        { "draw number 0", Draws.Make(0, 1, 2, 3, 4, 5, 6, 7) },
        { "a number twice", Draws.Make(1216, 1, 1, 3, 4, 5, 6, 7) },
        { "the bonus among the numbers", Draws.Make(1216, 1, 2, 3, 4, 5, 6, 6) },
        { "a number past 45", Draws.Make(1216, 1, 2, 3, 4, 5, 46, 7) },
        { "no bonus", Draws.Make(1216, 1, 2, 3, 4, 5, 6, 0) },
    };

    [Theory]
    [MemberData(nameof(ImpossibleDraws))]
    public void A_stored_draw_no_draw_can_be_is_dropped_with_the_file_kept_and_the_rest_written_back(string what, CLottoData bad)
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            var real = Draws.Real().Take(3).ToList();
            // The bad draw goes in front, where the newest one is expected, so dropping it must
            // also move the newest stored draw on to real[0].
            byte[] original = RecordJson.ToUtf8(new CLottoHistoryData { LottoData = real.Prepend(bad).ToList() });
            string path = DataManagerRun.Prepare(root, "LottoHistory.json", original);

            using var run = new DataManagerRun(root);

            Assert.Equal(real, run.Manager.LottoHistoryData.LottoData);
            // No save is called in this test: the cleaned list is written back during start-up
            // itself.
            Assert.Equal(RecordJson.ToUtf8(new CLottoHistoryData { LottoData = real }), File.ReadAllBytes(path));
            string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*"));
            Assert.Equal(original, File.ReadAllBytes(aside));
            var line = Assert.Single(run.Host.Log.Entries, e => e.Message.StartsWith("Dropped from " + path, StringComparison.Ordinal));
            // The case's description serves as the failure message, so a failing row names itself.
            Assert.True(line.Level == LogLevel.Error, what);
            Assert.Equal($"Dropped from {path}: 1 stored draws that no draw can be; the file as it was is kept as {aside}", line.Message);
            // The newest stored draw is the newest readable one, so the start-up check compares against it.
            Assert.Equal(real[0].drwNo, run.Manager.NewestStoredDraw);
        }
        finally
        {
            DataManagerRun.DeleteRoot(root);
        }
    }

    [Fact]
    public void Two_unreadable_starts_keep_both_copies()
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            string path = DataManagerRun.Prepare(root, "History.json", "first"u8.ToArray());
            // The empty body is enough: building the run loads and sets the bad file aside, and
            // disposing it quits the game.
            using (new DataManagerRun(root)) { }
            File.WriteAllBytes(path, "second"u8.ToArray());
            using (new DataManagerRun(root)) { }

            // Directory listings have no guaranteed order, so the contents are sorted before
            // comparing.
            var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*")
                .Select(File.ReadAllText).OrderBy(s => s).ToArray();
            Assert.Equal(new[] { "first", "second" }, kept);
            // The second run quit and saved a fresh history.
            Assert.Equal(EmptyHistory, File.ReadAllText(path));
        }
        finally
        {
            DataManagerRun.DeleteRoot(root);
        }
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_records_stay_usable()
    {
        using var run = new DataManagerRun();
        // A folder where the file belongs makes every write of it fail.
        Directory.CreateDirectory(run.HistoryPath);

        run.Manager.Add_Data(0, A, Stamp);

        var last = run.Host.Log.Entries[^1];
        Assert.Equal(LogLevel.Error, last.Level);
        Assert.StartsWith("Save Fail " + run.HistoryPath, last.Message);
        Assert.DoesNotContain("Save Success", run.Messages);
        Assert.Equal(A, Assert.Single(run.Manager.GameData.SaveDataList).Num_Array);

        // The set is added in memory although its write fails again, and neither failed write may
        // leave a temporary or dot-named file behind.
        run.Manager.Add_Data(0, B, Stamp);
        Assert.Equal(2, run.Manager.GameData.SaveDataList.Count);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(run.HistoryPath)!, "*.tmp"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(run.HistoryPath)!, ".*"));
    }

    [Fact]
    public void A_second_holder_removes_itself_and_the_first_stays_registered()
    {
        using var run = new DataManagerRun();
        var second = new CDataManager();
        var node = new Node("SecondDataManager");
        node.AddBehaviour(second);
        run.Host.Game.AddRoot(node);
        // The first manager is already registered by now; the step lets the second one start, find
        // it and have its node destroyed.
        run.Host.Step();

        Assert.Same(run.Manager, CDataManager.instance);
        Assert.True(node.IsDestroyed);
        // The second one never loaded anything.
        Assert.Equal(5, run.Messages.Count);
    }

    [Fact]
    public void Ending_the_run_releases_the_instance()
    {
        // Declared without using because disposal is the act under test. A leftover instance would
        // make the next run's manager remove itself.
        var run = new DataManagerRun();
        Assert.NotNull(CDataManager.instance);
        run.Dispose();
        Assert.Null(CDataManager.instance);
    }
}
