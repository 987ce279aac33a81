using Lotto645.App.Data;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Data;

/// <summary>
/// A headless run whose scene holds one data manager; runs on the same folder share their files. Unless a
/// test gives its own, the service takes the client's requests and never answers, so the records' logs
/// and files show nothing of the network.
/// </summary>
internal sealed class DataManagerRun : IDisposable
{
    private readonly bool _ownsRoot;

    public DataManagerRun(string? root = null, bool start = true, Action<CDataManager>? configure = null, Lotto645.Engine.Platform.IHttp? http = null)
    {
        _ownsRoot = root == null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "lotto645-data-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(game =>
        {
            var node = new Node("DataManager");
            Manager = node.AddBehaviour(new CDataManager());
            configure?.Invoke(Manager);
            game.AddRoot(node);
        }, new HeadlessOptions { Root = Root, Http = http ?? ScriptedHttp.Unanswered() });
        if (start) Host.Start();
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public CDataManager Manager { get; private set; } = null!;

    public string HistoryPath => Host.Folders.PersistentDataPath + "History.json";
    public string LottoHistoryPath => Host.Folders.PersistentDataPath + "LottoHistory.json";
    public string TotalLogPath => Host.Folders.PersistentDataPath + "TotalLog.json";

    public string PathOf(string fileName) => Host.Folders.PersistentDataPath + fileName;

    public IReadOnlyList<string> Messages => Host.Log.Messages;

    /// <summary>Writes a file under the run's data folder before the manager starts.</summary>
    public static string Prepare(string root, string fileName, byte[] bytes)
    {
        var folders = Lotto645.Engine.Storage.AppFolders.UnderRoot(root);
        folders.EnsureCreated();
        string path = folders.PersistentDataPath + fileName;
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static string NewRoot() => Path.Combine(Path.GetTempPath(), "lotto645-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsRoot) DeleteRoot(Root);
    }

    public static void DeleteRoot(string root)
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
