using Lotto645.Engine.Platform;
using Raylib_cs;

namespace Lotto645.Desktop.Rendering;

/// <summary>Picture files loaded once by path; relative paths are taken from the app's folder.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly PlatformLog _log;
    private readonly Dictionary<string, Texture2D?> _textures = new();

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

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
