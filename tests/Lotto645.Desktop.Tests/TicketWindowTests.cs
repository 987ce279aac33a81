/*
 * Drives the app through scanning a lottery ticket photo, then starts it again on the same data
 * folder to see that the ticket is still listed. The expected ranks are worked out from the
 * bundled draw data by the test's own helpers, so the app's ranking is compared with an
 * independent result. The first run has to save the ticket and exit before the history file is
 * read and the second run begins. Both runs and the disk checks share one temporary folder, which
 * is deleted at the end.
 */
using Lotto645.App.Data;
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests;

/// <summary>A ticket photo in the real window: read from the camera folder, checked offline, kept, and listed after a restart.</summary>
[Collection(RealWindow.Third)]
public sealed class TicketWindowTests(ThirdDisplay display) : IDisposable
{
    // A ticket for draw 1215: rows that win 1등, 2등 (with the bonus), 5등, nothing, and an unplayed row.
    private const string Serial = "3141592653";
    /// <summary>
    /// After "v=" come four digits for the draw, then rows of 13 characters (a letter and six
    /// two-digit numbers), then the ten-digit serial. The expected ranks hold because draw 1215
    /// gave 13 15 19 21 44 45 with bonus 39: the second row has five hits and the bonus.
    /// </summary>
    private const string Code = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=1215"
        + "m131519214445q131519213944q010203131519q010203040506n000000000000" + Serial;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-ticket-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleanup is best effort: a missing folder or a file still in use must not fail the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The rank by the published rule, worked out here from the real results and nothing of the app's.</summary>
    private static string RankByRule(int[] row, int[] drawn, int bonus)
    {
        int hits = row.Count(drawn.Contains);
        // The guarded arm has to stand before the plain 5, or a row with the bonus would rank as
        // 3등. The bonus counts only with exactly five hits.
        return hits switch { 6 => "1등", 5 when row.Contains(bonus) => "2등", 5 => "3등", 4 => "4등", 3 => "5등", _ => "낙첨" };
    }

    private static string[] Expected()
    {
        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "data", "lotto645-draws.json"));
        // Single throws if the bundled data lacks draw 1215 or holds it twice.
        var d = RecordJson.ListFromJson<CLottoData>(json).Single(x => x.drwNo == 1215);
        int[] drawn = { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6 };
        // The 6 skips "v=" and the four draw digits, and the end index drops the serial, which
        // leaves 65 characters, or five rows.
        string rows = Code[(Code.IndexOf("v=", StringComparison.Ordinal) + 6)..^Serial.Length];
        return Enumerable.Range(0, rows.Length / 13)
            .Where(i => rows[i * 13] != 'n')
            .Select(i => RankByRule(Enumerable.Range(0, 6).Select(k => int.Parse(rows.Substring(i * 13 + 1 + 2 * k, 2))).ToArray(), drawn, d.bnusNo))
            .ToArray();
    }

    /// <summary>The texts of the nodes named <paramref name="name"/> under nodes whose path holds <paramref name="under"/>, in draw order.</summary>
    private static string[] Texts(Dump d, string under, string name) =>
        d.Nodes.Where(n => n.Name == name && n.Path.Contains(under, StringComparison.Ordinal)).Select(n => n.Text ?? "").ToArray();

    /// <summary>A later start shows the update notice and statistics only if they come; waits for the tabs either way.</summary>
    private static Dump PassLaterStart(AppProcess app)
    {
        var d = app.WaitForDump(x => x.Named("mpLogo") == null && x.Nodes.Any(n => n.OnClick == "Btn_TopUI(2)"), "the tabs");
        if (d.Named("mpUpdate_Notice_Window") != null)
        {
            app.Click(d, "Btn_Update_Notice_OK()");
            d = app.WaitForDump(x => x.Named("mpUpdate_Notice_Window") == null, "the update notice to close");
        }
        // Looks at the newest dump, taken after the notice closed if there was one.
        if (d.Nodes.Any(n => n.OnClick == "Btn_Total_Result_OK()")) d = app.CloseStatisticsWindow();
        return d;
    }

    [WindowFact]
    public void A_ticket_photo_is_checked_by_its_rows_kept_and_listed_after_a_restart()
    {
        string camera = Path.Combine(_root, "camera");
        Directory.CreateDirectory(camera);
        File.WriteAllBytes(Path.Combine(camera, "ticket.png"), TicketPhotos.Png(Code, 1280, 960, new PhotoLook(620, 9, 1, 14)));
        var expected = Expected();
        // Pins the test's own calculation first, so changed draw data shows up here and not as a
        // fault of the app.
        Assert.Equal(new[] { "1등", "2등", "5등", "낙첨" }, expected);

        using (var app = new AppProcess(display, "--size", "540x960", "--data-root", _root, "--camera", camera))
        {
            var ready = app.PassStartScreens();
            app.Click(ready, "Btn_OpenQR()", topmost: true);
            var window = app.WaitForDump(d => d.Named("mpAsk_Permission_Obj") != null, "the permission window");
            app.Click(window, "OnGrantButtonPress()", topmost: true);
            var dialog = app.WaitForDump(d => d.Named("SystemPermission_Dialog") != null, "the system's dialog");
            app.Click(dialog, "Btn_Permission_Allow()", topmost: true);

            // The history comes from the service at start: the card ranks the rows once it is held.
            var card = app.WaitForDump(d => d.Named("mpTicket_Card") != null && Texts(d, "TicketGame[", "Rank").Length == 4
                && !Texts(d, "TicketGame[", "Rank").Any(t => t is "추첨 전" or "결과 대기 중"), "the ticket card with its ranks");
            Assert.Equal(expected, Texts(card, "TicketGame[", "Rank"));
            Assert.Equal("제 1215회", card.Named("mpTicketDraw_Text")!.Text);
            Assert.Equal("2026.03.14 추첨", card.Named("mpTicketDate_Text")!.Text);
            Assert.Equal(new[] { "A", "B", "C", "D" }, Texts(card, "TicketGame[", "Letter"));
            // The 2등 prize appears in the total by its rank name, not as an amount.
            Assert.Equal("1,998,547,133원 + 2등", card.Named("mpTicketTotal_Text")!.Text);

            app.Click(card, "Btn_SaveTicket()", topmost: true);
            // Waits for the saved mark before leaving the scanner, since the rest of the test
            // depends on the ticket being stored.
            var saved = app.WaitForDump(d => d.Nodes.Any(n => n.Text == "저장됨"), "the ticket to be kept");
            app.Click(saved, "Btn_Back()", topmost: true);
            app.WaitForDump(d => d.Named("mQR_Canvas") == null, "the scanner to close");
            Assert.Equal(0, app.Terminate());
        }

        string history = File.ReadAllText(Path.Combine(_root, "data", "lotto645", "filesHistory.json"));
        Assert.Contains("\"SaveDataList_Ticket\":[{\"drwNo\":1215,", history);
        Assert.DoesNotContain(Serial, history);
        // The serial must not reach any file the app leaves under the root. The camera folder lies
        // under the same root and holds the test's own photo, so it is left out; images and files
        // of 4,000,000 bytes or more are not read.
        foreach (var file in Directory.GetFiles(_root, "*", SearchOption.AllDirectories).Where(f => !f.StartsWith(camera, StringComparison.Ordinal)))
            if (new FileInfo(file).Length < 4_000_000 && !file.EndsWith(".png", StringComparison.Ordinal))
                Assert.DoesNotContain(Serial, File.ReadAllText(file));

        // The same data root is what carries the ticket over to this run.
        using (var again = new AppProcess(display, "--size", "540x960", "--data-root", _root, "--camera", camera))
        {
            var tabs = PassLaterStart(again);
            again.Click(tabs, "Btn_TopUI(2)");
            var saved = again.WaitForDump(d => d.Nodes.Any(n => n.OnClick == "Btn_Show_TicketList()"), "the saved numbers tab");
            again.Click(saved, "Btn_Show_TicketList()");
            // Waits until the four ranks have left their pending texts, because the list can be on
            // screen before the results are.
            var list = again.WaitForDump(d => d.Named("mpHistoryTab_Ticket_Object") != null && d.Named("TicketObject") != null
                && Texts(d, "TicketLine[", "Rank").Length == 4 && !Texts(d, "TicketLine[", "Rank").Any(t => t is "추첨 전" or "결과 대기 중"), "the 티켓 list");
            Assert.Single(list.Nodes, n => n.Name == "TicketObject");
            Assert.Contains(list.Nodes, n => n.Text == "제 1215회  2026.03.14");
            Assert.Equal(expected, Texts(list, "TicketLine[", "Rank"));
            Assert.Equal(0, again.Terminate());
        }
    }
}
