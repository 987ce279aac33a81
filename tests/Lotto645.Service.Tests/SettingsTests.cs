/*
 * Runs the service's own program as a child process and checks which source of a setting wins and
 * how a bad value is refused. All tests but the version one write a config.json into a new data
 * folder, pass that folder with --data, add arguments and environment variables, and judge by the
 * printed lines, the HTTP answers and the exit code. The tests share no state, since each has its
 * own process. Where a test needs the complete output it waits for the exit first, and the folder
 * is removed last, when the process no longer uses it.
 */
using System.Net;
using System.Net.Sockets;
using System.Reflection;

namespace Lotto645.Service.Tests;

/// <summary>
/// The service's settings as an operator gives them: the command line, the environment, config.json of the
/// data folder and the defaults, each a real process of the service's own program.
/// </summary>
public class SettingsTests
{
    /// <summary>Where a value is given; <see cref="None"/> leaves it to the lower ones.</summary>
    public enum From { None, ConfigJson, AspNetCoreEnv, Lotto645Env, CommandLine }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port, which is read back from the listener.
    /// The listener is closed on return, because the service has to bind the same port itself.
    /// </summary>
    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// A given configJson replaces the default text as a whole, so a caller that wants no results
    /// source has to repeat the empty drawUrl in its own text.
    /// </summary>
    static string NewDataDir(string? configJson)
    {
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        // No results source: the processes here ask nothing of anyone.
        File.WriteAllText(Path.Combine(dir, "config.json"), configJson ?? """{ "upstream": { "drawUrl": "" } }""");
        return dir;
    }

    /// <summary>
    /// A folder that is gone already or still in use raises an IOException, which must not fail a
    /// test whose checks have passed. Other exceptions, such as a denied access, still come
    /// through.
    /// </summary>
    static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // The layers that give Urls -> the one whose port the service listens on (None: the built-in 5645).
    public static TheoryData<From[], From> UrlLayers => new()
    {
        { [], From.None },
        { [From.ConfigJson], From.ConfigJson },
        { [From.AspNetCoreEnv], From.AspNetCoreEnv },
        { [From.ConfigJson, From.AspNetCoreEnv], From.AspNetCoreEnv },
        { [From.ConfigJson, From.Lotto645Env], From.Lotto645Env },
        { [From.AspNetCoreEnv, From.Lotto645Env], From.Lotto645Env },
        { [From.ConfigJson, From.AspNetCoreEnv, From.Lotto645Env], From.Lotto645Env },
        { [From.ConfigJson, From.CommandLine], From.CommandLine },
        { [From.Lotto645Env, From.CommandLine], From.CommandLine },
        { [From.ConfigJson, From.AspNetCoreEnv, From.Lotto645Env, From.CommandLine], From.CommandLine },
    };

    /// <summary>
    /// Each source in the row gets a port of its own, so the port the service ends up on tells
    /// which source it followed. With config.json, ASPNETCORE_URLS and LOTTO645_URLS all given, it
    /// must be the port of LOTTO645_URLS.
    /// </summary>
    [Theory]
    [MemberData(nameof(UrlLayers))]
    public async Task The_listening_address_comes_from_the_highest_source_that_gives_it(From[] given, From expected)
    {
        var ports = given.ToDictionary(g => g, _ => FreePort());
        string Url(From f) => $"http://127.0.0.1:{ports[f]}";
        // Without an address for config.json the default text is used, which has no urls key at
        // all. An empty one would be refused as a bad value instead of falling through to the
        // lower source.
        var dir = NewDataDir(given.Contains(From.ConfigJson) ? $$"""{ "upstream": { "drawUrl": "" }, "urls": "{{Url(From.ConfigJson)}}" }""" : null);
        var env = new Dictionary<string, string>();
        if (given.Contains(From.AspNetCoreEnv))
            env["ASPNETCORE_URLS"] = Url(From.AspNetCoreEnv);
        if (given.Contains(From.Lotto645Env))
            env["LOTTO645_URLS"] = Url(From.Lotto645Env);
        // The --urls pair is added only when the row names the command line; otherwise the
        // arguments are just --data and the folder.
        string[] args = ["--data", dir, .. given.Contains(From.CommandLine) ? new[] { "--urls", Url(From.CommandLine) } : []];

        // Only the variables in env are this test's choice; the row decides which of the two
        // address variables are in it.
        await using var service = ServiceProcess.Start(args, env);
        var port = expected == From.None ? 5645 : ports[expected];
        if (expected == From.None)
        {
            // The built-in address may be held by another service on this machine: then the refusal names it.
            var started = await Task.WhenAny(service.WaitForLineAsync(l => l.StartsWith("lotto service  ", StringComparison.Ordinal), "start-up line"), service.WaitForExitAsync());
            // The two waits have different result types, a line and an exit code, so the type of
            // the task that finished first tells whether the service started or gave up.
            if (started is Task<int>)
            {
                Assert.Contains(service.Stderr, l => l.Contains($"127.0.0.1:{port}", StringComparison.Ordinal) && l.Contains("address already in use", StringComparison.Ordinal));
                Remove(dir);
                return;
            }
        }
        // When no source is given this line may have been read by the wait above already, so the
        // wait has to find earlier lines as well as new ones.
        var line = await service.WaitForLineAsync(l => l.StartsWith("lotto service  ", StringComparison.Ordinal), "start-up line");
        Assert.Equal($"lotto service  http://127.0.0.1:{port}/lotte/?action=list", line);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        // The printed address alone would not prove that anything listens there, so the same port
        // is also asked over HTTP.
        using (var res = await http.GetAsync($"http://127.0.0.1:{port}/healthz"))
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        // A requested stop has to end in exit code 0, as opposed to the 1 of a refused start.
        service.Terminate();
        Assert.Equal(0, await service.WaitForExitAsync());
        Remove(dir);
    }

    /// <summary>
    /// The least severe level that still reaches the log. Warning shows neither the listening line
    /// nor request lines, Information only the listening line, Debug both.
    /// </summary>
    public enum Seen { Warning, Information, Debug }

    // Logging:Level from config.json, LOTTO645_LOGGING__LEVEL, --log-level (null: not given) -> what the log shows.
    public static TheoryData<string?, string?, string?, Seen> LevelLayers => new()
    {
        { null, null, null, Seen.Information },
        { "Debug", null, null, Seen.Debug },
        { "Debug", "Information", null, Seen.Information },
        { null, "warning", null, Seen.Warning },
        { "Warning", "Debug", null, Seen.Debug },
        { "Debug", "Warning", "Information", Seen.Information },
        { null, "Information", "Debug", Seen.Debug },
        { "Information", null, "Warning", Seen.Warning },
    };

    /// <summary>
    /// The row "Debug", "Warning", "Information" gives all three sources: the command line wins, so
    /// the listening line appears once and no request line does.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelLayers))]
    public async Task The_log_level_comes_from_the_highest_source_and_request_lines_show_only_at_debug(string? json, string? env, string? cmd, Seen expected)
    {
        var dir = NewDataDir(json is null ? null : $$"""{ "upstream": { "drawUrl": "" }, "logging": { "level": "{{json}}" } }""");
        var vars = new Dictionary<string, string>();
        if (env is not null)
            vars["LOTTO645_LOGGING__LEVEL"] = env;
        // Port 0 lets the system choose, so rows need no port of their own; the real one is read
        // from the start-up line.
        string[] args = ["--urls", "http://127.0.0.1:0", "--data", dir, .. cmd is null ? [] : new[] { "--log-level", cmd }];
        await using var service = ServiceProcess.Start(args, vars);
        var line = await service.WaitForLineAsync(l => l.StartsWith("lotto service  ", StringComparison.Ordinal), "start-up line");
        using var http = new HttpClient { BaseAddress = new Uri(line["lotto service  ".Length..line.IndexOf("lotte/", StringComparison.Ordinal)]), Timeout = TimeSpan.FromSeconds(30) };
        // One request for each of the three request lines looked for below: a health check, a list
        // and an unknown path, which is logged as "other" with status 404.
        foreach (var path in new[] { "healthz", "lotte/?action=list&limit=1", "no/such/page" })
            using (await http.GetAsync(path)) { }
        service.Terminate();
        Assert.Equal(0, await service.WaitForExitAsync());

        // Read after the exit, when nothing more can be written, so a count of 0 means the line
        // was never logged and not that it was late.
        var said = service.Stdout;
        var requestLines = said.Where(l => l.Contains("GET /healthz - 200 ", StringComparison.Ordinal) || l.Contains("GET /lotte/ list 200 ", StringComparison.Ordinal)
                                           || l.Contains("GET other - 404 ", StringComparison.Ordinal)).ToArray();
        var informationLines = said.Where(l => l.Contains("listening on http://", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected == Seen.Debug ? 3 : 0, requestLines.Length);
        Assert.Equal(expected == Seen.Warning ? 0 : 1, informationLines.Length);
        Assert.Empty(service.Stderr);
        Remove(dir);
    }

    // How a bad value is given -> the key the one-line refusal names.
    public static TheoryData<string, string[], string?, string?, string> BadValues => new()
    {
        { "level on the command line", ["--log-level", "loud"], null, null, "Logging:Level" },
        { "level as a number", [], "LOTTO645_LOGGING__LEVEL=3", null, "Logging:Level" },
        { "level in config.json", [], null, """{ "logging": { "level": "verbose" } }""", "Logging:Level" },
        { "urls not an address", [], "LOTTO645_URLS=nope", null, "Urls" },
        { "urls not http", [], "ASPNETCORE_URLS=ftp://127.0.0.1:5645", null, "Urls" },
        { "urls port too large", ["--urls", "http://127.0.0.1:99999"], null, null, "Urls" },
        { "urls empty in config.json", [], null, """{ "urls": " " }""", "Urls" },
        { "draw address without its number", [], "LOTTO645_UPSTREAM__DRAWURL=http://127.0.0.1:1/draw", null, "Upstream:DrawUrl" },
        { "draw address not http", [], null, """{ "upstream": { "drawUrl": "ftp://127.0.0.1/{drwNo}" } }""", "Upstream:DrawUrl" },
        { "database not a connection string", [], "LOTTO645_DATABASE=Hots=127.0.0.1;Password=hunter2-secret", null, "Database" },
        { "json log not a boolean", [], "LOTTO645_LOGGING__JSON=yes", null, "Logging:Json" },
        { "json log in config.json not a boolean", [], null, """{ "logging": { "json": "yes" } }""", "logging.json" },
    };

    /// <summary>
    /// Every row must end before the service listens, with exit code 1 and a single line on the
    /// error output.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public async Task A_bad_value_stops_the_start_with_one_line_naming_its_key(string what, string[] args, string? env, string? configJson, string key)
    {
        var dir = NewDataDir(configJson);
        var vars = new Dictionary<string, string>();
        // Split at the first equals sign only, because a value may hold more of them: the database
        // row gives the name LOTTO645_DATABASE and a value that starts with "Hots=".
        if (env is not null)
            vars[env[..env.IndexOf('=')]] = env[(env.IndexOf('=') + 1)..];
        await using var service = ServiceProcess.Start(["--data", dir, .. args], vars);

        // Written as a condition so that the row's description can be the failure message.
        Assert.True(1 == await service.WaitForExitAsync(), what);
        var line = Assert.Single(service.Stderr, l => l.Length > 0);
        Assert.StartsWith("the service cannot start: ", line);
        // The comparison heeds case and punctuation: a wrong JSON type in config.json is reported
        // as "logging.json", a wrong variable as "Logging:Json".
        Assert.Contains(key, line);
        // The refusal may name the database key but must not repeat the password from the value.
        Assert.DoesNotContain("hunter2", line);
        // Neither a stack trace nor an exception's name may reach the operator, on either output.
        Assert.DoesNotContain(service.Stdout.Concat(service.Stderr), l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        Assert.DoesNotContain(service.Stdout, l => l.StartsWith("lotto service", StringComparison.Ordinal));
        Remove(dir);
    }

    /// <summary>
    /// config.json switches the source off and the variable switches it on, so any request that
    /// arrives at the source proves that the variable won.
    /// </summary>
    [Fact]
    public async Task The_results_address_from_the_environment_is_asked_over_config_json()
    {
        await using var source = await ResultsSource.StartAsync();
        // The status 500 gives the sync a fault with a known text to log. Draw 1216 is the first
        // one after the draws a new folder starts with.
        source.Serve(1216, ResultsSource.Kind.Status500);
        var dir = NewDataDir("""{ "upstream": { "drawUrl": "" } }""");
        await using var service = ServiceProcess.Start(["--urls", "http://127.0.0.1:0", "--data", dir],
            new Dictionary<string, string> { ["LOTTO645_UPSTREAM__DRAWURL"] = source.Template });
        await service.WaitForLineAsync(l => l.Contains("results sync: draw 1216: the source answered status 500", StringComparison.Ordinal), "sync fault");
        Assert.Contains(1216, source.Requests.Select(r => r.DrawNo));
        service.Terminate();
        Assert.Equal(0, await service.WaitForExitAsync());
        Remove(dir);
    }

    /// <summary>
    /// LOTTO645_URLS is set to a value that would stop a normal start, so exit code 0 shows that
    /// --version is answered without it.
    /// </summary>
    [Fact]
    public async Task Version_prints_the_informational_version_whatever_the_settings()
    {
        var expected = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        await using var service = ServiceProcess.Start(["--version"], new Dictionary<string, string> { ["LOTTO645_URLS"] = "nope" });
        Assert.Equal(0, await service.WaitForExitAsync());
        Assert.Equal([expected], service.Stdout.Where(l => l.Length > 0));
        // Three numeric parts are required at the start; a suffix after them is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", expected);
        Assert.Empty(service.Stderr);
    }
}
