using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Draw;

/// <summary>
/// Space on the ball machine starts a draw, as a tap on the start button does, while a tap could reach that
/// button (not during a draw, nor under a pop-up). With the focus ring shown Space presses the widget in focus
/// instead, as everywhere.
/// </summary>
public sealed class CMachineKeys : Behaviour
{
    public Node? mpStart_Btn;

    public override bool OnKey(KeyEvent key)
    {
        if (!key.Is(InputKey.Space) || mpStart_Btn?.Button is not { } start) return false;
        if (!Game.Focus.IsReachable(mpStart_Btn)) return false;
        start.Click();
        return true;
    }
}
