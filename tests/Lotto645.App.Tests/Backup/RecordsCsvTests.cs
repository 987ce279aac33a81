/*
 * Checks the CSV form of the kept records in both directions, with RecordsCsv.Write,
 * RecordsCsv.Read and the CsvText parser under them. Kept builds the sample records and Ticket one
 * scanned ticket; the Shape overloads turn records or an import into comparable strings, so a
 * round trip is one array comparison. Further tests weigh the columns, the draw and rank of a row
 * against a recount by RankByRule, and the reasons given for rows or files that cannot be read.
 * Seoul, Kept and Ticket are public, and the neighbouring backup tests count on the same sample,
 * so a set more or less there changes their expected numbers too.
 */
using Lotto645.App.Backup;
using Lotto645.App.Data;
using Lotto645.App.Reminders;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Backup;

/// <summary>The kept sets and tickets as a CSV: what is written reads back as the same records, and rows that cannot be a set are named.</summary>
public class RecordsCsvTests
{
    /// <summary>
    /// A fixed nine-hour offset without daylight-saving rules, built here so the tests do not
    /// depend on the time zones installed on the machine.
    /// </summary>
    public static readonly TimeZoneInfo Seoul = TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST");
    private const string Time = "2026. 3. 10. 오후 9:15:00";

    /// <summary>Sets in all three lists and two tickets (one with a blank row inside), as a user keeps them.</summary>
    public static CHistoryData Kept()
    {
        // Times are kept as the text KoreanTime.Format gives, so a set is compared by that text
        // and not by a DateTime.
        CSimulData Set(int[] n, DateTime t) => new() { Num_Array = n, mTime = KoreanTime.Format(t) };
        var t0 = new DateTime(2026, 3, 10, 21, 15, 0);
        // Builds new objects at every call, so a test may delete from or merge into one copy and
        // count on another. The numbers 1 to 6 stand twice in the first list and once in the
        // search list on purpose: another time or another list makes another set. Lists run newest
        // first.
        return new CHistoryData
        {
            SaveDataList = { Set([45, 3, 19, 27, 11, 38], t0), Set([1, 2, 3, 4, 5, 6], t0.AddDays(-1)), Set([1, 2, 3, 4, 5, 6], t0.AddDays(-2)) },
            SaveDataList_Daily = { Set([7, 8, 9, 10, 11, 12], t0.AddHours(3)) },
            SaveDataList_Search = { Set([1, 2, 3, 4, 5, 6], t0) },
            SaveDataList_Ticket =
            {
                Ticket(1215, t0.AddDays(2), ("q", [13, 15, 19, 21, 40, 45]), ("n", [0, 0, 0, 0, 0, 0]), ("m", [2, 4, 6, 8, 10, 12])),
                Ticket(1214, t0.AddDays(-5), ("s", [10, 15, 19, 27, 30, 33])),
            },
        };
    }

    /// <summary>
    /// A row's letter is not stored; its place in Games gives it, so a blank row has to stay in the
    /// list with kind "n" and six zeros. Without it the third row of draw 1215 would move from C to
    /// B.
    /// </summary>
    public static CTicketData Ticket(int draw, DateTime scanned, params (string Kind, int[] Numbers)[] games) => new()
    {
        drwNo = draw,
        mTime = KoreanTime.Format(scanned),
        Games = games.Select(g => new CTicketGameData { Kind = g.Kind, Num_Array = g.Numbers }).ToList(),
    };

    /// <summary>What a user would compare: each list's sets (numbers and time) and each ticket's draw, rows and time.</summary>
    private static string[] Shape(IEnumerable<(int Kind, CSimulData Set)> sets, IEnumerable<CTicketData> tickets) =>
        sets.Select(s => $"{s.Kind}:{string.Join(" ", s.Set.Num_Array)}@{s.Set.mTime}")
            .Concat(tickets.Select(t => $"T{t.drwNo}@{t.mTime}:" + string.Join("/", t.Games.Select(g => g.Kind + string.Join(" ", g.Num_Array)))))
            .ToArray();

    /// <summary>
    /// The index k numbers the lists 0, 1 and 2 in this order, the same numbers an import gives as
    /// the Kind of its sets. Another order here would make equal records look different.
    /// </summary>
    private static string[] Shape(CHistoryData d) => Shape(
        new[] { d.SaveDataList, d.SaveDataList_Daily, d.SaveDataList_Search }.SelectMany((l, k) => l.Select(s => (k, s))), d.SaveDataList_Ticket);

    /// <summary>
    /// An import wraps its tickets with more than the ticket itself; only the ticket is compared.
    /// </summary>
    private static string[] Shape(CsvImport i) => Shape(i.Sets, i.Tickets.Select(t => t.Ticket));

    /// <summary>The written file as a spreadsheet might save it again.</summary>
    public static TheoryData<string, Func<string, string>> Resaves() => new()
    {
        { "as written", t => t },
        { "without the mark", t => t.TrimStart('\uFEFF') },
        { "LF line ends", t => t.Replace("\r\n", "\n") },
        { "without the mark, LF", t => t.TrimStart('\uFEFF').Replace("\r\n", "\n") },
        { "every field quoted", t => string.Concat(CsvText.Parse(t, out _).Select(r => string.Join(",", r.Fields.Select(f => "\"" + f.Replace("\"", "\"\"") + "\"")) + "\r\n")) },
        { "columns moved and a memo column of quotes, commas and line breaks", t => string.Concat(CsvText.Parse(t, out _).Select(r =>
            CsvText.Row(r.Fields.Reverse().Prepend(r.Number == 1 ? "메모" : $"\"{r.Number}번\", 메모,\r\n둘째 줄")))) },
        { "times rewritten as ISO and numbers spaced", t => string.Concat(CsvText.Parse(t, out _).Select(r => CsvText.Row(r.Fields.Select((f, i) =>
            r.Number == 1 ? f : i == 5 ? KoreanTime.ParseOr(f, default).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)
            : i == 4 ? f.Replace(",", ", ") : f)))) },
    };

    /// <summary>
    /// Each resave changes the text but not the records, so one expected shape serves them all. It
    /// shows that Read finds columns by their header and not by their place, and passes over a
    /// column it does not know.
    /// </summary>
    [Theory]
    [MemberData(nameof(Resaves))]
    public void The_kept_records_written_as_CSV_read_back_as_the_same_sets_and_tickets(string resave, Func<string, string> change)
    {
        var kept = Kept();
        // Write gives text, and the mark is put before it by hand below; for a real file
        // RecordsCsv.Encode does that when it makes the bytes.
        string written = RecordsCsv.Write(kept, Draws.Real(), Seoul);
        var read = RecordsCsv.Read(change("\uFEFF" + written));
        Assert.Null(read.Refused);
        // The message carries the resave's name and the rows refused, which a bare count would
        // hide.
        Assert.True(read.Bad.Count == 0, resave + ": " + string.Join("; ", read.Bad));
        // The blank row of the first ticket is not written (no set on it), and comes back in its place.
        Assert.Equal(Shape(kept), Shape(read));
        // Good rows are counted, not records: 3 + 1 + 1 sets and 2 + 1 played ticket rows make 8,
        // though there are only two tickets.
        Assert.Equal(RecordsCsv.RowCount(kept), read.GoodRows);
    }

    [Fact]
    public void The_file_has_the_documented_columns_one_row_a_set_with_the_list_names_of_the_saved_tab()
    {
        var rows = CsvText.Parse(RecordsCsv.Write(Kept(), Draws.Real(), Seoul), out _);
        Assert.Equal(new[] { "목록", "회차", "게임", "방식", "번호", "시각", "등수" }, rows[0].Fields);
        Assert.Equal(new[] { "추첨기 번호", "추첨기 번호", "추첨기 번호", "오늘의 번호", "검색 번호", "티켓", "티켓", "티켓" }, rows.Skip(1).Select(r => r.Fields[0]));
        // The numbers stay in the order they were kept in, here unsorted.
        Assert.Equal("45,3,19,27,11,38", rows[1].Fields[4]);
        // Skipping 6 passes the header and the five sets. The letters come from the place on the
        // ticket, so the row after the blank B is C.
        Assert.Equal(new[] { "A", "C", "A" }, rows.Skip(6).Select(r => r.Fields[2]));
        // Kinds "q" and "m" are written as words, while "s" goes out as the letter itself.
        Assert.Equal(new[] { "자동", "수동", "s" }, rows.Skip(6).Select(r => r.Fields[3]));
        // README documents the same columns.
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // The backticks are part of the match, so a column renamed in code but not in the README
        // fails here.
        foreach (string column in RecordsCsv.Columns) Assert.Contains($"`{column}`", readme);
    }

    private static string RepoRoot()
    {
        // Climbs from the folder the tests run in until one holds the solution file, so the depth
        // of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lotto645.sln"))) return dir.FullName;
        throw new InvalidOperationException("No repository above the test's folder.");
    }

    /// <summary>The published rule, counted here apart from the app.</summary>
    private static string RankByRule(int[] set, CLottoData d)
    {
        var main = Draws.Numbers(d);
        int hits = set.Count(main.Contains);
        // The order of the arms matters: five hits with the bonus must be asked before plain five.
        // The bonus counts nowhere else, so four hits and the bonus are still "4등".
        return hits switch { 6 => "1등", 5 when set.Contains(d.bnusNo) => "2등", 5 => "3등", 4 => "4등", 3 => "5등", _ => "낙첨" };
    }

    [Fact]
    public void Each_rows_draw_and_rank_agree_with_a_recount_over_the_real_history()
    {
        // Sets are kept 1 to 159 hours before the close, less than the 168 hours of a week, so
        // each falls to this weekly draw and not to the one before.
        var history = Draws.Real();
        var data = new CHistoryData();
        var expected = new List<(int Draw, string Rank)>();
        // The fixed seed makes the same sets at every run, so a failure can be repeated.
        var rng = new Random(645);
        foreach (var d in history.Take(40))
        {
            var main = Draws.Numbers(d);
            // The bonus is left out of the fillers as well, or a set built without it could hold
            // it by chance. That leaves 38 numbers.
            var others = Enumerable.Range(1, 45).Where(n => !main.Contains(n) && n != d.bnusNo).OrderBy(_ => rng.Next()).ToArray();
            // Kept a day before the draw's sales closed, Korea time: the set is for that draw.
            var kept = TimeZoneInfo.ConvertTime(DrawResultSummary.SalesClose(d.drwNo).AddHours(-rng.Next(1, 160)), Seoul).DateTime;
            foreach (int hits in new[] { 6, 5, 4, 3, 2 })
                foreach (bool bonus in new[] { false, true })
                {
                    // Six hits leave no room for the bonus, so a draw gives 9 sets and not 10.
                    if (hits == 6 && bonus) continue;
                    // Hits first, then the bonus, then fillers, cut at six: 5 hits with the bonus
                    // need no filler, 2 hits without it take four.
                    var set = main.OrderBy(_ => rng.Next()).Take(hits).Concat(bonus ? [d.bnusNo] : []).Concat(others).Take(6).ToArray();
                    data.SaveDataList.Add(new CSimulData { Num_Array = set, mTime = KoreanTime.Format(kept) });
                    expected.Add((d.drwNo, RankByRule(set, d)));
                }
            if (d.drwNo % 3 == 0)
            {
                // Four hits and two fillers, sorted as a ticket prints them.
                var game = main.Take(4).Concat(others.Take(2)).Order().ToArray();
                data.SaveDataList_Ticket.Add(Ticket(d.drwNo, kept, ("q", game)));
            }
        }
        // A set kept after the newest draw's sales closed waits for the next draw: no rank yet.
        var afterNewest = TimeZoneInfo.ConvertTime(DrawResultSummary.SalesClose(history[0].drwNo).AddMinutes(1), Seoul).DateTime;
        data.SaveDataList.Add(new CSimulData { Num_Array = [1, 2, 3, 4, 5, 6], mTime = KoreanTime.Format(afterNewest) });
        expected.Add((history[0].drwNo + 1, ""));
        // Tickets are expected last, after the sets of the lists, because Write puts their rows
        // there; the comparison below is by position.
        foreach (var t in data.SaveDataList_Ticket)
            expected.Add((t.drwNo, RankByRule(t.Games[0].Num_Array, history.Single(d => d.drwNo == t.drwNo))));

        var rows = CsvText.Parse(RecordsCsv.Write(data, history, Seoul), out _).Skip(1).ToList();
        Assert.Equal(expected.Select(e => $"{e.Draw} {e.Rank}"), rows.Select(r => $"{r.Fields[1]} {r.Fields[6]}"));
        Assert.Contains(rows, r => r.Fields[6] == "2등");
    }

    /// <summary>A row that cannot be a kept set, and what the user is told about it.</summary>
    public static TheoryData<string, string> BadRows() => new()
    {
        { $"없는 목록,,,,\"1,2,3,4,5,6\",{Time},", "모르는 목록이에요: 없는 목록" },
        { $",,,,\"1,2,3,4,5,6\",{Time},", "목록이 비어 있어요" },
        { $"추첨기 번호,,,,\"1,2,3,4,5\",{Time},", "번호가 6개가 아니에요 (5개)" },
        { $"추첨기 번호,,,,\"1,2,3,4,5,6,7\",{Time},", "번호가 6개가 아니에요 (7개)" },
        { $"추첨기 번호,,,,\"1,2,3,4,5,46\",{Time},", "번호는 1부터 45까지예요: 46" },
        { $"추첨기 번호,,,,\"0,2,3,4,5,6\",{Time},", "번호는 1부터 45까지예요: 0" },
        { $"추첨기 번호,,,,\"가,2,3,4,5,6\",{Time},", "번호는 1부터 45까지예요: 가" },
        { $"오늘의 번호,,,,\"1,2,3,4,5,5\",{Time},", "같은 번호가 두 번 있어요" },
        { $"검색 번호,,,,,{Time},", "번호가 비어 있어요" },
        { "검색 번호,,,,\"1,2,3,4,5,6\",,", "시각이 비어 있어요" },
        { "검색 번호,,,,\"1,2,3,4,5,6\",어제 저녁,", "시각을 읽을 수 없어요: 어제 저녁" },
        { "검색 번호,,,,\"1,2,3,4,5,6\",0001. 1. 1. 오전 12:00:00,", "시각이 비어 있어요" },
        { $"티켓,,A,자동,\"1,2,3,4,5,6\",{Time},", "티켓의 회차가 비어 있어요" },
        { $"티켓,천이백,A,자동,\"1,2,3,4,5,6\",{Time},", "회차를 읽을 수 없어요: 천이백" },
        { $"티켓,0,A,자동,\"1,2,3,4,5,6\",{Time},", "회차를 읽을 수 없어요: 0" },
        { $"티켓,1215,F,자동,\"1,2,3,4,5,6\",{Time},", "티켓의 게임은 A부터 E까지예요: F" },
        { $"티켓,1215,,자동,\"1,2,3,4,5,6\",{Time},", "티켓의 게임이 비어 있어요" },
        { $"티켓,1215,A,반자동인가,\"1,2,3,4,5,6\",{Time},", "모르는 방식이에요: 반자동인가" },
        { $"티켓,1215,A,n,\"1,2,3,4,5,6\",{Time},", "모르는 방식이에요: n" },
        { "추첨기 번호", "번호가 비어 있어요" },
        { $"\"아주 긴 목록 이름이 여기에 들어갑니다\",,,,\"1,2,3,4,5,6\",{Time},", "모르는 목록이에요: 아주 긴 목록 이름이…" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_is_skipped_and_named_by_its_row_number_and_why_the_rows_around_it_are_taken(string row, string reason)
    {
        // The first good row holds a memo of two lines, so the bad row starts on line 4 of the file.
        string text = "\uFEFF목록,회차,게임,방식,번호,시각,등수,메모\r\n"
            + $"추첨기 번호,1215,,,\"1,2,3,4,5,6\",{Time},,\"첫 줄\r\n둘째 줄\"\r\n"
            + row + "\r\n"
            + $"티켓,1215,B,수동,\"6,5,4,3,2,1\",{Time},,\r\n";
        var read = RecordsCsv.Read(text);
        // One reason is given for a row even when more is wrong: the row holding only a list name
        // lacks numbers and time, and only the numbers are named. Cells missing at the end count
        // as empty.
        Assert.Equal(new[] { new BadRow(4, reason) }, read.Bad);
        Assert.Equal(2, read.GoodRows);
        // A ticket's numbers are kept in the ascending order the ticket prints them; its row B leaves A blank.
        Assert.Equal(new[] { "n", "m" }, read.Tickets.Single().Ticket.Games.Select(g => g.Kind));
        // Written as 6 down to 1 in the file. Sets of the lists are not sorted this way.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, read.Tickets.Single().Ticket.Games[1].Num_Array);
    }

    [Theory]
    [InlineData("", "머리글")]
    [InlineData("1,2,3\r\n4,5,6\r\n", "머리글")]
    [InlineData("목록,회차\r\n추첨기 번호,1\r\n", "머리글")]
    public void A_file_without_the_header_of_ours_is_refused_whole(string text, string said)
    {
        // The third case names two of our columns and is still refused, since it has none for the
        // numbers or the time.
        var read = RecordsCsv.Read(text);
        Assert.Contains(said, read.Refused);
        Assert.Equal(0, read.GoodRows);
    }

    [Fact]
    public void The_same_game_twice_on_one_ticket_and_a_quote_left_open_are_rows_of_their_own()
    {
        // This header is accepted without the columns for kind and rank, and in another order than
        // Write uses.
        string text = "목록,번호,시각,회차,게임\n"
            + $"티켓,\"1,2,3,4,5,6\",{Time},1215,A\n"
            + $"티켓,\"7,8,9,10,11,12\",{Time},1215,a\n"
            + $"검색 번호,\"1,2,3,4,5,6\",\"{Time}\n";
        var read = RecordsCsv.Read(text);
        Assert.Equal(new[] { new BadRow(3, "같은 티켓에 A 게임이 두 번 있어요"), new BadRow(4, "따옴표가 닫히지 않은 채 파일이 끝나요") }, read.Bad);
        Assert.Equal(1, read.GoodRows);
    }
}
