using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// A thin bar along the right edge of a scroll view that shows where the view lies in its content: as long
/// as the view's share of the content, as far down as the view is scrolled. Hidden while the content fits.
/// </summary>
public sealed class ScrollIndicator : Behaviour
{
    public const float Width = 8, MinLength = 60, Inset = 6;
    public Node? mThumb;

    public override void Start()
    {
        mThumb = new Node("ScrollIndicator", Node);
        mThumb.Rect.AnchorMin = mThumb.Rect.AnchorMax = new Vector2(1, 1);
        mThumb.Rect.Pivot = new Vector2(1, 1);
        mThumb.Image = new Image { Sprite = Theme.Rounded("scroll_thumb", Color.Black.WithAlpha(70), Width / 2), RaycastTarget = false };
        Follow();
    }

    public override void Update() => Follow();

    private void Follow()
    {
        if (mThumb == null || Node.Scroll is not { } scroll) return;
        float view = Node.Rect.Size.Y, max = scroll.MaxOffset;
        bool shown = max > 0 && view > 0;
        if (mThumb.ActiveSelf != shown) mThumb.SetActive(shown);
        if (!shown) return;
        float track = view - 2 * Inset;
        float length = MathF.Max(MinLength, track * view / (view + max));
        float down = 1 - scroll.NormalizedPosition.Y;
        mThumb.Rect.SizeDelta = new Vector2(Width, length);
        mThumb.Rect.AnchoredPosition = new Vector2(-Inset, -Inset - (track - length) * down);
    }
}
