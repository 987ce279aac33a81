using System.Diagnostics;
using Lotto645.App.Data;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Bench;

/// <summary>
/// A process of this benchmark's own executable holding the data manager with a 10,000-draw history in memory, as
/// the app holds it when a download arrives, that has not saved it yet (or, for comparison, has saved it once).
/// It says "ready", saves the history once when a line comes on its input, says "saved" and exits; so what the
/// parent times between the two is one save and one round trip over the pipes.
/// </summary>
internal sealed class FreshSaveProcess : IDisposable
{
    public const string Mode = "fresh-save";
    readonly Process _process;

    FreshSaveProcess(Process process) => _process = process;

    public static FreshSaveProcess Start(bool savedBefore)
    {
        var dll = typeof(FreshSaveProcess).Assembly.Location;
        var apphost = Path.Combine(Path.GetDirectoryName(dll)!, Path.GetFileNameWithoutExtension(dll));
        var psi = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet", [dll]);
        psi.ArgumentList.Add(Mode);
        psi.ArgumentList.Add(savedBefore ? "saved-before" : "first");
        psi.RedirectStandardInput = psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the save process did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var child = new FreshSaveProcess(p);
        child.Expect("ready");
        return child;
    }

    /// <summary>Has the process save once and waits until it has.</summary>
    public void Save()
    {
        _process.StandardInput.WriteLine("save");
        _process.StandardInput.Flush();
        Expect("saved");
    }

    void Expect(string word)
    {
        string? line;
        while ((line = _process.StandardOutput.ReadLine()) is not null && line != word) { }
        if (line is null)
            throw new InvalidOperationException($"the save process ended before it said {word}");
    }

    public void Dispose()
    {
        if (!_process.WaitForExit(10_000))
            _process.Kill();
        _process.Dispose();
    }

    public static int RunChild(string[] args)
    {
        CDataManager manager = null!;
        using var host = new HeadlessHost(game =>
        {
            var node = new Node("DataManager");
            manager = node.AddBehaviour(new CDataManager());
            game.AddRoot(node);
        }, new HeadlessOptions { AddServices = p => p.With(TimeZoneInfo.Local) });
        host.Start();
        host.Log.Capacity = 1000;
        manager.mLottoHistoryData = new CLottoHistoryData { LottoData = DataSamples.Draws(10_000) };
        if (args is ["saved-before"])
            manager.Save_Json_LottoData();
        Console.WriteLine("ready");
        Console.Out.Flush();
        if (Console.ReadLine() is null)
            return 1;
        manager.Save_Json_LottoData();
        Console.WriteLine("saved");
        Console.Out.Flush();
        return 0;
    }
}
