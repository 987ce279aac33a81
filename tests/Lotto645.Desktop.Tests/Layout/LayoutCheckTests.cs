namespace Lotto645.Desktop.Tests.Layout;

/// <summary>The layout check over each screen and pop-up a user can open, at each window shape the app opens in.</summary>
[Collection(HeadlessApp.Name)]
public sealed class LayoutCheckTests
{
    private static readonly (int W, int H)[] Sizes = { (540, 960), (768, 1024), (1080, 2340), (600, 800) };

    /// <summary>How to get to each state, by the user's taps where that is simple.</summary>
    private static readonly Dictionary<string, Action<Screens>> States = new()
    {
        ["daily numbers"] = s => s.Host.Press("Btn_TopUI(0)"),
        ["daily luck"] = s => { s.Host.Press("Btn_TopUI(0)"); s.Host.Press("Btn_DailyLuck_Tab()"); },
        ["ball machine"] = _ => { },
        ["saved"] = s => s.SavedTab(),
        ["search"] = s => s.Host.Press("Btn_TopUI(3)"),
        ["past draws"] = s => s.PastDraws(),
        ["ticket"] = s => s.Ticket(),
        ["result window"] = s => s.ResultWindow(),
        ["past ranks"] = s => s.PastRanks(),
        ["search results"] = s => s.SearchResults(),
        ["side menu"] = s => s.Host.Press("Btn_Open_SideMenu()"),
    };

    /// <summary>Findings that are meant, each with why.</summary>
    private static readonly Dictionary<string, string> Intended = new()
    {
        ["under UI_Canvas/Popups/mpSideMenuObject/"] = "the side menu is a pop-up: its drawer lies over the header, the tabs and its own dim on purpose",
    };

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var state in States.Keys)
            foreach (var (w, h) in Sizes) data.Add(state, w, h);
        return data;
    }

    [Fact]
    public void The_check_sees_a_text_too_long_for_its_box_a_covered_button_and_one_off_the_window()
    {
        using var s = new Screens(768, 1024);
        s.Host.Step();
        Assert.Empty(LayoutCheck.Run(s.Host).Where(f => !Intended.Keys.Any(f.Contains)));
        var title = s.Scene.Header.Find("Title")!;
        title.Label!.Text = "로또 645 로또 645 로또 645 로또 645";
        var tab = s.Scene.TopButtons[3];
        var cover = new Engine.Scene.Node("Cover", s.Scene.TopButtons[2].Parent!);
        cover.Rect.AnchorMin = tab.Rect.AnchorMin;
        cover.Rect.AnchorMax = tab.Rect.AnchorMax;
        cover.Rect.SizeDelta = tab.Rect.SizeDelta;
        cover.Image = new Engine.Scene.Image();
        s.Scene.QRButton.Rect.AnchoredPosition += new System.Numerics.Vector2(400, 0);
        var found = LayoutCheck.Run(s.Host);
        Assert.Contains(found, f => f.StartsWith("text overflows: UI_Canvas/Header/Title", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("covered: UI_Canvas/TopUI/mpTopUI_Btn[3] under UI_Canvas/TopUI/Cover", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("off the window: UI_Canvas/Header/QR_Btn", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_is_off_the_window_covered_or_overflowing(string state, int width, int height)
    {
        using var s = new Screens(width, height);
        States[state](s);
        s.Host.Step();
        var found = LayoutCheck.Run(s.Host).Where(f => !Intended.Keys.Any(f.Contains)).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
