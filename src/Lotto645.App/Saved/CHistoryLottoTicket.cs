using Lotto645.App.Shell;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Saved;

/// <summary>
/// The ticket view: one saved set marked on the printed 1 to 45 grid of a lottery ticket. Opening it counts
/// as a screen move for the pacing of full-screen ads.
/// </summary>
public sealed class CHistoryLottoTicket : Behaviour
{
    public static CHistoryLottoTicket? instance => SingleInstance.Of<CHistoryLottoTicket>();

    /// <summary>The check mark of each number on the grid: index n - 1 holds the mark of number n.</summary>
    public Node?[] mpTicketNumber_Check_Obj = new Node?[45];
    public Node? mpLottoTicket_Window;
    /// <summary>True while the ticket window is open.</summary>
    public bool mIsTicket_Open;

    public override void Awake() => SingleInstance.Claim(this);

    public void Btn_Open_TicketWindow(int[] tArray)
    {
        Reset_NumberCheck();
        // A number outside 1 to 45 has no box on the ticket: it is left unmarked.
        if (tArray != null)
            foreach (int n in tArray)
                if (n >= 1 && n <= mpTicketNumber_Check_Obj.Length) mpTicketNumber_Check_Obj[n - 1]?.SetActive(true);

        var main = CLottoManager.instance;
        main?.OpenPopup(PopupNum.Ticket);
        mIsTicket_Open = true;
        mpLottoTicket_Window?.SetActive(true);
        if (main != null)
        {
            main.mAD_MoveCount++;
            main.MoveTab_Count();
        }
    }

    public void Reset_NumberCheck()
    {
        foreach (var mark in mpTicketNumber_Check_Obj) mark?.SetActive(false);
    }

    public void Btn_Close_TicketWindow()
    {
        Reset_NumberCheck();
        CLottoManager.instance?.ClosePopup(PopupNum.Ticket);
        mIsTicket_Open = false;
        mpLottoTicket_Window?.SetActive(false);
    }
}
