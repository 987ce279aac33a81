namespace Lotto645.App;

/// <summary>
/// The QR scanner screen. Until the camera is wired in, its buttons only keep the main controller's
/// pop-up register: opening counts as the scanner screen, closing clears it.
/// </summary>
public sealed class QR_Scanner : Lotto645.Engine.Scene.Behaviour
{
    public void Btn_OpenQR() => SetPopup(true, 3);
    public void Permission_Agree() => SetPopup(true, 3);
    public void Close_Permission() => SetPopup(false, 0);
    public void Btn_Back() => SetPopup(false, 0);

    private static void SetPopup(bool open, int number)
    {
        if (CLottoManager.instance is not { } main) return;
        main.mIsPopup_Window = open;
        main.mPopup_Window_Num = number;
    }
}
