/*
 * Feeds the app a generated ticket photo as its camera picture, then compares the claim line and
 * the claim guide with amounts and dates worked out for that ticket. The photo has to be in the
 * camera folder before the app starts, and the permission windows have to be passed before the
 * claim line can appear. DeadlineLine and KoreaToday compute the expected deadline text, since it
 * changes with the day the test runs.
 */
using System.Globalization;
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests;

/// <summary>The claim line and the claim guide of a winning ticket photo in the real window, by real clicks and keys.</summary>
[Collection(RealWindow.Fifth)]
public sealed class ClaimWindowTests(FifthDisplay display) : IDisposable
{
    // Draw 1214 (Saturday 2026-03-07): 10 15 19 27 30 33 + 14. Rows: 1등, 5등, 4등, 2등, nothing.
    private const string Code = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=1214"
        + "m101519273033q010203101519q020310151927q101415192730q010203040506" + "2718281828";
    // Its date a year on is a Sunday: the deadline is the Monday after.
    private static readonly DateOnly Deadline = new(2027, 3, 8);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-claim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>What the line says on a Korean day, by the rule: the days left, today, or past.</summary>
    private static string DeadlineLine(DateOnly today)
    {
        // Counts whole calendar days: 2027-03-07 gives 1 and "1일 남음", 2027-03-08 gives 0 and "오늘
        // 마감", and 2027-03-09 gives -1, which is past the deadline.
        int days = Deadline.DayNumber - today.DayNumber;
        return days < 0 ? "지급 기한이 지났어요 · 2027-03-08(월)"
            : "지급 마감 2027-03-08(월) · " + (days == 0 ? "오늘 마감" : days.ToString("N0", CultureInfo.InvariantCulture) + "일 남음");
    }

    /// <summary>
    /// Korea is at UTC+9 all year, so a fixed offset gives its date whatever the machine's time
    /// zone: from 15:00 UTC it is already the next day there.
    /// </summary>
    private static DateOnly KoreaToday() => DateOnly.FromDateTime(DateTimeOffset.UtcNow.ToOffset(TimeSpan.FromHours(9)).DateTime);

    private static void Back(AppProcess app)
    {
        app.Xdotool("keydown", "Escape");
        Thread.Sleep(120);
        app.Xdotool("keyup", "Escape");
        app.WaitForFrames();
    }

    [WindowFact]
    public void A_winning_ticket_shows_its_claim_line_and_the_guide_lists_each_win_after_tax_and_where_to_claim()
    {
        string camera = Path.Combine(_root, "camera");
        Directory.CreateDirectory(camera);
        File.WriteAllBytes(Path.Combine(camera, "ticket.png"), TicketPhotos.Png(Code, 1280, 960, new PhotoLook(620, 9, 1, 14)));

        using var app = new AppProcess(display, "--size", "540x960", "--data-root", _root, "--camera", camera);
        var ready = app.PassStartScreens();
        app.Click(ready, "Btn_OpenQR()", topmost: true);
        var window = app.WaitForDump(d => d.Named("mpAsk_Permission_Obj") != null, "the permission window");
        app.Click(window, "OnGrantButtonPress()", topmost: true);
        var dialog = app.WaitForDump(d => d.Named("SystemPermission_Dialog") != null, "the system's dialog");
        app.Click(dialog, "Btn_Permission_Allow()", topmost: true);

        // The Korean date is taken before and after the wait, and the line may match either, so a
        // run across midnight in Korea doesn't fail.
        var before = KoreaToday();
        var card = app.WaitForDump(d => d.Named("mpClaim_Strip") != null && d.Named("mpClaimDeadline_Text")?.Text is { Length: > 0 }, "the claim line");
        var after = KoreaToday();
        Assert.Contains(card.Named("mpClaimDeadline_Text")!.Text, new[] { DeadlineLine(before), DeadlineLine(after) });
        // The sum of the three known net amounts: 1,662,157,058 + 50,000 + 5,000 = 1,662,212,058.
        // The second prize has no confirmed net amount, so it is named beside the sum instead of
        // being added.
        Assert.Equal("세후 약 1,662,212,058원 + 2등 · 농협은행 본점", card.Named("mpClaimSummary_Text")!.Text);

        app.Click(card, "Btn_OpenClaim()", topmost: true);
        // Waits for a filled amount as well as the window, because the lists below are read from
        // this one dump.
        var guide = app.WaitForDump(d => d.Named("mpClaim_Window") != null && d.Nodes.Any(n => n.Name == "Net" && n.Text is { Length: > 0 }), "the claim guide");
        // Names such as "Net" are short and could occur elsewhere, so the path limits the match to
        // the guide's game rows. The order of the dump is kept, and the comparisons depend on it.
        string[] Texts(string name) => guide.Nodes.Where(n => n.Name == name && n.Path.Contains("/ClaimGame[", StringComparison.Ordinal)).Select(n => n.Text ?? "").ToArray();
        // Ranks follow the ticket's row order, not the size of the prize. The fourth row, 10 14 15
        // 19 27 30, has five drawn numbers plus the bonus 14, hence 2등; the fifth has none and
        // gets no entry.
        Assert.Equal(new[] { "1등", "5등", "4등", "2등" }, Texts("Rank"));
        Assert.Equal(new[] { "세후 약 1,662,157,058원", "세후 약 5,000원", "세후 약 50,000원", "세후 금액 미확인" }, Texts("Net"));
        // The period opens the day after the draw of 2026-03-07.
        Assert.Equal("2026-03-08(일) ~ 2027-03-08(월)", guide.Named("mpClaimPeriod_Text")!.Text);

        // The back key closes the guide and leaves the ticket card; once more closes the card.
        Back(app);
        var left = app.WaitForDump(d => d.Named("mpClaim_Window") == null, "the guide to close");
        Assert.NotNull(left.Named("mpTicket_Card"));
        Back(app);
        app.WaitForDump(d => d.Named("mpTicket_Card") == null, "the card to close");
        Assert.Equal(0, app.Terminate());
    }
}
