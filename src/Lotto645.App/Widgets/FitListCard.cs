using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// Gives a card's list more of a short canvas: where the card is less tall than its header, its buttons and
/// <see cref="mRows"/> rows need, the header block (its children anchored to its top) and the buttons (anchored
/// to its bottom) move closer to the card's edges, keeping their size, and the list is stretched between them
/// again. A card that has the room keeps its layout exactly.
/// </summary>
public sealed class FitListCard : Behaviour
{
    /// <summary>The stretched list between the header and the buttons.</summary>
    public required Node mList { get; init; }
    /// <summary>Insets of the list as built, in card units.</summary>
    public required float mLeft { get; init; }
    public required float mRight { get; init; }
    public required float mTop { get; init; }
    public required float mBottom { get; init; }
    /// <summary>The list height that needs no closing up, in card units.</summary>
    public required float mListHeight { get; init; }
    /// <summary>How close the header's and the buttons' places come at most, as a part of their places as built.</summary>
    public float mTopSpacing = 0.89f;
    public float mBottomSpacing = 0.92f;

    private readonly List<(RectTransform Rect, Vector2 Position)> mTopBlock = new();
    private readonly List<(RectTransform Rect, Vector2 Position)> mBottomBlock = new();
    private float mFittedHeight = -1;

    public override void Start()
    {
        foreach (var child in Node.Children)
        {
            if (child == mList) continue;
            var r = child.Rect;
            if (r.AnchorMin.Y == 1 && r.AnchorMax.Y == 1) mTopBlock.Add((r, r.AnchoredPosition));
            else if (r.AnchorMin.Y == 0 && r.AnchorMax.Y == 0) mBottomBlock.Add((r, r.AnchoredPosition));
        }
        Fit();
    }

    public override void Update() => Fit();

    private void Fit()
    {
        float h = Node.Rect.Height;
        if (h == mFittedHeight || h <= 0) return;
        mFittedHeight = h;
        bool close = h - mTop - mBottom < mListHeight;
        float top = close ? mTopSpacing : 1, bottom = close ? mBottomSpacing : 1;
        foreach (var (r, p) in mTopBlock) r.AnchoredPosition = p * top;
        foreach (var (r, p) in mBottomBlock) r.AnchoredPosition = p * bottom;
        mList.Rect.Stretch(mLeft, mRight, mTop * top, mBottom * bottom);
    }
}
