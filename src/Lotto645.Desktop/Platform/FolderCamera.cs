using System.Diagnostics;
using System.Numerics;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Files;
using Raylib_cs;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The desktop's camera: it "films" a picture file, or the pictures of a folder one after another, as a phone's
/// camera would film a ticket held in front of it. Pictures put into the folder later are picked up, and a picture
/// file dropped onto the window is held in front of the camera instead until the next drop or the next opening.
/// </summary>
public sealed class FolderCameraSource : ICameraSource, IPictureDrop
{
    private readonly string _path;
    private readonly PlatformLog _log;
    private readonly Func<double> _seconds;
    private readonly bool _loadOnThread;

    /// <param name="seconds">A clock in seconds; a stopwatch when null.</param>
    /// <param name="loadOnThread">Pictures are read and cut down off the main thread (a phone's photo takes a while).</param>
    public FolderCameraSource(string path, PlatformLog log, Func<double>? seconds = null, bool loadOnThread = false)
    {
        _path = path;
        _log = log;
        _loadOnThread = loadOnThread;
        if (seconds == null)
        {
            var watch = Stopwatch.StartNew();
            seconds = () => watch.Elapsed.TotalSeconds;
        }
        _seconds = seconds;
    }

    public string Path => _path;

    public ICamera Open() => new FolderCamera(_path, _log, _seconds, this, _loadOnThread);

    public event Action? Dropped;

    /// <summary>The picture file last dropped and not yet taken by a camera, and how many drops there were.</summary>
    internal string? DroppedFile { get; private set; }
    internal int DropCount { get; private set; }

    /// <summary>Holds a dropped file in front of the camera; false (nothing done) for a file that is no picture.</summary>
    public bool Drop(string file)
    {
        if (!FolderCamera.IsPicture(file) || !File.Exists(file)) return false;
        DroppedFile = file;
        DropCount++;
        Dropped?.Invoke();
        return true;
    }

    /// <summary>The first picture of a drop of files, if any.</summary>
    public bool Drop(IEnumerable<string> files) => files.FirstOrDefault(FolderCamera.IsPicture) is { } first && Drop(first);

    /// <summary>The default folder: the app's album "Camera" of the user's pictures.</summary>
    public static string DefaultFolder(Lotto645.Engine.Storage.AppFolders folders) =>
        System.IO.Path.Combine(folders.PicturesPath, Lotto645.Engine.Storage.AppFolders.AppName, "Camera");
}

internal sealed class FolderCamera : ICamera
{
    /// <summary>How long each picture of a folder stays in front of the camera.</summary>
    public const double SecondsPerPicture = 3.0;
    /// <summary>How often the folder is looked at again.</summary>
    public const double RescanSeconds = 0.5;
    /// <summary>Pictures are cut down to a camera preview's size on the long side.</summary>
    public const int MaxSide = 1280;

    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp"];

    private readonly string _path;
    private readonly PlatformLog _log;
    private readonly Func<double> _seconds;
    private string[] _files = [];
    private double _lastScan = double.NegativeInfinity, _startedAt;
    private string? _shown;
    private DateTime _shownWrite;
    private bool _disposed;
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly FolderCameraSource? _source;
    private readonly bool _loadOnThread;
    private int _dropsSeen;
    private string? _dropped;
    private Task<(string File, DateTime Written, (int Width, int Height, byte[] Rgba)? Frame)>? _loading;

    public FolderCamera(string path, PlatformLog log, Func<double> seconds, FolderCameraSource? source = null, bool loadOnThread = false)
    {
        _path = path;
        _log = log;
        _seconds = seconds;
        _source = source;
        _loadOnThread = loadOnThread;
        // A drop made while no camera was open is what the user wants to see when it opens.
        _dropped = source?.DroppedFile;
        _dropsSeen = source?.DropCount ?? 0;
    }

    internal static bool IsPicture(string file) => Extensions.Contains(System.IO.Path.GetExtension(file).ToLowerInvariant());

    public bool FilmsStills => true;

    public LivePicture Picture { get; } = new();
    public float RotationAngle => 0;
    public Vector2 Scale => Vector2.One;
    public bool IsPlaying { get; private set; }
    public string? EmptyFolder => IsPlaying && _scanned && _files.Length == 0 ? _path : null;
    private bool _scanned;

    public void Play()
    {
        if (_disposed) return;
        IsPlaying = true;
        _startedAt = _seconds();
        _lastScan = double.NegativeInfinity;
    }

    public void Stop() => IsPlaying = false;

    public void Update()
    {
        if (!IsPlaying || _disposed) return;
        if (_loading is { IsCompleted: true } done)
        {
            _loading = null;
            if (done.IsCompletedSuccessfully) Show(done.Result.File, done.Result.Written, done.Result.Frame);
        }
        if (_loading != null) return;
        if (_source != null && _source.DropCount != _dropsSeen)
        {
            _dropsSeen = _source.DropCount;
            _dropped = _source.DroppedFile;
        }
        if (_dropped != null)
        {
            Film(_dropped);
            return;
        }

        double now = _seconds();
        if (now - _lastScan >= RescanSeconds)
        {
            _lastScan = now;
            _files = ListPictures();
            _scanned = true;
        }
        if (_files.Length == 0) return;
        int index = (int)((now - _startedAt) / SecondsPerPicture) % _files.Length;
        Film(_files[index]);
    }

    private void Film(string file)
    {
        DateTime written = SafeWriteTime(file);
        if (file == _shown && written == _shownWrite) return;
        if (!_loadOnThread)
        {
            Show(file, written, Load(file));
            return;
        }
        _loading = Task.Run(() => (file, written, Load(file)));
    }

    private void Show(string file, DateTime written, (int Width, int Height, byte[] Rgba)? frame)
    {
        if (frame is { } f) Picture.Write(f.Width, f.Height, f.Rgba);
        // On a thread a broken file is not read again every frame; it is tried again once it changes.
        if (frame != null || _loadOnThread)
        {
            _shown = file;
            _shownWrite = written;
        }
    }

    private string[] ListPictures()
    {
        try
        {
            if (File.Exists(_path)) return [_path];
            if (!Directory.Exists(_path)) return [];
            return Directory.EnumerateFiles(_path)
                .Where(f => Extensions.Contains(System.IO.Path.GetExtension(f).ToLowerInvariant()))
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static DateTime SafeWriteTime(string file)
    {
        try { return File.GetLastWriteTimeUtc(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    /// <summary>A picture file as RGBA pixels, cut down to preview size; null (logged once) when it cannot be read.</summary>
    internal (int Width, int Height, byte[] Rgba)? Load(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var frame = Decode(bytes, System.IO.Path.GetExtension(file).ToLowerInvariant());
        if (frame == null && _unreadable.Add(file)) _log.Warning($"Camera picture not readable: {LogText.Escape(file)}");
        return frame;
    }

    internal static unsafe (int Width, int Height, byte[] Rgba)? Decode(byte[] bytes, string extension)
    {
        if (bytes.Length == 0) return null;
        Raylib_cs.Image image;
        fixed (byte* data = bytes)
        {
            var ext = System.Text.Encoding.ASCII.GetBytes(extension + "\0");
            fixed (byte* e = ext) image = Raylib.LoadImageFromMemory((sbyte*)e, data, bytes.Length);
        }
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            int longSide = Math.Max(image.Width, image.Height);
            if (longSide > MaxSide)
            {
                float k = MaxSide / (float)longSide;
                Raylib.ImageResize(ref image, Math.Max(1, (int)(image.Width * k)), Math.Max(1, (int)(image.Height * k)));
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return (image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        IsPlaying = false;
    }
}
