using Lotto645.App.Data;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.Desktop.Input;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests;

/// <summary>What a tap or a drag at a point of the saved numbers tab reaches, as the window's pointer finds it.</summary>
[Collection(Layout.HeadlessApp.Name)]
public sealed class SavedTabHitTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CHistoryTabManager _tab;

    public SavedTabHitTests()
    {
        _host = AppHost.Ready();
        var data = CDataManager.instance!;
        for (int k = 0; k < 12; k++) data.ListOf(0).Add(new CSimulData { Num_Array = new[] { 1 + k, 20, 30, 40, 44, 45 } });
        _host.Press("Btn_TopUI(2)");
        _tab = CHistoryTabManager.instance!;
    }

    public void Dispose() => _host.Dispose();

    private HitResult At(float x, float y) => HitTester.Find(_host.Game.Roots, x, y);

    private static (float X, float Y) Centre(Node n) => (n.Rect.ScreenRect.X + n.Rect.ScreenRect.Width / 2, n.Rect.ScreenRect.Y + n.Rect.ScreenRect.Height / 2);

    private ScrollView List => _tab.mpScrollView_Simul_Content_Trans!.Parent!.Scroll!;

    [Theory]
    [InlineData("card")]
    [InlineData("ball")]
    [InlineData("gap")]
    public void A_drag_on_a_row_on_its_balls_or_between_rows_scrolls_the_list(string where)
    {
        var row = _tab.mpHistoryObject_Simul_List[1].Node;
        var r = row.Rect.ScreenRect;
        var (x, y) = where switch
        {
            "card" => (r.X + r.Width * 0.55f, r.Y + 8),
            "ball" => Centre(row.Find("mpBall_Img[2]")!),
            _ => (r.X + r.Width / 2, r.YMax + 3),
        };
        var hit = At(x, y);
        Assert.Null(hit.Button);
        Assert.Contains(List, HitTester.ScrollViewsAbove(hit.Target));
    }

    [Theory]
    [InlineData("Ticket_Btn", "Btn_OpenTicket()")]
    [InlineData("BeforeRank_Btn", "Btn_BeforeData()")]
    [InlineData("Delete_Btn", "Btn_DeleteData()")]
    public void A_rows_buttons_take_their_taps(string button, string handler)
    {
        var node = _tab.mpHistoryObject_Simul_List[2].Node.Find(button)!;
        var (x, y) = Centre(node);
        Assert.Same(node.Button, At(x, y).Button);
        Assert.Equal(handler, node.Button!.Handler);
    }

    [Fact]
    public void The_ticket_covers_the_list_and_the_past_ranks_pop_up_covers_the_tabs_too()
    {
        var rowButton = _tab.mpHistoryObject_Simul_List[0].Node.Find("BeforeRank_Btn")!;
        var tabButton = CLottoManager.instance!.mpTopUI_Btn[0]!;
        var (bx, by) = Centre(rowButton);
        var (tx, ty) = Centre(tabButton);

        _host.Press("Btn_OpenTicket()");
        Assert.Null(At(bx, by).Button);
        Assert.Same(tabButton.Button, At(tx, ty).Button); // the tabs stay in reach; leaving closes the ticket
        _host.Press("Btn_Close_TicketWindow()");

        _host.Press("Btn_BeforeData()");
        Assert.Null(At(bx, by).Button);
        Assert.Null(At(tx, ty).Button);
    }
}
