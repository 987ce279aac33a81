using System.Reflection;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// Computed shape pixels kept in the cache folder, so a start reads them instead of shading them texel by
/// texel. A file is named after the build of the code that shades them (its module's id), so any change of
/// that code leaves the old files unused; a file of the wrong size is computed again. Files of other
/// builds are removed.
/// </summary>
internal sealed class ShapePixels
{
    private readonly string? _dir;
    private readonly string _build;
    private readonly PlatformLog? _log;

    /// <param name="dir">the folder to keep them in; null keeps nothing</param>
    public ShapePixels(string? dir, PlatformLog? log = null, string? build = null)
    {
        _dir = dir;
        _log = log;
        _build = build ?? typeof(ShapeTextures).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        if (_dir != null) RemoveOtherBuilds();
    }

    /// <summary>The RGBA pixels of <paramref name="name"/> at this size, from the cache or from <paramref name="compute"/>.</summary>
    public byte[] Get(string name, int width, int height, Func<byte[]> compute)
    {
        int length = width * height * 4;
        string? path = _dir == null ? null : Path.Combine(_dir, $"{name}-{width}x{height}-{_build}.rgba");
        if (path != null)
        {
            try
            {
                if (File.Exists(path))
                {
                    var bytes = File.ReadAllBytes(path);
                    if (bytes.Length == length) return bytes;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var pixels = compute();
        if (pixels.Length != length) throw new InvalidOperationException($"{name}: {pixels.Length} bytes for {width}x{height}.");
        if (path != null)
        {
            try
            {
                PrivateFiles.CreateFolder(_dir!);
                AtomicFile.WriteAllBytes(path, pixels);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"Shape pixels not kept: {e.Message}");
            }
        }
        return pixels;
    }

    private void RemoveOtherBuilds()
    {
        try
        {
            if (!Directory.Exists(_dir)) return;
            foreach (var file in Directory.EnumerateFiles(_dir!, "*.rgba"))
                if (!Path.GetFileNameWithoutExtension(file).EndsWith("-" + _build, StringComparison.Ordinal)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
