using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>
/// The notification settings window. Until it is built, opening and closing only keep the main
/// controller's pop-up register; the return to the side menu is the main controller's rule.
/// </summary>
public sealed class CAlarmManager : Behaviour
{
    public static CAlarmManager? instance;

    public override void Awake() => SingleInstance.Claim(ref instance, this);
    public override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void Btn_OpenPushOption()
    {
        if (CLottoManager.instance is { } main) { main.mIsPopup_Window = true; main.mPopup_Window_Num = 4; }
    }

    public void Btn_AlarmWindow_OK()
    {
        if (CLottoManager.instance is { } main) { main.mIsPopup_Window = false; main.mPopup_Window_Num = 0; }
    }
}
