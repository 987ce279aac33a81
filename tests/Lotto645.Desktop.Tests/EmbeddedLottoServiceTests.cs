/*
 * Checks how a service address is chosen and what happens when the app has to host the service
 * itself. Start takes the command line address, then the stored one, and without a usable address
 * runs a service in this process that keeps its database below the app's data folder. The tests
 * read the outcome from Host, Endpoints and the log, and send real HTTP requests to a hosted
 * service. Disposing the returned object stops the service, which the tests of shutdown, restart
 * and log file depend on.
 */
using System.Net.Http;
using Lotto645.App.Data;
using Lotto645.Desktop.Hosting;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;

namespace Lotto645.Desktop.Tests;

/// <summary>Which service a desktop run talks to, and the one it hosts itself when none is set.</summary>
public sealed class EmbeddedLottoServiceTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so every case gets a folder of its
    /// own and no database carries over.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-hosting-" + Guid.NewGuid().ToString("N"));
    private readonly AppFolders _folders;
    private readonly PlatformLog _log = new();
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(30) };

    public EmbeddedLottoServiceTests()
    {
        _folders = AppFolders.UnderRoot(_root);
        _folders.EnsureCreated();
    }

    public void Dispose()
    {
        // Cleaning up is best effort: a folder that is missing or still in use must not turn a
        // passed test into a failure.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// An empty command line address counts as not given, so the stored one is used. That one loses
    /// its surrounding spaces but keeps a trailing slash.
    /// </summary>
    public static TheoryData<string?, string, string> Choices() => new()
    {
        // command line, stored address, the base address used
        { "http://cmd.example:8080", "http://stored.example/", "http://cmd.example:8080" },
        { null, "http://stored.example/base/", "http://stored.example/base/" },
        { "", " https://stored.example ", "https://stored.example" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_given_address_is_used_and_nothing_is_hosted(string? commandLine, string stored, string expected)
    {
        var settings = new AppSettings { ServiceBaseUrl = stored, StatsSheetUrl = "https://sheets.example/stats.csv" };
        using var service = EmbeddedLottoService.Start(commandLine, settings, _folders, _log);

        Assert.Null(service.Host);
        Assert.Equal(expected, service.Endpoints.BaseUrl);
        Assert.Equal(expected.TrimEnd('/') + "/lotte/?action=now", service.Endpoints.Lotte("action=now"));
        Assert.Equal(expected.TrimEnd('/') + "/sheets/version.csv", service.Endpoints.VersionSheetUrl);
        Assert.Equal("https://sheets.example/stats.csv", service.Endpoints.StatsSheetUrl);
        Assert.Contains(_log.Messages, m => m.StartsWith("Lotto service base address: " + expected, StringComparison.Ordinal));
        // No data folder may appear, which shows that the hosted service was not even prepared.
        Assert.False(Directory.Exists(EmbeddedLottoService.DataFolder(_folders)));
    }

    /// <summary>
    /// Blank text and addresses that are not http or https count as no address, so they lead to
    /// hosting instead of an error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ftp://files.example/")]
    [InlineData("file:///etc/passwd")]
    public async Task Without_a_usable_address_the_service_runs_in_this_process_on_loopback_until_disposed(string stored)
    {
        var settings = new AppSettings { ServiceBaseUrl = stored, AdNetworkSheetUrl = "https://sheets.example/ad.csv" };
        // Not a using declaration, because the service must be stopped in the middle of the test,
        // before the checks that it no longer answers.
        var service = EmbeddedLottoService.Start(null, settings, _folders, _log);
        Uri baseUri;
        try
        {
            Assert.NotNull(service.Host);
            baseUri = new Uri(service.Endpoints.BaseUrl);
            Assert.Equal("127.0.0.1", baseUri.Host);
            // The port is read back from the endpoint and must be the real one the service listens
            // on, since 0 could not be called.
            Assert.NotEqual(0, baseUri.Port);
            Assert.True(File.Exists(Path.Combine(_root, "data", "lotto645", "service", "lotto645.db")));
            Assert.Contains(_log.Messages, m => m.StartsWith("Lotto service base address: " + service.Endpoints.BaseUrl + " (hosted", StringComparison.Ordinal));
            // Empty sheet settings take the hosted service's sheets; a set one stays.
            Assert.Equal(service.Host!.VersionSheetAddress.ToString(), service.Endpoints.VersionSheetUrl);
            Assert.Equal("https://sheets.example/ad.csv", service.Endpoints.AdNetworkSheetUrl);

            string list = await Client.GetStringAsync(service.Endpoints.Lotte("action=list&page=1&limit=1&order=desc"));
            Assert.StartsWith("[{\"drwNo\":", list);
            Assert.True((await Client.GetAsync(service.Endpoints.VersionSheetUrl)).IsSuccessStatusCode);
        }
        finally
        {
            service.Dispose();
        }

        Assert.Contains("Lotto service stopped", _log.Messages);
        // The address was saved before the stop. A failed request now shows that the listener is
        // really gone, not just that a message was logged.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Client.GetStringAsync(new Uri(baseUri, "lotte/?action=now")));
        service.Dispose(); // a second stop is harmless
    }

    [Fact]
    public void A_service_that_cannot_start_is_logged_and_leaves_the_app_without_one()
    {
        // The service's folder is taken by a file, so its database cannot be made.
        Directory.CreateDirectory(_folders.DataHome);
        File.WriteAllText(EmbeddedLottoService.DataFolder(_folders), "not a folder");

        using var service = EmbeddedLottoService.Start(null, new AppSettings(), _folders, _log);

        // The failed start does not throw. The caller still gets an object with a null Host and an
        // empty base address, which it can dispose as usual.
        Assert.Null(service.Host);
        Assert.Equal("", service.Endpoints.BaseUrl);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Lotto service could not start in ", StringComparison.Ordinal));
        Assert.Contains("Lotto service base address: none, the stored records are used", _log.Messages);
    }

    [Fact]
    public async Task A_second_start_on_the_same_folder_keeps_the_services_data()
    {
        string first;
        // The block form stops the first service before the second opens the same folder.
        using (var a = EmbeddedLottoService.Start(null, new AppSettings(), _folders, _log))
        {
            Assert.True((await Client.GetAsync(a.Endpoints.Lotte("action=save&id=keeper&num[]=1,2,3,4,5,6"))).IsSuccessStatusCode);
            first = await Client.GetStringAsync(a.Endpoints.Lotte("action=now"));
        }
        using var b = EmbeddedLottoService.Start(null, new AppSettings(), _folders, _log);
        // The whole answer must match across the restart. The check that it holds a total_log of 1
        // shows that the saved entry was counted, so the match is not between two empty states.
        Assert.Equal(first, await Client.GetStringAsync(b.Endpoints.Lotte("action=now")));
        Assert.Contains("\"total_log\":1", first);
    }

    // Each case: a file of the hosted service's data folder, spoiled before the start or while it runs, and the
    // line the service says it with, which the app's log file must hold (the app started from a menu has no
    // console anyone reads).
    [Theory]
    [InlineData("lotto645.db", true, "ERROR Lotto service: lotto645.db could not be used (", "kept as lotto645.db.unreadable-")]
    [InlineData("config.json", true, "ERROR Lotto service: config.json could not be read (", "kept as config.json.unreadable-")]
    [InlineData("config.json", false, "WARN  Lotto service: config.json could not be read (", "the sheets keep their previous values")]
    public async Task The_hosted_services_warnings_and_errors_reach_the_apps_log_file(string file, bool beforeStart, string start, string end)
    {
        string dataDir = EmbeddedLottoService.DataFolder(_folders);
        string path = Path.Combine(dataDir, file);
        var bad = new byte[8192];
        // A fixed seed spoils the file with the same bytes in every run.
        new Random(645).NextBytes(bad);
        bad[0] = (byte)'{';
        if (beforeStart)
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllBytes(path, bad);
        }
        var log = new PlatformLog();
        // The service is disposed at the end of this block and the log file after it, so the lines
        // are read below once both are closed.
        using (var logFile = new Lotto645.Desktop.Platform.LogFile(_folders.StatePath, TextWriter.Null))
        {
            log.AddSink(logFile.Write);
            using var service = EmbeddedLottoService.Start(null, new AppSettings(), _folders, log);
            Assert.NotNull(service.Host);
            // The file is spoiled before the requests that follow, so the running service meets it
            // while it is serving.
            if (!beforeStart) File.WriteAllBytes(path, bad);
            // Serving all the same: the built-in results, the sheets' defaults or the values read before.
            Assert.StartsWith("[{\"drwNo\":", await Client.GetStringAsync(service.Endpoints.Lotte("action=list&page=1&limit=1&order=desc")));
            // The same values are expected in all three cases, whether they are the defaults or
            // were read before the file was spoiled.
            Assert.Equal("1,1,10,7", await Client.GetStringAsync(service.Endpoints.VersionSheetUrl));
        }

        var lines = File.ReadAllLines(Path.Combine(_folders.StatePath, Lotto645.Desktop.Platform.LogFile.FileName));
        // Exactly one line may report the problem, even though the service was asked twice.
        string line = Assert.Single(lines, l => l.Contains(start, StringComparison.Ordinal));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", line);
        // The time stamp takes 24 characters: 10 for the date, a space, 12 for the time with
        // milliseconds, and another space. The level must follow directly after it.
        Assert.Equal(24, line.IndexOf(start, StringComparison.Ordinal));
        Assert.Contains(end, line, StringComparison.Ordinal);
        // The service's own information lines stay out of the app's log.
        Assert.DoesNotContain(lines, l => l.Contains("listening on", StringComparison.Ordinal));
    }
}
