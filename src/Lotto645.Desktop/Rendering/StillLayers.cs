using Lotto645.Engine.Scene;
using Raylib_cs;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// While something moves over a still picture (the balls in the drum), the nodes under the first one that moves
/// are kept drawn in a texture, so that each place drawn again is copied from it and only the moving nodes and
/// what lies over them are drawn on top: the drum's glass and rim are a large share of the pixels, and a
/// software GL pays for each of them every frame otherwise. Begun on the second frame in a row that draws places
/// again, under the lowest node that changed in them (what moves takes turns: the air jets, the balls); begun
/// again lower when a node under it changes; forgotten when the picture is drawn whole, and at rest. It is
/// filled in tiles as the places drawn again first reach them, so no frame draws the still nodes whole.
/// </summary>
internal sealed class StillLayers : IDisposable
{
    private RenderTexture2D _texture;
    private bool _warmed;
    private int _split;
    // The lowest node that changed in the frames since the picture was last drawn whole; -1: no such frame yet.
    private int _floor = -1;

    /// <summary>How many nodes, from the first, the texture holds; 0 when it holds none.</summary>
    public int Split => _split;

    /// <summary>
    /// A frame draws places again with <paramref name="first"/> the first node that changed: whether the texture
    /// still serves (<see cref="Split"/> nodes), or is worth making; <see cref="MakeUnder"/> says for how many.
    /// </summary>
    public (bool Serves, bool Make) Look(int first, int width, int height)
    {
        bool sameSize = _texture.Id != 0 && _texture.Texture.Width == width && _texture.Texture.Height == height;
        if (_split > 0 && (first < _split || !sameSize)) _split = 0;
        bool seen = _floor >= 0;
        _floor = seen ? Math.Min(_floor, first) : first;
        return (_split > 0, _split == 0 && seen && _floor > 0);
    }

    /// <summary>How many nodes a new texture holds: those under every node that changed lately.</summary>
    public int MakeUnder => _floor;

    /// <summary>Sides of the squares the texture is filled in, in pixels.</summary>
    public const int Tile = 64;

    private bool[] _filled = Array.Empty<bool>();
    private int _columns;

    /// <summary>
    /// Begins keeping the first <paramref name="split"/> nodes, with nothing of them drawn yet (the texture made
    /// at the window's size when needed); false when it could not be made.
    /// </summary>
    public bool Begin(int split, int width, int height, uint framebuffer)
    {
        if (_texture.Id == 0 || _texture.Texture.Width != width || _texture.Texture.Height != height)
        {
            Release();
            _texture = Raylib.LoadRenderTexture(width, height);
            // Making (and unloading) a texture's framebuffer leaves the window's bound.
            RetainedFrame.DrawInto(framebuffer);
            if (_texture.Id == 0) return false;
        }
        _columns = (width + Tile - 1) / Tile;
        int rows = (height + Tile - 1) / Tile;
        if (_filled.Length != _columns * rows) _filled = new bool[_columns * rows];
        else Array.Clear(_filled);
        _split = split;
        return true;
    }

    /// <summary>
    /// The places of <paramref name="box"/> (whole window pixels) the texture does not hold yet, as runs of tiles
    /// in a row, cut to the window; counted as held from now on, so the caller draws them in.
    /// </summary>
    public List<RectF> Unfilled(RectF box)
    {
        var places = new List<RectF>();
        int width = _texture.Texture.Width, height = _texture.Texture.Height;
        int x0 = Math.Max(0, (int)box.X / Tile), x1 = Math.Min(_columns - 1, ((int)MathF.Ceiling(box.XMax) - 1) / Tile);
        int y0 = Math.Max(0, (int)box.Y / Tile), y1 = Math.Min(_filled.Length / _columns - 1, ((int)MathF.Ceiling(box.YMax) - 1) / Tile);
        for (int ty = y0; ty <= y1; ty++)
        for (int tx = x0; tx <= x1; tx++)
        {
            if (_filled[ty * _columns + tx]) continue;
            int run = tx;
            while (run <= x1 && !_filled[ty * _columns + run]) _filled[ty * _columns + run++] = true;
            float left = tx * Tile, top = ty * Tile;
            places.Add(new RectF(left, top, Math.Min(width, run * Tile) - left, Math.Min(height, top + Tile) - top));
            tx = run;
        }
        return places;
    }

    /// <summary>Drawing goes into the texture, to fill places of it, until drawing is turned back to the picture.</summary>
    public void BeginFilling() => RetainedFrame.DrawInto(_texture.Id);

    /// <summary>Copies the still nodes' picture at <paramref name="box"/> (whole window pixels) into <paramref name="framebuffer"/>.</summary>
    public void CopyTo(uint framebuffer, RectF box, int height) => RetainedFrame.Copy(_texture.Id, framebuffer, box, height);

    /// <summary>
    /// Before the first whole picture is drawn: a copy from a texture of a few pixels (neither side a power of two,
    /// as a window's are not) to one pixel of the target. A software GL compiles its copy between the two kinds
    /// on first use (some 20 ms), which would otherwise fall on the frame that first copies from the still
    /// texture, in the middle of an animation.
    /// </summary>
    public void Warm(uint framebuffer)
    {
        if (_warmed) return;
        _warmed = true;
        var warm = Raylib.LoadRenderTexture(3, 3);
        RetainedFrame.DrawInto(framebuffer);
        if (warm.Id == 0) return;
        RetainedFrame.Copy(warm.Id, framebuffer, new RectF(0, 0, 1, 1), 1);
        Raylib.UnloadRenderTexture(warm);
        RetainedFrame.DrawInto(framebuffer);
    }

    /// <summary>The picture is drawn whole: what the texture holds may be out of date.</summary>
    public void Forget()
    {
        _split = 0;
        _floor = -1;
    }

    /// <summary>At rest: the texture's memory goes back.</summary>
    public void Release()
    {
        Forget();
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
    }

    public void Dispose() => Release();
}
