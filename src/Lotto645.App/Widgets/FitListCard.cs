using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// Gives a card's list the room for a number of rows on a canvas shorter than the phone's: the card's
/// header block (its children anchored to its top) and its buttons (anchored to its bottom) shrink about
/// the card's edges, never grow, and the list is stretched between them again. A card that already has the
/// room keeps its layout exactly.
/// </summary>
public sealed class FitListCard : Behaviour
{
    /// <summary>The stretched list between the header and the buttons.</summary>
    public required Node mList { get; init; }
    /// <summary>Insets of the list at full size, in card units.</summary>
    public required float mLeft { get; init; }
    public required float mRight { get; init; }
    public required float mTop { get; init; }
    public required float mBottom { get; init; }
    /// <summary>The list height wanted, in card units.</summary>
    public required float mListHeight { get; init; }
    public float mMinScale = 0.5f;

    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Scale)> mTopBlock = new();
    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Scale)> mBottomBlock = new();
    private float mFittedHeight = -1;

    /// <summary>The scale the header and buttons have now.</summary>
    public float Scale { get; private set; } = 1;

    public override void Start()
    {
        foreach (var child in Node.Children)
        {
            if (child == mList) continue;
            var r = child.Rect;
            if (r.AnchorMin.Y == 1 && r.AnchorMax.Y == 1) mTopBlock.Add((r, r.AnchoredPosition, r.LocalScale));
            else if (r.AnchorMin.Y == 0 && r.AnchorMax.Y == 0) mBottomBlock.Add((r, r.AnchoredPosition, r.LocalScale));
        }
        Fit();
    }

    public override void Update() => Fit();

    private void Fit()
    {
        float h = Node.Rect.Height;
        if (h == mFittedHeight || h <= 0) return;
        mFittedHeight = h;
        float edges = mTop + mBottom;
        float s = h - edges >= mListHeight ? 1 : Math.Clamp((h - mListHeight) / edges, mMinScale, 1);
        Scale = s;
        // Anchored at the card's top or bottom centre, so scaling the offsets with the sizes keeps the
        // block's shape about that edge.
        foreach (var (r, p, k) in mTopBlock) { r.AnchoredPosition = p * s; r.LocalScale = k * s; }
        foreach (var (r, p, k) in mBottomBlock) { r.AnchoredPosition = p * s; r.LocalScale = k * s; }
        mList.Rect.Stretch(mLeft, mRight, mTop * s, mBottom * s);
    }
}
