using System.Numerics;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Draw;

/// <summary>
/// The draw's result window and the keyboard and the right button: Ctrl+C copies the drawn set while the window is
/// on top; a right-click on a past win opens the menu of that draw's numbers, anywhere else on the window the menu
/// of the drawn set.
/// </summary>
public sealed class CResultWindowKeys : Behaviour
{
    // ---- set in the scene ----
    public Node? mpOK_Btn;
    public Node? mpList;

    private static int[]? DrawnSet =>
        CLottoManager.instance is { IsSimulResultShown: true } main && SetText.IsSet(main.mResult_Ball) ? main.mResult_Ball : null;

    public override bool OnKey(KeyEvent key)
    {
        if (!key.Is(InputKey.C, KeyModifiers.Ctrl) || mpOK_Btn == null || !Game.Focus.IsReachable(mpOK_Btn)) return false;
        if (DrawnSet is not { } set) return false;
        SetText.Copy(Game, SetText.Format(set));
        return true;
    }

    public override bool OnSecondaryClick(Vector2 point)
    {
        if (CSetMenu.instance is not { } menu) return false;
        if (mpList != null && SetText.RowAt<CBeforeRankObjectControl>(Game, point, mpList) is { } row)
        {
            menu.Open(point, row.mBall_Data);
            return true;
        }
        if (DrawnSet is not { } set) return false;
        menu.Open(point, set);
        return true;
    }
}
