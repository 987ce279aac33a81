/*
 * Takes a known history through CSV export, backup, CSV import and restore in the running app, and
 * checks both the messages on screen and the files written. The history is put in place before the
 * app starts, and its one number set and one ticket account for every count in the messages. Each
 * click uses the dump that the previous wait returned, and the restore needs the backup made
 * earlier in the same run.
 */
namespace Lotto645.Desktop.Tests;

/// <summary>The export and backup window in the real window: real clicks write the files, and a restore asks first.</summary>
[Collection(RealWindow.Fifth)]
public sealed class BackupWindowTests(FifthDisplay display)
{
    /// <summary>
    /// One drawn set and one ticket with a single game: the export and the import count them
    /// together as 2, while the restore question names them apart, 1 set and 1 ticket.
    /// </summary>
    private const string Kept =
        "{\"SaveDataList\":[{\"Num_Array\":[3,11,19,27,38,45],\"mTime\":\"2026. 12. 22. 오후 9:05:00\"}],\"SaveDataList_Daily\":[],\"SaveDataList_Search\":[]," +
        "\"SaveDataList_Ticket\":[{\"drwNo\":1215,\"Games\":[{\"Kind\":\"q\",\"Num_Array\":[13,15,19,21,40,45]}],\"mTime\":\"2026. 3. 13. 오후 6:20:00\"}]}";

    [WindowFact]
    public void Export_and_backup_write_into_the_documents_folder_and_a_restore_asked_and_confirmed_puts_the_records_back()
    {
        using var app = new AppProcess(display, root =>
        {
            // Here "files" is the start of a file name, not a folder: with "History.json" appended
            // it gives data/lotto645/filesHistory.json, the path read back at the end. So only the
            // parent folder is created.
            string files = Path.Combine(root, "data", "lotto645", "files");
            Directory.CreateDirectory(Path.GetDirectoryName(files)!);
            File.WriteAllText(files + "History.json", Kept);
        }, null, false, "--size", "540x960");
        string documents = Path.Combine(app.Root, "documents");
        string history = Path.Combine(app.Root, "data", "lotto645", "filesHistory.json");

        var ready = app.PassStartScreens();
        app.Click(ready, "Btn_Open_SideMenu()");
        app.Click(app.WaitForDump(d => d.Named("mpSideMenuObject") != null, "the side menu"), "Btn_Open_Backup()");
        var window = app.WaitForDump(d => d.Named("mpBackup_Window") != null, "the backup window");

        app.Click(window, "Btn_Export_Csv()");
        // The same label reports the export, backup, import and restore, so each wait looks for
        // the wording of its own step; waiting for any text would accept the previous step's
        // message.
        var exported = app.WaitForDump(d => d.Named("mpResult_Txt")?.Text?.Contains("2개를 내보냈어요") == true, "the export");
        string csv = Assert.Single(Directory.GetFiles(documents, "lotto645-numbers-*.csv"));
        byte[] bytes = File.ReadAllBytes(csv);
        // The file must begin with the UTF-8 byte order mark, which spreadsheet programs use to
        // recognise the encoding of the Korean headings.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Contains("추첨기 번호,", System.Text.Encoding.UTF8.GetString(bytes));

        app.Click(exported, "Btn_Make_Backup()");
        var backedUp = app.WaitForDump(d => d.Named("mpResult_Txt")?.Text?.Contains("백업했어요") == true, "the backup");
        Assert.Single(Directory.GetFiles(documents, "lotto645-backup-*.json"));

        // The records change behind the window's back; the restore asks, and the click on 복원 puts the backup back.
        app.Click(backedUp, "Btn_Import_Csv()");
        var imported = app.WaitForDump(d => d.Named("mpResult_Txt")?.Text?.Contains("0개 가져옴, 2개 건너뜀") == true, "the import of the same sets");
        app.Click(imported, "Btn_Restore_Backup()");
        var ask = app.WaitForDump(d => d.Named("mpRestoreAsk_Window") != null, "the restore question");
        Assert.Contains("번호 1개와 티켓 1장으로 바꿔요", ask.Named("mpRestoreAsk_Txt")!.Text);
        app.Click(ask, "Btn_Restore_OK()", topmost: true);
        app.WaitForDump(d => d.Named("mpRestoreAsk_Window") == null && d.Named("mpResult_Txt")?.Text?.Contains("복원했어요") == true, "the restore");
        // The restore also leaves a copy under a name of its own, so the pattern for ordinary
        // backups doesn't match it.
        Assert.Single(Directory.GetFiles(documents, "lotto645-before-restore-*.json"));
        Assert.Contains("[3,11,19,27,38,45]", File.ReadAllText(history));

        app.Xdotool("keydown", "Escape");
        app.WaitForFrames();
        app.Xdotool("keyup", "Escape");
        app.WaitForDump(d => d.Named("mpBackup_Window") == null && d.Named("mpSideMenuObject") != null, "the back key to close the window");
        Assert.Equal(0, app.Terminate());
    }
}
