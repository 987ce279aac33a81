/*
 * Runs the whole app headless at a chosen Korean time and checks where a winning ticket's claim
 * deadline, estimate and guide appear. Two routes lead to the guide: a ticket photo shown to the
 * fake camera fills the scanner's card, or parsed tickets are added to the stored data and listed.
 * Start builds the app and loads the draws, and must come first because the helpers in Run read
 * the app's singletons. Expected texts are literals worked out from the ticket strings below, so
 * changing a row changes the ranks, sums and row counts expected further down.
 */
using System.Globalization;
using Lotto645.App.Claim;
using Lotto645.App.Data;
using Lotto645.App.Qr;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Claim;

/// <summary>
/// The claim line on the scanner's ticket card and in the 티켓 list, and the claim guide it opens, with the real
/// draw history, on Korea's clock.
/// </summary>
public class ClaimCardTests
{
    /// <summary>
    /// A full code is this prefix, the four-digit draw with its rows, then the serial. Each row is
    /// a letter and six two-digit numbers, so 010203101519 is 1, 2, 3, 10, 15, 19.
    /// </summary>
    private const string Head = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=";
    private const string Serial = "4455667788";
    // Draw 1214 (Saturday 2026-03-07): 10 15 19 27 30 33 + 14. Rows: 1등, 5등, 4등, 2등, nothing.
    private const string Wins1214 = "1214m101519273033q010203101519q020310151927q101415192730q010203040506";
    private const string Loses1214 = "1214q010203040506q020304050607";
    // Draw 1216 is not in the history.
    private const string Pending1216 = "1216q101519273033";

    /// <summary>
    /// A fixed nine-hour offset built here, so the result does not hang on the machine's own zone
    /// or zone data.
    /// </summary>
    private static readonly TimeZoneInfo Korea = TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST");

    private static DateTime At(string s) => DateTime.Parse(s, CultureInfo.InvariantCulture);

    private sealed class Run : IDisposable
    {
        public required HeadlessHost Host { get; init; }
        public required FakeCameraSource Cameras { get; init; }
        public QR_Scanner Qr => CLottoManager.instance!.mpQR_Scanner!;
        public QrTicketCard Card => Qr.mTicketCard!;
        public CClaimManager Guide => CClaimManager.instance!;
        public CDataManager Data => CDataManager.instance!;
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Opens the scanner only when it is closed, so a camera is in use before the photo is put
        /// in front of it. It returns once the header shows exactly this code, which makes the card
        /// ready to inspect.
        /// </summary>
        public void Read(string code)
        {
            if (!Qr.mIsOpenQR) Host.Press("Btn_OpenQR()");
            Cameras.Current!.Show(TicketPhotos.Rgba(code, 640, 480, new PhotoLook(380, 8, 1, 12)));
            Assert.True(Host.RunUntil(() => Qr.TextHeader!.Text == code, 3), "never read");
        }

        /// <summary>
        /// Searched for beneath the scanner's card because the rows of the ticket list hold a node
        /// of the same name.
        /// </summary>
        public Node CardStrip => Host.Node("mpTicket_Card").Find("mpClaim_Strip")!;
        public string Text(Node parent, string name) => parent.DescendantsAndSelf().First(n => n.Name == name).Label!.Text;
        public Node GuideWindow => Host.Node("mpClaim_Window");

        /// <summary>
        /// Asks for all five rows but keeps the active ones, so the array's length also tells how
        /// many games the guide lists.
        /// </summary>
        public string[] GuideRows(string part) => Enumerable.Range(0, 5)
            .Select(i => Host.Node($"ClaimGame[{i}]")).Where(n => n.ActiveSelf).Select(n => n.Find(part)!.Label!.Text).ToArray();
    }

    /// <summary>
    /// The clock, permission, zone and barcode reader go in through the options because the app
    /// takes them while starting. Camera permission is granted beforehand, and decoding stays off a
    /// separate thread.
    /// </summary>
    private static Run Start(DateTime now)
    {
        var permissions = new ScriptedPermissions();
        permissions.Granted.Add(CAndroidPermissionManager.CAMERA_PERMISSION);
        var cameras = new FakeCameraSource();
        var host = AppHost.Ready(new HeadlessOptions
        {
            Start = now,
            AddServices = p => p.With<IRuntimePermissions>(permissions).With(Korea)
                .With<IBarcodeScannerFactory>(new QrCodeReaderFactory(cameras, decodeOnThread: false)),
        });
        // Set after the app is ready, when the data manager exists, and before any ticket is read,
        // since ranks depend on these draws.
        CDataManager.instance!.mLottoHistoryData.LottoData = Draws.Real();
        return new Run { Host = host, Cameras = cameras };
    }

    // The deadline of draw 1214 is Monday 2027-03-08 (its date a year on is a Sunday).
    [Theory]
    [InlineData(Wins1214, "2026-12-23T10:00:00", true, "지급 마감 2027-03-08(월) · 75일 남음")]
    [InlineData(Wins1214, "2027-02-06T10:00:00", true, "지급 마감 2027-03-08(월) · 30일 남음")]
    [InlineData(Wins1214, "2027-03-08T23:59:00", true, "지급 마감 2027-03-08(월) · 오늘 마감")]
    [InlineData(Wins1214, "2027-03-09T00:00:00", true, "지급 기한이 지났어요 · 2027-03-08(월)")]
    [InlineData(Loses1214, "2026-12-23T10:00:00", false, "")]
    [InlineData(Pending1216, "2026-03-20T10:00:00", false, "")]
    public void The_ticket_card_shows_the_claim_line_for_a_winning_ticket_only(string rows, string now, bool shown, string deadline)
    {
        // Days are counted by calendar date: 23 December to 8 March is 8 + 31 + 28 + 8 = 75, and
        // 23:59 on the last day still counts as that day, while a minute later has expired.
        using var run = Start(At(now));
        run.Read(Head + rows + Serial);
        Assert.True(run.Card.IsShown);
        // The losing ticket and the undrawn one still get a card, but with neither a strip nor
        // claim data behind it.
        Assert.Equal(shown, run.CardStrip.ActiveInHierarchy);
        Assert.Equal(shown, run.Card.Claim != null);
        if (!shown) return;
        Assert.Equal(deadline, run.Text(run.CardStrip, "mpClaimDeadline_Text"));
        // The 1등 after tax, worked by hand; the 2등 amount is not known offline; the 1등 goes to the head office.
        Assert.Equal("세후 약 1,662,212,058원 + 2등 · 농협은행 본점", run.Text(run.CardStrip, "mpClaimSummary_Text"));
        // The card grows by the line, and the save button stays clear of it.
        var strip = run.CardStrip.Rect.ScreenRect;
        var save = run.Host.Node("Btn_SaveTicket").Rect.ScreenRect;
        // Screen Y grows downwards, so the strip's YMax is its lower edge and save.Y the button's
        // upper one.
        Assert.True(strip.YMax <= save.Y, $"{strip} runs into {save}");
    }

    [Fact]
    public void The_claim_guide_lists_each_winning_game_with_its_estimate_and_place_and_the_back_key_closes_it_first()
    {
        using var run = Start(At("2026-12-23T10:00:00"));
        run.Read(Head + Wins1214 + Serial);
        run.Host.Press("Btn_OpenClaim()");

        Assert.True(run.GuideWindow.ActiveInHierarchy);
        Assert.Equal(PopupNum.Claim, CLottoManager.instance!.mPopup_Window_Num);
        Assert.Equal("제 1214회 · 2026.03.07 추첨", run.Text(run.GuideWindow, "mpClaimDraw_Text"));
        // The period opens the day after the draw even though that is a Sunday; only its end,
        // Sunday 2027-03-07, moves to Monday.
        Assert.Equal("2026-03-08(일) ~ 2027-03-08(월)", run.Text(run.GuideWindow, "mpClaimPeriod_Text"));
        Assert.Equal("지급 마감까지 75일", run.Text(run.GuideWindow, "mpClaimCountdown_Text"));
        Assert.Contains("공휴일", run.Text(run.GuideWindow, "SmallPrint"));
        // Games keep their ticket order rather than being sorted by rank, and the fifth, which won
        // nothing, has no row.
        Assert.Equal(new[] { "A", "B", "C", "D" }, run.GuideRows("Letter"));
        Assert.Equal(new[] { "1등", "5등", "4등", "2등" }, run.GuideRows("Rank"));
        Assert.Equal(new[] { "2,431,577,188원", "5,000원", "50,000원", "당첨금 정보 없음" }, run.GuideRows("Prize"));
        Assert.Equal(new[] { "세후 약 1,662,157,058원", "세후 약 5,000원", "세후 약 50,000원", "세후 금액 미확인" }, run.GuideRows("Net"));
        // The first prize's tax is 699,472,850 income tax plus 69,947,280 local tax. A prize of
        // unknown amount gets the rates instead: 20% and 30%, each with a tenth added.
        Assert.Equal(new[]
        {
            "세금 약 769,420,130원 · NH농협은행 본점",
            "비과세 · 복권 판매점 또는 NH농협은행 지점",
            "비과세 · 복권 판매점 또는 NH농협은행 지점",
            "세금 22% (3억 원 넘는 부분 33%) · NH농협은행 지점",
        }, run.GuideRows("Detail"));

        // A tap beside the card lands on the dim, not on the ticket card under it.
        Assert.Null(run.Host.HitAt(new System.Numerics.Vector2(5, 5)).Button);
        run.Host.Back();
        Assert.False(run.GuideWindow.ActiveInHierarchy);
        Assert.True(run.Card.IsShown);
        run.Host.Back();
        Assert.False(run.Card.IsShown);
    }

    [Theory]
    [InlineData("2027-02-26T10:00:00", "지급 마감까지 10일", ClaimScene.UrgentText)]
    [InlineData("2027-03-10T10:00:00", "지급 기한이 지났어요", ClaimScene.ExpiredText)]
    public void The_guide_urges_in_the_last_days_and_says_when_the_deadline_has_passed(string now, string countdown, string warning)
    {
        // 26 February leaves 2 + 8 = 10 days, inside the thirty-day urgent range; 10 March is two
        // days late.
        using var run = Start(At(now));
        run.Read(Head + Wins1214 + Serial);
        run.Host.Press("Btn_OpenClaim()");
        Assert.Equal(countdown, run.Text(run.GuideWindow, "mpClaimCountdown_Text"));
        Assert.Equal(warning, run.Text(run.GuideWindow, "mpClaimWarning_Text"));
        run.Host.Press("Btn_Close_Claim()");
        Assert.False(run.GuideWindow.ActiveInHierarchy);
        Assert.True(run.Card.IsShown);
    }

    /// <summary>
    /// Builds a ticket straight from its code, without the camera, and fails at once if the code
    /// does not parse.
    /// </summary>
    private static LottoTicket Ticket(string v)
    {
        Assert.True(TicketCode.TryParse(Head + v + Serial, out var t));
        return t;
    }

    [Fact]
    public void In_the_ticket_list_a_winning_ticket_has_the_claim_line_and_the_others_none_and_the_rows_do_not_overlap()
    {
        using var run = Start(At("2026-12-23T10:00:00"));
        var data = run.Data;
        // Newest first in the list: the pending ticket, the losing one, then the winning one.
        Assert.True(data.Add_Ticket(Ticket(Wins1214), At("2026-03-08T09:00:00")));
        Assert.True(data.Add_Ticket(Ticket(Loses1214), At("2026-03-08T09:05:00")));
        Assert.True(data.Add_Ticket(Ticket(Pending1216), At("2026-03-20T09:00:00")));
        run.Host.Press("Btn_TopUI(2)");
        run.Host.Press("Btn_Show_TicketList()");

        var rows = CHistoryTabManager.instance!.mpTicketRow_List;
        Assert.Equal(3, rows.Count);
        // Every row owns a strip node, hidden when there is nothing to claim, so the flag is
        // compared rather than the node's presence.
        Assert.Equal(new[] { false, false, true }, rows.Select(r => r.Node.Find("mpClaim_Strip")!.ActiveSelf));
        var strip = rows[2].Node.Find("mpClaim_Strip")!;
        Assert.Equal("지급 마감 2027-03-08(월) · 75일 남음", run.Text(strip, "mpClaimDeadline_Text"));
        // The line lies under the last played row, inside its card.
        var lastLine = rows[2].Node.Find("TicketLine[4]")!.Rect.ScreenRect;
        var card = rows[2].Node.Rect.ScreenRect;
        Assert.True(strip.Rect.ScreenRect.Y >= lastLine.YMax && strip.Rect.ScreenRect.YMax <= card.YMax);
        for (int i = 1; i < rows.Count; i++)
            Assert.True(rows[i].Node.Rect.ScreenRect.Y >= rows[i - 1].Node.Rect.ScreenRect.YMax, $"row {i} overlaps the one above");

        // The winning row is the last one and may lie outside the visible part of the list, so it
        // is scrolled into view before the hit test and the tap.
        run.Host.ScrollTo(strip);
        Assert.Same(strip.Button, run.Host.HitAt(HeadlessHost.Centre(strip)).Button);
        run.Host.Tap(strip);
        Assert.True(run.GuideWindow.ActiveInHierarchy);
        Assert.Equal(new[] { "1등", "5등", "4등", "2등" }, run.GuideRows("Rank"));
        run.Host.Back();
        Assert.False(run.GuideWindow.ActiveInHierarchy);
        // Back closes the guide alone and leaves the ticket list open beneath it.
        Assert.True(run.Host.Node("mpHistoryTab_Ticket_Object").ActiveInHierarchy);
    }
}
