/*
 * Tests how scanned tickets are kept in the history data: the JSON they are written as, the
 * refusal of duplicates, reloading after a restart, and the reading of damaged entries. The JSON
 * tests go straight through RecordJson, while the restart test runs two DataManagerRun instances
 * one after the other over the same root folder. Tickets are made by parsing Code, so these tests
 * also rely on TicketCode.
 */
using System.Text;
using Lotto645.App.Data;

namespace Lotto645.App.Tests.Data;

public class TicketStoreTests
{
    /// <summary>
    /// Two played rows and an unplayed one. The serial is a distinctive digit run so that a test
    /// can search the saved file for it, and the restart test edits the draw and serial by text
    /// replacement, so both must stay literally present here.
    /// </summary>
    private const string Code = "https://m.dhlottery.co.kr/qr.do?method=winQr&v=1215m131519214445q010203040506n000000000000" + "8765432109";
    private static readonly DateTime Stamp = new(2026, 3, 15, 9, 30, 0);

    /// <summary>
    /// This text is compared byte for byte with what the writer produces, so key order, the lack of
    /// spaces and the unescaped Korean time text are all part of the expectation.
    /// </summary>
    private const string WithTickets =
        "{\"SaveDataList\":[{\"Num_Array\":[3,7,12,20,33,41],\"mTime\":\"2026. 12. 23. 오후 10:05:09\"}]," +
        "\"SaveDataList_Daily\":[],\"SaveDataList_Search\":[]," +
        "\"SaveDataList_Ticket\":[{\"drwNo\":1215,\"Games\":[{\"Kind\":\"m\",\"Num_Array\":[13,15,19,21,44,45]},{\"Kind\":\"n\",\"Num_Array\":[0,0,0,0,0,0]}],\"mTime\":\"2026. 3. 15. 오전 9:30:00\"}]}";

    /// <summary>
    /// Asserts the parse here, so a mistyped code fails at once instead of surfacing later as a
    /// null ticket.
    /// </summary>
    private static LottoTicket Ticket(string code = Code)
    {
        Assert.True(TicketCode.TryParse(code, out var t));
        return t;
    }

    [Fact]
    public void Tickets_are_the_fourth_key_and_read_back_byte_for_byte()
    {
        var data = RecordJson.FromJson<CHistoryData>(WithTickets);
        var kept = Assert.Single(data.SaveDataList_Ticket);
        Assert.Equal(1215, kept.drwNo);
        Assert.Equal(new[] { "m", "n" }, kept.Games.Select(g => g.Kind));
        Assert.Equal(Encoding.UTF8.GetBytes(WithTickets), RecordJson.ToUtf8(data));
        // The three lists an older reader knows come first, in their order.
        string json = RecordJson.ToJson(data);
        Assert.True(json.IndexOf("SaveDataList_Search", StringComparison.Ordinal) < json.IndexOf("SaveDataList_Ticket", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty ticket list must be left out when writing, not stored as an empty array; otherwise
    /// a history without tickets would change merely by being loaded and saved.
    /// </summary>
    [Fact]
    public void A_file_without_tickets_loads_as_before_and_is_written_unchanged()
    {
        const string old = "{\"SaveDataList\":[],\"SaveDataList_Daily\":[{\"Num_Array\":[1,2,3,4,5,6],\"mTime\":\"2026. 1. 3. 오전 12:00:01\"}],\"SaveDataList_Search\":[]}";
        var data = RecordJson.FromJson<CHistoryData>(old);
        Assert.Empty(data.SaveDataList_Ticket);
        Assert.Single(data.SaveDataList_Daily);
        Assert.Equal(old, RecordJson.ToJson(data));
    }

    [Fact]
    public void A_ticket_is_kept_once_without_its_serial_and_survives_a_restart()
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            using (var run = new DataManagerRun(root))
            {
                Assert.True(run.Manager.Add_Ticket(Ticket(), Stamp));
                // The same ticket again, and the same rows under another serial: one ticket kept.
                Assert.False(run.Manager.Add_Ticket(Ticket(), Stamp.AddMinutes(1)));
                // A ticket's identity is its draw and its rows. The serial is not stored, so a
                // different one cannot make the ticket new.
                Assert.False(run.Manager.Add_Ticket(Ticket(Code.Replace("8765432109", "1")), Stamp));
                // The same rows for another draw are a different ticket. It goes in at the front,
                // so index 0 is now draw 1214.
                Assert.True(run.Manager.Add_Ticket(Ticket(Code.Replace("v=1215", "v=1214")), Stamp.AddMinutes(2)));
                Assert.Equal(new[] { 1214, 1215 }, run.Manager.Tickets.Select(t => t.drwNo));

                string file = File.ReadAllText(run.HistoryPath);
                Assert.DoesNotContain("8765432109", file);
                Assert.Contains("\"SaveDataList_Ticket\":[{\"drwNo\":1214,", file);
                Assert.Contains("\"mTime\":\"2026. 3. 15. 오전 9:30:00\"", file);
            }
            // The first run is disposed before this one opens the same root, so what it sees can
            // only come from the saved file.
            using (var again = new DataManagerRun(root))
            {
                var kept = again.Manager.Tickets;
                Assert.Equal(2, kept.Count);
                var back = kept[1].ToTicket();
                Assert.NotNull(back);
                Assert.Equal(Ticket().Games, back.Games);
                Assert.True(again.Manager.HasTicket(Ticket()));

                // Index 0 is the newest ticket, draw 1214, so 1215 is the one left.
                again.Manager.Delete_Ticket(0);
                Assert.Equal(1215, Assert.Single(again.Manager.Tickets).drwNo);
                again.Manager.Delete_Tickets_All();
                Assert.Empty(again.Manager.Tickets);
                // Once the last ticket is gone the key itself disappears from the file.
                Assert.DoesNotContain("SaveDataList_Ticket", File.ReadAllText(again.HistoryPath));
            }
        }
        finally { DataManagerRun.DeleteRoot(root); }
    }

    public static TheoryData<string, string> DamagedRows => new()
    {
        // stored rows, the rows read back ("" for no ticket at all)
        { "[{\"Kind\":\"q\",\"Num_Array\":[1,2,3,4,5,6]},{\"Kind\":\"q\",\"Num_Array\":[1,2,3,4,5,46]}]", "q010203040506" },
        { "[{\"Kind\":\"q\",\"Num_Array\":[6,5,4,3,2,1]},{\"Kind\":\"m\",\"Num_Array\":[1,2,3,4,5,6]}]", "m010203040506" },
        { "[{\"Kind\":\"qq\",\"Num_Array\":[1,2,3,4,5,6]},{\"Kind\":\"q\",\"Num_Array\":[1,2,3,4,5]}]", "" },
        { "[{\"Kind\":\"n\",\"Num_Array\":[0,0,0,0,0,0]}]", "" },
        { "[{\"Kind\":\"m\",\"Num_Array\":[1,2,3,4,5,6]},{\"Kind\":\"n\",\"Num_Array\":[0,0,0,0,0,1]},{\"Kind\":\"n\",\"Num_Array\":[0,0,0,0,0,0]}]", "m010203040506 n000000000000" },
        { "[]", "" },
        { "null", "" },
    };

    /// <summary>
    /// Rows are judged one by one: a number of 46, descending numbers, five numbers, a two-letter
    /// kind or an unplayed row with a non-zero number drops that row and keeps the others. If no
    /// played row is left, ToTicket gives null, even when a valid n row remains.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedRows))]
    public void A_damaged_kept_ticket_drops_the_rows_it_cannot_read(string rows, string expected)
    {
        // The entry has no mTime and the other lists are missing, so this also needs loading to
        // accept absent keys.
        var data = RecordJson.FromJson<CHistoryData>("{\"SaveDataList_Ticket\":[{\"drwNo\":1215,\"Games\":" + rows + "}]}");
        var ticket = Assert.Single(data.SaveDataList_Ticket).ToTicket();
        if (expected == "") Assert.Null(ticket);
        else Assert.Equal(expected, string.Join(" ", ticket!.Games.Select(g => g.Kind + string.Concat(g.Numbers.Select(n => n.ToString("00"))))));
    }
}
