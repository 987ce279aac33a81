using Lotto645.App.Backup;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.App.Tests.Saved;
using Lotto645.Engine.Platform;

namespace Lotto645.App.Tests.Backup;

/// <summary>
/// The side menu's 내보내기 · 백업 as a user works it, every tap through hit-testing: the CSV out to the documents
/// folder and back in, a backup, a change, and a restore after its question, and files dropped on the window.
/// </summary>
public class BackupWindowTests
{
    private sealed class App : IDisposable
    {
        public App(bool open = true)
        {
            Saved = new SavedApp(history: Draws.Real(), before: game => game.Platform.With<IRecordFileDrop>(Drop));
            Data.mGameData = RecordsCsvTests.Kept();
            Data.SaveGameData();
            if (!open) return;
            Host.Press("Btn_Open_SideMenu()");
            Host.Press("Btn_Open_Backup()");
        }

        public SavedApp Saved { get; }
        public RecordFileDrop Drop { get; } = new();
        public Testing.HeadlessHost Host => Saved.Host;
        public CDataManager Data => Saved.Data;
        public CBackupManager Backup => CBackupManager.instance!;
        public BackupScene Screen => Saved.Scene.Backup;
        public string Documents => Host.Folders.DocumentsPath;
        public string Result => Screen.mpResult_Txt.Text;
        public string? Toast => Host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text;
        public string[] Files(string pattern) => Directory.Exists(Documents)
            ? Directory.GetFiles(Documents, pattern).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

        /// <summary>The records as stored on disk now.</summary>
        public CHistoryData OnDisk() => RecordJson.FromJson<CHistoryData>(File.ReadAllText(Data.FilePath(Data.GameDataFileName)));

        public void Dispose() => Saved.Dispose();
    }

    private static string Shape(CHistoryData d) => RecordJson.ToJson(d);

    [Fact]
    public void The_CSV_goes_to_the_documents_folder_and_an_import_of_it_brings_back_what_was_deleted_each_set_once()
    {
        using var app = new App();
        Assert.True(app.Backup.IsOpen);
        Assert.Equal(PopupNum.Backup, CLottoManager.instance!.mPopup_Window_Num);
        string before = Shape(app.Data.GameData);

        app.Host.Press("Btn_Export_Csv()");
        string name = Assert.Single(app.Files("*.csv"));
        Assert.Matches(@"^lotto645-numbers-\d{8}-\d{6}\.csv$", name);
        byte[] bytes = File.ReadAllBytes(Path.Combine(app.Documents, name));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal($"내보냈어요: {name}", app.Toast);
        Assert.Contains(name, app.Result);

        // A whole list and a ticket go; the import puts them back, and what was still kept is not doubled.
        app.Data.Delete_HistoryData_All(0);
        app.Data.Delete_Ticket(0);
        app.Host.Press("Btn_Import_Csv()");
        int rows = RecordsCsv.RowCount(RecordsCsvTests.Kept());
        int back = 3 + 2; // the three sets of the ball machine's list, the two played rows of the ticket
        Assert.Equal($"{back}개 가져옴, {rows - back}개 건너뜀", app.Toast);
        Assert.Contains($"이미 있는 번호 {rows - back}개", app.Result);
        Assert.Equal(before, Shape(app.Data.GameData));
        Assert.Equal(before, Shape(app.OnDisk()));
    }

    [Fact]
    public void An_import_with_bad_rows_lists_them_by_row_number_and_the_saved_tab_shows_what_came_in()
    {
        using var app = new App(open: false);
        app.Saved.Open();
        app.Host.Press("Btn_Open_SideMenu()");
        app.Host.Press("Btn_Open_Backup()");
        Directory.CreateDirectory(app.Documents);
        string text = string.Join("\r\n",
            "목록,회차,게임,방식,번호,시각,등수",
            "추첨기 번호,,,,\"1,12,23,34,45,6\",2026. 12. 22. 오후 3:00:00,",
            "추첨기 번호,,,,\"1,12,23,34,45\",2026. 12. 22. 오후 3:01:00,",
            "없는 목록,,,,\"1,12,23,34,45,6\",2026. 12. 22. 오후 3:02:00,",
            "추첨기 번호,,,,\"1,12,23,34,45,46\",2026. 12. 22. 오후 3:03:00,",
            "추첨기 번호,,,,\"1,12,23,34,45,6\",언젠가,",
            "추첨기 번호,,,,\"2,13,24,35,44,7\",2026. 12. 22. 오후 3:05:00,") + "\r\n";
        File.WriteAllText(Path.Combine(app.Documents, "lotto645-from-a-sheet.csv"), text);
        int shownBefore = app.Saved.Shown(0).Count();

        app.Host.Press("Btn_Import_Csv()");
        Assert.Equal("2개 가져옴, 4개 건너뜀", app.Toast);
        Assert.Equal(string.Join("\n",
            "lotto645-from-a-sheet.csv",
            "2개 가져옴, 4개 건너뜀",
            "잘못된 줄 4개 (처음 3줄)",
            "3행: 번호가 6개가 아니에요 (5개)",
            "4행: 모르는 목록이에요: 없는 목록",
            "5행: 번호는 1부터 45까지예요: 46"), app.Result);
        // The saved tab under the window already lists the two new sets, newest first.
        Assert.Equal(shownBefore + 2, app.Saved.Shown(0).Count());
        Assert.Equal(new[] { 2, 13, 24, 35, 44, 7 }, app.Data.ListOf(0)[0].Num_Array);
        Assert.Equal(new[] { 2, 13, 24, 35, 44, 7 }, app.OnDisk().SaveDataList[0].Num_Array);
    }

    [Fact]
    public void A_backup_then_a_change_then_a_restore_asked_and_confirmed_puts_the_records_back_and_keeps_the_changed_ones_aside()
    {
        using var app = new App();
        app.Host.Game.Prefs.SetString(CDailyTabManager.LuckNameKey, "홍길동");
        app.Host.Game.Prefs.SetInt(CDailyTabManager.LuckYearKey, 1988);
        string backedUp = Shape(app.Data.GameData);
        app.Host.Press("Btn_Make_Backup()");
        string backup = Assert.Single(app.Files("lotto645-backup-*.json"));
        Assert.Equal($"백업했어요: {backup}", app.Toast);

        // The change: a set more, a ticket less, another name.
        app.Host.Run(2);
        app.Data.Add_Data(2, [5, 10, 15, 20, 25, 30], app.Host.Calendar.Now);
        app.Data.Delete_Ticket(1);
        app.Host.Game.Prefs.SetString(CDailyTabManager.LuckNameKey, "김철수");
        string changed = Shape(app.Data.GameData);

        // Asked first: cancelled (by the button, then by the back key) nothing changes.
        app.Host.Press("Btn_Restore_Backup()");
        Assert.True(app.Backup.IsAskOpen);
        Assert.Contains(backup, app.Screen.mpRestoreAsk_Txt.Text);
        Assert.Contains("번호 5개와 티켓 2장으로 바꿔요", app.Screen.mpRestoreAsk_Txt.Text);
        Assert.Contains("지금의 번호 6개와 티켓 1장은", app.Screen.mpRestoreAsk_Txt.Text);
        Assert.Same(app.Screen.RestoreConfirmButton.Button, app.Host.HitAt(Testing.HeadlessHost.Centre(app.Screen.RestoreConfirmButton)).Button);
        // The window under the question takes no tap while it is open.
        Assert.NotSame(app.Screen.ExportButton.Button, app.Host.HitAt(Testing.HeadlessHost.Centre(app.Screen.ExportButton)).Button);
        app.Host.Press("Btn_Restore_Cancel()");
        Assert.False(app.Backup.IsAskOpen);
        app.Host.Press("Btn_Restore_Backup()");
        app.Host.Back();
        Assert.False(app.Backup.IsAskOpen);
        Assert.True(app.Backup.IsOpen);
        Assert.Equal(changed, Shape(app.Data.GameData));
        Assert.Empty(app.Files("lotto645-before-restore-*.json"));

        // Confirmed: the backup's records are in place, in memory and on disk, and the changed ones are kept aside.
        app.Host.Press("Btn_Restore_Backup()");
        app.Host.Press("Btn_Restore_OK()");
        Assert.False(app.Backup.IsAskOpen);
        Assert.Equal(backedUp, Shape(app.Data.GameData));
        Assert.Equal(backedUp, Shape(app.OnDisk()));
        Assert.Equal("홍길동", app.Host.Game.Prefs.GetString(CDailyTabManager.LuckNameKey));
        Assert.Equal(1988, app.Host.Game.Prefs.GetInt(CDailyTabManager.LuckYearKey));
        string aside = Assert.Single(app.Files("lotto645-before-restore-*.json"));
        Assert.Contains(aside, app.Result);
        Assert.True(RecordsBackup.TryRead(File.ReadAllBytes(Path.Combine(app.Documents, aside)), out var kept, out _));
        Assert.Equal(changed, Shape(kept!.Records));
        Assert.Equal("김철수", kept.Settings[CDailyTabManager.LuckNameKey]);

        // The back key closes the window, then the side menu under it.
        app.Host.Back();
        Assert.False(app.Backup.IsOpen);
        Assert.Equal(PopupNum.SideMenu, CLottoManager.instance!.mPopup_Window_Num);
    }

    /// <summary>Backups the restore refuses, or takes in part, and what it says.</summary>
    public static TheoryData<string, string?> Backups() => new()
    {
        { "{}", "로또 645의 백업 파일이 아니에요" },
        { "이것은 JSON이 아님", "백업 파일이 아니에요 (JSON으로 읽을 수 없어요)" },
        { "{\"kind\":\"lotto645-backup\",\"version\":2,\"records\":{}}", "더 새 버전의 앱이 만든 백업이에요" },
        { "{\"kind\":\"lotto645-backup\",\"version\":1,\"records\":[1]}", "백업 파일의 기록을 읽을 수 없어요" },
        // Entries no save can have written are left out, as at start-up; the rest is restored.
        { "{\"kind\":\"lotto645-backup\",\"version\":1,\"records\":{\"SaveDataList\":[{\"Num_Array\":[1,2,3,4,5,6],\"mTime\":\"2026. 3. 1. 오전 9:00:00\"},"
            + "{\"Num_Array\":[1,1,3,4,5,6],\"mTime\":\"2026. 3. 1. 오전 9:00:00\"}],\"SaveDataList_Ticket\":[{\"drwNo\":1215,\"Games\":[{\"Kind\":\"q\",\"Num_Array\":[9,8,7,6,5,4]}],\"mTime\":\"2026. 3. 1. 오전 9:00:00\"}]}}", null },
    };

    [Theory]
    [MemberData(nameof(Backups))]
    public void A_file_dropped_on_the_window_is_imported_or_restored_after_the_same_checks_as_at_start_up(string backup, string? refused)
    {
        using var app = new App(open: false);
        string before = Shape(app.Data.GameData);
        string path = Path.Combine(app.Host.RootPath, "dropped backup.json");
        File.WriteAllText(path, backup);
        Assert.True(app.Drop.Offer(["photo.png", path]));
        app.Host.Step();
        Assert.True(app.Backup.IsOpen);
        if (refused != null)
        {
            Assert.Equal("dropped backup.json: " + refused, app.Result);
            Assert.False(app.Backup.IsAskOpen);
            Assert.Equal(before, Shape(app.Data.GameData));
            return;
        }
        Assert.Contains("번호 1개와 티켓 0장으로 바꿔요", app.Screen.mpRestoreAsk_Txt.Text);
        app.Host.Press("Btn_Restore_OK()");
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Assert.Single(app.Data.GameData.SaveDataList).Num_Array);
        Assert.Empty(app.Data.GameData.SaveDataList_Ticket);
        Assert.Contains("손상된 번호 1개와 티켓 1장은 제외했어요", app.Result);

        // A CSV dropped on it goes to the import: the kept records that were replaced come back from their own export.
        string csv = Path.Combine(app.Host.RootPath, "내 번호.csv");
        File.WriteAllBytes(csv, RecordsCsv.Encode(RecordsCsv.Write(RecordsCsvTests.Kept(), Draws.Real(), RecordsCsvTests.Seoul)));
        Assert.True(app.Drop.Offer([csv]));
        app.Host.Step();
        int rows = RecordsCsv.RowCount(RecordsCsvTests.Kept());
        Assert.StartsWith($"내 번호.csv\n{rows}개 가져옴, 0개 건너뜀", app.Result);
        Assert.Equal(1 + rows, RecordsCsv.RowCount(app.Data.GameData));
    }

    [Fact]
    public void With_nothing_in_the_documents_folder_import_and_restore_say_so_and_nothing_changes()
    {
        using var app = new App();
        string before = Shape(app.Data.GameData);
        app.Host.Press("Btn_Import_Csv()");
        Assert.Equal(CBackupManager.NoCsvText, app.Result);
        app.Host.Press("Btn_Restore_Backup()");
        Assert.Equal(CBackupManager.NoBackupText, app.Result);
        Assert.False(app.Backup.IsAskOpen);
        Assert.Equal(before, Shape(app.Data.GameData));
        app.Data.mGameData = new CHistoryData();
        app.Host.Press("Btn_Export_Csv()");
        Assert.Equal(CBackupManager.NothingToExportToast, app.Toast);
        Assert.Empty(app.Files("*"));
    }
}
