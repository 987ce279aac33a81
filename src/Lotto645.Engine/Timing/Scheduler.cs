using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Timing;

/// <summary>A running timed step. Its owner can stop it; it also stops when it ends by itself.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Scheduler scheduler, Behaviour? owner)
    {
        Scheduler = scheduler;
        Owner = owner;
    }

    internal Scheduler Scheduler { get; }
    internal Behaviour? Owner { get; }
    internal readonly Stack<IEnumerator<object?>> Stack = new();
    internal object? Waiting;
    internal double Deadline;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// The main thread's one queue of work. Timed steps: C# iterators run a little each frame; a step runs at once
/// up to its first yield, then resumes when its wait is over: after the next frame's updates, after seconds of
/// game or real time, at the end of the frame, or once a condition holds. Yielding another iterator or handle
/// waits for it to finish. Posted work: actions handed in from any thread (other threads' callbacks, the host's
/// input) that run at the start of the next frame, callbacks first, then input, each in the order it came.
/// </summary>
public sealed class Scheduler
{
    private readonly FrameClock _clock;
    private readonly List<RoutineHandle> _routines = new();
    private readonly List<RoutineHandle> _endOfFrame = new();
    private bool _inEndOfFrame;
    private readonly object _postedGate = new();
    private readonly List<(PostedKind Kind, Action Action)> _posted = new();

    public Scheduler(FrameClock clock) => _clock = clock;

    private readonly List<Task> _background = new();

    /// <summary>
    /// Notes work running off the main thread whose result a later frame takes in (a download read and saved on a
    /// worker): a host that steps frames by itself, as a test does, can wait for it instead of guessing how many frames
    /// it takes.
    /// </summary>
    public void Track(Task work)
    {
        lock (_background)
        {
            _background.RemoveAll(t => t.IsCompleted);
            _background.Add(work);
        }
    }

    /// <summary>Waits until the tracked work is done; false when some was still running at <paramref name="limit"/>.</summary>
    public bool WaitForBackground(TimeSpan limit)
    {
        Task[] running;
        lock (_background) running = _background.Where(t => !t.IsCompleted).ToArray();
        if (running.Length == 0) return true;
        try { return Task.WaitAll(running, limit); }
        catch (AggregateException) { return true; } // a failed one is done; the frame that takes it in says so
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => Enqueue(PostedKind.Callback, action);

    /// <summary>Input the host gathered: it runs after the frame's callbacks, and after the input state is renewed.</summary>
    internal void PostInput(Action action) => Enqueue(PostedKind.Input, action);

    private void Enqueue(PostedKind kind, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_postedGate) _posted.Add((kind, action));
    }

    /// <summary>Runs the posted callbacks, including those they post in turn.</summary>
    internal void RunPostedCallbacks()
    {
        while (true)
        {
            Action? next = null;
            lock (_postedGate)
            {
                int i = _posted.FindIndex(p => p.Kind == PostedKind.Callback);
                if (i < 0) return;
                next = _posted[i].Action;
                _posted.RemoveAt(i);
            }
            next();
        }
    }

    /// <summary>Runs the input posted so far; input posted while it runs waits for the next frame.</summary>
    internal void RunPostedInput()
    {
        List<Action> batch;
        lock (_postedGate)
        {
            if (!_posted.Exists(p => p.Kind == PostedKind.Input)) return;
            batch = _posted.Where(p => p.Kind == PostedKind.Input).Select(p => p.Action).ToList();
            _posted.RemoveAll(p => p.Kind == PostedKind.Input);
        }
        foreach (var a in batch) a();
    }

    private enum PostedKind { Callback, Input }

    /// <summary>Whether work was posted that the next frame runs (another thread's callback, or input).</summary>
    public bool HasPosted
    {
        get { lock (_postedGate) return _posted.Count > 0; }
    }

    /// <summary>True when a step resumed at the end of the last frame: what it changed is laid out only next frame.</summary>
    internal bool RanAtEndOfFrame { get; private set; }

    /// <summary>
    /// Real seconds until a running step next wants to resume: 0 when one waits for a frame, a condition or a
    /// finished step; the time left of a wait in seconds; infinity when none runs. Game-time waits count at
    /// most one capped frame ahead, since the clock moves game time by at most that much a frame.
    /// </summary>
    public double NextDueIn()
    {
        double due = double.PositiveInfinity;
        foreach (var r in _routines)
        {
            if (!r.IsRunning) continue;
            double d = r.Waiting switch
            {
                WaitSeconds => _clock.EffectiveTimeScale <= 0
                    ? double.PositiveInfinity
                    : Math.Min((r.Deadline - _clock.Time) / _clock.EffectiveTimeScale, _clock.MaximumDeltaTime),
                WaitRealtime => r.Deadline - _clock.RealtimeSinceStartup,
                RoutineHandle other => other.IsRunning ? double.PositiveInfinity : 0,
                _ => 0, // the next frame, the end of a frame, or a condition checked every frame
            };
            if (d < due) due = Math.Max(0, d);
            if (due == 0) break;
        }
        return due;
    }

    public int Count => _routines.Count(r => r.IsRunning);

    public RoutineHandle Start(IEnumerator<object?> routine, Behaviour? owner = null)
    {
        var handle = new RoutineHandle(this, owner);
        if (owner != null && !owner.Node.ActiveInHierarchy)
        {
            handle.IsRunning = false;
            return handle;
        }
        handle.Stack.Push(routine);
        _routines.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>Stops every step owned by a behaviour of the given nodes.</summary>
    internal void StopOwnedBy(IReadOnlyCollection<Node> nodes)
    {
        if (_routines.Count == 0) return;
        var set = nodes as ISet<Node> ?? new HashSet<Node>(nodes);
        foreach (var r in _routines)
            if (r.Owner != null && set.Contains(r.Owner.Node)) r.IsRunning = false;
    }

    /// <summary>Resumes the steps whose wait is over; called once a frame after the updates.</summary>
    public void Tick()
    {
        // Steps started during this pass run first at the next frame, as on a phone engine.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Waiting is WaitEndOfFrame) continue;
            if (r.Waiting is WaitUntilNextEndOfFrame) { r.Waiting = Wait.EndOfFrame; continue; }
            if (IsReady(r)) Advance(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>Resumes the steps that wait for the end of the frame; called after layout.</summary>
    public void TickEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            _endOfFrame.Clear();
            _endOfFrame.AddRange(_routines.Where(r => r.IsRunning && r.Waiting is WaitEndOfFrame));
            RanAtEndOfFrame = _endOfFrame.Count > 0;
            foreach (var r in _endOfFrame)
                if (r.IsRunning) { r.Waiting = null; Advance(r); }
            _routines.RemoveAll(r => !r.IsRunning);
        }
        finally { _inEndOfFrame = false; }
    }

    private bool IsReady(RoutineHandle r) => r.Waiting switch
    {
        null or WaitNextFrame => true,
        WaitSeconds => _clock.Time >= r.Deadline,
        WaitRealtime => _clock.RealtimeSinceStartup >= r.Deadline,
        WaitUntil u => u.Condition(),
        RoutineHandle other => !other.IsRunning,
        _ => true,
    };

    private void Advance(RoutineHandle r)
    {
        while (r.IsRunning)
        {
            if (r.Owner is { } owner && (owner.Destroyed || !owner.Node.ActiveInHierarchy))
            {
                r.IsRunning = false;
                return;
            }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch
            {
                r.IsRunning = false;
                throw;
            }
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue; // the parent step goes on at once
            }
            object? y = top.Current;
            switch (y)
            {
                case IEnumerator<object?> nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitSeconds s:
                    r.Waiting = s;
                    r.Deadline = _clock.Time + s.Seconds;
                    return;
                case WaitRealtime rt:
                    r.Waiting = rt;
                    r.Deadline = _clock.RealtimeSinceStartup + rt.Seconds;
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.Waiting = u;
                    return;
                case WaitEndOfFrame e:
                    r.Waiting = e;
                    // Yielded from an end-of-frame resumption: wait for the next frame's end.
                    if (_inEndOfFrame) r.Waiting = new WaitUntilNextEndOfFrame();
                    return;
                default:
                    r.Waiting = y; // null, next frame, or another handle
                    return;
            }
        }
    }

    // An end-of-frame wait yielded during the end-of-frame pass becomes a normal wait for the next frame,
    // then an end-of-frame wait again.
    private sealed class WaitUntilNextEndOfFrame : WaitInstruction { }
}
