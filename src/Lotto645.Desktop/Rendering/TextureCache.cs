using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Raylib_cs;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// Picture files loaded once by path (relative paths are taken from the app's folder), and live pictures,
/// uploaded again whenever they hold a newer frame.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly PlatformLog _log;
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly Dictionary<LivePicture, (Texture2D Texture, long Version)> _live = new(ReferenceEqualityComparer.Instance);

    public TextureCache(PlatformLog log) => _log = log;

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        string full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
        Texture2D? loaded = null;
        if (File.Exists(full))
        {
            var tex = Raylib.LoadTexture(full);
            if (tex.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                loaded = tex;
            }
        }
        if (loaded == null) _log.Warning($"Picture not loaded: {path}");
        _textures[path] = loaded;
        return loaded;
    }

    /// <summary>The live picture's texture with its newest frame; null while it has none.</summary>
    public unsafe Texture2D? Get(LivePicture picture)
    {
        if (picture.Version == 0) return null;
        var rgba = picture.Rgba;
        if (_live.TryGetValue(picture, out var held))
        {
            if (held.Version == picture.Version) return held.Texture;
            if (held.Texture.Width == picture.Width && held.Texture.Height == picture.Height)
            {
                fixed (byte* p = rgba) Raylib.UpdateTexture(held.Texture, p);
                _live[picture] = (held.Texture, picture.Version);
                return held.Texture;
            }
            Raylib.UnloadTexture(held.Texture);
            _live.Remove(picture);
        }
        if (_live.Count >= MaxLive) DropLive();
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (tex.Id == 0) return null;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _live[picture] = (tex, picture.Version);
        return tex;
    }

    // A camera opened again brings a new live picture; the old ones' textures go rather than pile up.
    private const int MaxLive = 4;

    private void DropLive()
    {
        foreach (var (_, held) in _live) Raylib.UnloadTexture(held.Texture);
        _live.Clear();
    }

    public void Dispose()
    {
        DropLive();
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
