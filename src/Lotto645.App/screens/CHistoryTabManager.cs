using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>
/// The saved numbers screen. Until it is built, entering and leaving do nothing and its past-ranks pop-up
/// only keeps the main controller's pop-up register.
/// </summary>
public sealed class CHistoryTabManager : Behaviour
{
    public static CHistoryTabManager? instance;

    public override void Awake() => SingleInstance.Claim(ref instance, this);
    public override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void Open_HistoryTab() { }
    public void Close_HistoryTab() { }

    public void Btn_ShowBeforeRank(int tType, int tNumber)
    {
        if (CLottoManager.instance is { } main) { main.mIsPopup_Window = true; main.mPopup_Window_Num = 7; }
    }

    public void Btn_Close_BeforeWindow()
    {
        if (CLottoManager.instance is { } main) { main.mIsPopup_Window = false; main.mPopup_Window_Num = 0; }
    }
}
