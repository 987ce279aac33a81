/*
 * Opens the side menu on a headless app and presses its entries, then checks pop-up state, log
 * lines, toasts and the addresses handed to the device. Settings, and in some cases a clipboard,
 * are put into the platform before the app starts, while the store flag and the device's answer
 * are set on the running host. AssertToast is shared by the two entries that only announce a
 * feature. The address tests read the device's record of requests, so no browser is involved.
 */
using Lotto645.App.Bridge;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Stats;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

public class SideMenuTests
{
    [Fact]
    public void The_menu_button_opens_the_side_menu_with_its_entries_and_closing_hides_it()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        host.Press("Btn_Open_SideMenu()");
        Assert.True(host.Node("mpSideMenuObject").ActiveInHierarchy);
        // The three values move together: 8 is the side menu's pop-up number, and closing must
        // bring all of them back to no pop-up.
        Assert.Equal((true, 8, true), (main.mIsPopup_Window, main.mPopup_Window_Num, main.mIsSideMenu_Open));

        // Both comparisons below depend on order: the visible entries must come in the order of
        // the captions listed here and of SideMenuEntries.
        var shown = host.VisibleNodes.Where(n => n.Name.StartsWith("SideMenu_Entry[", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "알림 설정", "번호 통계", "조건 번호 생성", "통계", "이벤트", "리뷰 남기기", "이용약관", "개인정보 처리방침", "내보내기 · 백업" },
            shown.Select(n => n.Find("Text")!.Label!.Text));
        Assert.Equal(LottoScene.SideMenuEntries.Select(e => e.Handler), shown.Select(n => n.Button!.Handler));

        host.Press("Btn_Close_SideMenu()");
        Assert.False(host.Node("mpSideMenuObject").ActiveInHierarchy);
        Assert.Equal((false, 0, false), (main.mIsPopup_Window, main.mPopup_Window_Num, main.mIsSideMenu_Open));
    }

    [Fact]
    public void The_event_entry_logs_and_shows_the_coming_soon_toast_which_fades_after_about_two_seconds()
    {
        using var host = AppHost.Ready();
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_Open_Event()");
        Assert.Equal(1, host.CountLog("Open_Event"));
        AssertToast(host);
    }

    [Fact]
    public void The_statistics_entry_gives_the_same_toast_while_the_feature_is_not_open()
    {
        using var host = AppHost.Ready();
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_Open_Record()");
        Assert.Equal(1, host.CountLog("Open_Record"));
        // The window must stay shut, and number 8 shows that the side menu is still the pop-up on
        // top.
        Assert.False(host.Node("mpTotal_Result_Window").ActiveInHierarchy);
        Assert.Equal(8, CLottoManager.instance!.mPopup_Window_Num);
        AssertToast(host);
    }

    private static void AssertToast(HeadlessHost host)
    {
        // Single fails on two toasts as well as on none, so one press must give exactly one.
        var toast = host.VisibleNodes.Single(n => n.Name == "Toast");
        Assert.Equal("곧 업데이트 될 예정입니다.", toast.Find("Text")!.Label!.Text);
        // The toast lies over everything, the app's own windows included.
        Assert.Equal("System_Canvas", toast.Root.Name);
        // Real time: a paused game clock does not keep it up.
        host.Game.Clock.TimeScale = 0;
        // With the 0.7 seconds below this brackets the lifetime: still visible at 1.8 seconds,
        // gone by 2.5. The last check looks through all nodes, not just the visible ones, so a
        // toast that is merely hidden fails.
        host.Run(1.8f);
        Assert.Contains(host.VisibleNodes, n => n.Name == "Toast");
        host.Run(0.7f);
        Assert.DoesNotContain(host.AllNodes, n => n.Name == "Toast");
    }

    /// <summary>
    /// The two review rows differ only in the store flag, which alone must choose between the two
    /// store addresses.
    /// </summary>
    [Theory]
    [InlineData("Btn_GoToReview()", true, "https://play.google.com/store/apps/details?id=com.kelp.lotto645")]
    [InlineData("Btn_GoToReview()", false, "https://onesto.re/0000000000")]
    [InlineData("Btn_Service()", true, "https://lotto645.kelp.kr/terms")]
    [InlineData("Btn_Privacy()", true, "https://lotto645.kelp.kr/privacy")]
    public void Outside_pages_open_the_address_from_the_settings(string handler, bool googleStore, string url)
    {
        var settings = new AppSettings
        {
            GooglePlayUrl = "https://play.google.com/store/apps/details?id=com.kelp.lotto645",
            OneStoreUrl = "https://onesto.re/0000000000",
            TermsUrl = "https://lotto645.kelp.kr/terms",
            PrivacyUrl = "https://lotto645.kelp.kr/privacy",
        };
        using var host = AppHost.Ready(before: g => g.Platform.With(settings));
        // Set after the start but before the press, so the handler has to read the flag when it is
        // pressed.
        CGameInfoManager.instance!.mIsGoogleStore = googleStore;
        host.Press("Btn_Open_SideMenu()");
        host.Press(handler);
        Assert.Equal(new[] { url }, host.Device.OpenedUrls);
    }

    [Theory]
    [InlineData("Btn_GoToReview()", true)]
    [InlineData("Btn_Service()", true)]
    [InlineData("Btn_Privacy()", true)]
    [InlineData("Btn_Privacy()", false)]
    public void A_page_the_system_cannot_open_is_told_by_a_toast_and_one_it_opens_is_not(string handler, bool systemOpens)
    {
        // Each row runs with and without a clipboard, on a fresh host each time so that toasts and
        // recorded addresses do not carry over.
        foreach (bool clipboard in new[] { true, false })
        {
            var copied = new FakeClipboard();
            using var host = AppHost.Ready(before: g => { if (clipboard) g.Platform.With<Lotto645.Engine.Platform.IClipboard>(copied); });
            // Decides only what the device answers. The request is recorded either way, which is
            // why one address is expected below even when opening fails.
            host.Device.OpensUrls = systemOpens;
            host.Press("Btn_Open_SideMenu()");
            host.Press(handler);
            string url = Assert.Single(host.Device.OpenedUrls);
            var toasts = host.VisibleNodes.Where(n => n.Name == "Toast").Select(n => n.Find("Text")!.Label!.Text);
            // With a clipboard the address is copied for the user to paste, and the toast says so.
            string toast = clipboard ? WebPages.CopiedAddressToast : WebPages.CannotOpenToast;
            Assert.Equal(systemOpens ? Array.Empty<string>() : new[] { toast }, toasts);
            // The condition groups as (systemOpens or no clipboard): only a failed opening with a
            // clipboard present copies the address. Without one registered, the unused fake must
            // stay null.
            Assert.Equal(systemOpens || !clipboard ? null : url, copied.Text);
            // The side menu stays where the user was.
            Assert.True(CLottoManager.instance!.mIsSideMenu_Open);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("play.google.com/store")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    public void An_address_that_is_not_an_absolute_web_address_is_not_opened(string url)
    {
        // The bad value goes into several settings at once, and the record is checked after all
        // three presses, so one address opened by any of the handlers fails the test.
        var settings = new AppSettings { GooglePlayUrl = url, TermsUrl = url, PrivacyUrl = url };
        using var host = AppHost.Ready(before: g => g.Platform.With(settings));
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_GoToReview()");
        host.Press("Btn_Service()");
        host.Press("Btn_Privacy()");
        Assert.Empty(host.Device.OpenedUrls);
    }
}
