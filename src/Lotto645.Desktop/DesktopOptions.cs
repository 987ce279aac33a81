/*
 * Turns the command-line arguments into one object of settings that cannot be changed from outside
 * once it is built. Parse walks the arguments from left to right, gathers the results in locals
 * and builds the object only when the whole line has been accepted. Text values go through range
 * and format checks on the way, and a bad one ends the parse with an OptionsException, so a caller
 * gets a complete set of options or none. When an option is repeated, the last value wins. Numbers
 * are read in the invariant culture, so a line means the same under any system language.
 */
using System.Globalization;
using Lotto645.App.Ads;

namespace Lotto645.Desktop;

/// <summary>Thrown for a command line the window cannot start with; the message is meant for the user.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>The window's command line. Parsed once at start-up and kept for the run.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Plain text, not interpolated: the limits and defaults in it are typed by hand, so a change
    /// to MaxTimeScale, UiDumpDefaultInterval or a default in Parse has to be repeated here.
    /// </summary>
    public const string Usage =
        """
        Usage: Lotto645.Desktop [options]
          --size WxH               window size in pixels, any shape from 360x480 up (default: the
                                   size it had when it last closed, else the largest 9:16 that
                                   fits the screen); the window can be resized and maximised
          --ui-dump FILE           keep FILE current with the visible widget tree as JSON
          --ui-dump-interval SEC   how often the dump is rewritten at the latest (default 0.5);
                                   automated tests make it short to see frames pass sooner
          --service-url URL        base address of the lotto web service
          --data-root DIR          keep every folder of the app under DIR
          --camera PATH            picture file or folder of pictures the QR camera films
                                   (default: the folder lotto645/Camera of the user's pictures)
          --screenshot FILE        save a PNG of the window ...
          --screenshot-after SEC   ... that many seconds after start (default 1)
          --exit-after SEC         quit through the normal quit path after SEC seconds
          --frame-log              log every frame that took longer than 16 ms, and its parts
          --seed N                 seed the game's random sources instead of the clock
          --time-scale S           run game time S times as fast (0.1 to 8, default 1): timed
                                   steps and the physics; real-time waits keep their length
          --ads fill|nofill|fail   how the house ads answer: with an ad, with none, or with an error
                                   (default: "AdFill" of settings.json, else fill)
          --notify-agent           run no window, only show the reminders while the window is closed
          --no-notify-agent        do not start the reminder agent when the window closes
          --install                add the app to the desktop's menu for this user: a launcher
                                   entry and icons under $XDG_DATA_HOME (~/.local/share)
          --uninstall              take the launcher entry, the icons and the reminders' login
                                   entry away again and stop the reminder agent; records stay
          --package-files DIR      write the launcher entry and icons of the system package
                                   under DIR (its share folder), starting /usr/bin/lotto645
          --version                show the program's version
          --help                   show this text
        """;

    /// <summary>The window size asked for; null leaves it to the remembered place or the screen.</summary>
    public (int Width, int Height)? Size { get; private init; }
    /// <summary>
    /// In the text options null means "not given". An empty string never comes out of Parse,
    /// because Value refuses it.
    /// </summary>
    public string? UiDumpPath { get; private init; }
    public double UiDumpInterval { get; private init; } = UiDumpDefaultInterval;
    public const double UiDumpDefaultInterval = 0.5;
    public string? ServiceUrl { get; private init; }
    public string? DataRoot { get; private init; }
    public string? CameraPath { get; private init; }
    public string? ScreenshotPath { get; private init; }
    public double ScreenshotAfter { get; private init; } = 1.0;
    /// <summary>
    /// Null when no timed quit was asked for; 0 is a valid value and differs from null.
    /// </summary>
    public double? ExitAfter { get; private init; }
    public bool ShowHelp { get; private init; }
    /// <summary>Log the time of every frame longer than a 60 Hz frame, to find what drops frames.</summary>
    public bool FrameLog { get; private init; }
    /// <summary>
    /// A constant because the switch in Parse uses it as a case label; code that builds an agent
    /// command line can use the same spelling.
    /// </summary>
    public const string NotifyAgentOption = "--notify-agent";
    /// <summary>Run as the reminder agent, with no window.</summary>
    public bool NotifyAgent { get; private init; }
    /// <summary>The window does not start the agent as it closes (test runs, or a user who wants none).</summary>
    public bool NoNotifyAgent { get; private init; }
    /// <summary>The seed of the game's random sources; null seeds them from the clock, as a phone does.</summary>
    public int? Seed { get; private init; }
    /// <summary>How much faster game time runs than real time, on top of the game's own time scale.</summary>
    public double TimeScale { get; private init; } = 1;
    /// <summary>The physics takes at most eight fixed steps a frame, so game time much faster would outrun it.</summary>
    public const double MaxTimeScale = 8;
    /// <summary>
    /// Like the help switch, only recorded: Parse neither prints nor stops here, so a bad option
    /// elsewhere on the line still throws.
    /// </summary>
    public bool ShowVersion { get; private init; }
    public bool Install { get; private init; }
    public bool Uninstall { get; private init; }
    /// <summary>The share folder a system package's entry and icons are written under.</summary>
    public string? PackageFiles { get; private init; }
    /// <summary>The house ads' answer asked for on the command line; null leaves it to the settings file.</summary>
    public AdFill? Ads { get; private init; }

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        (int, int)? size = null;
        string? dump = null, service = null, root = null, shot = null, camera = null;
        // Parse assigns every property, so these starting values replace the property
        // initialisers. The 1.0 for the screenshot delay and the 1 for the time scale stand in
        // both places and must be changed together.
        double shotAfter = 1.0, dumpInterval = UiDumpDefaultInterval;
        double? exitAfter = null;
        int? seed = null;
        double timeScale = 1;
        bool help = false, agent = false, noAgent = false, frameLog = false, version = false, install = false, uninstall = false;
        string? packageFiles = null;
        AdFill? ads = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the argument after the current option and moves i onto it, so the loop's own
            // i++ then steps past it. With "--seed 7 --help", i goes from 0 to 1 here and the next
            // round reads "--help". Call it once per option: a second call would swallow the
            // following argument.
            string Value()
            {
                // Checked before i moves; an empty argument counts as missing. Otherwise the next
                // argument is taken whatever it looks like, even if it starts with a dash.
                if (i + 1 >= args.Count || args[i + 1].Length == 0) throw new OptionsException($"{arg} needs a value.");
                return args[++i];
            }
            switch (arg)
            {
                case "--size": size = ParseSize(Value()); break;
                case "--ui-dump": dump = Value(); break;
                case "--ui-dump-interval":
                    dumpInterval = ParseSeconds(arg, Value());
                    // Both ends are allowed. ParseSeconds alone would let 0 through, which this
                    // range refuses.
                    if (dumpInterval is < 0.005 or > 60) throw new OptionsException($"{arg} wants 0.005 to 60 seconds: {dumpInterval}");
                    break;
                case "--service-url":
                    service = Value();
                    // Being absolute is not enough: "localhost:8080" parses with "localhost" as
                    // its scheme, hence the scheme test. The text is kept as typed, not in the
                    // Uri's normalised form.
                    if (!Uri.TryCreate(service, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        throw new OptionsException($"--service-url must be an http or https address: {service}");
                    break;
                case "--data-root": root = Value(); break;
                case "--camera": camera = Value(); break;
                case "--screenshot": shot = Value(); break;
                case "--screenshot-after": shotAfter = ParseSeconds(arg, Value()); break;
                case "--exit-after": exitAfter = ParseSeconds(arg, Value()); break;
                case "--ads":
                    string fill = Value();
                    if (!HouseAds.TryParse(fill, out var parsed)) throw new OptionsException($"--ads wants fill, nofill or fail: {fill}");
                    ads = parsed;
                    break;
                case "--frame-log": frameLog = true; break;
                case "--seed":
                    string n = Value();
                    // NumberStyles.None takes digits only, so "-1", "+1" and " 1" fail, and so
                    // does 2147483648, which overflows an int.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int parsedSeed))
                        throw new OptionsException($"--seed wants a whole number from 0 to {int.MaxValue}: {n}");
                    seed = parsedSeed;
                    break;
                case "--time-scale":
                    string scale = Value();
                    // Written as a negated range so that NaN is refused too: its comparisons are
                    // all false, whereas "below 0.1 or above 8" would let it pass.
                    if (!double.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out timeScale) || !(timeScale >= 0.1 && timeScale <= MaxTimeScale))
                        throw new OptionsException($"--time-scale wants a number from 0.1 to {MaxTimeScale}: {scale}");
                    break;
                case NotifyAgentOption: agent = true; break;
                case "--no-notify-agent": noAgent = true; break;
                case "--version": version = true; break;
                case "--install": install = true; break;
                case "--uninstall": uninstall = true; break;
                case "--package-files": packageFiles = Value(); break;
                case "--help": case "-h": help = true; break;
                // Matching is exact and case-sensitive, so "--Size", "--size=540x960" and a bare
                // file name end here as well.
                default: throw new OptionsException($"Unknown option: {arg}");
            }
        }

        // Counted after the loop, so the order of the options does not matter. "--install
        // --uninstall" gives 2 and is refused; "--install" twice still gives 1.
        if ((install ? 1 : 0) + (uninstall ? 1 : 0) + (packageFiles != null ? 1 : 0) > 1)
            throw new OptionsException("--install, --uninstall and --package-files go one at a time.");
        return new DesktopOptions
        {
            ShowVersion = version, Install = install, Uninstall = uninstall, PackageFiles = packageFiles,
            Size = size, UiDumpPath = dump, UiDumpInterval = dumpInterval, ServiceUrl = service, DataRoot = root, CameraPath = camera,
            ScreenshotPath = shot, ScreenshotAfter = shotAfter, ExitAfter = exitAfter, ShowHelp = help, Ads = ads,
            NotifyAgent = agent, NoNotifyAgent = noAgent, FrameLog = frameLog, Seed = seed, TimeScale = timeScale,
        };
    }

    /// <summary>
    /// Reads "540x960" as (540, 960). A well-formed size below the minimum gets its own message;
    /// other bad input falls through to the general one at the end.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        // "540x960x2" splits into three parts and fails here. Zero, a side above MaxSide and a
        // number too big for an int fail as well, so "0x960" gets the general message but "1x960"
        // the one about the minimum.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is > 0 and <= MaxSide && h is > 0 and <= MaxSide)
        {
            // Any shape the screens stay usable in: portrait, square or landscape.
            if (w < MinWidth || h < MinHeight)
                throw new OptionsException($"--size wants at least {MinWidth}x{MinHeight}, smaller windows cut the screens off: {text}");
            return (w, h);
        }
        throw new OptionsException($"--size wants WxH in pixels, from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}, for example 540x960: {text}");
    }

    /// <summary>The smallest window the screens stay usable in.</summary>
    public const int MinWidth = Hosting.WindowPlacement.MinWidth, MinHeight = Hosting.WindowPlacement.MinHeight;

    private const int MaxSide = 16384;

    /// <summary>
    /// Gives a finite number of seconds, zero or more, or throws; the option's name serves only the
    /// message. Tighter limits are the caller's to check.
    /// </summary>
    private static double ParseSeconds(string option, string text)
    {
        // The sign test already drops NaN; IsFinite is there for infinity, which "Infinity" or an
        // overflowing "1e400" parses to. "0,5" is refused, since the decimal mark is a point.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && double.IsFinite(s))
            return s;
        throw new OptionsException($"{option} wants a number of seconds: {text}");
    }
}
