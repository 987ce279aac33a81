/*
 * Asks the hit tester what lies under chosen screen points of the saved numbers tab, with the app
 * running headless. The constructor, which xUnit runs again for each case, starts the host, adds
 * the sets and then opens the tab. The tests take points from the nodes' screen rectangles and
 * pass them to At, which searches the host's current scene. Windows are opened by pressing
 * handlers by name, and the same points are then asked again to see what covers them.
 */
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
        // The sets go in before the tab is opened, so its rows are there for the tests, which
        // index rows 0 to 2. Only the first number differs, 1 to 12, which keeps each set
        // ascending and free of duplicates.
        for (int k = 0; k < 12; k++) data.ListOf(0).Add(new CSimulData { Num_Array = new[] { 1 + k, 20, 30, 40, 44, 45 } });
        _host.Press("Btn_TopUI(2)");
        _tab = CHistoryTabManager.instance!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the roots on each call, so a window opened since the last call counts.
    /// </summary>
    private HitResult At(float x, float y) => HitTester.Find(_host.Game.Roots, x, y);

    private static (float X, float Y) Centre(Node n) => (n.Rect.ScreenRect.X + n.Rect.ScreenRect.Width / 2, n.Rect.ScreenRect.Y + n.Rect.ScreenRect.Height / 2);

    /// <summary>
    /// The scroll view sits on the parent of the content node that holds the rows.
    /// </summary>
    private ScrollView List => _tab.mpScrollView_Simul_Content_Trans!.Parent!.Scroll!;

    [Theory]
    [InlineData("card")]
    [InlineData("ball")]
    [InlineData("gap")]
    public void A_drag_on_a_row_on_its_balls_or_between_rows_scrolls_the_list(string where)
    {
        var row = _tab.mpHistoryObject_Simul_List[1].Node;
        var r = row.Rect.ScreenRect;
        // Y grows downwards: "card" is 8 pixels below the row's top edge, "ball" the middle of the
        // third ball, and "gap" 3 pixels past the bottom edge, outside the row.
        var (x, y) = where switch
        {
            "card" => (r.X + r.Width * 0.55f, r.Y + 8),
            "ball" => Centre(row.Find("mpBall_Img[2]")!),
            _ => (r.X + r.Width / 2, r.YMax + 3),
        };
        var hit = At(x, y);
        // A button here would take the press, so there must be none, and the list must be among
        // the scroll views above whatever was hit.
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
        // The rows' buttons share their handler names, so comparing the object itself also proves
        // that the tap reached this row and not a neighbour.
        Assert.Same(node.Button, At(x, y).Button);
        Assert.Equal(handler, node.Button!.Handler);
    }

    [Fact]
    public void The_ticket_covers_the_list_and_the_past_ranks_pop_up_covers_the_tabs_too()
    {
        // Both points are worked out before any window opens, so each later check asks about the
        // same spot with something else on top.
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

    [Fact]
    public void The_delete_buttons_tap_area_is_wide_and_a_gap_keeps_it_clear_of_the_buttons_below()
    {
        var row = _tab.mpHistoryObject_Simul_List[2].Node;
        var delete = row.Find("Delete_Btn")!;
        var before = row.Find("BeforeRank_Btn")!;
        var ticket = row.Find("Ticket_Btn")!;
        // Canvas units per screen pixel, from the row's known width.
        float unit = row.Rect.ScreenRect.Width / SavedNumbersScene.RowWidth;
        var d = delete.Rect.ScreenRect;
        // Sizes are in canvas units so that they hold at any window scale: if a row shows at half
        // of RowWidth, unit is 0.5 and the area must be at least 60 x 25 pixels.
        Assert.True(d.Width >= 120 * unit && d.Height >= 50 * unit, $"delete tap area {d.Width / unit} x {d.Height / unit}");

        // Taps all over the delete area, corners included, reach the delete button.
        foreach (var (fx, fy) in new[] { (0.03f, 0.05f), (0.97f, 0.05f), (0.03f, 0.95f), (0.97f, 0.95f), (0.5f, 0.5f) })
            Assert.Same(delete.Button, At(d.X + d.Width * fx, d.Y + d.Height * fy).Button);

        // Between the delete area and the buttons below lies a strip that reaches neither.
        foreach (var below in new[] { before, ticket })
        {
            var b = below.Rect.ScreenRect;
            Assert.True(b.Y - d.YMax >= 12 * unit, $"{below.Name} is {(b.Y - d.YMax) / unit} units below the delete area");
        }
        // Halfway down the strip; with the 12 units checked above, that is at least 6 units from
        // either edge.
        var gapY = (d.YMax + before.Rect.ScreenRect.Y) / 2;
        foreach (float x in new[] { d.X + 4, d.X + d.Width / 2, d.XMax - 4 })
        {
            // Hitting no button passes as well, since null is neither of the two.
            var hit = At(x, gapY).Button;
            Assert.NotSame(delete.Button, hit);
            Assert.NotSame(before.Button, hit);
        }
        // The top edge of 당첨 조회 is its own.
        var r = before.Rect.ScreenRect;
        // Two pixels inside the edge, where a delete area reaching too far down would take the
        // tap.
        Assert.Same(before.Button, At(r.X + r.Width / 2, r.Y + 2).Button);
    }
}
