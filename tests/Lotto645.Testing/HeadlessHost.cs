using Lotto645.Engine;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Storage;

namespace Lotto645.Testing;

public sealed class HeadlessOptions
{
    /// <summary>Folder for the run's files; a fresh temporary one when null (removed on dispose).</summary>
    public string? Root { get; init; }
    public DateTime Start { get; init; } = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// <summary>Seed of every clock-seeded generator, so runs repeat.</summary>
    public int Seed { get; init; } = 645;
    /// <summary>The game's random sources; seeded from <see cref="Seed"/> when null.</summary>
    public IRandomSource? Random { get; init; }
    /// <summary>The HTTP the game uses; scripted when null.</summary>
    public IHttp? Http { get; init; }
    public Action<PlatformServices>? AddServices { get; init; }
}

/// <summary>
/// Runs the real scene and the engine's lifecycle without a window: frames step with a chosen delta on a
/// virtual clock, and a test presses buttons by their handler, sends the back key and types into fields.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsRoot;

    public HeadlessHost(Action<Game> buildScene, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        RootPath = options.Root ?? Path.Combine(Path.GetTempPath(), "lotto645-test-" + Guid.NewGuid().ToString("N"));
        _ownsRoot = options.Root == null;
        Folders = AppFolders.UnderRoot(RootPath);
        var log = new PlatformLog();
        // As a desktop starts: folders that cannot be made are logged and the app runs without them.
        Folders.Prepare(log);
        Clock = new ManualClock(options.Start);
        Device = new FakeDevice { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        Scripted = options.Http as ScriptedHttp ?? (options.Http == null ? new ScriptedHttp() : null);
        var platform = new PlatformServices
        {
            Clock = Clock,
            Http = options.Http ?? Scripted!,
            Device = Device,
            Random = options.Random ?? new SeededRandomSource(options.Seed),
        };
        // Recorded, never shown: a run that moves its clock past a reminder gets no notification over its screens.
        Notifications = new RecordedNotifications();
        platform.With<ILocalNotifications>(Notifications);
        options.AddServices?.Invoke(platform);
        Game = new Game(platform, Folders, log);
        Game.SetScreenSize(options.ScreenWidth, options.ScreenHeight);
        buildScene(Game);
    }

    public Game Game { get; }
    public string RootPath { get; }
    public AppFolders Folders { get; }
    public ManualClock Clock { get; }
    public FakeDevice Device { get; }
    /// <summary>The recording notification service put in by default (another may replace it before the build).</summary>
    public RecordedNotifications Notifications { get; }
    /// <summary>The scripted transport, when the run uses one.</summary>
    public ScriptedHttp? Scripted { get; }
    public PlatformLog Log => Game.Log;

    public HeadlessHost Start()
    {
        Game.Start();
        return this;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds each; calendar, transport and game clocks move together.</summary>
    public void Step(float dt = 1f / 60f, int frames = 1)
    {
        if (!Game.IsStarted) Game.Start();
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            Scripted?.Advance(dt * Math.Max(0, Game.Clock.TimeScale));
            Game.Frame(dt);
        }
    }

    /// <summary>Runs for a span of time in frames of <paramref name="dt"/>.</summary>
    public void Run(float seconds, float dt = 1f / 60f) => Step(dt, (int)Math.Ceiling(seconds / dt));

    /// <summary>Steps frames until the condition holds; false if it did not within the frame-time budget.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds, float dt = 1f / 60f, TimeSpan? wallLimit = null)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var limit = wallLimit ?? TimeSpan.FromSeconds(120);
        float elapsed = 0;
        while (!condition())
        {
            if (elapsed >= timeoutSeconds || wall.Elapsed > limit) return false;
            Step(dt);
            elapsed += dt;
        }
        return true;
    }

    /// <summary>Like <see cref="RunUntil"/>, but waits on real time too, for answers that come from a real server.</summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan wallLimit, float dt = 1f / 60f)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed > wallLimit) return false;
            Step(dt);
            Thread.Sleep(1);
        }
        return true;
    }

    public IEnumerable<Node> AllNodes => Game.Roots.SelectMany(r => r.DescendantsAndSelf());

    public IEnumerable<Node> VisibleNodes => AllNodes.Where(n => n.ActiveInHierarchy);

    public Node Node(string name) =>
        AllNodes.FirstOrDefault(n => n.Name == name) ?? throw new InvalidOperationException($"No node named {name}.");

    public Button FindButton(string handler) =>
        AllNodes.Where(n => n.Button?.Handler == handler).Select(n => n.Button!).FirstOrDefault(b => b.Owner_IsShown())
        ?? throw new InvalidOperationException($"No shown button calls {handler}.");

    /// <summary>Taps the shown button bound to <paramref name="handler"/> (for example "Btn_TopUI(3)"), then runs one frame.</summary>
    public void Press(string handler)
    {
        var button = FindButton(handler);
        Game.Input.QueueClick(button);
        Step();
    }

    /// <summary>Sends the back key and runs the frame in which it is seen.</summary>
    public void Back()
    {
        Game.Input.QueueBack();
        Step();
    }

    /// <summary>Types into a field as a user does: focus, replace the text, end the edit.</summary>
    public void Type(string nodeName, string text)
    {
        var field = Node(nodeName).Input ?? throw new InvalidOperationException($"{nodeName} is not an input field.");
        Game.Input.Focus(field);
        field.Text = text;
        Game.Input.Submit();
        Step();
    }

    public void Dispose()
    {
        Game.Shutdown();
        if (_ownsRoot)
        {
            try { Directory.Delete(RootPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

internal static class ButtonExtensions
{
    public static bool Owner_IsShown(this Button b) => b.IsShown;
}
