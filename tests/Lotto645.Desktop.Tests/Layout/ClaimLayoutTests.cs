using Lotto645.App.Data;

namespace Lotto645.Desktop.Tests.Layout;

/// <summary>
/// The layout check over the claim line, the claim guide and the spending window, at each window shape the app
/// opens in, with a ticket that wins every rank (the tallest card and guide).
/// </summary>
[Collection(HeadlessApp.Name)]
public sealed class ClaimLayoutTests
{
    private static readonly (int W, int H)[] Sizes = { (540, 960), (405, 720), (768, 1024), (600, 800), (1080, 2340), (1366, 768), (1920, 1080) };

    // Draw 1200 of the screens' history: 1 2 3 7 12 16 + 45. Rows: 1등, 2등, 3등, 4등, 5등.
    private const string Code = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=1200"
        + "q010203071216q010203071245q010203071244q010203074041q010203040506" + "4455667788";

    /// <summary>Findings about widgets older than these screens, each with why it is left: none is about the claim or the spending.</summary>
    private static readonly Dictionary<string, string> Known = new()
    {
        ["mpScrollView_Ticket_Content_Trans/Empty/"] = "the empty list's note lies where the first row goes, so that any row covers it",
        ["mpTicket_Card over UI_Canvas/Popups/mQR_Canvas/mpQRUI_Trans[0]/View/Waiting_Txt"] = "the ticket card stands over the viewfinder it replaces",
        ["/TicketGame["] = "the ticket card's row prizes are small text on small windows, as they were before the claim line",
        ["TicketObject/mpDate_Text"] = "a kept ticket's scan time is small text on small windows, as it was before the claim line",
        ["TicketObject/TicketLine["] = "a kept ticket's row buttons have small captions on small windows, as they had before the claim line",
    };

    private static readonly Dictionary<string, Action<Screens>> States = new()
    {
        ["ticket card with a win"] = s => s.Scanner(Code),
        ["claim guide over the card"] = s => { s.Scanner(Code); s.Host.Press("Btn_OpenClaim()"); },
        ["ticket list with a win"] = TicketList,
        ["claim guide over the list"] = s => { TicketList(s); s.Host.Press("Btn_OpenClaim()"); },
        ["spending"] = s => { TicketList(s); s.Host.Press("Btn_Open_Spending()"); },
    };

    private static void TicketList(Screens s)
    {
        Assert.True(TicketCode.TryParse(Code, out var ticket));
        CDataManager.instance!.Add_Ticket(ticket, new DateTime(2026, 12, 20, 9, 0, 0));
        s.SavedTab();
        s.Host.Press("Btn_Show_TicketList()");
    }

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var state in States.Keys)
            foreach (var (w, h) in Sizes) data.Add(state, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_is_off_the_window_covered_or_overflowing(string state, int width, int height)
    {
        using var s = new Screens(width, height, Screens.Camera);
        States[state](s);
        s.Host.Step();
        Assert.Contains(s.Host.VisibleNodes, n => n.Name is "mpClaim_Strip" or "mpClaim_Window" or "mpSpending_Window");
        var found = LayoutCheck.Run(s.Host).Where(f => !Known.Keys.Any(k => f.Contains(k, StringComparison.Ordinal) && !f.Contains("Claim", StringComparison.Ordinal))).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
