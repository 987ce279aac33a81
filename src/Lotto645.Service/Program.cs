using Lotto645.Service.Draws;
using Lotto645.Service.Hosting;
using Lotto645.Service.Storage;

namespace Lotto645.Service;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ServiceCommandLine cmd;
        try
        {
            cmd = ServiceCommandLine.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync($"{e.Message}\n{ServiceCommandLine.Usage}");
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(ServiceCommandLine.Usage);
            return 0;
        }
        return cmd.ImportFile is { } file ? Import(file, cmd.DataDir, Console.Out, Console.Error) : await RunAsync(cmd);
    }

    static async Task<int> RunAsync(ServiceCommandLine cmd)
    {
        LottoServiceHost started;
        try
        {
            started = await LottoServiceHost.StartAsync(new ServiceHostOptions(cmd.DataDir, cmd.Urls, TimeProvider.System, Quiet: false));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            await Console.Error.WriteLineAsync($"the service cannot start: {e.Message}");
            return 1;
        }
        await using var host = started;
        Console.WriteLine($"lotto service  {host.BaseAddress}lotte/?action=list");
        Console.WriteLine($"version sheet  {host.VersionSheetAddress}");
        Console.WriteLine($"ad sheet       {host.AdNetworkSheetAddress}");
        Console.WriteLine($"stats sheet    {host.StatsSheetAddress}");
        await host.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>Takes the draws of <paramref name="file"/> into the database, all of them or, on any fault, none.</summary>
    internal static int Import(string file, string dataDir, TextWriter output, TextWriter error)
    {
        List<DrawRecord> draws;
        try
        {
            draws = DrawJson.ReadArray(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot read {file}: {e.Message}");
            return 1;
        }
        catch (DrawFileException e)
        {
            error.WriteLine($"{file}: {e.Message}; nothing was imported");
            return 1;
        }

        Directory.CreateDirectory(dataDir);
        using var store = LottoStore.Open(Path.Combine(dataDir, LottoServiceHost.DatabaseFileName));
        var s = store.UpsertDraws(draws, replaceExisting: true);
        output.WriteLine($"{draws.Count} draws read: {s.Added} added, {s.Corrected} corrected, {s.Unchanged} unchanged; rank counts redone for {s.RecountedDraws} draws");
        return 0;
    }
}
