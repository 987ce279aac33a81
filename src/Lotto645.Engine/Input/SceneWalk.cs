using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Input;

/// <summary>
/// The draw order of the scene: canvases in sort order, each depth first, only nodes shown in the hierarchy.
/// The renderer, the hit test and the dump all follow it, so what is drawn last is what a tap reaches.
/// Rectangles are window pixels, top-left origin.
/// </summary>
public static class SceneWalk
{
    public static IEnumerable<VisibleNode> Visible(IEnumerable<Node> roots)
    {
        var stack = new Stack<VisibleNode>();
        foreach (var root in roots)
        {
            if (!root.ActiveInHierarchy) continue;
            stack.Push(new VisibleNode(root, null));
            while (stack.Count > 0)
            {
                var v = stack.Pop();
                yield return v;
                var inner = ClipForChildren(v.Node, v.Clip);
                var children = v.Node.Children;
                for (int i = children.Count - 1; i >= 0; i--)
                    if (children[i].ActiveSelf && !children[i].IsDestroyed) stack.Push(new VisibleNode(children[i], inner));
            }
        }
    }

    /// <summary>The clip a node's children are drawn with: a clipping scroll view narrows it to its viewport.</summary>
    public static RectF? ClipForChildren(Node node, RectF? clip)
    {
        if (node.Scroll is not { Clip: true }) return clip;
        var view = node.Rect.ScreenRect;
        return clip is { } c ? Intersect(c, view) : view;
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Whether any part of <paramref name="r"/> lies inside the clip (a zero-size node on the inside counts).</summary>
    public static bool Touches(RectF r, RectF clip)
    {
        if (clip.Width <= 0 || clip.Height <= 0) return false;
        return r.X < clip.XMax && r.XMax > clip.X && r.Y < clip.YMax && r.YMax > clip.Y
               || (r.Width <= 0 || r.Height <= 0) && r.X >= clip.X && r.X <= clip.XMax && r.Y >= clip.Y && r.Y <= clip.YMax;
    }

    public static bool Contains(RectF r, float x, float y) => x >= r.X && x < r.XMax && y >= r.Y && y < r.YMax;
}
