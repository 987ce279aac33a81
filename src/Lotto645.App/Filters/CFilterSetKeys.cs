using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Filters;

/// <summary>
/// The generator's Enter: it makes the five sets when no button holds a shown focus (that one's Enter presses
/// it, a number's cycles the number) and no field is being edited (there Enter ends the edit).
/// </summary>
public sealed class CFilterSetKeys : Behaviour
{
    // ---- set in the scene ----
    public Node? mpGenerate_Btn;

    public override bool OnKey(KeyEvent key)
    {
        if (!key.Is(InputKey.Enter) || Game.Input.Focused != null) return false;
        if (mpGenerate_Btn == null || !Game.Focus.IsReachable(mpGenerate_Btn)) return false;
        mpGenerate_Btn.Button?.Click();
        return true;
    }
}
