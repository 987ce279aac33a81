/*
 * Checks how ServiceCommandLine.Parse turns arguments and an environment lookup into settings, and
 * how the program answers arguments it cannot read. The lookup is a function built from a fixed
 * list, so the parse results do not hang on the variables of the machine running the tests. Good
 * arguments are compared property by property; bad ones go through both Parse and Program.Main.
 */
using Lotto645.Service.Hosting;

namespace Lotto645.Service.Tests;

[Collection(ProcessConsole.Name)]
public class CommandLineTests
{
    /// <summary>
    /// A name not in the list gives the default tuple, whose Value is null, so it reads as an unset
    /// variable.
    /// </summary>
    static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        key => vars.FirstOrDefault(v => v.Key == key).Value;

    // XDG_DATA_HOME, HOME -> the default data folder
    public static TheoryData<string?, string, string> DataDirs => new()
    {
        { "/srv/xdg", "/home/kim", "/srv/xdg/lotto645/service" },
        { null, "/home/kim", "/home/kim/.local/share/lotto645/service" },
        { "", "/home/kim", "/home/kim/.local/share/lotto645/service" },
        { "relative/dir", "/home/kim", "/home/kim/.local/share/lotto645/service" },
    };

    [Theory]
    [MemberData(nameof(DataDirs))]
    public void The_default_data_folder_follows_XDG(string? xdg, string home, string expected)
    {
        // A null row leaves the variable out, unlike the "" row, where it is set but empty. Both
        // fall back to HOME, as a relative path does.
        var env = xdg is null ? Env(("HOME", home)) : Env(("XDG_DATA_HOME", xdg), ("HOME", home));
        Assert.Equal(expected, ServiceCommandLine.DefaultDataDir(env));
        Assert.Equal(expected, ServiceCommandLine.Parse([], env).DataDir);
    }

    [Fact]
    public void Options_and_the_import_command_are_read()
    {
        var env = Env(("HOME", "/home/kim"));
        var run = ServiceCommandLine.Parse(["--urls", "http://127.0.0.1:5645", "--data", "/tmp/svc"], env);
        Assert.Equal(("http://127.0.0.1:5645", "/tmp/svc", (string?)null), (run.Urls, run.DataDir, run.ImportFile));

        var import = ServiceCommandLine.Parse(["import", "draws.json", "--data", "/tmp/svc"], env);
        Assert.Equal(("draws.json", "/tmp/svc"), (import.ImportFile, import.DataDir));

        var sync = ServiceCommandLine.Parse(["sync", "--data", "/tmp/svc", "--upstream", "http://127.0.0.1:1/{drwNo}"], env);
        Assert.Equal((true, "/tmp/svc", "http://127.0.0.1:1/{drwNo}", (string?)null), (sync.Sync, sync.DataDir, sync.Upstream, sync.ImportFile));
        Assert.Null(ServiceCommandLine.Parse(["sync"], env).Upstream);

        var shared = ServiceCommandLine.Parse(["--db", "Host=db;Database=lotto645", "--json-log"], env);
        Assert.Equal(("Host=db;Database=lotto645", true), (shared.Database, shared.JsonLog));
        Assert.Equal(("Host=db", (string?)"f.json"), (ServiceCommandLine.Parse(["import", "f.json", "--db", "Host=db"], env).Database, ServiceCommandLine.Parse(["import", "f.json", "--db", "Host=db"], env).ImportFile));
        Assert.Equal((string?)null, ServiceCommandLine.Parse([], env).Database);
    }

    /// <summary>
    /// The rows cover a missing or empty value, an unknown option, a command that is not the first
    /// argument, and an option that does not belong to the command given.
    /// </summary>
    public static TheoryData<string[]> BadArgs => new()
    {
        new[] { "--urls" },
        new[] { "--data", "" },
        new[] { "--port", "80" },
        new[] { "--data", "/tmp/x", "import", "f.json" },
        new[] { "import", "f.json", "--urls", "http://127.0.0.1:1" },
        new[] { "import" },
        new[] { "sync", "--urls", "http://127.0.0.1:1" },
        new[] { "--upstream", "http://127.0.0.1:1/{drwNo}" },
        new[] { "sync", "--upstream" },
        new[] { "--data", "/tmp/x", "sync" },
        new[] { "--db" },
        new[] { "--db", "" },
        new[] { "--metrics-urls" },
        new[] { "sync", "--metrics-urls", "http://127.0.0.1:9645" },
        new[] { "import", "f.json", "--metrics-urls", "http://127.0.0.1:9645" },
    };

    [Theory]
    [MemberData(nameof(BadArgs))]
    public async Task Bad_arguments_exit_with_usage(string[] args)
    {
        // Parse must throw, and Main must turn the same arguments into exit code 2 instead of
        // letting the exception out.
        Assert.Throws<ArgumentException>(() => ServiceCommandLine.Parse(args, Env()));
        Assert.Equal(2, await Program.Main(args));
    }
}
