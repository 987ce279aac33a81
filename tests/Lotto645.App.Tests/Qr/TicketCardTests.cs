/*
 * Feeds photographed ticket codes to the scanner and checks the card it shows: draw, ranks,
 * prizes, total, waiting states, saving and closing. Start makes a host with a fake camera and the
 * history a test passes in; Run.Read then opens the scanner if needed, films a code and waits
 * until it is read, after which Text and RowTexts fetch captions from the scene. Expected ranks
 * are also worked out by RankByRule, which shares no code with the card, so a mistake in the app's
 * ranking can't hide in the expectation.
 */
using Lotto645.App.Data;
using Lotto645.App.Qr;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Qr;

/// <summary>The ticket card of the scanner, over a fake camera filming QRCoder photos, with the real draw history.</summary>
public class TicketCardTests
{
    private const string Head = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=";
    // Draw 1215: 13 15 19 21 44 45 + 39. Rows: 1등, 2등, 5등, nothing, 4등, then an unplayed row can't fit (five at most).
    private const string Rows = "m131519214445q131519213944q010203131519q010203040506q020313151921";
    /// <summary>
    /// Held apart from the rows so that the saving test can search the data file and the log for
    /// exactly these digits.
    /// </summary>
    private const string Serial = "4455667788";

    private sealed class Run : IDisposable
    {
        public required HeadlessHost Host { get; init; }
        public required FakeCameraSource Cameras { get; init; }
        public QR_Scanner Qr => CLottoManager.instance!.mpQR_Scanner!;
        public QrTicketCard Card => Qr.mTicketCard!;
        public CDataManager Data => CDataManager.instance!;
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Returns once the header shows the code, so the card can be checked straight after. The
        /// slightly turned, blurred and noised photo sends the code through the real decoder; a
        /// code that is not read within the limit fails here and not in a later assertion.
        /// </summary>
        public void Read(string code)
        {
            if (!Qr.mIsOpenQR) Host.Press("Btn_OpenQR()");
            Cameras.Current!.Show(TicketPhotos.Rgba(code, 640, 480, new PhotoLook(380, 8, 1, 12)));
            Assert.True(Host.RunUntil(() => Qr.TextHeader!.Text == code, 3), "never read");
        }

        /// <summary>
        /// Takes a path such as "Btn_SaveTicket/Text": the first part is looked up in the whole
        /// scene, the others below the node found so far.
        /// </summary>
        public string Text(string node)
        {
            var parts = node.Split('/');
            var n = Host.Node(parts[0]);
            foreach (var p in parts.Skip(1)) n = n.Find(p)!;
            return n.Label!.Text;
        }
        /// <summary>
        /// Hidden rows are left out, so the array's length is also the number of rows shown: a
        /// ticket with one played row gives one entry.
        /// </summary>
        public string[] RowTexts(string part) => Enumerable.Range(0, 5)
            .Select(i => Host.Node($"TicketGame[{i}]"))
            .Where(n => n.ActiveSelf)
            .Select(n => n.Find(part)!.Label!.Text).ToArray();
    }

    private static Run Start(List<CLottoData> history)
    {
        var permissions = new ScriptedPermissions();
        permissions.Granted.Add(CAndroidPermissionManager.CAMERA_PERMISSION);
        var cameras = new FakeCameraSource();
        var host = AppHost.Ready(new HeadlessOptions
        {
            AddServices = p => p.With<IRuntimePermissions>(permissions)
                .With<IBarcodeScannerFactory>(new QrCodeReaderFactory(cameras, decodeOnThread: false)),
        });
        // Put in place after the host is ready and before a code is read, so the card is worked
        // out against this history.
        CDataManager.instance!.mLottoHistoryData.LottoData = history;
        return new Run { Host = host, Cameras = cameras };
    }

    /// <summary>The rank by the published rule, counted here apart from the app: 6, 5 + bonus, 5, 4, 3 numbers.</summary>
    private static string RankByRule(int[] row, CLottoData d)
    {
        // For 13 15 19 21 39 44 in draw 1215, five numbers hit and 39 is the bonus, giving 2등. The
        // arm with the bonus must stand before the plain 5, which would otherwise take that row as
        // 3등; with any other hit count the bonus changes nothing.
        var main = Draws.Numbers(d);
        int hits = row.Count(main.Contains);
        bool bonus = row.Contains(d.bnusNo);
        return hits switch { 6 => "1등", 5 when bonus => "2등", 5 => "3등", 4 => "4등", 3 => "5등", _ => "낙첨" };
    }

    [Fact]
    public void A_ticket_code_shows_its_draw_each_rows_rank_and_prize_and_the_total()
    {
        using var run = Start(Draws.Real());
        string code = Head + "1215" + Rows + Serial;
        run.Read(code);

        Assert.True(run.Card.IsShown);
        Assert.Equal("제 1215회", run.Text("mpTicketDraw_Text"));
        Assert.Equal("2026.03.14 추첨", run.Text("mpTicketDate_Text"));
        Assert.False(run.Host.Node("mpTicketStatus_Obj").ActiveSelf);
        Assert.Equal(new[] { "A", "B", "C", "D", "E" }, run.RowTexts("Letter"));
        var draw = Draws.Real().Single(d => d.drwNo == 1215);
        // Compared twice: with the rule counted here, and with literals that would show a mistake
        // in the rule itself.
        var expected = Enumerable.Range(0, 5).Select(i => RankByRule(TicketRow(Rows, i), draw)).ToArray();
        Assert.Equal(expected, run.RowTexts("Rank"));
        Assert.Equal(new[] { "1등", "2등", "5등", "낙첨", "4등" }, run.RowTexts("Rank"));
        // The 2등 row has no amount, so the total adds the known prizes and names that rank beside
        // them: 1,998,542,133 + 5,000 + 50,000 = 1,998,597,133, then "+ 2등".
        Assert.Equal(new[] { "1,998,542,133원", "", "5,000원", "", "50,000원" }, run.RowTexts("Prize"));
        Assert.Equal("1,998,597,133원 + 2등", run.Text("mpTicketTotal_Text"));
        // The bonus ball shows on the 2등 row only.
        Assert.Equal(new[] { false, true, false, false, false },
            Enumerable.Range(0, 5).Select(i => run.Host.Node($"TicketGame[{i}]").Find("Bonus")!.ActiveSelf));

        // The address still opens in the browser.
        run.Host.Press("Btn_OpenURL()");
        Assert.Equal(new[] { code }, run.Host.Device.OpenedUrls);
    }

    /// <summary>
    /// A row takes 13 characters, a letter and six two-digit numbers, so number k of row i starts
    /// at i * 13 + 1 + 2 * k. For i = 1 and k = 4 that is 22, where "39" stands.
    /// </summary>
    private static int[] TicketRow(string rows, int i) =>
        Enumerable.Range(0, 6).Select(k => int.Parse(rows.Substring(i * 13 + 1 + 2 * k, 2))).ToArray();

    // Draw 1215 is held on Saturday 2026-03-14: the day before it is not held yet; the day after, and months
    // later, it is held and its result is not in the history yet.
    [Theory]
    [InlineData("2026-03-13T12:00:00", "추첨 전")]
    [InlineData("2026-03-15T12:00:00", "결과 대기 중")]
    [InlineData("2026-12-23T10:00:00", "결과 대기 중")]
    public void A_ticket_with_no_result_says_whether_its_draw_is_held_and_is_checked_when_the_results_arrive(string now, string says)
    {
        var real = Draws.Real();
        // Draw 1215 itself is cut from the history, so the card has to go by the clock, which is
        // set before the code is read.
        using var run = Start(real.Where(d => d.drwNo < 1215).ToList());
        run.Host.Calendar.Now = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        // The second row is an unplayed one, letter n with zeros, and must not appear: RowTexts
        // gives a single rank below.
        run.Read(Head + "1215" + "q131519214445n000000000000" + Serial);

        Assert.True(run.Host.Node("mpTicketStatus_Obj").ActiveSelf);
        Assert.Equal(says, run.Text("mpTicketStatus_Obj/Text"));
        Assert.Equal("2026.03.14 추첨", run.Text("mpTicketDate_Text"));
        Assert.Equal(new[] { says }, run.RowTexts("Rank"));
        Assert.False(run.Host.Node("mpTicketTotal_Obj").ActiveSelf);

        // The service's answer replaces the history as a whole.
        run.Data.mLottoHistoryData = new CLottoHistoryData { LottoData = real };
        // One step is enough for the open card to pick up the new history; the ticket is not
        // filmed again.
        run.Host.Step();
        Assert.False(run.Host.Node("mpTicketStatus_Obj").ActiveSelf);
        Assert.Equal(new[] { "1등" }, run.RowTexts("Rank"));
        Assert.Equal("1,998,542,133원", run.Text("mpTicketTotal_Text"));
    }

    [Fact]
    public void Saving_keeps_the_ticket_once_without_its_serial()
    {
        using var run = Start(Draws.Real());
        run.Read(Head + "1215" + Rows + Serial);
        Assert.Equal("내 번호에 저장", run.Text("Btn_SaveTicket/Text"));

        run.Host.Press("Btn_SaveTicket()");
        // The second press must not add a second ticket, which Assert.Single checks below.
        run.Host.Press("Btn_SaveTicket()");
        Assert.Equal("저장됨", run.Text("Btn_SaveTicket/Text"));
        var kept = Assert.Single(run.Data.Tickets);
        Assert.Equal(1215, kept.drwNo);
        Assert.Equal(5, kept.Games.Count);
        // Read from disk right after the press, so the saving must have written the file by then.
        string file = File.ReadAllText(run.Data.FilePath(run.Data.GameDataFileName));
        Assert.DoesNotContain(Serial, file);
        Assert.DoesNotContain(run.Host.Log.Messages, m => m.Contains(Serial));

        // The same ticket read again later says it is kept already.
        run.Host.Press("Btn_Back()");
        Assert.False(run.Card.IsShown);
        run.Read(Head + "1215" + Rows + Serial);
        Assert.True(run.Card.IsShown);
        Assert.Equal("저장됨", run.Text("Btn_SaveTicket/Text"));
        Assert.Single(run.Data.Tickets);
    }

    /// <summary>
    /// The second code is draw 1215's winning row with 46 in place of 45, a number Lotto 6/45 does
    /// not have. It has the look of a ticket and must still be treated as plain text.
    /// </summary>
    [Theory]
    [InlineData("https://www.dhlottery.co.kr/common.do?method=main")]
    [InlineData(Head + "1215m131519214446" + Serial)]
    public void Any_other_code_closes_the_card_and_is_only_text(string other)
    {
        using var run = Start(Draws.Real());
        run.Read(Head + "1215" + Rows + Serial);
        Assert.True(run.Card.IsShown);
        run.Host.Run(1.1f);
        run.Read(other);
        Assert.False(run.Card.IsShown);
        Assert.Equal(other, run.Qr.TextHeader!.Text);
    }

    [Fact]
    public void The_card_closes_with_its_cross_and_with_the_scanner()
    {
        using var run = Start(Draws.Real());
        run.Read(Head + "1215" + Rows + Serial);
        run.Host.Press("Btn_CloseTicket()");
        Assert.False(run.Card.IsShown);
        run.Host.Press("Btn_Back()");
        // Btn_Back() closed the scanner, so Read opens it anew, and the same code brings back the
        // card that the cross had closed.
        run.Read(Head + "1215" + Rows + Serial);
        Assert.True(run.Card.IsShown);
        run.Host.Press("Btn_Back()");
        Assert.False(run.Card.IsShown);
    }
}
