using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>
/// The ticket view of a saved set. Until the ticket grid is built, opening and closing only keep the
/// open flag and the main controller's pop-up register.
/// </summary>
public sealed class CHistoryLottoTicket : Behaviour
{
    public static CHistoryLottoTicket? instance;

    /// <summary>True while the ticket window is open.</summary>
    public bool mIsTicket_Open;

    public override void Awake() => SingleInstance.Claim(ref instance, this);
    public override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void Btn_Open_TicketWindow(int[] tArray)
    {
        if (CLottoManager.instance is { } main) { main.mIsPopup_Window = true; main.mPopup_Window_Num = 5; }
        mIsTicket_Open = true;
    }

    public void Btn_Close_TicketWindow()
    {
        if (CLottoManager.instance is { } main) { main.mIsPopup_Window = false; main.mPopup_Window_Num = 0; }
        mIsTicket_Open = false;
    }
}
