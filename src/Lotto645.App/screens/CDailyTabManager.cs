using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>
/// The daily numbers and luck screen. Until that screen is built, its tab operations do nothing and its
/// fortune windows only keep the main controller's pop-up register, so the back key stays consistent.
/// </summary>
public sealed class CDailyTabManager : Behaviour
{
    public static CDailyTabManager? instance;

    public override void Awake() => SingleInstance.Claim(ref instance, this);
    public override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void Open_DailyTab() { }
    public void Close_DailyTab() { }

    public void LuckReward_Request()
    {
        if (CLottoManager.instance is { } main) { main.mIsPopup_Window = true; main.mPopup_Window_Num = 9; }
    }

    public void Show_LuckReward_Result()
    {
        if (CLottoManager.instance is { } main) { main.mIsPopup_Window = true; main.mPopup_Window_Num = 10; }
    }

    public void Btn_Close_LuckRewardResultWindow()
    {
        if (CLottoManager.instance is { } main) { main.mIsPopup_Window = false; main.mPopup_Window_Num = 0; }
    }
}
