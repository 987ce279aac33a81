using Lotto645.Engine.Platform;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Files;

namespace Lotto645.Desktop.Input;

/// <summary>
/// Keeps the dump file current: looks at most ten times a second and rewrites the file (atomically) when the
/// scene's stamp moved, and every heartbeat (twice a second unless told otherwise) regardless, so a reader sees
/// the frame count move while the app runs. The tree is turned into JSON only for a write, and the window's
/// place is asked only then. A short heartbeat (automated tests) also looks that often.
/// </summary>
public sealed class UiDumpWriter
{
    public const double DefaultCheckInterval = 0.1;
    public const double DefaultHeartbeat = 0.5;

    private readonly string _path;
    private readonly PlatformLog _log;
    private double _lastCheck = double.NegativeInfinity;
    private double _lastWrite = double.NegativeInfinity;
    private ulong? _lastStamp;
    private bool _changePending;
    private bool _failed;

    public UiDumpWriter(string path, PlatformLog log, double heartbeat = DefaultHeartbeat)
    {
        _path = System.IO.Path.GetFullPath(path);
        _log = log;
        Heartbeat = heartbeat;
        CheckInterval = Math.Min(DefaultCheckInterval, heartbeat);
    }

    public double CheckInterval { get; }
    public double Heartbeat { get; }

    public string FilePath => _path;
    public int Writes { get; private set; }

    /// <summary>Looks at the scene as it is (working out its stamp); for callers without a game's stamp.</summary>
    public bool Tick(double now, IReadOnlyList<Node> roots, WindowBox window, long frame, bool force = false) =>
        Tick(now, roots, SceneStamp.Of(roots, out _), () => window, frame, force);

    /// <summary>Called every frame with the real time in seconds and the scene's stamp; returns true when it wrote the file.</summary>
    public bool Tick(double now, IReadOnlyList<Node> roots, ulong stamp, Func<WindowBox> window, long frame, bool force = false,
        Func<DumpMarks>? marks = null)
    {
        if (stamp != _lastStamp) _changePending = true;
        if (!force && now - _lastCheck < CheckInterval) return false;
        _lastCheck = now;
        if (!force && !_changePending && now - _lastWrite < Heartbeat) return false;
        try
        {
            AtomicFile.WriteAllText(_path, UiDump.Build(roots, window(), frame, marks?.Invoke() ?? default));
            _lastStamp = stamp;
            _changePending = false;
            _lastWrite = now;
            Writes++;
            _failed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed) _log.Warning($"UI dump not written: {Lotto645.Files.SaveFailure.Describe(e)}");
            _failed = true;
            return false;
        }
    }

    /// <summary>Seconds until the writer wants to be called again: a change waiting for its turn, else the heartbeat.</summary>
    public double NextDueIn(double now) =>
        Math.Max(0, (_changePending ? _lastCheck + CheckInterval : _lastWrite + Heartbeat) - now);
}
