using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// Moves a group of panels down towards the bottom of the node it sits on while a panel above them is squeezed,
/// so the squeezed one gets the room that lay unused under the group: on a short window the QR viewfinder grows
/// into the space under the scanner's buttons. The group stays where it is while nothing is squeezed.
/// </summary>
public sealed class SettleToBottom : Behaviour
{
    public required Node[] mGroup { get; init; }
    /// <summary>The group's lowest part, whose bottom edge keeps <see cref="mMargin"/> from the bottom.</summary>
    public required Node mLowest { get; init; }
    public required Node mSqueezed { get; init; }
    public float mMargin = 40;

    public override void Update()
    {
        if (mSqueezed.Rect.LocalScale.Y >= 0.999f) return;
        float gap = mLowest.Rect.CanvasRect.Y - Node.Rect.CanvasRect.Y - mMargin;
        if (gap <= 0.5f) return;
        foreach (var part in mGroup)
        {
            float perUnit = part.Parent?.Rect.ToCanvas.Sy ?? 1;
            if (perUnit > 0) part.Rect.LocalPosition -= new Vector2(0, gap / perUnit);
        }
    }
}
