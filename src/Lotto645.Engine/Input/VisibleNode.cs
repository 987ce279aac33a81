using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Input;

/// <summary>One node met by <see cref="SceneWalk"/>, with the viewport that clips it (null when nothing does).</summary>
public readonly record struct VisibleNode(Node Node, RectF? Clip)
{
    /// <summary>True when an enclosing scroll view hides the node entirely.</summary>
    public bool Clipped => Clip is { } c && !SceneWalk.Touches(Node.Rect.ScreenRect, c);
}
