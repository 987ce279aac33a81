using System.Text;
using Microsoft.Data.Sqlite;

namespace Lotto645.Service.Tests;

/// <summary>
/// What is on disk in the data folder must never keep the app's own service from starting: a file
/// that cannot be read is kept aside, bytes untouched, and the service starts afresh and says so.
/// A deployment's start fails with the reason instead, so its operator sees it.
/// </summary>
public class BadStoredFileTests
{
    const string Config = "config.json", Database = "lotto645.db";

    // name -> how the bad content is put in place of the file
    public static TheoryData<string, string> Contents()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { Config, Database })
            foreach (var kind in new[] { "random", "cut", "head", "null", "folder" })
                data.Add(file, kind);
        foreach (var kind in new[] { "not json", "wrong shape", "null section", "unknown key", "wrong kind", "empty" })
            data.Add(Config, kind);
        data.Add(Database, "zeroed pages");
        return data;
    }

    /// <summary>Puts bad content in place of the file in a folder holding a good service's data; returns the bytes (null for a folder).</summary>
    static async Task<byte[]?> SpoilAsync(string dir, string file, string kind)
    {
        // A real data folder first, with a report in it, so that "cut" cuts real content.
        await using (var host = await LottoServiceHost.StartAsync(dir))
        using (var http = new HttpClient { BaseAddress = host.BaseAddress })
            (await http.GetAsync("lotte/?action=save&id=before&num[]=1,2,3,4,5,6")).EnsureSuccessStatusCode();
        var path = Path.Combine(dir, file);
        var good = File.ReadAllBytes(path);
        foreach (var companion in new[] { "-wal", "-shm" })
            File.Delete(path + companion);
        byte[]? bad = kind switch
        {
            "random" => RandomBytes(good.Length),
            "cut" => good[..(good.Length / 2)],
            "head" => good[..Math.Min(100, good.Length)],
            "null" => Encoding.UTF8.GetBytes("null"),
            "not json" => Encoding.UTF8.GetBytes("{ \"version\": "),
            "wrong shape" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
            "null section" => Encoding.UTF8.GetBytes("""{ "version": null }"""),
            "unknown key" => Encoding.UTF8.GetBytes("""{ "version": { "newestVersionCod": 2 } }"""),
            "wrong kind" => Encoding.UTF8.GetBytes("""{ "adNetwork": { "adType": "one" } }"""),
            "empty" => [],
            "zeroed pages" => [.. good[..100], .. new byte[good.Length - 100]],
            "folder" => null,
            _ => throw new ArgumentException(kind),
        };
        File.Delete(path);
        if (bad is null)
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        }
        else
            File.WriteAllBytes(path, bad);
        return bad;
    }

    static byte[] RandomBytes(int n)
    {
        var b = new byte[Math.Max(n, 4096)];
        new Random(645).NextBytes(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(Contents))]
    public async Task The_apps_service_keeps_a_bad_file_aside_and_starts_afresh(string file, string kind)
    {
        var dir = ServiceUnderTest.NewDataDir();
        var bad = await SpoilAsync(dir, file, kind);
        var log = new LogLines();

        await using var svc = await ServiceUnderTest.StartAsync(keepBadFilesAside: true, log, dir);

        // Serving, seeded, with the default switches.
        var list = await svc.OkAsync("action=list&page=1&limit=10000");
        Assert.Equal(1215, list.GetArrayLength());
        using (var res = await svc.Http.GetAsync(svc.Host.VersionSheetAddress))
            Assert.Equal("1,1,10,7", await res.Content.ReadAsStringAsync());
        // The report made before survives unless the database itself was the bad file.
        Assert.Equal(file == Database ? 0 : 1, (await svc.NowAsync())[5]);

        // The bad bytes are beside the new file, untouched.
        var aside = Directory.GetFileSystemEntries(dir, file + ".unreadable-*").Where(p => !p.EndsWith("-wal") && !p.EndsWith("-shm")).ToArray();
        var kept = Assert.Single(aside);
        if (bad is null)
            Assert.Equal("kept", File.ReadAllText(Path.Combine(kept, "inside.txt")));
        else
            Assert.Equal(bad, File.ReadAllBytes(kept));
        Assert.True(File.Exists(Path.Combine(dir, file)));

        var line = Assert.Single(log.Lines, l => l.StartsWith("Error: ") && l.Contains(file) && l.Contains(Path.GetFileName(kept)));
        Assert.DoesNotContain('\n', line);

        // The next start finds everything in order and keeps nothing more aside.
        await svc.RestartAsync();
        Assert.Single(Directory.GetFileSystemEntries(dir, file + ".unreadable-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
    }

    [Theory]
    [InlineData(Config, "random")]
    [InlineData(Config, "null section")]
    [InlineData(Config, "folder")]
    [InlineData(Database, "random")]
    [InlineData(Database, "folder")]
    public async Task A_deployment_stops_at_a_bad_file_and_leaves_it_where_it_is(string file, string kind)
    {
        var dir = ServiceUnderTest.NewDataDir();
        var bad = await SpoilAsync(dir, file, kind);

        await Assert.ThrowsAnyAsync<Exception>(() => ServiceUnderTest.StartAsync(keepBadFilesAside: false, new LogLines(), dir));

        Assert.Empty(Directory.GetFileSystemEntries(dir, file + ".unreadable-*"));
        if (bad is null)
            Assert.True(Directory.Exists(Path.Combine(dir, file)));
        else
            Assert.Equal(bad, File.ReadAllBytes(Path.Combine(dir, file)));
        Directory.Delete(dir, recursive: true);
    }
}
