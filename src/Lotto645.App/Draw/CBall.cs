using System.Numerics;
using Lotto645.Engine.Physics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Draw;

/// <summary>One ball of the machine: the number it carries and the picture that shows it.</summary>
public sealed class CBall : Behaviour
{
    /// <summary>The number on the ball, 1 to 45.</summary>
    public int mBall_Num;
    public Image mBall_Image = null!;

    public CBall(Image image) => mBall_Image = image;

    /// <summary>The ball takes number <paramref name="tNum"/> + 1 and its sprite.</summary>
    public void SetBall_Type(int tNum, Sprite tSprite)
    {
        mBall_Num = tNum + 1;
        mBall_Image.Sprite = tSprite;
    }

    /// <summary>Moves the ball to a local position of the machine; physics carries it on from there.</summary>
    public void SetPosition(Vector2 tVec)
    {
        if (Node.Physics is BallBody body) body.Teleport(tVec);
        else Node.Rect.AnchoredPosition = tVec;
    }
}
