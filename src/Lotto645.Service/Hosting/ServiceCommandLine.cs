/*
 * Turns the program's arguments into one immutable record and hands what was typed on to the
 * configuration. Parse walks the arguments once, letting Value consume the word after an option,
 * then rejects combinations that do not belong together and fills in the defaults. The record
 * holds the address and data folder twice: Urls and DataDir are ready to use, while UrlsGiven and
 * DataGiven stay null unless typed. Settings yields only typed values, so a default never outranks
 * a lower source. A bad command line ends in an ArgumentException whose message names the
 * offending argument.
 */
namespace Lotto645.Service.Hosting;

/// <summary>
/// The command line: <c>[--urls URLS] [--data DIR]</c> runs the service,
/// <c>import FILE [--data DIR]</c> takes new or corrected draws into the database,
/// <c>sync [--data DIR] [--upstream TEMPLATE]</c> asks the results source once.
/// </summary>
internal sealed record ServiceCommandLine(string? ImportFile, string Urls, string DataDir, bool Help, bool Sync = false, string? Upstream = null,
    string? Database = null, bool JsonLog = false, bool Version = false, string? UrlsGiven = null, string? DataGiven = null, string? LogLevel = null, string? MetricsUrls = null)
{
    /// <summary>What the command line sets, as configuration keys: the highest of the sources.</summary>
    public IEnumerable<KeyValuePair<string, string?>> Settings()
    {
        if (UrlsGiven is not null)
            yield return new(Config.ServiceOptionsValidator.UrlsKey, UrlsGiven);
        if (DataGiven is not null)
            yield return new(Config.ServiceOptionsValidator.DataKey, DataGiven);
        if (Database is not null)
            yield return new(Config.ServiceOptionsValidator.DatabaseKey, Database);
        if (Upstream is not null)
            yield return new(Config.ServiceOptionsValidator.DrawUrlKey, Upstream);
        if (LogLevel is not null)
            yield return new(Config.ServiceOptionsValidator.LevelKey, LogLevel);
        // The switch can only turn JSON on; without it no key is yielded, so a setting from a
        // lower source stands.
        if (JsonLog)
            yield return new(Config.ServiceOptionsValidator.JsonKey, "true");
    }

    /// <summary>
    /// Usage repeats this address as plain text, so a change here has to be made there too.
    /// </summary>
    public const string DefaultUrls = "http://127.0.0.1:5645";

    /// <summary>
    /// Not an interpolated string, so {drwNo} is printed literally; a $ prefix would turn it into
    /// an expression.
    /// </summary>
    public const string Usage = """
        Lotto645.Service [--urls URLS] [--data DIR] [--db CONNECTION] [--log-level LEVEL] [--json-log]
            runs the lotto web service (default --urls http://127.0.0.1:5645); every option
            may also come from the environment (LOTTO645_URLS, ASPNETCORE_URLS, LOTTO645_DATA,
            LOTTO645_DATABASE, LOTTO645_UPSTREAM__DRAWURL, LOTTO645_LOGGING__LEVEL,
            LOTTO645_LOGGING__JSON) or config.json; the command line wins, then the environment
        Lotto645.Service import FILE [--data DIR]
            adds or corrects draws from FILE, a JSON array of draws in the service's keys
        Lotto645.Service sync [--data DIR] [--upstream TEMPLATE]
            asks the results source once for the newest draw and every later one; TEMPLATE is
            its address with {drwNo} (default: upstream.drawUrl in config.json)
        --data DIR  database and config.json (default $XDG_DATA_HOME/lotto645/service)
        --db CONNECTION  a PostgreSQL connection string, shared by several instances
                    (default: "database" in config.json; empty: SQLite in --data)
        --log-level LEVEL  Trace, Debug, Information (default), Warning, Error, Critical or None;
                    Debug adds a line for every request
        --json-log  the console log as one JSON object a line
        --metrics-urls URLS  serves Prometheus metrics at /metrics there, apart from --urls
                    (default: no metrics; e.g. http://127.0.0.1:9645)
        --version   prints the program's version
        """;

    /// <summary>
    /// A repeated option takes its last value, and --help does not end the walk, so an unknown
    /// argument after it still throws. The env lookup serves only the default data folder.
    /// </summary>
    public static ServiceCommandLine Parse(IReadOnlyList<string> args, Func<string, string?> env)
    {
        string? import = null, urls = null, data = null, upstream = null, db = null, level = null, metricsUrls = null;
        var help = false;
        var jsonLog = false;
        var sync = false;
        var version = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // A command counts only as the first argument: "--data d import f" fails as an
                // unknown argument, and "import sync" takes "sync" as the file name. Import and
                // sync therefore never occur together.
                case "import" when i == 0:
                    import = Value(args, ref i, "import");
                    break;
                case "sync" when i == 0:
                    sync = true;
                    break;
                case "--upstream":
                    upstream = Value(args, ref i, "--upstream");
                    break;
                case "--db":
                    db = Value(args, ref i, "--db");
                    break;
                case "--log-level":
                    level = Value(args, ref i, "--log-level");
                    break;
                case "--json-log":
                    jsonLog = true;
                    break;
                case "--metrics-urls":
                    metricsUrls = Value(args, ref i, "--metrics-urls");
                    break;
                case "--urls":
                    urls = Value(args, ref i, "--urls");
                    break;
                case "--data":
                    data = Value(args, ref i, "--data");
                    break;
                case "-h" or "--help":
                    help = true;
                    break;
                case "--version":
                    version = true;
                    break;
                default:
                    throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }
        // These checks wait until the loop is over, so the order in which options were typed does
        // not matter.
        if (import is not null && urls is not null)
            throw new ArgumentException("import takes no --urls");
        if (sync && urls is not null)
            throw new ArgumentException("sync takes no --urls");
        if ((import is not null || sync) && metricsUrls is not null)
            throw new ArgumentException("--metrics-urls goes with the service");
        if (!sync && upstream is not null)
            throw new ArgumentException("--upstream goes with sync");
        return new ServiceCommandLine(import, urls ?? DefaultUrls, data ?? DefaultDataDir(env), help, sync, upstream, db, jsonLog, version, urls, data, level, metricsUrls);
    }

    /// <summary>
    /// Moves i onto the value so that the caller's loop steps past it: for "--data /srv
    /// --json-log", i goes from 0 to 1 and the loop continues at 2.
    /// </summary>
    static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        // An empty value counts as missing, so --db "" is an error rather than a way to choose
        // SQLite.
        if (i + 1 >= args.Count || args[i + 1].Length == 0)
            throw new ArgumentException($"{name} needs a value");
        return args[++i];
    }

    /// <summary>$XDG_DATA_HOME/lotto645/service, or ~/.local/share/lotto645/service when the variable is unset or not absolute.</summary>
    public static string DefaultDataDir(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME would depend on the working directory, so it is ignored: "data"
        // with HOME=/home/u gives /home/u/.local/share. An unset or empty HOME falls back to the
        // platform's user profile folder.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(env("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "lotto645", "service");
    }
}
