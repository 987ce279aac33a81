using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Input;

/// <summary>
/// Finds what a pointer at a window point reaches, in the scene's draw order: what is drawn last lies on top.
/// Rectangles are window pixels, top-left origin, as laid out for the frame last drawn.
/// </summary>
public static class HitTester
{
    /// <summary>A node that stops a tap: a shown raycast image, a button or an input field. Labels let taps through.</summary>
    public static bool IsTarget(Node node) =>
        node.Image is { Enabled: true, RaycastTarget: true } || node.Button != null || node.Input != null;

    public static HitResult Find(IEnumerable<Node> roots, float x, float y)
    {
        Node? top = null;
        foreach (var v in SceneWalk.Visible(roots))
        {
            if (!IsTarget(v.Node)) continue;
            if (!SceneWalk.Contains(v.Node.Rect.ScreenRect, x, y)) continue;
            if (v.Clip is { } clip && !SceneWalk.Contains(clip, x, y)) continue;
            top = v.Node; // drawn later, so lies above what came before
        }
        return Resolve(top);
    }

    /// <summary>
    /// What a wheel turn or a drag at the point moves: the topmost node there that catches taps or is a scroll
    /// view's viewport. So a scroll view scrolls wherever the pointer is over it, also over its labels and
    /// pictures that let taps through, while anything catching taps drawn over it (a dim, a pop-up) keeps it still.
    /// Pass the result to <see cref="ScrollViewsAbove"/>.
    /// </summary>
    public static Node? FindScrollTarget(IEnumerable<Node> roots, float x, float y)
    {
        Node? top = null;
        foreach (var v in SceneWalk.Visible(roots))
        {
            if (v.Node.Scroll == null && !IsTarget(v.Node)) continue;
            if (!SceneWalk.Contains(v.Node.Rect.ScreenRect, x, y)) continue;
            if (v.Clip is { } clip && !SceneWalk.Contains(clip, x, y)) continue;
            top = v.Node;
        }
        return top;
    }

    /// <summary>The nearest button or input field at or above the target; a disabled one still swallows the tap.</summary>
    public static HitResult Resolve(Node? target)
    {
        for (var n = target; n != null; n = n.Parent)
        {
            if (n.Button is { } b) return new HitResult(target, b.Interactable ? b : null, null);
            if (n.Input is { } f) return new HitResult(target, null, f.Interactable ? f : null);
        }
        return new HitResult(target, null, null);
    }

    /// <summary>The scroll views that hold the target, innermost first.</summary>
    public static IEnumerable<ScrollView> ScrollViewsAbove(Node? target)
    {
        for (var n = target; n != null; n = n.Parent)
            if (n.Scroll is { } s) yield return s;
    }
}
