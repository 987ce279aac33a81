using Lotto645.Engine.Scene;

namespace Lotto645.Desktop.Input;

/// <summary>
/// What a tap at a window point reaches. <see cref="Target"/> is the topmost raycast target under the point;
/// <see cref="Button"/> or <see cref="Field"/> what it belongs to, when that can be used. A target without
/// either swallows the tap: that is how a pop-up's dimmed layer keeps taps from what lies below.
/// </summary>
public readonly record struct HitResult(Node? Target, Button? Button, InputField? Field);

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
