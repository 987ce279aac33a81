using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// Scales a panel down about its centre, never up, so that it stays between the bottom edge of one node and
/// the top edge of another: on a 3:4 tablet's shorter canvas the QR viewfinder shrinks instead of running
/// under the text card. With <see cref="mCentreInRoom"/> a panel that does not fit where it stands moves to the
/// middle of the room first, so it keeps as much of its size as the room allows.
/// </summary>
public sealed class FitBetween : Behaviour
{
    public required Node mAbove { get; init; }
    public required Node mBelow { get; init; }
    public float mMargin = 20;
    public bool mCentreInRoom;

    public override void Start() => Fit();
    public override void Update() => Fit();

    private void Fit()
    {
        var own = Node.Rect.CanvasRect;
        if (own.Height <= 0) return;
        float centre = own.Y + own.Height / 2;
        float top = mAbove.Rect.CanvasRect.Y - mMargin;
        float bottom = mBelow.Rect.CanvasRect.YMax + mMargin;
        // Canvas units per own unit, without this node's own scale.
        float unit = own.Height / Node.Rect.LocalScale.Y / Node.Rect.Size.Y;
        float half = Node.Rect.Size.Y / 2 * unit;
        if (mCentreInRoom && MathF.Min(top - centre, centre - bottom) < half && Node.Parent is { } parent)
        {
            // To the room's middle, in the parent's units; once there it stays, so the next frame moves nothing.
            float shift = (top + bottom) / 2 - centre;
            float perUnit = parent.Rect.ToCanvas.Sy;
            if (MathF.Abs(shift) > 0.01f && perUnit > 0)
                Node.Rect.LocalPosition += new Vector2(0, shift / perUnit);
            centre += shift;
        }
        float s = Math.Clamp(MathF.Min(top - centre, centre - bottom) / half, 0.3f, 1f);
        if (MathF.Abs(Node.Rect.LocalScale.X - s) > 0.001f) Node.Rect.LocalScale = new Vector2(s, s);
    }
}
