using System.Globalization;
using System.Text;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Reminders;
using Lotto645.App.Saved;

namespace Lotto645.App.Backup;

/// <summary>
/// The kept sets and tickets as a spreadsheet: one row a set, UTF-8 with a byte order mark (so spreadsheet
/// programs read the Korean), CRLF line ends and RFC 4180 quoting. Columns: 목록 (the list, by its name in 내 번호),
/// 회차 (a ticket's draw; for a set the draw it was kept for, the first whose sales were still open), 게임 (a
/// ticket's row, A to E), 방식 (자동 or 수동, or the row's letter as the ticket's code gives it), 번호 (six numbers
/// as "3,11,19,27,38,45"), 시각 (when it was kept), 등수 (1등 to 5등 or 낙첨 once the draw is known).
/// Reading matches columns by their header, so added or moved columns do no harm; 회차 and 등수 of a set are
/// worked out again rather than read.
/// </summary>
public static class RecordsCsv
{
    public const string ListColumn = "목록", DrawColumn = "회차", GameColumn = "게임", KindColumn = "방식",
        NumbersColumn = "번호", TimeColumn = "시각", RankColumn = "등수";

    public static readonly string[] Columns = { ListColumn, DrawColumn, GameColumn, KindColumn, NumbersColumn, TimeColumn, RankColumn };

    /// <summary>The list of the kept tickets; the three lists of sets come before it.</summary>
    public const int TicketKind = 3;

    public const string Automatic = "자동", Manual = "수동", NotDrawn = "낙첨";

    /// <summary>Every file this app writes starts so, and the newest such CSV is the one an import takes.</summary>
    public const string FilePrefix = "lotto645-";

    public static string FileName(DateTime now) =>
        FilePrefix + "numbers-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".csv";

    private static readonly UTF8Encoding WithBom = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>The file's bytes: the byte order mark, then the text.</summary>
    public static byte[] Encode(string text) => [.. WithBom.GetPreamble(), .. WithBom.GetBytes(text)];

    public static string ListName(int kind) => SavedNumbersScene.KindTitles[kind];

    public static string RankText(int rank) => rank is >= 1 and <= 5 ? rank.ToString(CultureInfo.InvariantCulture) + "등" : NotDrawn;

    /// <summary>
    /// The draw a set kept at <paramref name="kept"/> (local time in <paramref name="zone"/>) was for: the first
    /// whose sales had not closed, as the result reminder counts it.
    /// </summary>
    public static int DrawFor(DateTime kept, TimeZoneInfo zone) => DrawResultSummary.LastClosedDraw(ResultCalendar.Instant(kept, zone)) + 1;

    // ---- writing ----

    public static string Write(CHistoryData data, IReadOnlyList<CLottoData>? history, TimeZoneInfo zone)
    {
        var draws = new Dictionary<int, CLottoData>();
        foreach (var d in history ?? []) draws.TryAdd(d.drwNo, d);
        var text = new StringBuilder();
        text.Append(CsvText.Row(Columns));
        var lists = new[] { data.SaveDataList, data.SaveDataList_Daily, data.SaveDataList_Search };
        for (int kind = 0; kind < lists.Length; kind++)
            foreach (var set in lists[kind] ?? [])
            {
                if (!RecordCheck.IsPossible(set)) continue;
                KoreanTime.TryParse(set.mTime, out var kept);
                int draw = DrawFor(kept, zone);
                string rank = draws.TryGetValue(draw, out var held) ? RankText(RankIn(set.Num_Array, held)) : "";
                text.Append(CsvText.Row([ListName(kind), Count(draw), "", "", Numbers(set.Num_Array), KoreanTime.Format(kept), rank]));
            }
        var historyList = history?.ToList();
        foreach (var kept in data.SaveDataList_Ticket ?? [])
        {
            if (!RecordCheck.IsPossible(kept) || kept.ToTicket() is not { } ticket) continue;
            KoreanTime.TryParse(kept.mTime, out var scanned);
            var result = TicketCheck.Check(ticket, historyList);
            foreach (var (row, game) in ticket.PlayedGames())
            {
                string rank = result.IsPending ? "" : RankText(result.Games.FirstOrDefault(g => g.Row == row)?.Rank ?? 0);
                text.Append(CsvText.Row([ListName(TicketKind), Count(ticket.Draw), TicketGame.Label(row), KindText(game.Kind),
                    Numbers(game.Numbers), KoreanTime.Format(scanned), rank]));
            }
        }
        return text.ToString();
    }

    /// <summary>How many rows <see cref="Write"/> gives: the possible sets and every played row of the possible tickets.</summary>
    public static int RowCount(CHistoryData data) =>
        new[] { data.SaveDataList, data.SaveDataList_Daily, data.SaveDataList_Search }.Sum(l => l?.Count(RecordCheck.IsPossible) ?? 0)
        + (data.SaveDataList_Ticket ?? []).Where(RecordCheck.IsPossible).Sum(t => t.ToTicket()?.PlayedGames().Count() ?? 0);

    private static int RankIn(int[] set, in CLottoData d)
    {
        var main = new[] { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6 };
        return RankEvaluator.RankOf(set.Count(n => Array.IndexOf(main, n) >= 0), Array.IndexOf(set, d.bnusNo) >= 0);
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Numbers(IEnumerable<int> numbers) => string.Join(",", numbers.Select(Count));

    private static string KindText(char kind) => kind switch
    {
        'q' => Automatic,
        'm' => Manual,
        _ => kind.ToString(),
    };

    // ---- reading ----

    public static CsvImport Read(string text)
    {
        var records = CsvText.Parse(text, out int? unclosedAt);
        if (records.Count == 0 || !IsHeader(records[0].Fields))
            return new CsvImport { Refused = $"머리글({ListColumn}, {NumbersColumn}, {TimeColumn} 열)이 없어 이 앱의 CSV가 아니에요" };
        var header = records[0].Fields.Select(f => f.Trim()).ToList();
        int Col(string name) => header.IndexOf(name);
        int list = Col(ListColumn), numbers = Col(NumbersColumn), time = Col(TimeColumn), draw = Col(DrawColumn), game = Col(GameColumn), kindCol = Col(KindColumn);

        var import = new CsvImport();
        // The rows of one ticket share its draw and its time; they are put together before the ticket is checked.
        var tickets = new Dictionary<(int Draw, DateTime Time), (SortedDictionary<int, TicketGame> Games, List<int> Rows)>();
        var ticketOrder = new List<(int, DateTime)>();
        foreach (var record in records.Skip(1))
        {
            string Get(int column) => column >= 0 && column < record.Fields.Count ? record.Fields[column].Trim() : "";
            void Bad(string why) => import.Bad.Add(new BadRow(record.Number, why));

            string name = Get(list);
            int kind = Array.IndexOf(SavedNumbersScene.KindTitles, name);
            if (kind < 0)
            {
                Bad(name.Length == 0 ? "목록이 비어 있어요" : $"모르는 목록이에요: {Short(name)}");
                continue;
            }
            if (!TryNumbers(Get(numbers), out var set, out string? why)) { Bad(why); continue; }
            bool readable = KoreanTime.TryParse(Get(time), out var kept);
            if (!readable || !RecordCheck.IsPossibleStamp(KoreanTime.Format(kept)))
            {
                // Year 1 is the stamp of no time at all, as an empty one.
                Bad(Get(time).Length == 0 || readable ? "시각이 비어 있어요" : $"시각을 읽을 수 없어요: {Short(Get(time))}");
                continue;
            }
            if (kind != TicketKind)
            {
                var saved = new CSimulData { Num_Array = set, mTime = KoreanTime.Format(kept) };
                // The same check the records pass at start-up.
                if (!RecordCheck.IsPossible(saved)) { Bad("저장할 수 없는 번호예요"); continue; }
                import.Sets.Add((kind, saved));
                continue;
            }
            if (!int.TryParse(Get(draw), NumberStyles.None, CultureInfo.InvariantCulture, out int drawNo) || drawNo is < 1 or > 9999)
            {
                Bad(Get(draw).Length == 0 ? "티켓의 회차가 비어 있어요" : $"회차를 읽을 수 없어요: {Short(Get(draw))}");
                continue;
            }
            string letter = Get(game).ToUpperInvariant();
            if (letter is not { Length: 1 } || letter[0] is < 'A' or > 'E')
            {
                Bad(letter.Length == 0 ? "티켓의 게임이 비어 있어요" : $"티켓의 게임은 A부터 E까지예요: {Short(Get(game))}");
                continue;
            }
            if (!TryKind(Get(kindCol), out char gameKind)) { Bad($"모르는 방식이에요: {Short(Get(kindCol))}"); continue; }
            Array.Sort(set); // a ticket prints its numbers in ascending order
            var key = (drawNo, kept);
            if (!tickets.TryGetValue(key, out var t))
            {
                t = (new SortedDictionary<int, TicketGame>(), new List<int>());
                tickets.Add(key, t);
                ticketOrder.Add(key);
            }
            int row = letter[0] - 'A';
            if (!t.Games.TryAdd(row, new TicketGame(gameKind, set)))
            {
                Bad($"같은 티켓에 {letter} 게임이 두 번 있어요");
                continue;
            }
            t.Rows.Add(record.Number);
        }
        foreach (var key in ticketOrder)
        {
            var (games, rows) = tickets[key];
            int last = games.Keys.Max();
            var ticket = new CTicketData
            {
                drwNo = key.Item1,
                mTime = KoreanTime.Format(key.Item2),
                // Rows before the last played one that the file does not name were left blank on the ticket.
                Games = Enumerable.Range(0, last + 1).Select(r => games.TryGetValue(r, out var g)
                    ? new CTicketGameData { Kind = g.Kind.ToString(), Num_Array = g.Numbers }
                    : new CTicketGameData { Kind = TicketGame.Unplayed.ToString(), Num_Array = new int[6] }).ToList(),
            };
            if (!RecordCheck.IsPossible(ticket))
            {
                foreach (int r in rows) import.Bad.Add(new BadRow(r, "저장할 수 없는 티켓이에요"));
                continue;
            }
            import.Tickets.Add((ticket, rows.Count));
        }
        if (unclosedAt is { } open) import.Bad.Add(new BadRow(open, "따옴표가 닫히지 않은 채 파일이 끝나요"));
        import.Bad.Sort((a, b) => a.Row.CompareTo(b.Row));
        return import;
    }

    private static bool IsHeader(IReadOnlyList<string> fields)
    {
        var names = fields.Select(f => f.Trim()).ToHashSet();
        return names.Contains(ListColumn) && names.Contains(NumbersColumn) && names.Contains(TimeColumn);
    }

    /// <summary>Six different numbers from 1 to 45, parted by commas or spaces, in the order written.</summary>
    public static bool TryNumbers(string text, out int[] numbers, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? why)
    {
        numbers = [];
        var parts = text.Split([',', ' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 6)
        {
            why = parts.Length == 0 ? "번호가 비어 있어요" : $"번호가 6개가 아니에요 ({Count(parts.Length)}개)";
            return false;
        }
        var read = new int[6];
        for (int i = 0; i < 6; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out read[i]) || read[i] is < 1 or > 45)
            {
                why = $"번호는 1부터 45까지예요: {Short(parts[i])}";
                return false;
            }
        if (read.Distinct().Count() != 6)
        {
            why = "같은 번호가 두 번 있어요";
            return false;
        }
        numbers = read;
        why = null;
        return true;
    }

    private static bool TryKind(string text, out char kind)
    {
        kind = text switch { "" or Manual => 'm', Automatic => 'q', _ => '\0' };
        if (kind != '\0') return true;
        // Any other played kind as the ticket's code writes it: one lower-case letter.
        if (text is { Length: 1 } && text[0] is >= 'a' and <= 'z' && text[0] != TicketGame.Unplayed) kind = text[0];
        return kind != '\0';
    }

    // A reason names what it read, kept short and on one line.
    private static string Short(string s)
    {
        s = s.ReplaceLineEndings(" ");
        return s.Length <= 12 ? s : s[..12].TrimEnd() + "…";
    }
}
