using System.Numerics;
using Lotto645.Engine;
using Lotto645.Engine.Hosting;
using Lotto645.Engine.Input;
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
/// virtual clock. A test drives it as a user does, through the same input path as the window: it taps at a
/// point or at a widget's centre, drags, turns the wheel, presses the back key and types; whatever lies on top
/// at that point (a dim, an ad, a pop-up) catches the tap.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsRoot;
    private readonly FrameLoop _loop;

    public HeadlessHost(Action<Game> buildScene, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        RootPath = options.Root ?? Path.Combine(Path.GetTempPath(), "lotto645-test-" + Guid.NewGuid().ToString("N"));
        _ownsRoot = options.Root == null;
        Folders = AppFolders.UnderRoot(RootPath);
        var log = new PlatformLog();
        // As a desktop starts: folders that cannot be made are logged and the app runs without them. The sweep
        // weighs the real times of files on disk, so it takes the real clock, not the test's calendar.
        Folders.Prepare(log, DateTime.Now);
        Calendar = new ManualCalendar(options.Start);
        Device = new FakeDevice { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        Scripted = options.Http as ScriptedHttp ?? (options.Http == null ? new ScriptedHttp() : null);
        var platform = new PlatformServices
        {
            Calendar = Calendar,
            Http = options.Http ?? Scripted!,
            Device = Device,
            Random = options.Random ?? new SeededRandomSource(options.Seed),
        };
        // Recorded, never shown: a run that moves its clock past a reminder gets no notification over its screens.
        Notifications = new RecordedNotifications();
        platform.With<ILocalNotifications>(Notifications);
        // Fields that keep to their box measure with a stand-in for the window's font.
        platform.With<ITextMeasure>(new FakeTextMeasure());
        options.AddServices?.Invoke(platform);
        Game = new Game(platform, Folders, log);
        // The test's own checks between frames read this game's controllers.
        Game.MakeCurrent();
        Game.SetScreenSize(options.ScreenWidth, options.ScreenHeight);
        buildScene(Game);
        // The window's loop, stepped by the test: calendar, transport and game clocks move together, and a fault
        // in a frame reaches the test instead of the log.
        _loop = new FrameLoop(Game, AdvanceClocks, logsFaults: false);
    }

    private void AdvanceClocks(double dt)
    {
        Calendar.Advance(dt);
        // In single precision, as the frames themselves are given.
        Scripted?.Advance((float)dt * Game.Clock.EffectiveTimeScale);
    }

    public Game Game { get; }
    public string RootPath { get; }
    public AppFolders Folders { get; }
    public ManualCalendar Calendar { get; }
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
    /// <summary>
    /// Whether each frame first waits (bounded) for the game's tracked background work, so what a worker hands back
    /// is in by the next frame whatever the machine's load; off for a test that holds a worker back on purpose.
    /// </summary>
    public bool WaitsForBackground { get; set; } = true;

    public static readonly TimeSpan BackgroundLimit = TimeSpan.FromSeconds(30);

    public void Step(float dt = 1f / 60f, int frames = 1)
    {
        Game.MakeCurrent();
        if (!Game.IsStarted) Game.Start();
        for (int i = 0; i < frames; i++)
        {
            if (WaitsForBackground) Game.Scheduler.WaitForBackground(BackgroundLimit);
            _loop.Step(dt);
        }
    }

    /// <summary>
    /// The window resized by the user: the device and the game see the new size, and the next frame lays out for it.
    /// </summary>
    public void Resize(int width, int height)
    {
        Device.ScreenWidth = width;
        Device.ScreenHeight = height;
        Game.SetScreenSize(width, height);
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

    /// <summary>
    /// Taps the centre of the shown button bound to <paramref name="handler"/> (for example "Btn_TopUI(3)"), then
    /// runs one frame. A button scrolled out of its list's viewport is first brought in with the wheel, as a user
    /// scrolls to it. Fails when the button cannot be reached: something lies on top of it, or it is outside the window.
    /// </summary>
    public void Press(string handler)
    {
        LayOut();
        var shown = AllNodes.Where(n => n.Button?.Handler == handler && n.Button.Owner_IsShown()).ToList();
        if (shown.Count == 0) throw new InvalidOperationException($"No shown button calls {handler}.");
        if (TryTap(shown)) return;
        if (shown.Count == 1 && ScrollTo(shown[0]) && TryTap(shown)) return;
        var at = Centre(shown[0]);
        var hit = HitTester.Find(Game.Roots, at.X, at.Y);
        throw new InvalidOperationException(
            $"A tap at the centre of {shown[0].Path} ({at.X:0}, {at.Y:0}) reaches {hit.Target?.Path ?? "nothing"}, not the button calling {handler}.");
    }

    private bool TryTap(List<Node> buttons)
    {
        LayOut();
        foreach (var node in buttons)
        {
            var c = Centre(node);
            if (!Reaches(HitTester.Find(Game.Roots, c.X, c.Y), node)) continue;
            Tap(c);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Turns the wheel over the list that holds <paramref name="node"/> until the node's centre lies inside the
    /// list's viewport, as a user scrolls to a row. False when it is not in a list or the list would not get there.
    /// </summary>
    public bool ScrollTo(Node node)
    {
        Node? view = null;
        for (var n = node.Parent; n != null && view == null; n = n.Parent)
            if (n.Scroll != null) view = n;
        if (view == null) return false;
        var scroll = view.Scroll!;
        for (int i = 0; i < 1000; i++)
        {
            LayOut();
            var v = view.Rect.ScreenRect;
            var c = Centre(node);
            float notches = scroll.Axis == ScrollAxis.Vertical
                ? (c.Y < v.Y ? 1 : c.Y >= v.YMax ? -1 : 0)
                : (c.X < v.X ? 1 : c.X >= v.XMax ? -1 : 0);
            if (notches == 0) return true;
            var before = scroll.Content.Rect.AnchoredPosition;
            Wheel(Centre(view), notches);
            if (scroll.Content.Rect.AnchoredPosition == before) return false;
        }
        return false;
    }

    // A disabled button still catches its tap (and does nothing with it), as in the window.
    private static bool Reaches(HitResult hit, Node button)
    {
        for (var n = hit.Target; n != null; n = n.Parent)
            if (n.Button != null || n.Input != null) return n == button;
        return false;
    }

    /// <summary>The centre of a node's rectangle in window pixels, top-left origin, as last laid out.</summary>
    public static Vector2 Centre(Node node)
    {
        var r = node.Rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>What a tap at a window point would reach now.</summary>
    public HitResult HitAt(Vector2 point)
    {
        LayOut();
        return HitTester.Find(Game.Roots, point.X, point.Y);
    }

    /// <summary>A finger's tap at a window point (pixels, top-left origin): press, release, then one frame.</summary>
    public void Tap(Vector2 point)
    {
        LayOut();
        Game.Pointer.Press(point);
        Game.Pointer.Release(point);
        Step();
    }

    /// <summary>A tap at the centre of a widget; whatever lies on top there catches it.</summary>
    public void Tap(Node node)
    {
        LayOut();
        Tap(Centre(node));
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="moves"/> steps to <paramref name="to"/> and lets go, then runs one frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 8)
    {
        LayOut();
        Game.Pointer.Press(from);
        for (int i = 1; i <= moves; i++) Game.Pointer.Move(Vector2.Lerp(from, to, i / (float)moves));
        Game.Pointer.Release(to);
        Step();
    }

    /// <summary>Turns the wheel over a window point (positive shows what lies above), then runs one frame.</summary>
    public void Wheel(Vector2 point, float notches)
    {
        LayOut();
        Game.Pointer.Wheel(point, notches);
        Step();
    }

    /// <summary>Sends the back key and runs the frame in which it is seen.</summary>
    /// <summary>
    /// The user closes the window, as the window's close button does: true when it closes now (the game's quit
    /// path runs), false when the game keeps it open to ask something; then a frame runs.
    /// </summary>
    public bool CloseWindow()
    {
        bool closes = Game.CloseRequested();
        if (closes) Game.Quit();
        else Step();
        return closes;
    }

    public void Back()
    {
        Game.Keys.Press(InputKey.Back);
        Step();
    }

    /// <summary>Presses a key with modifiers, as the window does, then runs the frame in which it is applied.</summary>
    public void Key(InputKey key, KeyModifiers modifiers = KeyModifiers.None)
    {
        LayOut();
        Game.Keys.Press(key, modifiers);
        Step();
    }

    /// <summary>Presses keys one after another, a frame each.</summary>
    public void Keys(params InputKey[] keys)
    {
        foreach (var key in keys) Key(key);
    }

    /// <summary>
    /// Types on the keyboard as the window reports it: each character as typed text and, for a character that has
    /// a key of its own (a digit, a letter, the space bar), that key's press after it; then one frame.
    /// </summary>
    public void TypeKeys(string text)
    {
        LayOut();
        foreach (char c in text)
        {
            Game.Keys.Type(c.ToString());
            if (KeyOf(c) is { } key) Game.Keys.Press(key, char.IsAsciiLetterUpper(c) ? KeyModifiers.Shift : KeyModifiers.None);
        }
        Step();
    }

    private static InputKey? KeyOf(char c) => c switch
    {
        ' ' => InputKey.Space,
        >= '0' and <= '9' => InputKey.D0 + (c - '0'),
        >= 'a' and <= 'z' => InputKey.A + (c - 'a'),
        >= 'A' and <= 'Z' => InputKey.A + (c - 'A'),
        _ => null,
    };

    /// <summary>Moves the pointer (no button held) to a window point, then runs one frame.</summary>
    public void Hover(Vector2 point)
    {
        LayOut();
        Game.Pointer.Move(point);
        Step();
    }

    /// <summary>A right-click at a window point, then the frame that answers it.</summary>
    public void RightClick(Vector2 point)
    {
        LayOut();
        Game.Pointer.SecondaryPress(point);
        Step();
    }

    /// <summary>Types into a field as a user does: tap it, replace the text, end the edit.</summary>
    public void Type(string nodeName, string text)
    {
        var node = Node(nodeName);
        var field = node.Input ?? throw new InvalidOperationException($"{nodeName} is not an input field.");
        Tap(node);
        if (Game.Input.Focused != field)
            throw new InvalidOperationException($"A tap at the centre of {node.Path} reaches {HitAt(Centre(node)).Target?.Path ?? "nothing"}, not the field.");
        field.Text = text;
        Game.Keys.Press(InputKey.Enter);
        Step();
    }

    // The window hit-tests against the frame it drew; a test may have changed the scene since the last frame.
    private void LayOut()
    {
        if (!Game.IsStarted) Game.Start();
        Game.Layout();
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
