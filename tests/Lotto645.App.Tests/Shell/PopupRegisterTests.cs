/*
 * Runs scripted sequences of taps, back keys and waits against the whole headless app and checks
 * the pop-up register after each step. A sequence is a list of Step records; the test hands each
 * step's action to Rig.Do, then compares the register's flag and top number, and the set of
 * windows active on screen, with what the step expects. Steps build on one another, so their order
 * matters: a saved row can be tapped only after its tab is open. Rig owns the app and its scripted
 * services for one sequence. A separate reflection test checks that the register can be changed
 * only from inside its owner.
 */
using System.Reflection;
using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Qr;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Daily;
using Lotto645.App.Tests.Draw;
using Lotto645.App.Tests.Stats;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>
/// The one pop-up register, driven as a user drives it: windows opened over one another by taps, closed by the
/// back key and by their own buttons. After every step the register (flag and number on top) and the windows on
/// screen must agree.
/// </summary>
public class PopupRegisterTests
{
    /// <summary>How a run begins: a usual start, one with the camera permission already granted, or the first start of a new version.</summary>
    public enum Begin { Ready, WithCamera, NewVersion }

    /// <summary>
    /// One step: what the user does (a button's handler to tap, <see cref="Back"/>, or one of the named actions
    /// below), then the number on top of the register (null: nothing open) and the windows that must be shown.
    /// </summary>
    public sealed record Step(string Do, int? Top, params string[] Shown)
    {
        /// <summary>
        /// Goes into the failure message as the expected state, with "none" where nothing should be
        /// open.
        /// </summary>
        public override string ToString() => $"{Do} → {(Top is int t ? t.ToString() : "none")}";
    }

    private const string Back = "back";
    // Named actions: a row's button in the saved list, the camera filming a ticket, a draw's six balls through
    // the outlet, the fortune button through its rewarded ad, time passing, and looking without doing anything.
    private const string TicketOfRow = "tap the first saved set's ticket button";
    /// <summary>
    /// Both row actions look for a visible row of the saved list, so a sequence must press
    /// "Btn_TopUI(2)" before them.
    /// </summary>
    private const string RanksOfRow = "tap the first saved set's past-ranks button";
    /// <summary>
    /// Needs the scanner open in an earlier step, since the code is shown to the camera currently
    /// in use.
    /// </summary>
    private const string FilmTicket = "the camera films a ticket's code";
    /// <summary>
    /// Used alone, it waits until the result window is up. With " (not yet shown)" added it stops
    /// before the delay has run, so a step can act in between.
    /// </summary>
    private const string DrawEnds = "the draw's six balls come out";
    /// <summary>
    /// Ends on the waiting window, not on the result: the next step has to go on from there.
    /// </summary>
    private const string Fortune = "tap the fortune button and watch the ad";
    private const string Wait = "wait a few seconds";
    private const string Look = "look";

    // Every window the register can hold, by its node.
    private const string SideMenu = "mpSideMenuObject", Alarm = "mpAlarmWindow", Exit = "mpExit_Window",
        Notice = "mpUpdate_Notice_Window", Statistics = "mpTotal_Result_Window", NumberStats = "mpNumberStats_Window",
        SetCard = "mpSetStats_Window", Ticket = "mpLottoTicket_Window", Permission = "mpPermission_Window",
        Scanner = "mQR_Canvas", TicketCard = "mpTicket_Card", SimulResult = "mpSimulResult_Window",
        BeforeRanks = "mpPop_BeforeWindow", DeleteAll = "mpDeleteAll_Window",
        LuckWait = "DailyLuckReward_Window", LuckResult = "DailyLuckResult_Window";

    /// <summary>
    /// The test looks only at these nodes, so a window missing from this list could stay open, or
    /// open unasked, without any step failing.
    /// </summary>
    private static readonly string[] Windows =
    {
        SideMenu, Alarm, Exit, Notice, Statistics, NumberStats, SetCard, Ticket, Permission, Scanner, TicketCard,
        SimulResult, BeforeRanks, DeleteAll, LuckWait, LuckResult,
    };

    private static Step S(string doing, int? top, params string[] shown) => new(doing, top, shown);

    /// <summary>
    /// Each row gives a name for failure messages, the way the app begins, and the steps in order.
    /// A step states the whole expected picture, not just the change: with the alarm window over
    /// the side menu, both are listed and the alarm's number is on top. Back does not always return
    /// to an earlier state; from the fortune's waiting window it leads on to the result. Likewise,
    /// allowing the camera leaves the permission window up, and only the following wait brings the
    /// scanner.
    /// </summary>
    public static TheoryData<string, Begin, Step[]> Sequences => new()
    {
        { "back with nothing open, twice", Begin.Ready, new[]
        {
            S(Back, PopupNum.ExitWindow, Exit),
            S(Back, null),
        } },
        { "the exit window's cancel button", Begin.Ready, new[]
        {
            S(Back, PopupNum.ExitWindow, Exit),
            S("Btn_Close_ExitWindow()", null),
        } },
        { "side menu, reminder settings, back, back", Begin.Ready, new[]
        {
            S("Btn_Open_SideMenu()", PopupNum.SideMenu, SideMenu),
            S("Btn_OpenPushOption()", PopupNum.AlarmWindow, SideMenu, Alarm),
            S(Back, PopupNum.SideMenu, SideMenu),
            S(Back, null),
        } },
        { "side menu, reminder settings, its OK button, the menu's close button", Begin.Ready, new[]
        {
            S("Btn_Open_SideMenu()", PopupNum.SideMenu, SideMenu),
            S("Btn_OpenPushOption()", PopupNum.AlarmWindow, SideMenu, Alarm),
            S("Btn_AlarmWindow_OK()", PopupNum.SideMenu, SideMenu),
            S("Btn_Close_SideMenu()", null),
        } },
        { "side menu, statistics window, back, back", Begin.Ready, new[]
        {
            S("Btn_Open_SideMenu()", PopupNum.SideMenu, SideMenu),
            S("Btn_Open_Record()", PopupNum.TotalResult, SideMenu, Statistics),
            S(Back, PopupNum.SideMenu, SideMenu),
            S(Back, null),
        } },
        { "side menu, number statistics, back, back", Begin.Ready, new[]
        {
            S("Btn_Open_SideMenu()", PopupNum.SideMenu, SideMenu),
            S("Btn_Open_NumberStats()", PopupNum.NumberStats, SideMenu, NumberStats),
            S(Back, PopupNum.SideMenu, SideMenu),
            S(Back, null),
        } },
        { "ticket, QR permission, back, back", Begin.Ready, new[]
        {
            S("Btn_TopUI(2)", null),
            S(TicketOfRow, PopupNum.Ticket, Ticket),
            S("Btn_OpenQR()", PopupNum.QrPermission, Ticket, Permission),
            S(Back, PopupNum.Ticket, Ticket),
            S(Back, null),
        } },
        { "ticket, QR permission granted in the system dialog, scanner, back, back", Begin.Ready, new[]
        {
            S("Btn_TopUI(2)", null),
            S(TicketOfRow, PopupNum.Ticket, Ticket),
            S("Btn_OpenQR()", PopupNum.QrPermission, Ticket, Permission),
            S("OnGrantButtonPress()", PopupNum.QrPermission, Ticket, Permission),
            S("Btn_Permission_Allow()", PopupNum.QrPermission, Ticket, Permission),
            S(Wait, PopupNum.QrScanner, Ticket, Scanner),
            S(Back, PopupNum.Ticket, Ticket),
            S(Back, null),
        } },
        { "ticket, side menu, reminder settings, back, back, back", Begin.Ready, new[]
        {
            S("Btn_TopUI(2)", null),
            S(TicketOfRow, PopupNum.Ticket, Ticket),
            S("Btn_Open_SideMenu()", PopupNum.SideMenu, Ticket, SideMenu),
            S("Btn_OpenPushOption()", PopupNum.AlarmWindow, Ticket, SideMenu, Alarm),
            S(Back, PopupNum.SideMenu, Ticket, SideMenu),
            S(Back, PopupNum.Ticket, Ticket),
            S(Back, null),
        } },
        { "ticket, scanner, its back button, back", Begin.WithCamera, new[]
        {
            S("Btn_TopUI(2)", null),
            S(TicketOfRow, PopupNum.Ticket, Ticket),
            S("Btn_OpenQR()", PopupNum.QrScanner, Ticket, Scanner),
            S("Btn_Back()", PopupNum.Ticket, Ticket),
            S(Back, null),
        } },
        { "QR scanner, ticket card, back, back", Begin.WithCamera, new[]
        {
            S("Btn_OpenQR()", PopupNum.QrScanner, Scanner),
            S(FilmTicket, PopupNum.QrTicket, Scanner, TicketCard),
            S(Back, PopupNum.QrScanner, Scanner),
            S(Back, null),
        } },
        { "ticket, QR scanner, ticket card, its close button, back, back", Begin.WithCamera, new[]
        {
            S("Btn_TopUI(2)", null),
            S(TicketOfRow, PopupNum.Ticket, Ticket),
            S("Btn_OpenQR()", PopupNum.QrScanner, Ticket, Scanner),
            S(FilmTicket, PopupNum.QrTicket, Ticket, Scanner, TicketCard),
            S("Btn_CloseTicket()", PopupNum.QrScanner, Ticket, Scanner),
            S(Back, PopupNum.Ticket, Ticket),
            S(Back, null),
        } },
        { "saved set's past ranks, its set card, back, back", Begin.Ready, new[]
        {
            S("Btn_TopUI(2)", null),
            S(RanksOfRow, PopupNum.BeforeRank, BeforeRanks),
            S("Btn_SetStats(2)", PopupNum.SetStats, BeforeRanks, SetCard),
            S(Back, PopupNum.BeforeRank, BeforeRanks),
            S(Back, null),
        } },
        { "delete-all question, back", Begin.Ready, new[]
        {
            S("Btn_TopUI(2)", null),
            S("Btn_DeleteAll(0)", PopupNum.DeleteAll, DeleteAll),
            S(Back, null),
        } },
        { "the draw's result window, its set card, back, back", Begin.Ready, new[]
        {
            S(DrawEnds, PopupNum.SimulResult, SimulResult),
            S("Btn_SetStats(0)", PopupNum.SetStats, SimulResult, SetCard),
            S(Back, PopupNum.SimulResult, SimulResult),
            S(Back, null),
        } },
        { "the draw's result window, side menu, back, back", Begin.Ready, new[]
        {
            S(DrawEnds, PopupNum.SimulResult, SimulResult),
            S("Btn_Open_SideMenu()", PopupNum.SideMenu, SimulResult, SideMenu),
            S(Back, PopupNum.SimulResult, SimulResult),
            S(Back, null),
        } },
        { "the side menu while a draw's result is on its way, back, back", Begin.Ready, new[]
        {
            S(DrawEnds + " (not yet shown)", null),
            S("Btn_Open_SideMenu()", PopupNum.SideMenu, SideMenu),
            // The result comes up by itself under the menu, which keeps the key.
            S(Wait, PopupNum.SideMenu, SimulResult, SideMenu),
            S(Back, PopupNum.SimulResult, SimulResult),
            S(Back, null),
        } },
        { "fortune waiting window, its go-on button, the result's close button", Begin.Ready, new[]
        {
            S("Btn_TopUI(0)", null),
            S(Fortune, PopupNum.LuckRequest, LuckWait),
            S("Show_LuckReward_Result()", PopupNum.LuckResult, LuckResult),
            S("Btn_Close_LuckRewardResultWindow()", null),
        } },
        { "fortune waiting window, back, back", Begin.Ready, new[]
        {
            S("Btn_TopUI(0)", null),
            S(Fortune, PopupNum.LuckRequest, LuckWait),
            S(Back, PopupNum.LuckResult, LuckResult),
            S(Back, null),
        } },
        { "update notice over the statistics window of the start, back, back", Begin.NewVersion, new[]
        {
            S(Look, PopupNum.UpdateNotice, Notice, Statistics),
            S(Back, PopupNum.TotalResult, Statistics),
            S(Back, null),
        } },
    };

    /// <summary>
    /// Plays one sequence in a fresh app. The state carries over from step to step, so a failure in
    /// one step stops the sequence there, and the message names the sequence, the step's number
    /// counted from 1, and its action.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_step_leaves_the_register_naming_the_window_on_top(string sequence, Begin begin, Step[] steps)
    {
        using var rig = new Rig(begin);
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            rig.Do(step.Do);
            string at = $"{sequence}, step {i + 1} ({step.Do})";
            // Flag and number are compared as a pair. A step with a null top expects (false,
            // PopupNum.None), so a flag cleared while an old number remains fails too.
            Assert.True((step.Top != null, step.Top ?? PopupNum.None) == (rig.Main.mIsPopup_Window, rig.Main.mPopup_Window_Num),
                $"{at}: register ({rig.Main.mIsPopup_Window}, {rig.Main.mPopup_Window_Num}), expected {step}; open: [{string.Join(", ", rig.Main.OpenPopups)}]");
            // ActiveInHierarchy also demands that the parents are active, so a window switched on
            // inside a hidden parent does not count as shown. Both sides are sorted, because the
            // order in which a step lists its windows carries no meaning.
            var shown = Windows.Where(w => rig.Host.Node(w).ActiveInHierarchy).ToArray();
            Assert.True(step.Shown.Order().SequenceEqual(shown.Order()),
                $"{at}: shown [{string.Join(", ", shown)}], expected [{string.Join(", ", step.Shown)}]");
        }
        // However many back keys a sequence held, it must end without the exit question on screen
        // and without having quit the app. In the first sequence the second back closes the
        // question rather than confirming it.
        Assert.False(rig.Host.Node(Exit).ActiveInHierarchy);
        Assert.Equal(0, rig.Host.Device.QuitCount);
    }

    /// <summary>
    /// Works by reflection, since an assignment that must not compile cannot be written into a
    /// test.
    /// </summary>
    [Fact]
    public void Only_the_main_controller_changes_the_register()
    {
        // Read-only to every other type: an assignment from a screen (or a test) does not compile.
        foreach (var name in new[] { nameof(CLottoManager.mIsPopup_Window), nameof(CLottoManager.mPopup_Window_Num) })
        {
            // A public field would be writable from anywhere, so the name must belong to a
            // property instead.
            Assert.Null(typeof(CLottoManager).GetField(name, BindingFlags.Public | BindingFlags.Instance));
            var property = typeof(CLottoManager).GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            Assert.NotNull(property);
            // Passes when there is no setter at all, or when the setter is neither public,
            // internal, protected nor protected internal.
            Assert.True(property.SetMethod is null or { IsPublic: false, IsAssembly: false, IsFamily: false, IsFamilyOrAssembly: false },
                $"{name} can be set from outside its owner");
        }
        // The backing stack is found by its type, not its name, so renaming the field does not
        // break the test.
        var store = typeof(CLottoManager).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(PopupStack)).ToList();
        // Assert.All passes on an empty list, so the Single after it is what proves that the stack
        // exists, and exists once. The field must be private and readonly, which keeps other types
        // from reaching it or swapping it.
        Assert.All(store, f => Assert.True(f.IsPrivate && f.IsInitOnly, $"{f.Name} is reachable or replaceable"));
        Assert.Single(store);
    }

    /// <summary>The whole app with saved sets, a scripted lotto service (fortune and statistics), scripted ads and a fake camera.</summary>
    private sealed class Rig : IDisposable
    {
        private const string TicketCode = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=1215m131519214445q0102031315194455667788";
        /// <summary>
        /// Shared by the scanner factory, which takes its camera from here, and by the film action,
        /// which shows the ticket's code to it.
        /// </summary>
        private readonly FakeCameraSource _cameras = new();
        /// <summary>
        /// Registered with the app while still empty; the reward placement is marked ready only
        /// once the app runs and its id can be read.
        /// </summary>
        private readonly ScriptedPlacementAds _placement = new();

        /// <summary>
        /// Prepares the services, starts the app in the way asked for, then fills in the data. That
        /// last part goes through the managers' static instances, so it has to come after the
        /// start.
        /// </summary>
        public Rig(Begin begin)
        {
            // The statistics may be opened; on a new version's start its window also pops up.
            var http = StatsApp.Service(begin == Begin.NewVersion ? "1,1" : "1,0")
                .On(ServiceEndpoints.AdNetworkSheetPath, "0")
                .On("action=luck", LuckApp.Answer(" 좋은 날입니다.", "돈", "소망", "애정", "동쪽", "사업"));
            var options = new HeadlessOptions
            {
                Http = http,
                AddServices = p =>
                {
                    // Decoding stays off a separate thread, so a shown code is read as the test
                    // steps the app and the outcome does not hang on thread timing.
                    p.With<IBarcodeScannerFactory>(new QrCodeReaderFactory(_cameras, decodeOnThread: false));
                    if (begin == Begin.WithCamera)
                    {
                        // With the camera already granted, "Btn_OpenQR()" leads straight to the
                        // scanner; otherwise the permission window comes first.
                        var permissions = new ScriptedPermissions();
                        permissions.Granted.Add(CAndroidPermissionManager.CAMERA_PERMISSION);
                        p.With<IRuntimePermissions>(permissions);
                    }
                },
            };
            void Before(Engine.Game g)
            {
                g.Platform.With(new ServiceEndpoints(StatsApp.Base)).With<IMobileAds>(new ScriptedMobileAds()).With<IPlacementAds>(_placement);
                LuckApp.Profile("홍길동")(g);
            }
            if (begin == Begin.NewVersion)
            {
                // This start is run by hand to just past the logo, and the windows that come up by
                // themselves are left open: the sequence's first step only looks, and expects the
                // update notice over the statistics.
                Host = AppHost.Create(options, before: Before);
                Host.Start();
                Host.Run(AppHost.LogoSeconds + 0.1f);
            }
            else Host = AppHost.Ready(options, Before);
            // Gives either kind of start a moment to settle before data is put in and the first
            // step is checked.
            Host.Run(0.5f);

            var data = CDataManager.instance!;
            // Replaces the draw history in memory after the start, so whatever was loaded before
            // does not matter to the steps.
            data.mLottoHistoryData.LottoData = Draws.Real();
            // Adds three sets that differ in their first number, 3, 4 and 5, saved at 8:00, 8:01
            // and 8:02. They go into list 0, whose rows TapInFirstRow searches.
            for (int k = 0; k < 3; k++)
                data.ListOf(0).Add(new CSimulData { Num_Array = new[] { 3 + k, 11, 19, 27, 38, 45 }, mTime = KoreanTime.Format(new DateTime(2026, 12, 20, 8, k, 0)) });
            // Without a ready reward placement the fortune action would have no scripted ad to
            // show.
            _placement.Ready.Add(CGoogleManager.instance!.mPlacementID_Reward);
        }

        public HeadlessHost Host { get; }
        /// <summary>
        /// Read anew from the static instance at each use, and valid only once the app has started.
        /// </summary>
        public CLottoManager Main => CLottoManager.instance!;

        /// <summary>
        /// Turns a step's text into input. The named actions are matched first; any other text is
        /// taken as the handler of a button to press, so a mistyped action ends up as a press on
        /// that name.
        /// </summary>
        public void Do(string action)
        {
            switch (action)
            {
                case Back: Host.Back(); break;
                case Look: Host.Step(); break;
                // Half a second longer than the result window's delay, so a result that was on its
                // way is up when the step is checked.
                case Wait: Host.Run(CLottoManager.ResultWindowDelay + 0.5f); break;
                case TicketOfRow: TapInFirstRow("Ticket_Btn"); break;
                case RanksOfRow: TapInFirstRow("BeforeRank_Btn"); break;
                case FilmTicket:
                    _cameras.Current!.ShowQr(TicketCode);
                    // Runs until the ticket card is shown rather than for a fixed time, and fails
                    // with its own message when the limit passes without a reading.
                    Assert.True(Host.RunUntil(() => Main.mpQR_Scanner!.mTicketCard!.IsShown, 3), "the ticket was never read");
                    break;
                case DrawEnds:
                    EndDraw();
                    Host.Run(CLottoManager.ResultWindowDelay + 0.1f);
                    break;
                // Joining a constant and a literal is itself a constant, which is why this can
                // stand as a case label. It leaves out the run, so the delay is still pending.
                case DrawEnds + " (not yet shown)": EndDraw(); break;
                case Fortune:
                    Host.Press("Btn_LuckReward()");
                    // Kept short so that the step ends with the waiting window still on screen,
                    // for the next step to close by its button or the back key.
                    Host.Run(0.05f);
                    break;
                default: Host.Press(action); break;
            }
        }

        // The outlet reports the six balls as the physics would.
        private void EndDraw()
        {
            // The same six numbers as the first saved set, reported one at a time, since the
            // controller takes the balls singly.
            foreach (int n in new[] { 3, 11, 19, 27, 38, 45 }) Main.GetBall_Cal(n);
        }

        /// <summary>
        /// Taps a button in the first row that is in use. Pooled rows may be inactive, so those are
        /// skipped, and First throws when the list's tab shows none.
        /// </summary>
        private void TapInFirstRow(string button)
        {
            var row = CHistoryTabManager.instance!.PoolOf(0).First(r => r.Node.ActiveSelf);
            var node = row.Node.Find(button)!;
            // Must come before the hit test, because a row scrolled out of view could not be hit
            // at its centre.
            Host.ScrollTo(node);
            // Proves that a tap at the button's centre reaches this very button and not a window
            // or row lying over it; without this, a wrong target would show only as a puzzling
            // register state.
            Assert.Same(node.Button, Host.HitAt(HeadlessHost.Centre(node)).Button);
            Host.Tap(node);
        }

        /// <summary>
        /// The rig owns the app, so the test's using statement shuts it down even when a step
        /// fails.
        /// </summary>
        public void Dispose() => Host.Dispose();
    }
}
