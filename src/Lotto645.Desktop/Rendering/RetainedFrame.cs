using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// The window's picture kept in a texture between frames, so that a frame draws again only where its nodes
/// changed: a frame's nodes, in draw order, are compared with the last frame's by their digests, and the places
/// a changed node covered and covers now are the boxes drawn again. A change of the node list itself, of what
/// is drawn over the nodes, of a node with text (which may reach outside its rectangle) or of most of the window
/// draws it all, as does a new size. The texture is then copied to the window whole; a window that keeps its
/// back buffer (<see cref="InWindow"/>) is itself the picture, and shows only the boxes drawn.
/// </summary>
internal sealed partial class RetainedFrame : IDisposable
{
    /// <summary>One drawn node: its digest, and where it draws in window pixels (null: not known, may be anywhere).</summary>
    public readonly record struct Item(Node Node, ulong Digest, RectF? Bounds);

    /// <summary>Drawing more than this share of the window in boxes costs about what drawing it whole does.</summary>
    public const float WholeShare = 0.6f;

    /// <summary>At most this many boxes a frame; more are merged.</summary>
    public const int MaxBoxes = 4;

    private RenderTexture2D _target;
    private (int Width, int Height) _size;
    private List<Item> _last = new();
    private List<Item> _spare = new();
    private long _overlay;
    private long _uploads = -1;
    private bool _valid;

    /// <summary>The window's back buffer keeps the picture between frames: no texture of its own.</summary>
    public bool InWindow { get; init; }

    /// <summary>The framebuffer the picture is drawn in: the texture's, or the window's (0).</summary>
    public uint Framebuffer => InWindow ? 0 : _target.Id;

    /// <summary>Whether a picture of this size is kept (the texture could be made); drawing then goes into it until <see cref="End"/>.</summary>
    public bool Begin(int width, int height)
    {
        if (InWindow)
        {
            // A new size gives the window a new back buffer, with nothing of the old picture in it.
            if (_size != (width, height)) _valid = false;
            _size = (width, height);
            return true;
        }
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            _valid = false;
            if (_target.Id == 0) return false;
        }
        Rlgl.DrawRenderBatchActive();
        // The texture has the window's size, so the window's projection and viewport serve it as they are.
        Rlgl.EnableFramebuffer(_target.Id);
        return true;
    }

    /// <summary>
    /// The boxes to draw again, in window pixels, whole pixels; null when the whole picture is to be drawn; empty
    /// when nothing changed; <paramref name="first"/> is the index of the first node that changed (the count when
    /// none did). Keeps <paramref name="items"/>' digests and places for the next frame.
    /// </summary>
    public List<RectF>? Changed(List<Item> items, long overlay, long uploads, int width, int height, out int first)
    {
        first = 0;
        var boxes = _valid && overlay == _overlay && uploads == _uploads ? Compare(_last, items, out first) : null;
        if (boxes != null)
        {
            boxes = Merge(boxes, width, height);
            float area = 0;
            foreach (var b in boxes) area += b.Width * b.Height;
            if (area > WholeShare * width * height) boxes = null;
        }
        (_last, _spare) = (_spare, _last);
        _last.Clear();
        _last.AddRange(items);
        _overlay = overlay;
        _uploads = uploads;
        _valid = true;
        return boxes;
    }

    /// <summary>The places where two frames' node lists differ; null when they cannot be told apart place by place.</summary>
    internal static List<RectF>? Compare(IReadOnlyList<Item> before, IReadOnlyList<Item> now, out int first)
    {
        first = now.Count;
        if (before.Count != now.Count) return null;
        var boxes = new List<RectF>();
        for (int i = 0; i < now.Count; i++)
        {
            var (a, b) = (before[i], now[i]);
            if (!ReferenceEquals(a.Node, b.Node)) return null;
            if (a.Digest == b.Digest) continue;
            first = Math.Min(first, i);
            if (a.Bounds is not { } was || b.Bounds is not { } @is) return null;
            Add(boxes, was);
            Add(boxes, @is);
        }
        return boxes;
    }

    private static void Add(List<RectF> boxes, RectF r)
    {
        if (r.Width > 0 && r.Height > 0) boxes.Add(r);
    }

    /// <summary>
    /// Grows each box to whole pixels with a margin for anti-aliased edges, cuts it to the window, and merges
    /// overlapping boxes, then the pair that grows least, until few are left.
    /// </summary>
    internal static List<RectF> Merge(List<RectF> boxes, int width, int height)
    {
        const float margin = 2;
        var list = new List<RectF>(boxes.Count);
        foreach (var b in boxes)
        {
            float x0 = MathF.Max(0, MathF.Floor(b.X - margin)), y0 = MathF.Max(0, MathF.Floor(b.Y - margin));
            float x1 = MathF.Min(width, MathF.Ceiling(b.XMax + margin)), y1 = MathF.Min(height, MathF.Ceiling(b.YMax + margin));
            if (x1 > x0 && y1 > y0) list.Add(new RectF(x0, y0, x1 - x0, y1 - y0));
        }
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < list.Count && !merged; i++)
            for (int j = i + 1; j < list.Count && !merged; j++)
            {
                if (!Overlap(list[i], list[j]) && list.Count <= MaxBoxes) continue;
                if (!Overlap(list[i], list[j]) && !Cheapest(list, i, j)) continue;
                list[i] = Union(list[i], list[j]);
                list.RemoveAt(j);
                merged = true;
            }
        }
        return list;
    }

    // Whether merging boxes i and j adds the least area of all pairs.
    private static bool Cheapest(List<RectF> list, int i, int j)
    {
        float Cost(int a, int b) => Area(Union(list[a], list[b])) - Area(list[a]) - Area(list[b]);
        float mine = Cost(i, j);
        for (int a = 0; a < list.Count; a++)
        for (int b = a + 1; b < list.Count; b++)
            if (Cost(a, b) < mine) return false;
        return true;
    }

    private static float Area(RectF r) => r.Width * r.Height;

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    /// <summary>Ends drawing into the texture and copies it whole to the window's back buffer.</summary>
    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (InWindow) return;
        Copy(_target.Id, 0, new RectF(0, 0, width, height), height);
    }

    /// <summary>
    /// Copies <paramref name="box"/> (whole window pixels, top-left origin) from one framebuffer of the window's
    /// size to another (0: the window's), and goes on drawing into the second.
    /// </summary>
    internal static void Copy(uint from, uint to, RectF box, int height)
    {
        const uint readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9, colourBuffer = 0x4000, anyFramebuffer = 0x8D40;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(readFramebuffer, from);
        Rlgl.BindFramebuffer(drawFramebuffer, to);
        int x0 = (int)box.X, x1 = (int)box.XMax, y0 = height - (int)box.YMax, y1 = height - (int)box.Y;
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, (int)colourBuffer);
        Rlgl.BindFramebuffer(anyFramebuffer, to);
    }

    /// <summary>Drawing goes on in <paramref name="framebuffer"/> (0: the window's) once what is batched is drawn.</summary>
    internal static void DrawInto(uint framebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        if (framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(framebuffer);
    }

    // Raylib-cs binds rlBlitFramebuffer without its arguments; raylib's own takes the two boxes' corners and the buffers.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>The picture kept is out of date (the GL context lost it): the next frame draws it all.</summary>
    public void Invalidate() => _valid = false;

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
