using Lotto645.App.Data;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Saved;

/// <summary>
/// The whole app, started and past its logo, with stored sets and a draw history of the test's choosing.
/// Stored sets are numbered so a test can tell them apart: set k of a kind (see <see cref="SetOf"/>) is
/// stamped k minutes after a fixed time.
/// </summary>
internal sealed class SavedApp : IDisposable
{
    public static readonly DateTime Stamp0 = new(2026, 12, 20, 8, 0, 0);

    public SavedApp(int simul = 0, int daily = 0, int search = 0, List<CLottoData>? history = null, Action<Engine.Game>? before = null)
    {
        Host = AppHost.Ready(null, out var scene, before);
        Scene = scene;
        Main = CLottoManager.instance!;
        Data = CDataManager.instance!;
        Tab = CHistoryTabManager.instance!;
        Ticket = CHistoryLottoTicket.instance!;
        Data.mLottoHistoryData.LottoData = history ?? new List<CLottoData>();
        Fill(0, simul);
        Fill(1, daily);
        Fill(2, search);
    }

    public HeadlessHost Host { get; }
    public LottoScene Scene { get; }
    public CLottoManager Main { get; }
    public CDataManager Data { get; }
    public CHistoryTabManager Tab { get; }
    public CHistoryLottoTicket Ticket { get; }

    /// <summary>Set k: 1 + k mod 40 first, then numbers from 41 to 45; distinct for the first 200 sets.</summary>
    public static int[] SetOf(int k)
    {
        int b = 41 + k / 40 % 5;
        return new[] { 1 + k % 40, b }.Concat(Enumerable.Range(41, 5).Where(n => n != b).Take(4)).ToArray();
    }

    private void Fill(int kind, int count)
    {
        var list = Data.ListOf(kind);
        list.Clear();
        for (int k = 0; k < count; k++)
            list.Add(new CSimulData { Num_Array = SetOf(k), mTime = KoreanTime.Format(Stamp0.AddMinutes(k)) });
    }

    /// <summary>Opens the saved numbers tab with a real tap on its tab button.</summary>
    public void Open()
    {
        if (Main.mNowTab_Num == 2) Host.Press("Btn_TopUI(1)");
        Host.Press("Btn_TopUI(2)");
    }

    public List<CHistoryObjectControl> Pool(int kind) => Tab.PoolOf(kind);

    public IEnumerable<CHistoryObjectControl> Shown(int kind) => Pool(kind).Where(r => r.Node.ActiveSelf);

    /// <summary>Taps a button inside a row, as the user does.</summary>
    public void Tap(CHistoryObjectControl row, string button)
    {
        var b = row.Node.Find(button)?.Button ?? throw new InvalidOperationException($"Row has no {button}.");
        Assert.True(b.IsShown, $"{button} of row {row.mIndex} is not shown");
        Host.ScrollTo(b.Node!);
        Assert.Same(b, Host.HitAt(HeadlessHost.Centre(b.Node!)).Button);
        Host.Tap(b.Node!);
    }

    public Node Content(int kind) => Tab.ContentOf(kind)!;

    /// <summary>The sets of a kind as stored in History.json on disk now.</summary>
    public List<CSimulData> OnDisk(int kind)
    {
        var stored = RecordJson.FromJson<CHistoryData>(File.ReadAllText(Data.FilePath(Data.GameDataFileName)));
        return kind switch { 0 => stored.SaveDataList, 1 => stored.SaveDataList_Daily, _ => stored.SaveDataList_Search };
    }

    public void Dispose() => Host.Dispose();
}
