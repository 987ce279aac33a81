using System.Buffers;
using Lotto645.App.Bridge;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Storage;
using Lotto645.Files;

namespace Lotto645.App.Data;

/// <summary>
/// The single owner of the app's records for the whole run: the draw history, the latest draw, the saved
/// sets and the community statistics. Screens read the records in place and change the saved sets only
/// through <see cref="Add_Data"/>, <see cref="Delete_HistoryData"/> and <see cref="Delete_HistoryData_All"/>.
/// The service client lives in the other part of this class.
/// </summary>
public partial class CDataManager : Behaviour
{
    public static CDataManager? instance => SingleInstance.Of<CDataManager>();

    public string GameDataFileName = "History.json";
    public string LottoHistoryFileName = "LottoHistory.json";
    public string TotalLogResultFileName = "TotalLog.json";

    public CTotalLogData mTotalLogData = new();
    public CHistoryData mGameData = new();
    public CLottoHistoryData mLottoHistoryData = new();
    /// <summary>The latest draw as last learned from the service; never stored.</summary>
    public CLottoHistoryData mLatestLottoHistoryData = new();
    public int mLatestNum;
    public int mLatestRank1_Count;

    /// <summary>Where a failed save of the saved sets is told to the user; none in runs without a screen.</summary>
    public ToastOverlay? mToasts;

    /// <summary>A failed save of the saved sets, by its cause: no room on the disk, no permission, anything else.</summary>
    public const string SaveFailedToast = "저장하지 못했어요: 디스크 공간을 확인해 주세요";
    public const string NoPermissionToast = "저장하지 못했어요: 저장 폴더에 쓸 권한이 없어요";
    public const string NotSavedToast = "저장하지 못했어요";
    public const string InMemoryToast = "저장 폴더를 만들지 못해 이번 실행 동안만 기록을 보관해요";

    public static string SaveFailedToastFor(SaveProblem problem) => problem switch
    {
        SaveProblem.NoRoom => SaveFailedToast,
        SaveProblem.NoPermission => NoPermissionToast,
        _ => NotSavedToast,
    };

    /// <summary>What the user is told when saved sets or tickets that cannot be were dropped at load.</summary>
    public static string DroppedToast(int sets, int tickets)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        string what = sets > 0 && tickets > 0 ? $"번호 {sets.ToString(c)}개와 티켓 {tickets.ToString(c)}개가"
            : sets > 0 ? $"번호 {sets.ToString(c)}개가" : $"티켓 {tickets.ToString(c)}개가";
        return "저장된 " + what + " 손상되어 제외했어요";
    }

    /// <summary>True when the records' folder could not be made: they live in memory only for this run.</summary>
    public bool mInMemoryOnly;

    // Files that were unreadable and could not be moved or copied aside: saving over them would destroy
    // the only copy, so they stay untouched for the rest of the run.
    private readonly HashSet<string> mKeepUntouched = new(StringComparer.Ordinal);
    // One buffer for every save, so rewriting a long history does not regrow a fresh one each time.
    private readonly ArrayBufferWriter<byte> mSaveBuffer = new(64 * 1024);

    public CTotalLogData TotalLogData
    {
        get
        {
            if (mTotalLogData is null) LoadTotalLogData();
            return mTotalLogData!;
        }
    }

    public CHistoryData GameData
    {
        get
        {
            if (mGameData is null)
            {
                LoadGameData();
                SaveGameData();
            }
            return mGameData!;
        }
    }

    public CLottoHistoryData LottoHistoryData
    {
        get
        {
            if (mLottoHistoryData is null)
            {
                Load_Json_LottoData();
                Save_Json_LottoData();
            }
            return mLottoHistoryData!;
        }
    }

    /// <summary>The full path of a record file: the folder's path with the name appended as it stands.</summary>
    public string FilePath(string fileName) => Game.Folders.PersistentDataPath + fileName;

    public override void Awake()
    {
        SingleInstance.Claim(this);
        // The answers' reading, the history's writing and the long log line's scan are compiled on a worker before their first use.
        _ = Task.Run(() =>
        {
            DrawListJson.CompileAhead();
            DrawListJson.CompileWritingAhead();
            LogText.CompileAhead();
        });
    }

    public override void Start()
    {
        string folder = Path.GetDirectoryName(FilePath(GameDataFileName)) ?? ".";
        if (!Directory.Exists(folder))
        {
            mInMemoryOnly = true;
            Log.Error($"Records kept in memory only: the folder {folder} could not be made");
            mToasts?.Show(InMemoryToast);
        }
        mTotalLogData = new CTotalLogData();
        LoadGameData();
        Load_Json_LottoData();
        LoadTotalLogData();
        StartServiceClient();
    }

    /// <summary>Starts the latest-draw check and the statistics downloads once the records are loaded.</summary>
    partial void StartServiceClient();

    public override void OnQuit()
    {
        WaitForHistorySaves();
        SaveGameData();
    }


    // ---- loading ----

    public void LoadGameData()
    {
        mGameData = Load<CHistoryData>(GameDataFileName, logPath: true, "Load Success", "New File Create");
        var dropped = RecordCheck.DropImpossible(mGameData);
        if (!dropped.Any) return;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        string counts = string.Join(" and ", new[]
        {
            dropped.Sets > 0 ? dropped.Sets.ToString(c) + " saved sets" : null,
            dropped.Tickets > 0 ? dropped.Tickets.ToString(c) + " kept tickets" : null,
        }.Where(p => p != null));
        WriteBackCleaned(GameDataFileName, mGameData, dropped,
            counts + " that no save can have written (not six different numbers from 1 to 45, a ticket row its code refuses, or no readable time)");
        // The user's own sets are what a download cannot bring back: losing any is said, as a failed save is.
        if (dropped.Impossible > 0) mToasts?.Show(DroppedToast(dropped.Sets, dropped.Tickets));
    }

    public void Load_Json_LottoData()
    {
        mLottoHistoryData = Load<CLottoHistoryData>(LottoHistoryFileName, logPath: true, "Load Success", "New File Create");
        if (mLottoHistoryData.LottoData != null && RecordCheck.DropImpossible(mLottoHistoryData.LottoData) is { Any: true } dropped)
        {
            // Said in the log only: the next download brings the draws back.
            WriteBackCleaned(LottoHistoryFileName, mLottoHistoryData, dropped,
                dropped.Sets.ToString(System.Globalization.CultureInfo.InvariantCulture) + " stored draws that no draw can be");
        }
        LogHistoryReady();
    }

    /// <summary>
    /// A record read whole but with impossible entries, now dropped: the file as it was is copied aside
    /// ("NAME.unreadable-STAMP", as an unreadable file is kept) and the entries that can be are written back over
    /// it, so the next start is quiet. Entries with nothing in them are dropped without a copy: nothing is lost.
    /// </summary>
    private void WriteBackCleaned<T>(string fileName, T record, RecordCheck.Dropped dropped, string what)
    {
        string path = FilePath(fileName);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        string blank = dropped.Blank > 0 ? $", {dropped.Blank.ToString(c)} empty entries" : "";
        if (dropped.Impossible == 0)
        {
            Log.Warning($"Dropped from {path}: {dropped.Blank.ToString(c)} empty entries");
        }
        else
        {
            try
            {
                string aside = BadFile.CopyAside(path, Game.Calendar.Now);
                Log.Error($"Dropped from {path}: {what}{blank}; the file as it was is kept as {aside}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without a copy, writing over it would destroy the only one: the file stays as it is this run.
                Log.Error($"Dropped from {path}: {what}{blank}; the file could not be copied aside ({LogText.Escape(e.Message)}) and is left as it is");
                mKeepUntouched.Add(path);
                return;
            }
        }
        Save(fileName, record, null);
    }

    /// <summary>One short line for a history ready to use, rather than the whole list it came from.</summary>
    public void LogHistoryReady()
    {
        var draws = mLottoHistoryData.LottoData;
        if (draws == null || draws.Count == 0) return;
        Log.Info(HistoryReadyLine(draws));
    }

    public static string HistoryReadyLine(List<CLottoData> tDraws) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"draw history loaded: {tDraws.Count} draws, newest {tDraws[0].drwNo} ({LogText.Escape(tDraws[0].drwNoDate)})");

    public void LoadTotalLogData()
    {
        mTotalLogData = Load<CTotalLogData>(TotalLogResultFileName, logPath: false, "TotalLog Load Success", "New File Create TotalLog");
    }

    private T Load<T>(string fileName, bool logPath, string loadedLine, string missingLine) where T : new()
    {
        string path = FilePath(fileName);
        if (logPath) Log.Info(path);
        if (!StoredFile.TryRead(path, out var bytes, out string? problem))
        {
            if (problem == null)
            {
                Log.Info(missingLine);
                return new T();
            }
        }
        else if (RecordJson.TryFromUtf8<T>(bytes, out var record, out problem) && record is not null)
        {
            Log.Info(loadedLine);
            return record;
        }

        KeepAside(path, problem ?? "null");
        return new T();
    }

    /// <summary>
    /// An existing file that is not its record is kept beside itself under a new name, bytes untouched, so the
    /// record can start over from its defaults without the next save destroying what was there.
    /// </summary>
    private void KeepAside(string path, string problem)
    {
        if (StoredFile.KeepAside(path, "Record file", problem, Log, Game.Calendar.Now) == null) mKeepUntouched.Add(path);
    }

    // ---- saving ----

    public void SaveGameData()
    {
        if (mGameData is null) LoadGameData();
        Save(GameDataFileName, mGameData!, "Save Success");
    }

    public void Save_Json_LottoData()
    {
        if (mLottoHistoryData is null) Load_Json_LottoData();
        // One writer of the history file at a time, a downloaded history's worker included.
        lock (mHistorySaveGate) Save(LottoHistoryFileName, mLottoHistoryData!, null);
    }

    public void SaveTotalLogData()
    {
        if (mTotalLogData is null) LoadTotalLogData();
        Save(TotalLogResultFileName, mTotalLogData!, "TotalLogData Save Success");
    }

    private void Save<T>(string fileName, T record, string? savedLine)
    {
        string path = FilePath(fileName);
        if (mInMemoryOnly) return;
        if (mKeepUntouched.Contains(path))
        {
            Log.Error($"Save skipped: {path} holds an unreadable file that could not be kept aside");
            SaveFailed(fileName, SaveProblem.Other);
            return;
        }
        try
        {
            mSaveBuffer.ResetWrittenCount();
            RecordJson.WriteTo(mSaveBuffer, record);
            AtomicFile.WriteAllBytes(path, mSaveBuffer.WrittenSpan);
        }
        catch (Exception e)
        {
            // The records in memory stay as they are; the next save writes them whole again.
            Log.Error($"Save Fail {path}: {SaveFailure.Describe(e)}");
            SaveFailed(fileName, SaveFailure.Classify(e));
            return;
        }
        if (savedLine != null) Log.Info(savedLine);
    }

    // The user's own sets are the one record a download cannot bring back: a failed save of them is said.
    private void SaveFailed(string fileName, SaveProblem problem)
    {
        if (fileName == GameDataFileName) mToasts?.Show(SaveFailedToastFor(problem));
    }

    // ---- the saved sets ----

    /// <summary>Adds a set at the head of the list of kind <paramref name="tType"/>, stamped with <paramref name="tTime"/>, and saves.</summary>
    public void Add_Data(int tType, int[] tNum, DateTime tTime)
    {
        if (tNum is null || tNum.Length != 6)
        {
            Log.Error("Data Number List Error");
            return;
        }
        var set = new CSimulData();
        Array.Copy(tNum, set.Num_Array, 6);
        set.mTime = KoreanTime.Format(tTime);
        ListOf(tType).Insert(0, set);
        SaveGameData();
    }

    /// <summary>Removes the set at <paramref name="tIndex"/> (0 is the newest) from the list of kind <paramref name="tType"/>, and saves.</summary>
    public void Delete_HistoryData(int tType, int tIndex)
    {
        var list = ListOf(tType);
        if ((uint)tIndex >= (uint)list.Count)
        {
            Log.Error($"Delete_HistoryData Index Error : type {tType}, index {tIndex}, count {list.Count}");
            return;
        }
        list.RemoveAt(tIndex);
        SaveGameData();
    }

    /// <summary>Puts a deleted set back at <paramref name="tIndex"/> (clamped to the list), and saves.</summary>
    public void Insert_HistoryData(int tType, int tIndex, CSimulData tSet)
    {
        var list = ListOf(tType);
        list.Insert(Math.Clamp(tIndex, 0, list.Count), tSet);
        SaveGameData();
    }

    public void Delete_HistoryData_All(int tType)
    {
        ListOf(tType).Clear();
        SaveGameData();
    }

    // ---- the kept tickets ----

    public List<CTicketData> Tickets => GameData.SaveDataList_Ticket ??= new List<CTicketData>();

    /// <summary>Keeps a ticket at the head of the list and saves; false (nothing changed) when the same ticket is kept already.</summary>
    public bool Add_Ticket(LottoTicket ticket, DateTime tScanned)
    {
        if (Tickets.Exists(t => t.SameAs(ticket))) return false;
        Tickets.Insert(0, CTicketData.From(ticket, tScanned));
        SaveGameData();
        return true;
    }

    public bool HasTicket(LottoTicket ticket) => Tickets.Exists(t => t.SameAs(ticket));

    public void Delete_Ticket(int tIndex)
    {
        if ((uint)tIndex >= (uint)Tickets.Count)
        {
            Log.Error($"Delete_Ticket Index Error : index {tIndex}, count {Tickets.Count}");
            return;
        }
        Tickets.RemoveAt(tIndex);
        SaveGameData();
    }

    public void Delete_Tickets_All()
    {
        Tickets.Clear();
        SaveGameData();
    }

    /// <summary>Kind 0 the ball machine's list, 1 the daily list, anything else the search list.</summary>
    public List<CSimulData> ListOf(int tType)
    {
        var data = GameData;
        return tType switch
        {
            0 => data.SaveDataList ??= new List<CSimulData>(),
            1 => data.SaveDataList_Daily ??= new List<CSimulData>(),
            _ => data.SaveDataList_Search ??= new List<CSimulData>(),
        };
    }
}
