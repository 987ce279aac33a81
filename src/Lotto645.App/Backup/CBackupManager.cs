using System.Globalization;
using System.Text;
using Lotto645.App.Bridge;
using Lotto645.App.Data;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Files;

namespace Lotto645.App.Backup;

/// <summary>
/// Getting the user's records out and back in: the kept sets and tickets as a CSV in the documents folder and
/// back (merged, each set kept once, bad rows listed and skipped), and one backup file of all the records that a
/// restore puts back after asking, the replaced records first written aside as a backup of their own. A desktop
/// has no file picker here: an import or a restore takes the newest file of its kind in the documents folder, or
/// the file the user drops on the window. Every file is written whole or not at all.
/// </summary>
public sealed class CBackupManager : Behaviour
{
    public static CBackupManager? instance => SingleInstance.Of<CBackupManager>();

    public const string NothingToExportToast = "내보낼 번호나 티켓이 없어요";
    public const string NoCsvText = "문서 폴더에 가져올 lotto645 CSV 파일이 없어요";
    public const string NoBackupText = "문서 폴더에 lotto645 백업 파일이 없어요";
    /// <summary>No CSV of kept sets comes near this; a bigger file is not read into memory.</summary>
    public const long MaxCsvBytes = 16 * 1024 * 1024;

    // ---- set in the scene ----
    public BackupScene? Screen;
    public IRecordFileDrop? mFileDrop;

    // ---- state ----
    /// <summary>The backup a restore waits to put back while the question is open.</summary>
    public (string Path, RecordsBackup.Content Content)? mPendingRestore;

    public override void Awake() => SingleInstance.Claim(this);

    public override void Start()
    {
        if (mFileDrop != null) mFileDrop.Dropped += OnFileDropped;
    }

    public override void OnDestroy()
    {
        if (mFileDrop != null) mFileDrop.Dropped -= OnFileDropped;
    }

    public bool IsOpen => Screen?.mpBackup_Window.ActiveInHierarchy == true;
    public bool IsAskOpen => Screen?.mpRestoreAsk_Window.ActiveInHierarchy == true;

    private string Documents => Game.Folders.DocumentsPath;
    private static CDataManager? Data => CDataManager.instance;

    // ---- the pop-up ----

    public void Btn_Open_Backup()
    {
        if (Screen is not { } s) return;
        CLottoManager.instance?.OpenPopup(PopupNum.Backup);
        s.mpBackup_Window.SetActive(true);
        s.mpFolder_Txt.Text = "저장 위치: 문서 폴더 (" + Path.GetFileName(Path.TrimEndingDirectorySeparator(Documents)) + ")";
        if (!IsAskOpen) s.mpResult_Txt.Text = "";
    }

    public void Btn_Close_Backup()
    {
        if (IsAskOpen) Btn_Restore_Cancel();
        Screen?.mpBackup_Window.SetActive(false);
        CLottoManager.instance?.ClosePopup(PopupNum.Backup);
    }

    // ---- CSV ----

    public void Btn_Export_Csv()
    {
        if (Data is not { } data) return;
        var records = data.GameData;
        int rows = RecordsCsv.RowCount(records);
        if (rows == 0)
        {
            Say(NothingToExportToast);
            return;
        }
        var now = Game.Calendar.Now;
        string name = RecordsCsv.FileName(now);
        string text = RecordsCsv.Write(records, data.mLottoHistoryData.LottoData, data.Zone);
        if (!TryWrite(Path.Combine(Documents, name), RecordsCsv.Encode(text), out string? problem))
        {
            Say("내보내지 못했어요: " + problem);
            return;
        }
        Log.Info($"Exported {Count(rows)} rows to {Path.Combine(Documents, name)}");
        Show($"{name}\n{Count(rows)}개를 내보냈어요.");
        Toast($"내보냈어요: {name}");
    }

    public void Btn_Import_Csv()
    {
        if (Newest("*.csv", RecordsCsv.FilePrefix) is not { } path)
        {
            Say(NoCsvText);
            return;
        }
        ImportCsv(path);
    }

    /// <summary>Reads a CSV, merges it into the kept records and saves them; says what came in and what was skipped.</summary>
    public void ImportCsv(string path)
    {
        if (Data is not { } data) return;
        string name = Path.GetFileName(path);
        if (!TryRead(path, MaxCsvBytes, out var bytes, out string? problem))
        {
            Say($"{name}: {problem}");
            return;
        }
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            Say($"{name}: UTF-8로 저장된 CSV가 아니에요");
            return;
        }
        var import = RecordsCsv.Read(text);
        if (import.Refused is { } refused)
        {
            Say($"{name}: {refused}");
            return;
        }
        var merged = RecordsMerge.Into(data.GameData, import);
        if (merged.Added > 0) data.SaveGameData();
        RefreshSaved();
        foreach (var bad in import.Bad) Log.Warning($"Import {name}: row {Count(bad.Row)} skipped: {LogText.Escape(bad.Reason)}");
        Log.Info($"Imported {name}: {Count(merged.Added)} added, {Count(merged.Duplicates)} kept already, {Count(merged.Bad)} bad rows");
        string summary = Summary(merged);
        Show($"{name}\n{summary}{Details(merged, import.Bad.Count)}" + BadRows(import.Bad));
        Toast(summary);
    }

    /// <summary>"N개 가져옴, M개 건너뜀".</summary>
    public static string Summary(MergeResult r) => $"{Count(r.Added)}개 가져옴, {Count(r.Skipped)}개 건너뜀";

    // What was skipped, on a line of its own.
    private static string Details(MergeResult r, int bad)
    {
        if (r.Skipped == 0) return "";
        var parts = new List<string>();
        if (r.Duplicates > 0) parts.Add($"이미 있는 번호 {Count(r.Duplicates)}개");
        if (r.Bad > 0) parts.Add($"잘못된 줄 {Count(r.Bad)}개");
        string more = bad > BackupScene.ShownBadRows ? $" (처음 {Count(BackupScene.ShownBadRows)}줄)" : "";
        return "\n" + string.Join(" · ", parts) + more;
    }

    /// <summary>The first rows an import skipped, one a line with its row number and why.</summary>
    public static string BadRows(IReadOnlyList<BadRow> bad)
    {
        var text = new StringBuilder();
        foreach (var b in bad.Take(BackupScene.ShownBadRows)) text.Append('\n').Append(Count(b.Row)).Append("행: ").Append(b.Reason);
        return text.ToString();
    }

    // ---- backup and restore ----

    public void Btn_Make_Backup()
    {
        if (Data is not { } data) return;
        var now = Game.Calendar.Now;
        string name = RecordsBackup.FileName(now);
        if (!TryWrite(Path.Combine(Documents, name), RecordsBackup.Write(data.GameData, CurrentSettings(), now), out string? problem))
        {
            Say("백업하지 못했어요: " + problem);
            return;
        }
        var content = new RecordsBackup.Content(data.GameData, CurrentSettings(), "", default);
        Log.Info($"Backed up {Count(content.Sets)} sets and {Count(content.Tickets)} tickets to {Path.Combine(Documents, name)}");
        Show($"{name}\n번호 {Count(content.Sets)}개와 티켓 {Count(content.Tickets)}장을 백업했어요.");
        Toast($"백업했어요: {name}");
    }

    public void Btn_Restore_Backup()
    {
        if (Newest("*.json", RecordsCsv.FilePrefix + "backup-") is not { } path)
        {
            Say(NoBackupText);
            return;
        }
        AskRestore(path);
    }

    /// <summary>Reads a backup and, when it is one, asks before it replaces the records.</summary>
    public void AskRestore(string path)
    {
        if (Screen is not { } s || Data is not { } data) return;
        string name = Path.GetFileName(path);
        if (!TryRead(path, RecordsBackup.MaxBytes, out var bytes, out string? problem) || !RecordsBackup.TryRead(bytes, out var content, out problem))
        {
            Say($"{name}: {problem}");
            return;
        }
        mPendingRestore = (path, content);
        var now = new RecordsBackup.Content(data.GameData, CurrentSettings(), "", default);
        string made = content.Made.Length > 0 ? $" ({content.Made})" : "";
        s.mpRestoreAsk_Txt.Text =
            $"{name}{made}의 번호 {Count(content.Sets)}개와 티켓 {Count(content.Tickets)}장으로 바꿔요.\n" +
            $"지금의 번호 {Count(now.Sets)}개와 티켓 {Count(now.Tickets)}장은 문서 폴더에 따로 보관해요.";
        CLottoManager.instance?.OpenPopup(PopupNum.RestoreAsk);
        s.mpRestoreAsk_Window.SetActive(true);
    }

    public void Btn_Restore_Cancel()
    {
        mPendingRestore = null;
        Screen?.mpRestoreAsk_Window.SetActive(false);
        CLottoManager.instance?.ClosePopup(PopupNum.RestoreAsk);
    }

    /// <summary>Keeps the records as they are aside, then puts the backup's in their place and saves them.</summary>
    public void Btn_Restore_OK()
    {
        if (mPendingRestore is not { } pending || Data is not { } data)
        {
            Btn_Restore_Cancel();
            return;
        }
        Btn_Restore_Cancel();
        var now = Game.Calendar.Now;
        string aside = RecordsBackup.AsideName(now);
        if (!TryWrite(Path.Combine(Documents, aside), RecordsBackup.Write(data.GameData, CurrentSettings(), now), out string? problem))
        {
            // Without the copy aside the records in place would be lost: nothing is replaced.
            Say("지금 기록을 따로 보관하지 못해 복원하지 않았어요: " + problem);
            return;
        }
        var content = pending.Content;
        data.mGameData = content.Records;
        data.SaveGameData();
        foreach (string key in RecordsBackup.SettingKeys)
        {
            if (!content.Settings.TryGetValue(key, out var value)) Prefs.DeleteKey(key);
            else if (value is int i) Prefs.SetInt(key, i);
            else if (value is string str) Prefs.SetString(key, str);
        }
        RefreshSaved();
        string dropped = content.Dropped.Impossible > 0
            ? $"\n손상된 번호 {Count(content.Dropped.Sets)}개와 티켓 {Count(content.Dropped.Tickets)}장은 제외했어요." : "";
        Log.Info($"Restored {pending.Path}: {Count(content.Sets)} sets and {Count(content.Tickets)} tickets; the records before kept as {Path.Combine(Documents, aside)}");
        Show($"{Path.GetFileName(pending.Path)}에서 번호 {Count(content.Sets)}개와 티켓 {Count(content.Tickets)}장을 복원했어요.\n이전 기록은 {aside}에 보관했어요.{dropped}");
        Toast("백업에서 복원했어요");
    }

    // ---- a file dropped on the window ----

    private void OnFileDropped(string path)
    {
        if (!IsOpen) Btn_Open_Backup();
        if (path.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)) ImportCsv(path);
        else AskRestore(path);
    }

    // ---- helpers ----

    private Dictionary<string, object> CurrentSettings()
    {
        var settings = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (string key in RecordsBackup.SettingKeys)
        {
            if (!Prefs.HasKey(key)) continue;
            settings[key] = key == Daily.CDailyTabManager.LuckNameKey ? Prefs.GetString(key) : Prefs.GetInt(key);
        }
        return settings;
    }

    /// <summary>The lists of 내 번호 show what is kept now, in the list the user has open.</summary>
    private static void RefreshSaved()
    {
        if (CLottoManager.instance?.mNowTab_Num == 2) CHistoryTabManager.instance?.Refill();
    }

    /// <summary>The newest file of the documents folder named <paramref name="prefix"/>… matching <paramref name="pattern"/>.</summary>
    private string? Newest(string pattern, string prefix)
    {
        try
        {
            if (!Directory.Exists(Documents)) return null;
            return new DirectoryInfo(Documents).EnumerateFiles(pattern)
                .Where(f => f.Name.StartsWith(prefix, StringComparison.Ordinal))
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .FirstOrDefault()?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Documents folder not read: {LogText.Escape(e.Message)}");
            return null;
        }
    }

    private bool TryWrite(string path, byte[] bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Not written: {path}: {SaveFailure.Describe(e)}");
            problem = SaveFailure.Classify(e) switch
            {
                SaveProblem.NoRoom => "디스크 공간을 확인해 주세요",
                SaveProblem.NoPermission => "문서 폴더에 쓸 권한이 없어요",
                _ => "파일을 쓸 수 없어요",
            };
            return false;
        }
    }

    private bool TryRead(string path, long limit, out byte[] bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        bytes = [];
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "파일이 없어요";
                return false;
            }
            if (info.Length > limit)
            {
                problem = "파일이 너무 커요";
                return false;
            }
            bytes = File.ReadAllBytes(path);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Not read: {path}: {LogText.Escape(e.Message)}");
            problem = "파일을 읽을 수 없어요";
            return false;
        }
    }

    /// <summary>Said in the pop-up's result box and as a toast.</summary>
    private void Say(string text)
    {
        Show(text);
        Toast(text);
    }

    private void Show(string text)
    {
        if (Screen != null) Screen.mpResult_Txt.Text = text;
    }

    private static void Toast(string text) => CAndroidPluginManager.instance?.ToastMessage(text);

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
