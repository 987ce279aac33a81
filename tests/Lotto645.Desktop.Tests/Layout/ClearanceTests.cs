/*
 * Checks gaps between laid-out widgets on headless screens, once per window size. Each test brings
 * up its screen, runs the layout, then compares screen rectangles in window pixels. The least gaps
 * are set in canvas units and multiplied by the layer's scale factor, so one limit holds at each
 * size: at a scale of 0.5, 20 units are 10 pixels.
 */
using Lotto645.App.Data;
using Lotto645.App.Saved;
using Lotto645.Engine.Scene;

namespace Lotto645.Desktop.Tests.Layout;

/// <summary>Widgets that must keep clear of their neighbours and of the edges they sit in, at each window shape.</summary>
[Collection(HeadlessApp.Name)]
public sealed class ClearanceTests
{
    public static TheoryData<int, int> Sizes() => new() { { 540, 960 }, { 405, 720 }, { 768, 1024 }, { 600, 800 }, { 1080, 2340 } };

    /// <summary>Window pixels per canvas unit of the layer <paramref name="n"/> is drawn in.</summary>
    private static float Unit(Screens s, Node n) => s.Host.Game.ScaleFactor(n.Root);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_scanners_note_lies_under_its_buttons_with_room_between_and_above_the_banner(int width, int height)
    {
        using var s = new Screens(width, height, Screens.Camera);
        s.Scanner(null);
        s.Host.Game.Layout();
        // Single also fails the test when no such footer is visible, or more than one.
        var footer = s.Host.VisibleNodes.Single(n => n.Name == "Footer" && n.Path.Contains("mQR_Canvas", StringComparison.Ordinal));
        var f = footer.Rect.ScreenRect;
        float unit = Unit(s, footer);
        foreach (var name in new[] { "Btn_OpenURL", "Btn_Close" })
        {
            var b = s.Host.VisibleNodes.Single(n => n.Name == name && n.Path.Contains("mQR_Canvas/mpQRUI_Trans", StringComparison.Ordinal)).Rect.ScreenRect;
            // Window rectangles are y down: the note's top lies below the button's bottom.
            Assert.True(f.Y - b.YMax >= 20 * unit, $"the note is {(f.Y - b.YMax) / unit:0} units under {name} at {width}x{height}");
        }
        // With no banner shown, the window's bottom edge is the limit.
        float floor = s.Banner is { } banner ? banner.Rect.ScreenRect.Y : height;
        Assert.True(f.YMax <= floor, $"the note reaches {f.YMax}, past {floor} at {width}x{height}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_buttons_of_saved_rows_and_ticket_lines_stay_inside_their_cards_with_a_margin(int width, int height)
    {
        using var s = new Screens(width, height);
        Assert.True(TicketCode.TryParse("https://m.dhlottery.co.kr/qr.do?method=winQr&v=1200q010203040506q070809101112" + "11", out var ticket));
        Assert.True(CDataManager.instance!.Add_Ticket(ticket, new DateTime(2026, 12, 20, 9, 0, 0)));
        s.SavedTab();
        var checkedRows = new List<string>();
        // The empty entry is the saved tab as it opens, with nothing pressed; the second pass
        // measures the ticket list.
        foreach (string list in new[] { "", "Btn_Show_TicketList()" })
        {
            if (list != "") s.Host.Press(list);
            s.Host.Game.Layout();
            foreach (var card in s.Host.VisibleNodes.Where(n => n.Name is "HistoryObject" or "TicketObject").ToList())
            {
                var c = card.Rect.ScreenRect;
                float least = 16 * Unit(s, card);
                foreach (var button in card.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n.Name is "Ticket_Btn" or "BeforeRank_Btn"))
                {
                    var b = button.Rect.ScreenRect;
                    // The smallest of the four side gaps decides; it turns negative when the
                    // button sticks out of its card.
                    float margin = new[] { b.X - c.X, c.XMax - b.XMax, b.Y - c.Y, c.YMax - b.YMax }.Min();
                    // The 0.01 pixel allowance absorbs float rounding for a button exactly 16
                    // units in.
                    Assert.True(margin >= least - 0.01f, $"{button.Path} lies {margin / Unit(s, card):0.0} units from its card's edge at {width}x{height}");
                    checkedRows.Add(card.Name);
                }
            }
        }
        // A name is recorded only after a button in that card was measured, so loops that matched
        // nothing fail here instead of passing unseen.
        Assert.Contains("HistoryObject", checkedRows);
        Assert.Contains("TicketObject", checkedRows);
    }
}
