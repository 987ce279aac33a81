using Lotto645.App.Shell;
using Lotto645.Engine.Physics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Draw;

/// <summary>The outlet trigger: every ball that drops into the outlet is reported to the machine.</summary>
public sealed class CBallChecker : Behaviour
{
    /// <summary>The number being reported; 0 between contacts.</summary>
    public int mBall_Num;

    /// <summary>Where caught balls go; the main controller's <c>GetBall_Cal</c> unless set otherwise.</summary>
    public Action<int>? mReceiver;

    public override void OnTriggerEnter(PhysicsObject other)
    {
        if (!other.CompareTag("Ball")) return;
        var ball = other.Node.GetBehaviour<CBall>();
        if (ball == null) return;
        mBall_Num = ball.mBall_Num;
        Receiver()?.Invoke(mBall_Num);
        mBall_Num = 0;
    }

    private Action<int>? Receiver() => mReceiver ?? (CLottoManager.instance is { } main ? main.GetBall_Cal : null);
}
