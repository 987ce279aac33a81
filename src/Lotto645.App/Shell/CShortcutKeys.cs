using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Shell;

/// <summary>
/// The app's shortcuts: Ctrl+1 to Ctrl+5 choose the five tabs in their order on screen, as a tap on the tab does
/// (and only while a tap could reach it: a pop-up on top keeps them, as it keeps taps); Ctrl+Q quits the way the
/// exit window's button does, whatever is open.
/// </summary>
public sealed class CShortcutKeys : Behaviour
{
    public const int TabCount = 5;

    public override bool OnKey(KeyEvent key)
    {
        var main = CLottoManager.instance;
        if (main == null) return false;
        if (key.Is(InputKey.Q, KeyModifiers.Ctrl))
        {
            main.Btn_AppExit();
            return true;
        }
        if (key.Modifiers != KeyModifiers.Ctrl || key.Digit is < 1 or > TabCount) return false;
        if (main.mpTopUI_Btn[key.Digit - 1] is { Button: { } tab } button && Game.Focus.IsReachable(button)) tab.Click();
        return true;
    }
}
