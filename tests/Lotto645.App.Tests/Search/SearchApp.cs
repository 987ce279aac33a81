using Lotto645.App.Data;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Search;

/// <summary>The whole app, started and past its logo, on the number search tab, with a draw history of the test's choosing.</summary>
internal sealed class SearchApp : IDisposable
{
    public SearchApp(List<CLottoData>? history = null, DateTime? start = null, Action<Engine.Game>? before = null)
    {
        var options = new HeadlessOptions { Start = start ?? new HeadlessOptions().Start };
        Host = AppHost.Ready(options, out var scene, before);
        Scene = scene;
        Main = CLottoManager.instance!;
        Data = CDataManager.instance!;
        Search = CSearchTabManager.instance!;
        if (history != null) Data.mLottoHistoryData.LottoData = history;
        Host.Press("Btn_TopUI(3)");
    }

    public HeadlessHost Host { get; }
    public LottoScene Scene { get; }
    public CLottoManager Main { get; }
    public CDataManager Data { get; }
    public CSearchTabManager Search { get; }

    /// <summary>Taps the number buttons in this order.</summary>
    public void Tap(params int[] numbers)
    {
        foreach (int n in numbers) Host.Press($"Btn_SelectNum({n})");
    }

    /// <summary>Taps six numbers and the search button.</summary>
    public void SearchFor(params int[] numbers)
    {
        Tap(numbers);
        Host.Press("Btn_Search()");
    }

    public bool SearchButtonShown => Search.mpSearch_Btn!.ActiveInHierarchy;

    /// <summary>The numbers the view balls show, left to right, for the balls that show.</summary>
    public int[] ViewBalls => Search.mSelectView_Ball_Img.Where(b => b!.Enabled).Select(b => DrawApp.NumberOf(b!.Sprite)).ToArray();

    /// <summary>The reports of sets sent to the service, as the set text each carries.</summary>
    public List<string> Reports => Host.Scripted!.Requests
        .Where(u => u.Contains("action=save", StringComparison.Ordinal))
        .Select(u => Uri.UnescapeDataString(u)[(Uri.UnescapeDataString(u).IndexOf("&num[]=", StringComparison.Ordinal) + 7)..])
        .ToList();

    public List<CSimulData> SearchList => Data.mGameData.SaveDataList_Search;

    public void Dispose() => Host.Dispose();
}
