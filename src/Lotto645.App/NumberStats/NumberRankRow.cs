using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.NumberStats;

/// <summary>
/// One row of a ranked list of the statistics screen: its place, one ball (a hot or cold number) or two (a
/// pair), a count and a note beside it.
/// </summary>
public sealed class NumberRankRow
{
    public const float Height = 76;
    public const float BallSize = 64;

    public required Node Node { get; init; }
    public required Label Rank { get; init; }
    public required Image[] Balls { get; init; }
    public required Label[] Numbers { get; init; }
    public required Label Count { get; init; }
    public required Label Note { get; init; }
    /// <summary>The first ball's number as last shown; 0 before.</summary>
    public int Number { get; private set; }

    internal static readonly Sprite BallSprite = Theme.Circle("rankrow_ball", Color.White);

    /// <summary>A row <paramref name="width"/> wide whose top-left corner sits at (x, y) from the top-left of <paramref name="parent"/>.</summary>
    public static NumberRankRow Build(Node parent, string name, float x, float y, float width, int balls, bool stripe)
    {
        var row = Ui.Box(parent, name, x, y, width, Height - 4, anchor: Ui.TopLeft, pivot: Ui.TopLeft);
        row.Image = new Image { Sprite = stripe ? NumberCardScene.Stripe : null, Color = stripe ? Color.White : Color.Clear, RaycastTarget = false };
        var rank = Ui.Text(row, "Rank", "", 30, Theme.SubText, 10, 0, 60, Height, TextAlign.MiddleCenter, Ui.Left, bold: true, pivot: Ui.Left);
        var images = new Image[balls];
        var numbers = new Label[balls];
        for (int k = 0; k < balls; k++)
        {
            var b = Ui.Box(row, $"Ball[{k}]", 80 + 72 * k, 0, BallSize, BallSize, sprite: BallSprite, anchor: Ui.Left, pivot: Ui.Left);
            b.Image!.RaycastTarget = false;
            images[k] = b.Image;
            numbers[k] = Ui.Text(b, "Number", "", 30, Theme.Text, 0, 0, BallSize, BallSize, bold: true);
        }
        float left = 80 + 72 * balls + 10;
        var count = Ui.Text(row, "Count", "", 32, Theme.Text, left, 0, 130, Height, TextAlign.MiddleRight, Ui.Left, bold: true, pivot: Ui.Left);
        var note = Ui.Text(row, "Note", "", 30, Theme.SubText, left + 140, 0, width - left - 150, Height, TextAlign.MiddleRight, Ui.Left, pivot: Ui.Left);
        return new NumberRankRow { Node = row, Rank = rank, Balls = images, Numbers = numbers, Count = count, Note = note };
    }

    /// <summary>Shows the row: its place, its numbers in their bands' colours, the count and the note.</summary>
    public void Show(int rank, ReadOnlySpan<int> numbers, string count, string note)
    {
        Rank.Text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int k = 0; k < Balls.Length; k++)
        {
            Balls[k].Color = Theme.BallColor(numbers[k]);
            Numbers[k].Text = numbers[k].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Number = numbers[0];
        Count.Text = count;
        Note.Text = note;
    }
}
