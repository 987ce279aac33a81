using System.Numerics;
using Lotto645.Engine.Input;
using Lotto645.Engine.Physics;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Storage;
using Lotto645.Engine.Timing;

namespace Lotto645.Engine;

/// <summary>
/// The engine: one scene of canvases, the frame loop, timed steps, physics, stored settings and device
/// services. A host (the window or a headless test host) calls <see cref="Start"/>, then <see cref="Frame"/>
/// once per frame, and <see cref="Quit"/> at the end.
/// </summary>
public sealed class Game
{
    private readonly List<Node> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _toStart = new();
    private readonly List<PhysicsWorld> _physics = new();
    private Behaviour?[] _singles = new Behaviour?[16];

    // The game whose code runs on this thread now (its frame, start or quit), else the one its host made
    // current for the code around it: a test's checks between frames, a worker started from a frame.
    [ThreadStatic] private static Game? t_running;
    private static readonly AsyncLocal<Game?> s_current = new();

    /// <summary>The game a controller's <c>instance</c> is resolved from.</summary>
    public static Game? Current => t_running ?? s_current.Value;

    /// <summary>Makes this game the current one for the calling flow of code, between and outside frames.</summary>
    public void MakeCurrent() => s_current.Value = this;

    private RunningScope Enter() => new(this);

    private readonly struct RunningScope : IDisposable
    {
        private readonly Game? _before;
        public RunningScope(Game game)
        {
            _before = t_running;
            t_running = game;
        }
        public void Dispose() => t_running = _before;
    }

    public Game(PlatformServices platform, AppFolders folders, PlatformLog? log = null)
    {
        Platform = platform;
        Folders = folders;
        Log = log ?? new PlatformLog();
        Clock = new FrameClock();
        Scheduler = new Scheduler(Clock);
        Focus = new FocusController(this);
        Input = new InputState(Scheduler, () => Focus);
        Pointer = new PointerController(this);
        Keys = new KeyInput(this);
        Prefs = new Prefs(Path.Combine(folders.ConfigPath, "prefs.json"), platform.Calendar, Log);
        Random = platform.Random ?? new ClockRandomSource(platform.Calendar);
    }

    public PlatformServices Platform { get; }
    public AppFolders Folders { get; }
    public PlatformLog Log { get; }
    public FrameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public Prefs Prefs { get; }
    public IRandomSource Random { get; }
    public InputState Input { get; }
    /// <summary>Where a host feeds pointer presses, moves, releases and wheel turns; they go through hit-testing.</summary>
    public PointerController Pointer { get; }
    /// <summary>Where a host feeds keys and typed text.</summary>
    public KeyInput Keys { get; }
    /// <summary>The keyboard focus among the widgets of the topmost window.</summary>
    public FocusController Focus { get; }
    public ICalendar Calendar => Platform.Calendar;
    public IHttp Http => Platform.Http;
    public IDevice Device => Platform.Device;

    public bool IsStarted { get; private set; }
    public bool HasQuit { get; private set; }
    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;
    public IReadOnlyList<Node> Roots => _roots;
    public IReadOnlyList<PhysicsWorld> PhysicsWorlds => _physics;
    /// <summary>Counts changes that a dump or a renderer may want to notice.</summary>
    public long FrameIndex => Clock.FrameCount;

    /// <summary>Adds a canvas (a root node with a <see cref="CanvasScaler"/>); canvases draw in sort order.</summary>
    public Node AddRoot(Node root)
    {
        using var _ = Enter();
        if (root.Parent != null) throw new ArgumentException("A root has no parent.");
        root.Canvas ??= new CanvasScaler();
        root.Rect.Stretch(); // a canvas always covers the window
        root._game = this;
        _roots.Add(root);
        _roots.Sort((a, b) => a.Canvas!.SortOrder.CompareTo(b.Canvas!.SortOrder));
        foreach (var n in root.DescendantsAndSelf()) n._game = this;
        if (IsStarted) OnSubtreeAttached(root);
        return root;
    }

    public PhysicsWorld AddPhysics(Node root, Vector2 gravity, IRandom? random = null)
    {
        var world = new PhysicsWorld(root, gravity, random);
        _physics.Add(world);
        return world;
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Runs from other threads' callbacks on the main thread, at the start of the next frame.</summary>
    public void Post(Action action) => Scheduler.Post(action);

    /// <summary>Creates every behaviour of the scene, then runs each one's after-creation step.</summary>
    public void Start()
    {
        if (IsStarted) return;
        using var _ = Enter();
        var all = _roots.SelectMany(r => r.DescendantsAndSelf()).SelectMany(n => n.Behaviours).ToList();
        foreach (var b in all) _behaviours.Add(b);
        foreach (var b in all) Awake(b);
        IsStarted = true;
        RunPendingStarts();
        Layout();
    }

    /// <summary>One frame: input, starts, physics, updates, timed steps, layout, end of frame, settings.</summary>
    public void Frame(double realDeltaSeconds)
    {
        if (!IsStarted) Start();
        if (HasQuit) return;
        using var _ = Enter();
        Clock.Advance(realDeltaSeconds);

        Scheduler.RunPostedCallbacks();
        Input.BeginFrame();
        Scheduler.RunPostedInput();
        RunPendingStarts();

        foreach (var world in _physics) world.Advance(Clock.DeltaTime);

        foreach (var b in _behaviours.ToArray())
            if (!b.Destroyed && b.Started && b.Node.ActiveInHierarchy) b.Update();

        Scheduler.Tick();
        Layout();
        // Focus and hover follow the scene as laid out: a pop-up that opened covers them.
        Focus.AfterLayout();
        Pointer.AfterLayout();
        Scheduler.TickEndOfFrame();
        if (Prefs.IsDirty) Prefs.Save();

        // The focus ring, the hover and the tooltip are part of the picture.
        ulong stamp = SceneStamp.Combine(SceneStamp.Of(_roots, out _livePicture), Focus.Digest(), Pointer.Digest());
        SceneChanged = stamp != Stamp;
        Stamp = stamp;
    }

    /// <summary>The digest of what the last frame shows; a host repaints when it differs from what it last drew.</summary>
    public ulong Stamp { get; private set; }

    /// <summary>Whether the last frame changed the picture: an animation may be going on, so another frame is due.</summary>
    public bool SceneChanged { get; private set; }

    private bool _livePicture;

    /// <summary>
    /// Real seconds until the game next needs a frame: 0 while something goes on (posted work or input, a
    /// held pointer, a picture that changed last frame, moving physics, a step waiting for a frame, a live
    /// picture shown), the time left of the soonest timed wait or of a tooltip coming, or infinity when the game
    /// is at rest and only input or another thread's callback will give it work. A host may then stop running frames.
    /// </summary>
    public double NextFrameIn()
    {
        if (!IsStarted) return 0;
        if (HasQuit) return double.PositiveInfinity;
        if (Scheduler.HasPosted || Pointer.IsDown || SceneChanged || _livePicture || Scheduler.RanAtEndOfFrame) return 0;
        foreach (var world in _physics)
            if (world.IsMoving) return 0;
        return Math.Min(Scheduler.NextDueIn(), Pointer.TooltipDueIn());
    }

    /// <summary>
    /// The longest a host lets the game rest between frames: behaviours that watch the wall clock or another
    /// object (a reminder coming due) see it at least this often.
    /// </summary>
    public const double RestPollSeconds = 0.5;

    /// <summary>
    /// Asked when the user closes the window: false keeps it open, the game having something to ask first (it
    /// quits through the device once answered). Unset, the window closes at once.
    /// </summary>
    public Func<bool>? MayClose { get; set; }

    /// <summary>The user closes the window: true when it may close now.</summary>
    public bool CloseRequested()
    {
        if (HasQuit || MayClose is not { } mayClose) return true;
        using var _ = Enter();
        try { return mayClose(); }
        catch (Exception e)
        {
            Log.Error($"Close question failed: {e.Message}");
            return true;
        }
    }

    /// <summary>The quit path: every behaviour hears it once, then settings are written.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        using var _ = Enter();
        HasQuit = true;
        foreach (var b in _behaviours.ToArray())
        {
            if (b.Destroyed) continue;
            try { b.OnQuit(); }
            catch (Exception e) { Log.Error($"Quit of {b.GetType().Name} failed: {e.Message}"); }
        }
        Prefs.Save();
    }

    /// <summary>Ends the run: destroys the scene so every single-instance reference is released.</summary>
    public void Shutdown()
    {
        if (!HasQuit) Quit();
        using var _ = Enter();
        foreach (var r in _roots.ToArray()) r.Destroy();
        _roots.Clear();
        Array.Clear(_singles);
    }

    // ---- single instances ----

    /// <summary>The <typeparamref name="T"/> registered with this game, or null while none is alive.</summary>
    public T? Single<T>() where T : Behaviour
    {
        int i = SingleSlot<T>.Index;
        return i < _singles.Length && _singles[i] is T held && !held.Destroyed ? held : null;
    }

    internal bool ClaimSingle<T>(T self) where T : Behaviour
    {
        int i = SingleSlot<T>.Index;
        if (i >= _singles.Length) Array.Resize(ref _singles, Math.Max(i + 1, _singles.Length * 2));
        var held = _singles[i];
        if (held == null || held.Destroyed)
        {
            _singles[i] = self;
            return true;
        }
        if (!ReferenceEquals(held, self)) self.Node.Destroy();
        return ReferenceEquals(held, self);
    }

    // One slot number per controller type, shared by every game; each game keeps its own slots.
    private static class SingleSlot<T> where T : Behaviour
    {
        public static readonly int Index = Interlocked.Increment(ref s_nextSlot) - 1;
    }

    private static int s_nextSlot;

    // ---- scene bookkeeping ----

    internal void OnSubtreeAttached(Node node)
    {
        using var _ = Enter();
        foreach (var n in node.DescendantsAndSelf())
        {
            n._game = this;
            foreach (var b in n.Behaviours) OnBehaviourAttached(b);
        }
    }

    internal void OnBehaviourAttached(Behaviour b)
    {
        if (!IsStarted || b.Awoken || _behaviours.Contains(b)) return;
        using var _ = Enter();
        _behaviours.Add(b);
        Awake(b);
    }

    internal void OnSubtreeDeactivated(Node node)
    {
        var nodes = new HashSet<Node>(node.DescendantsAndSelf());
        Scheduler.StopOwnedBy(nodes);
        if (Input.Focused is { } f && nodes.Any(n => n.Input == f)) Input.Focus(null);
    }

    internal void OnSubtreeDestroyed(List<Node> nodes)
    {
        using var _ = Enter();
        var set = new HashSet<Node>(nodes);
        Scheduler.StopOwnedBy(set);
        foreach (var n in nodes)
        {
            if (n.Physics is { } p) p.World.Remove(p);
            foreach (var b in n.Behaviours)
            {
                if (b.Destroyed) continue;
                b.Destroyed = true;
                try { b.OnDestroy(); }
                catch (Exception e) { Log.Error($"Destroy of {b.GetType().Name} failed: {e.Message}"); }
            }
        }
        _behaviours.RemoveAll(b => b.Destroyed);
        _toStart.RemoveAll(b => b.Destroyed);
        for (int i = 0; i < _singles.Length; i++)
            if (_singles[i] is { Destroyed: true }) _singles[i] = null;
    }

    private void Awake(Behaviour b)
    {
        if (b.Awoken || b.Destroyed) return;
        b.Awoken = true;
        b.Awake();
        if (!b.Destroyed) _toStart.Add(b);
    }

    private void RunPendingStarts()
    {
        while (_toStart.Count > 0)
        {
            var batch = _toStart.ToArray();
            _toStart.Clear();
            foreach (var b in batch)
            {
                if (b.Destroyed || b.Started) continue;
                b.Started = true;
                b.Start();
            }
        }
    }

    // ---- layout ----

    /// <summary>Computes every shown node's rectangle in canvas units and in window pixels.</summary>
    public void Layout()
    {
        foreach (var root in _roots)
        {
            var area = root.Canvas!.Area(ScreenWidth, ScreenHeight);
            float k = root.Canvas.ScaleFactor(area.Width, area.Height);
            root.RootRect = new RectF(0, 0, OnGrid(area.Width / k), OnGrid(area.Height / k));
            LayoutNode(root, root.RootRect, Affine2.Identity, k, area.X);
        }
    }

    /// <summary>Canvas units per window pixel for a root; used to turn pointer motion into scrolling.</summary>
    public float ScaleFactor(Node root)
    {
        if (root.Canvas is not { } canvas) return 1;
        var area = canvas.Area(ScreenWidth, ScreenHeight);
        return canvas.ScaleFactor(area.Width, area.Height);
    }

    /// <summary>The size a root's canvas lays out in at the current window size, in canvas units.</summary>
    public Vector2 CanvasSize(Node root)
    {
        var canvas = root.Canvas ?? new CanvasScaler();
        var area = canvas.Area(ScreenWidth, ScreenHeight);
        float k = canvas.ScaleFactor(area.Width, area.Height);
        return new Vector2(OnGrid(area.Width / k), OnGrid(area.Height / k));
    }

    // A canvas's size is kept on a grid of 1/1024 unit, so that one shape lays out the same at any pixel size
    // (a scale factor's rounding would otherwise move a panel by a hundred-thousandth).
    private static float OnGrid(float units) => MathF.Round(units * 1024) / 1024;

    private void LayoutNode(Node node, RectF parentRect, Affine2 parentToCanvas, float k, float left)
    {
        node.Rect.ComputeLocal(parentRect, out var rect, out var pivot);
        var s = node.Rect.LocalScale;
        var local = new Affine2(s.X, s.Y, pivot.X - pivot.X * s.X, pivot.Y - pivot.Y * s.Y);
        var toCanvas = parentToCanvas.Then(local);
        var canvasRect = toCanvas.Apply(rect);
        node.Rect.ToCanvas = toCanvas;
        node.Rect.CanvasRect = canvasRect;
        node.Rect.ScreenRect = node.Rect.SpansWindowWidth
            ? new RectF(0, ScreenHeight - canvasRect.YMax * k, ScreenWidth, canvasRect.Height * k)
            : new RectF(left + canvasRect.X * k, ScreenHeight - canvasRect.YMax * k, canvasRect.Width * k, canvasRect.Height * k);
        if (!node.ActiveSelf) return;
        foreach (var child in node.Children) LayoutNode(child, rect, toCanvas, k, left);
    }
}
