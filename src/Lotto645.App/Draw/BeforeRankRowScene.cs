using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Draw;

/// <summary>
/// The past-ranks row template, shared by the draw result window, the saved numbers screen and the search:
/// draw number, the draw's six numbers and bonus number, and the rank, in a card that fits a 95-unit pitch.
/// </summary>
public static class BeforeRankRowScene
{
    public const float Width = 900;
    public const float Height = 85;

    private static readonly Sprite RowSprite = Theme.Rounded("rank_row", Color.White, 20, Theme.Line, 2);

    /// <summary>A template of rows anchored at the top of a list's content, drawing balls from <paramref name="bigBallSprites"/>.</summary>
    public static Prefab<CBeforeRankObjectControl> Template(Sprite[] bigBallSprites) => new(() => Build(bigBallSprites));

    public static CBeforeRankObjectControl Build(Sprite[] bigBallSprites)
    {
        var row = new Node("BeforeRankObject");
        row.Rect.Anchor = Ui.Top;
        row.Rect.Pivot = Ui.Top;
        row.Rect.SizeDelta = new Vector2(Width, Height);
        row.Image = new Image { Sprite = RowSprite, RaycastTarget = false };

        var c = new CBeforeRankObjectControl { mBigBall_Sprite = bigBallSprites };
        c.mpIndex_Text = Ui.Text(row, "mpIndex_Text", "", 34, Theme.Primary, -362, 0, 160, Height, bold: true);
        for (int i = 0; i < 6; i++)
        {
            float x = -232 + 74 * i;
            c.mpBall_Txt[i] = Ui.Text(row, $"mpBall_Txt[{i}]", "", 34, Theme.SubText, x, 0, 66, 66);
            var ball = Ui.Box(row, $"mpBall_Img[{i}]", x, 0, 64, 64, sprite: null);
            ball.Image = new Image { RaycastTarget = false };
            c.mpBall_Img[i] = ball.Image;
        }
        Ui.Text(row, "Plus", "+", 34, Theme.SubText, 208, 0, 30, 66);
        c.mpBonusBall_Txt = Ui.Text(row, "mpBonusBall_Txt", "", 34, Theme.SubText, 262, 0, 66, 66);
        var bonus = Ui.Box(row, "mpBonusBall_Img", 262, 0, 64, 64, sprite: null);
        bonus.Image = new Image { RaycastTarget = false };
        c.mpBonusBall_Img = bonus.Image;
        c.mpRank_Text = Ui.Text(row, "mpRank_Text", "", 38, Theme.Danger, 382, 0, 110, Height, bold: true);

        row.AddBehaviour(c);
        return c;
    }
}
