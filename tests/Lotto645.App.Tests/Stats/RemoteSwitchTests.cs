/*
 * Starts the app against scripted answers for two sheets and checks what they leave in
 * CGameInfoManager, CLottoManager, the update window and the log. Start scripts both answers and
 * returns before they have been handled; running the host for half a second lets them in. A test
 * can therefore change scene values between the two steps. The version sheet is read as
 * comma-separated pieces: offered build code, kind of window content, moves and searches between
 * interstitials.
 */
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Stats;
using Lotto645.App.Tests.Data;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Stats;

/// <summary>The version sheet (update window, interstitial pacing) and the ad-network sheet, read at start.</summary>
public class RemoteSwitchTests
{
    private const string Base = "http://lotto.test/";
    /// <summary>
    /// The two failure texts differ so that a logged failure can be traced to the sheet that caused
    /// it.
    /// </summary>
    private const string VersionDown = "version sheet: connection refused";
    private const string AdNetworkDown = "ad-network sheet: connection refused";

    /// <summary>
    /// A null sheet makes that request fail, which is a different case from an answer with unusable
    /// text. Both paths are scripted before the host starts, since the start itself sends the
    /// requests.
    /// </summary>
    private static HeadlessHost Start(string? version, string? adNetwork)
    {
        var http = new ScriptedHttp();
        if (version == null) http.Fail(ServiceEndpoints.VersionSheetPath, VersionDown);
        else http.On(ServiceEndpoints.VersionSheetPath, version);
        if (adNetwork == null) http.Fail(ServiceEndpoints.AdNetworkSheetPath, AdNetworkDown);
        else http.On(ServiceEndpoints.AdNetworkSheetPath, adNetwork);
        var host = AppHost.Create(new HeadlessOptions { Http = http }, g =>
        {
            g.Platform.With(new ServiceEndpoints(Base));
            g.Prefs.SetString(CLottoManager.VersionCodeKey, g.Device.AppVersion);
        });
        host.Start();
        return host;
    }

    /// <summary>
    /// Looked up at each use, so it gives the manager of the host started last; it is valid only
    /// after Start.
    /// </summary>
    private static CGameInfoManager Info => CGameInfoManager.instance!;

    // The sheet, this build's code, then: window shown, contents 1 and 2 shown, pacing of moves and searches,
    // and whether the searches were applied (and logged).
    public static TheoryData<string?, int, bool, bool, bool, int, int, bool> VersionSheets() => new()
    {
        { "57,1,10,7", 56, true, true, false, 10, 7, true },
        { "57,2,3,4", 56, true, false, true, 3, 4, true },
        { "57,1,10,7", 57, false, true, false, 10, 7, true },
        { "57,1,10,7", 58, false, true, false, 10, 7, true },
        // Another kind leaves both contents as the scene has them (the first shown); so does a kind with spaces.
        { "57,3,10,7", 56, true, true, false, 10, 7, true },
        { " 57 , 2 , 12 , 9 ", 56, true, true, false, 12, 9, true },
        { "57,1,0,7", 56, true, true, false, 0, 7, true },
        // A second row joins into piece 3: the moves are applied, the searches are not.
        { "57,1,12,9\n58,1,10,7", 56, true, true, false, 12, 7, false },
        // A piece that is no integer ends the step there.
        { "57,1,ten,9", 56, true, true, false, 10, 7, false },
        { "new,1,12,9", 56, false, true, false, 10, 7, false },
        { "57", 56, true, true, false, 10, 7, false },
        { "<html>busy</html>", 56, false, true, false, 10, 7, false },
        { null, 56, false, true, false, 10, 7, false },
    };

    /// <summary>
    /// Pieces take effect in order, and those already applied stand when a later one fails. With 57
    /// offered, build 56 gets the window while 57 and 58 do not. The two-row sheet splits into 57,
    /// 1, 12 and "9\n58": the moves become 12, but the fourth piece is no integer, so the searches
    /// stay at 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(VersionSheets))]
    public void The_version_sheet_offers_updates_to_older_builds_and_paces_interstitials(string? sheet, int build,
        bool window, bool first, bool second, int moves, int searches, bool searchesApplied)
    {
        using var host = Start(sheet, "1");
        // The build's code is a scene setting; it is read when the sheet has answered.
        Info.BUNDLE_VERSION_CODE = build;
        host.Run(0.5f);
        Assert.Equal(window, host.Node("mpUpdate_Window").ActiveSelf);
        Assert.Equal((first, second), (host.Node("mpUpdate_Type_Window[0]").ActiveSelf, host.Node("mpUpdate_Type_Window[1]").ActiveSelf));
        var main = CLottoManager.instance!;
        Assert.Equal((moves, searches), (main.mAD_Count, main.mSearch_AD_Count));
        // Only a failed request is logged as a failure. An answer that makes no sense, such as the
        // HTML row, still counts as answered.
        Assert.Equal(sheet == null ? 1 : 0, host.CountLog("Fail Whale!\n" + VersionDown));
        // The sheet is outside text: its line breaks are logged as escapes, on the one line.
        if (sheet != null) Assert.Equal(1, host.CountLog("GoogleSheet : " + Lotto645.Files.LogText.Escape(sheet)));
        // 10 and 7 are also the values in force without a sheet, so the numbers alone cannot show
        // that "57,1,10,7" was read; this log line can.
        Assert.Equal(searchesApplied ? 1 : 0, host.Log.Messages.Count(m => m.StartsWith("Search_AD_Count : ", StringComparison.Ordinal)));
        if (searchesApplied) Assert.Equal((moves, searches), (Info.AD_Count, Info.Search_AD_Count));
    }

    [Fact]
    public void The_update_window_closes_by_its_later_button_and_its_update_button_opens_the_store_page()
    {
        // The build code is left as the scene has it, which is below 57, so the window opens.
        using var host = Start("57,1,10,7", "1");
        host.Run(0.5f);
        Assert.True(host.Node("mpUpdate_Window").ActiveInHierarchy);
        host.Run(AppHost.LogoSeconds); // the start-up logo lies over everything until then
        Assert.True(host.Node("mpUpdate_Window").ActiveInHierarchy);
        host.Press("Btn_GoUpdate()");
        Assert.Equal(new[] { new AppSettings().GooglePlayUrl }, host.Device.OpenedUrls);
        Assert.True(host.Node("mpUpdate_Window").ActiveInHierarchy);
        // The flag picks the store at the moment of the press. The window stays open after the
        // first press, so the same button can be pressed again, and the newest address is the last
        // in the list.
        Info.mIsGoogleStore = false;
        host.Press("Btn_GoUpdate()");
        Assert.Equal(new AppSettings().OneStoreUrl, host.Device.OpenedUrls[^1]);
        host.Press("Btn_CloseLate_Update()");
        Assert.False(host.Node("mpUpdate_Window").ActiveInHierarchy);
    }

    /// <summary>
    /// The text before the first comma is the type, and a trailing line break does no harm. Type 0
    /// is also what stands when nothing usable arrives, so "0" and "admob" differ only in whether
    /// the ads were set up, which the log shows.
    /// </summary>
    [Theory]
    [InlineData("0", 0, true)]
    [InlineData("1", 1, true)]
    [InlineData("2\n", 2, true)]
    [InlineData("0,1", 0, true)]
    [InlineData("admob", 0, false)]
    [InlineData(null, 0, false)]
    public void The_ad_network_sheet_sets_the_ads_up_once_it_answers(string? sheet, int type, bool setUp)
    {
        using var host = Start("1,1,10,7", sheet);
        host.Run(0.5f);
        Assert.Equal(type, Info.AD_Type);
        Assert.Equal(setUp ? 1 : 0, host.CountLog("Kelp_2"));
        Assert.Equal(sheet == null ? 1 : 0, host.CountLog("Fail Whale!\n" + AdNetworkDown));
        Assert.Equal(setUp ? 1 : 0, host.Log.Messages.Count(m => m.StartsWith("Set_Ad : ", StringComparison.Ordinal)));
        // Type 0 selects the second network; 1 and 2 both lead to the mobile ads SDK.
        if (setUp) Assert.Contains(type == 0 ? "Set_Ad : second network" : "Set_Ad : mobile ads SDK", host.Log.Messages);
    }

    [Fact]
    public void Asking_for_the_ad_network_again_gives_the_known_one_and_the_answer_later()
    {
        using var host = Start("1,1,10,7", "0");
        host.Run(0.5f);
        // Changed only after the first answer has been handled, so the start sees 0 and the
        // repeated request gets 1.
        host.Scripted!.On(ServiceEndpoints.AdNetworkSheetPath, "1");
        // Returns the type known so far without waiting; the new answer replaces it during the
        // next run of the host.
        Assert.Equal(0, Info.ADType_Check());
        Assert.Equal(new[] { "Kelp_1", "Kelp_3" }, host.Log.Messages.Where(m => m is "Kelp_1" or "Kelp_3"));
        host.Run(0.5f);
        Assert.Equal(1, Info.AD_Type);
        // One line for each answer handled: the one at the start and the one asked for here.
        Assert.Equal(2, host.CountLog("Kelp_2"));
    }

    [Fact]
    public void The_side_menu_shows_the_user_id_and_the_version()
    {
        using var host = Start("1,1,10,7", "1");
        host.Run(0.5f);
        // The label is compared with the manager's id and that id with the device's, so a break at
        // either step shows up separately.
        Assert.Equal(Info.mUniqueID, host.Node("mpUser_Event_ID_Text").Label!.Text);
        Assert.Equal(host.Device.UniqueId, Info.mUniqueID);
        Assert.Equal("Version " + host.Device.AppVersion, host.Node("Version_Txt").Label!.Text);
    }
}
