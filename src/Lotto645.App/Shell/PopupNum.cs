namespace Lotto645.App.Shell;

/// <summary>
/// The windows the main controller's pop-up register can hold, one name for each number of
/// <see cref="CLottoManager.mPopup_Window_Num"/>. Screens open and close them through the manager's operations
/// (<see cref="CLottoManager.OpenPopup"/>, <see cref="CLottoManager.ClosePopup"/>, ...).
/// </summary>
public static class PopupNum
{
    /// <summary>No window, or only the draw's result window (which sets the flag alone).</summary>
    public const int None = 0;
    /// <summary>The draw's result window: it holds the flag only, so its number is that of no window.</summary>
    public const int SimulResult = None;
    public const int ExitWindow = 1;
    public const int QrPermission = 2;
    public const int QrScanner = 3;
    public const int AlarmWindow = 4;
    public const int Ticket = 5;
    public const int UpdateNotice = 6;
    public const int BeforeRank = 7;
    public const int SideMenu = 8;
    public const int LuckRequest = 9;
    public const int LuckResult = 10;
    public const int TotalResult = 11;
    public const int NumberStats = 12;
    /// <summary>One set's statistics card, over the window that opened it.</summary>
    public const int SetStats = 13;
    /// <summary>The question before a whole list of saved sets is deleted.</summary>
    public const int DeleteAll = 14;
    /// <summary>The card of a ticket read by the QR scanner, over the scanner.</summary>
    public const int QrTicket = 15;
    /// <summary>The small menu a right-click on a set opens, over the window that shows the set.</summary>
    public const int SetMenu = 16;
    /// <summary>The question at the first close with a reminder on: reminders after the app is closed or not.</summary>
    public const int BackgroundAsk = 17;
    /// <summary>One number's card, over the number statistics screen.</summary>
    public const int NumberCard = 18;
    /// <summary>The form of a ticket typed in by hand, over the 티켓 list.</summary>
    public const int TicketEntry = 19;
    /// <summary>The export, import and backup window, over the side menu.</summary>
    public const int Backup = 20;
    /// <summary>The question before a backup replaces the records, over the backup window.</summary>
    public const int RestoreAsk = 21;
    /// <summary>The claim guide of a winning ticket, over the ticket card or the 티켓 list.</summary>
    public const int Claim = 22;
    /// <summary>What the kept tickets cost and won, month by month, over the 티켓 list.</summary>
    public const int Spending = 23;
    /// <summary>The generator of sets that meet the user's conditions, over the side menu that opens it.</summary>
    public const int FilterSet = 24;
}
