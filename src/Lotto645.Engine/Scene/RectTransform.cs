using System.Numerics;

namespace Lotto645.Engine.Scene;

/// <summary>An axis-aligned rectangle; in layout space y grows upwards and (X, Y) is the lower-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(RectF o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>A scale-and-translate map, enough for a widget tree without rotation.</summary>
public readonly record struct Affine2(float Sx, float Sy, float Tx, float Ty)
{
    public static readonly Affine2 Identity = new(1, 1, 0, 0);
    public Vector2 Apply(Vector2 p) => new(p.X * Sx + Tx, p.Y * Sy + Ty);
    public RectF Apply(RectF r)
    {
        var a = Apply(r.Min);
        return new RectF(a.X, a.Y, r.Width * Sx, r.Height * Sy);
    }
    /// <summary>This map after <paramref name="inner"/>: first inner, then this.</summary>
    public Affine2 Then(Affine2 inner) => new(Sx * inner.Sx, Sy * inner.Sy, Sx * inner.Tx + Tx, Sy * inner.Ty + Ty);
}

/// <summary>
/// Where a node sits in its parent, with anchors, pivot, anchored position and size as a phone UI toolkit
/// lays them out. All values are in the parent's units, y up.
/// </summary>
public sealed class RectTransform
{
    private readonly Node _node;

    internal RectTransform(Node node) => _node = node;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span (the whole size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 LocalScale { get; set; } = Vector2.One;
    /// <summary>
    /// Its picture and its taps reach the window's left and right edges, beyond a canvas that lays out in a
    /// column (a pop-up's dim); its children still lay out in its own rectangle.
    /// </summary>
    public bool SpansWindowWidth { get; set; }

    /// <summary>Sets one anchor point for both corners (no stretching).</summary>
    public Vector2 Anchor
    {
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>Stretch to the parent's rectangle, inset by the given margins.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    /// <summary>The actual size of the rectangle in its own units.</summary>
    public Vector2 Size
    {
        get => LocalRect.Size;
        set
        {
            var span = ParentRect.Size * (AnchorMax - AnchorMin);
            SizeDelta = value - span;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The pivot's position relative to the parent's pivot, as a scene editor shows it.</summary>
    public Vector2 LocalPosition
    {
        get => PivotPoint - ParentPivotPoint;
        set => AnchoredPosition += value - LocalPosition;
    }

    /// <summary>The rectangle in the parent's space, before this node's own scale.</summary>
    public RectF LocalRect
    {
        get
        {
            var parent = ParentRect;
            ComputeLocal(parent, out var rect, out _);
            return rect;
        }
    }

    internal Vector2 PivotPoint
    {
        get
        {
            ComputeLocal(ParentRect, out _, out var pivot);
            return pivot;
        }
    }

    private Vector2 ParentPivotPoint
    {
        get
        {
            var parent = _node.Parent;
            if (parent == null) return Vector2.Zero;
            var pr = parent.Rect.LocalRect;
            return pr.Min + pr.Size * parent.Rect.Pivot;
        }
    }

    /// <summary>The parent's own rectangle, the frame this node's anchors refer to.</summary>
    internal RectF ParentRect => _node.Parent?.Rect.LocalRect ?? _node.RootRect;

    internal void ComputeLocal(RectF parent, out RectF rect, out Vector2 pivotPoint)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        rect = new RectF(min.X, min.Y, size.X, size.Y);
    }

    // Filled by the layout pass: the rectangle in canvas units (y up) and in window pixels (y down).
    public RectF CanvasRect { get; internal set; }
    public RectF ScreenRect { get; internal set; }
    /// <summary>Maps this node's own units to canvas units.</summary>
    public Affine2 ToCanvas { get; internal set; } = Affine2.Identity;
}
