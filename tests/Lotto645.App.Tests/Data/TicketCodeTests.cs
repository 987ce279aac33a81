/*
 * Tests reading a ticket's QR address into a draw number, rows and a serial, and checking the
 * resulting ticket against draw results. Two theories feed accepted and rejected texts to
 * TicketCode.TryParse. The later tests build a code from Host, parse it, and pass the ticket to
 * TicketCheck.Check together with Draws.Real(), so they depend on the parser working first. The
 * expected ranks, prizes and dates rest on draw 1215 being the last one held in that data.
 */
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Data;

public class TicketCodeTests
{
    /// <summary>
    /// Ends right after "v=", so a test only appends the value: four digits for the draw, one to
    /// five rows of a lower-case kind letter and twelve digits, then the serial. For example, 1215
    /// + q010203040506 + 1 is draw 1215, one row and serial 1.
    /// </summary>
    private const string Host = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=";

    // Draw 1215 was 13 15 19 21 44 45, bonus 39.
    public static TheoryData<string, int, string, string, string> Tickets => new()
    {
        // code, draw, kinds of the rows, numbers of the rows, serial
        { Host + "1215m131519214445q131519213944q010203131519q010203040506n000000000000" + "1234567890",
            1215, "mqqqn", "131519214445 131519213944 010203131519 010203040506 000000000000", "1234567890" },
        { Host + "0001q101123293740" + "0000000001", 1, "q", "101123293740", "0000000001" },
        { "http://m.dhlottery.co.kr/?v=1215m011315192144" + "7", 1215, "m", "011315192144", "7" },
        // Five rows, a kind letter of another played game, the value escaped and among other parameters.
        { Host + "1200a010203040506b010203040507q404142434445m010203040508m01020304050955501234&x=1", 1200, "abqmm",
            "010203040506 010203040507 404142434445 010203040508 010203040509", "55501234" },
        { "https://dhlottery.co.kr/qr.do?a=b&v=1215q01020304050%36n00000000000012", 1215, "qn", "010203040506 000000000000", "12" },
    };

    /// <summary>
    /// The parsed rows are turned back into the text of the code, so a wrong split between draw,
    /// row and serial shows up as a plain string difference. In the last ticket %36 is an escaped
    /// 6, so its row reads 010203040506 only if the value is unescaped before it is cut up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tickets))]
    public void Ticket_codes_are_read_row_by_row(string code, int draw, string kinds, string rows, string serial)
    {
        Assert.True(TicketCode.TryParse(code, out var ticket));
        Assert.Equal(draw, ticket.Draw);
        Assert.Equal(kinds, new string(ticket.Games.Select(g => g.Kind).ToArray()));
        // Two-digit formatting restores the zeros in front that parsing to integers removes: 1, 2,
        // 3 becomes 010203.
        Assert.Equal(rows, string.Join(" ", ticket.Games.Select(g => string.Concat(g.Numbers.Select(n => n.ToString("00"))))));
        Assert.Equal(serial, ticket.Serial);
        // Only kind n marks an unplayed row; other letters such as a and b count as played.
        Assert.All(ticket.Games, g => Assert.Equal(g.Kind != 'n', g.IsPlayed));
    }

    /// <summary>
    /// The first column is the reason, shown when a case fails. Some cases fail later than their
    /// name suggests: in "row too long" the first twelve digits form a good row, the extra 1 then
    /// starts the serial, and the serial is refused because a q follows. With six rows, the sixth q
    /// likewise lands where the serial must begin.
    /// </summary>
    public static TheoryData<string, string> NotTickets => new()
    {
        { "plain address", "https://www.dhlottery.co.kr/common.do?method=main" },
        { "plain address, long", "https://example.com/some/long/path/to/a/page" },
        { "plain text", "1215m131519214445q0102030405061234" },
        { "no address scheme", "m.dhlottery.co.kr/?v=1215m1315192144451234" },
        { "other scheme", "ftp://m.dhlottery.co.kr/?v=1215m1315192144451234" },
        { "javascript", "javascript:alert(1)//?v=1215m1315192144451234" },
        { "v given twice", Host + "1215m1315192144451234&v=1215m1315192144451234" },
        { "empty v", Host },
        { "no games", Host + "12151234567890" },
        { "only unplayed rows", Host + "1215n000000000000n0000000000001234" },
        { "no serial", Host + "1215m131519214445" },
        { "serial not digits", Host + "1215m13151921444512ab" },
        { "draw too short", Host + "215m1315192144451234" },
        { "draw 0000", Host + "0000m1315192144451234" },
        { "draw not digits", Host + "12x5m1315192144451234" },
        { "row too short", Host + "1215m1315192144" + "q010203040506" + "1" },
        { "row cut at the end", Host + "1215q010203040506m0102" },
        { "row too long", Host + "1215m1315192144451q010203040506" + "12" },
        { "number 0", Host + "1215m0013151921441234" },
        { "number 46", Host + "1215m1315192144461234" },
        { "number 99", Host + "1215m1315192144991234" },
        { "repeated number", Host + "1215m1315151921441234" },
        { "not ascending", Host + "1215m1513192144451234" },
        { "unplayed row with numbers", Host + "1215m131519214445n0102030405061234" },
        { "played row of zeros", Host + "1215q0000000000001234" },
        { "upper-case kind", Host + "1215M1315192144451234" },
        { "six rows", Host + "1215" + string.Concat(Enumerable.Repeat("q010203040506", 6)) + "1234" },
        { "non-digit in a row", Host + "1215m13151921444a1234" },
        { "sign in a row", Host + "1215m+1315192144451234" },
        // Other lotteries' codes: the pension lottery's and a lottery of another country, both with a v value.
        { "pension lottery", "https://m.dhlottery.co.kr/qr.do?method=winQr720&v=0290" + "3" + "123456" + "0000012345" },
        { "pension lottery, grouped", "https://dhlottery.co.kr/qr.do?method=winQr720&v=02901234567" },
        { "other country", "https://www.lottery.example/check?v=20240115-04-11-23-35-45" },
        { "lotto with another shape", "https://lotto.example/t?v=1215-13-15-19-21-44-45" },
        { "null", null! },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(NotTickets))]
    public void Anything_else_is_not_a_ticket(string why, string code)
    {
        Assert.False(TicketCode.TryParse(code, out var ticket), why);
        // A refused code must also leave the out value null, so no half-read ticket reaches a
        // caller.
        Assert.Null(ticket);
    }

    // Draw 1215: 13 15 19 21 44 45 + 39. Each row's rank is worked out by hand from those numbers.
    public static TheoryData<string, int, long?> Rows1215 => new()
    {
        { "m131519214445", 1, 1_998_542_133 },
        { "q131519213944", 2, null },
        { "m011315192144", 3, null },
        { "q020313151921", 4, 50_000 },
        { "q010203131519", 5, 5_000 },
        { "q010203040506", 0, 0 },
        { "q011315193940", 5, 5_000 }, // three main numbers and the bonus is still 5등
        { "q010203041339", 0, 0 },     // one main number and the bonus is nothing
    };

    /// <summary>
    /// A null prize means the amount is not known, while 0 means the row won nothing. Row
    /// 131519213944 holds five main numbers plus bonus 39, which gives rank 2; row 011315192144 has
    /// five and a 1 instead, which gives rank 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows1215))]
    public void Rows_of_a_real_ticket_get_their_rank_and_prize(string row, int rank, long? prize)
    {
        Assert.True(TicketCode.TryParse(Host + "1215" + row + "n000000000000" + "990011", out var ticket));
        var result = TicketCheck.Check(ticket, Draws.Real());
        Assert.False(result.IsPending);
        Assert.Equal(new DateOnly(2026, 3, 14), result.DrawDate);
        var game = Assert.Single(result.Games); // the unplayed row is not checked
        Assert.Equal(rank, game.Rank);
        Assert.Equal(prize, game.Prize);
        // The bonus counts only where it decides the rank. Row 011315193940 also holds 39, but its
        // rank 5 comes from 13, 15 and 19 alone, so the flag stays false.
        Assert.Equal(rank == 2, game.BonusCounts);
        var drawn = new[] { 13, 15, 19, 21, 44, 45 };
        // Matched runs parallel to the row's numbers and covers the six main numbers only: for 13
        // 15 19 21 39 44 the entry for 39 is false, although it is the bonus.
        Assert.Equal(game.Game.Numbers.Select(n => drawn.Contains(n)), game.Matched);
    }

    /// <summary>
    /// The total adds only prizes with a known amount: 50,000 for rank 4 and 5,000 for rank 5 give
    /// 55,000. The rank 2 row has no amount, so the text names its rank instead. Row is the
    /// zero-based position on the ticket, and a losing row stays in the list with rank 0.
    /// </summary>
    [Fact]
    public void A_ticket_totals_the_known_prizes_and_names_the_others()
    {
        Assert.True(TicketCode.TryParse(Host + "1215q020313151921q010203131519q131519213944q010203040506" + "1", out var ticket));
        var result = TicketCheck.Check(ticket, Draws.Real());
        Assert.Equal(new[] { 4, 5, 2, 0 }, result.Games.Select(g => g.Rank));
        Assert.Equal(new[] { 0, 1, 2, 3 }, result.Games.Select(g => g.Row));
        Assert.Equal(55_000, result.KnownTotal);
        Assert.Equal("55,000원 + 2등", TicketCheck.TotalText(result));
        Assert.Equal(39, result.BonusNumber);
    }

    /// <summary>
    /// Draw 1215 was held on 14 March 2026 and each later draw falls seven days after the one
    /// before: 1216 is 21 March, and 1220 is five weeks on, 18 April.
    /// </summary>
    [Theory]
    [InlineData(1216, 2026, 3, 21)]
    [InlineData(1220, 2026, 4, 18)]
    public void A_draw_not_held_is_pending_on_its_weekly_date(int draw, int y, int m, int d)
    {
        Assert.True(TicketCode.TryParse(Host + draw.ToString("0000") + "q010203040506" + "1", out var ticket));
        var result = TicketCheck.Check(ticket, Draws.Real());
        Assert.True(result.IsPending);
        Assert.Empty(result.Games);
        Assert.Equal(new DateOnly(y, m, d), result.DrawDate);
        // With no draw list at all the date must still come out, since it is computed from the
        // draw number.
        Assert.Equal(new DateOnly(y, m, d), TicketCheck.Check(ticket, null).DrawDate);
    }

    /// <summary>
    /// Passing null leaves DateOf no list to look a date up in, so the result can only come from
    /// counting weeks. The formatted text must equal the stored drwNoDate exactly.
    /// </summary>
    [Fact]
    public void Every_real_draw_is_dated_by_the_weekly_rule()
    {
        // The pending date counts weeks; it holds for every draw held, so it holds for the next one too.
        foreach (var d in Draws.Real())
            Assert.Equal(d.drwNoDate, TicketCheck.DateOf(d.drwNo, null).ToString("yyyy-MM-dd"));
    }
}
