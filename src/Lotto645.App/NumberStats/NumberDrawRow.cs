/*
 * Builds and holds the widgets of one reusable row in a number card's list of draws.
 * NumberCardScene.Build makes a pool of them under its scroll content. Each starts hidden, with
 * empty texts and at y 0, so whoever shows a row must set its position, texts and ball colours and
 * make Node active.
 */
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.NumberStats;

/// <summary>One row of a number card's draws: the draw, its day, its six numbers and the bonus, the card's number in its colour.</summary>
public sealed class NumberDrawRow
{
    public const float BallSize = 64;
    public const float BallPitch = 72;
    public const float BallsLeft = 360;

    public required Node Node { get; init; }
    public required Label Draw { get; init; }
    public required Label Date { get; init; }
    /// <summary>
    /// Seven entries, matched index by index with Numbers: 0 to 5 are the six, 6 is the bonus.
    /// </summary>
    public required Image[] Balls { get; init; }
    public required Label[] Numbers { get; init; }

    public static NumberDrawRow Build(Node content, int i)
    {
        var row = Ui.Box(content, $"DrawRow[{i}]", 0, 0, NumberCardScene.ContentWidth, NumberCardScene.DrawPitch - 6, anchor: Ui.Top, pivot: Ui.Top);
        row.Image = new Image { Sprite = NumberCardScene.Stripe, RaycastTarget = false };
        var draw = Ui.Text(row, "Draw", "", 32, Theme.Text, 20, 0, 150, 80, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        var date = Ui.Text(row, "Date", "", 30, Theme.SubText, 170, 0, 180, 80, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        var balls = new Image[7];
        var numbers = new Label[7];
        for (int k = 0; k < 7; k++)
        {
            // The bonus after a plus, a little apart.
            float x = BallsLeft + BallPitch * k + (k == 6 ? 40 : 0);
            var b = Ui.Box(row, k == 6 ? "Bonus" : $"Ball[{k}]", x, 0, BallSize, BallSize, sprite: NumberCardScene.OtherBall, anchor: Ui.Left, pivot: Ui.Left);
            b.Image!.RaycastTarget = false;
            balls[k] = b.Image;
            numbers[k] = Ui.Text(b, "Number", "", 30, Theme.SubText, 0, 0, BallSize, BallSize, bold: true);
        }
        // Fills the gap left before the bonus, from 788 to 828.
        Ui.Text(row, "Plus", "+", 34, Theme.SubText, BallsLeft + BallPitch * 6 - 4, 0, 40, 80, anchor: Ui.Left, pivot: Ui.Left);
        row.SetActive(false);
        return new NumberDrawRow { Node = row, Draw = draw, Date = date, Balls = balls, Numbers = numbers };
    }
}
