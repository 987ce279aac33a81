using Lotto645.Engine.Platform;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Storage;

namespace Lotto645.Desktop.Input;

/// <summary>
/// Keeps the dump file current: looks ten times a second and rewrites the file (atomically) when the tree
/// changed, and every heartbeat (twice a second unless told otherwise) regardless, so a reader sees the frame
/// count move while the app runs. A short heartbeat (automated tests) also looks that often.
/// </summary>
public sealed class UiDumpWriter
{
    public const double DefaultCheckInterval = 0.1;
    public const double DefaultHeartbeat = 0.5;

    private readonly string _path;
    private readonly PlatformLog _log;
    private double _lastCheck = double.NegativeInfinity;
    private double _lastWrite = double.NegativeInfinity;
    private string? _lastContent;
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

    /// <summary>Called every frame with the real time in seconds; returns true when it wrote the file.</summary>
    public bool Tick(double now, IEnumerable<Node> roots, WindowBox window, long frame, bool force = false)
    {
        if (!force && now - _lastCheck < CheckInterval) return false;
        _lastCheck = now;
        // The frame number changes every frame; the content is what decides whether to write.
        string content = UiDump.Build(roots, window, frame: 0);
        if (!force && content == _lastContent && now - _lastWrite < Heartbeat) return false;
        try
        {
            AtomicFile.WriteAllText(_path, UiDump.Build(roots, window, frame));
            _lastContent = content;
            _lastWrite = now;
            Writes++;
            _failed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed) _log.Warning($"UI dump not written: {e.Message}");
            _failed = true;
            return false;
        }
    }
}
