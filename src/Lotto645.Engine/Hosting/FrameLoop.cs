namespace Lotto645.Engine.Hosting;

/// <summary>
/// The frame loop's platform-free part, the same for a window and a headless run: the host's clocks move, the
/// game runs its frame, then the loop decides whether the picture must be painted again and how long the host
/// may rest. A window runs the whole loop through <see cref="Run"/>; a headless host steps it frame by frame.
/// </summary>
public sealed class FrameLoop
{
    public const int FramesPerSecond = 60;

    private readonly Action<double>? _advancing;
    // What the window shows: the scene's stamp when it was last painted, and whether it must be painted anyway.
    private ulong _painted;
    private bool _repaint = true;
    private bool _closed;

    /// <param name="game">the game the loop runs</param>
    /// <param name="advancing">moves the host's own clocks by each frame's real seconds before the frame (a test host's calendar and transport)</param>
    /// <param name="logsFaults">whether a fault in a frame is logged and the loop goes on (a window), or thrown to the caller (a test)</param>
    public FrameLoop(Game game, Action<double>? advancing = null, bool logsFaults = true)
    {
        Game = game;
        _advancing = advancing;
        LogsFaults = logsFaults;
    }

    public Game Game { get; }
    public bool LogsFaults { get; }

    /// <summary>One frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(double dt)
    {
        _advancing?.Invoke(dt);
        if (!LogsFaults)
        {
            Game.Frame(dt);
            return;
        }
        // A fault in one handler is logged and the app goes on, as a phone engine does.
        try { Game.Frame(dt); }
        catch (Exception e) { Game.Log.Error($"Frame failed: {e}"); }
    }

    /// <summary>The picture is out of date though the scene did not change (the window was uncovered, resized, ...).</summary>
    public void Invalidate() => _repaint = true;

    /// <summary>Whether the last frame's picture differs from the one painted last.</summary>
    public bool NeedsPaint => _repaint || Game.Stamp != _painted;

    /// <summary>The picture of the last frame was painted; <paramref name="again"/> when the next frame must be painted too.</summary>
    public void Painted(bool again)
    {
        _painted = Game.Stamp;
        _repaint = again;
    }

    /// <summary>
    /// Real seconds until the next frame: a frame's time while something goes on, else rest until the game's next
    /// timed step, an event, or a look at the clock now and then, but no longer than the host's own timers allow.
    /// </summary>
    /// <param name="busy">the host animates something of its own (a window shake)</param>
    /// <param name="hostDueIn">seconds until the soonest of the host's own timers</param>
    public double RestSeconds(bool busy, double hostDueIn)
    {
        double wait = Math.Min(Game.NextFrameIn(), Game.RestPollSeconds);
        if (_repaint || busy) wait = 0;
        wait = Math.Min(wait, hostDueIn);
        return Math.Max(1.0 / FramesPerSecond, wait);
    }

    /// <summary>
    /// Runs frames in <paramref name="window"/> until a quit is asked for or the window is closed: each frame input,
    /// the game's frame, painting when the picture changed, the services, then rest.
    /// </summary>
    /// <param name="clock">real seconds since the loop began</param>
    /// <param name="quitRequested">whether the host asked to quit (a signal, the game's own quit)</param>
    /// <param name="draw">draws the scene at a real time</param>
    /// <param name="services">what runs beside the game each frame, in this order</param>
    public void Run(IGameWindow window, Func<double> clock, Func<bool> quitRequested, Action<double> draw, IReadOnlyList<IFrameService> services)
    {
        double last = 0;
        while (!quitRequested() && !_closed && !Closes(window))
        {
            double now = clock();
            double dt = now - last;
            last = now;

            if (window.BeginFrame()) _repaint = true;
            var (width, height) = window.Size;
            Game.SetScreenSize(width, height);
            Step(dt);
            double ran = clock();

            // An unchanged picture is not drawn again: the window keeps showing the last one.
            bool paint = NeedsPaint;
            foreach (var s in services) paint |= s.WantsPaint(now);
            // Showing a picture gathers the window's events; the game is handed them before the rest.
            bool eventsUnread = false;
            if (paint)
            {
                bool again = false;
                window.Paint(() =>
                {
                    draw(now);
                    foreach (var s in services) again |= s.Drawn(now);
                });
                eventsUnread = true;
                // What the services changed in the painted picture is shown by the next frame.
                Painted(again);
            }

            var times = new FrameTimes(Game.FrameIndex, now, ran, clock());
            foreach (var s in services) s.FrameEnded(times);
            bool busy = window.Animate(now);

            double due = double.PositiveInfinity;
            foreach (var s in services) due = Math.Min(due, s.NextDueIn(now));
            double rest = RestSeconds(busy, due);
            if (eventsUnread) window.ReadInput();
            Rest(window, clock, quitRequested, now + rest);
        }
    }

    private bool Closes(IGameWindow window) => window.CloseRequested && Game.CloseRequested();

    /// <summary>
    /// Waits until <paramref name="until"/> in slices of a frame, looking at the window's events after each: input,
    /// another thread's posted work, something dropped, a window event or a request to close ends the rest at once.
    /// </summary>
    private void Rest(IGameWindow window, Func<double> clock, Func<bool> quitRequested, double until)
    {
        while (!quitRequested())
        {
            // Taken before each look at the events, which may forget it (the end of drawing may just have seen it).
            if (window.CloseRequested)
            {
                // The game may keep the window open to ask something: the next frame shows the question.
                _closed = Game.CloseRequested();
                return;
            }
            if (Game.Scheduler.HasPosted || window.HasWaiting) return;
            double left = until - clock();
            if (left <= 0) return;
            if (window.WaitEvents(Math.Min(left, 1.0 / FramesPerSecond))) _repaint = true;
            if (_repaint) until = 0; // painted at once, after the close request is looked at
        }
    }
}
