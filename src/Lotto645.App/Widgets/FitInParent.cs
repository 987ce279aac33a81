using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// Scales its node down, never up, so that it keeps a margin inside its parent: a card made for a tall
/// phone still fits whole on a squarer screen, where the canvas is less tall.
/// </summary>
public sealed class FitInParent : Behaviour
{
    public float mMargin = 40;

    public override void Update()
    {
        if (Node.Parent is not { } parent) return;
        var size = Node.Rect.SizeDelta;
        var room = parent.Rect.Size;
        if (size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        float k = MathF.Min(1, MathF.Min((room.X - 2 * mMargin) / size.X, (room.Y - 2 * mMargin) / size.Y));
        if (k > 0) Node.Rect.LocalScale = new Vector2(k, k);
    }
}
