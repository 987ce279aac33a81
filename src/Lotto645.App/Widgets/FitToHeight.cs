using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// Scales a card down, never up, so that it and a margin fit the height of its parent: a card laid out for a
/// tall phone stays whole, buttons included, on a 3:4 tablet whose canvas is shorter.
/// </summary>
public sealed class FitToHeight : Behaviour
{
    public required RectTransform mCard { get; init; }
    public float mMargin = 60;

    public override void Start() => Fit();
    public override void Update() => Fit();

    private void Fit()
    {
        float room = (Node.Rect.Height - 2 * mMargin) / mCard.SizeDelta.Y;
        float s = Math.Clamp(room, 0.1f, 1f);
        if (mCard.LocalScale.X != s) mCard.LocalScale = new Vector2(s, s);
    }
}
