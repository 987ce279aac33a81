namespace Lotto645.App.Data;

/// <summary>
/// A kept ticket: its draw, its rows as printed (kind letter and six numbers, zeros on an unplayed row) and the
/// local time it was scanned. The ticket's serial is not kept: it is the key to the prize and stays on paper.
/// </summary>
public class CTicketData
{
    public int drwNo;
    public List<CTicketGameData> Games;
    public string mTime;

    public CTicketData()
    {
        drwNo = 0;
        Games = new List<CTicketGameData>();
        mTime = KoreanTime.Earliest;
    }

    public static CTicketData From(LottoTicket ticket, DateTime scanned) => new()
    {
        drwNo = ticket.Draw,
        Games = ticket.Games.Select(g => new CTicketGameData { Kind = g.Kind.ToString(), Num_Array = (int[])g.Numbers.Clone() }).ToList(),
        mTime = KoreanTime.Format(scanned),
    };

    /// <summary>The ticket again, with the rows a damaged file left unreadable dropped; null when no played row is left.</summary>
    public LottoTicket? ToTicket()
    {
        var games = new List<TicketGame>();
        foreach (var g in Games ?? [])
        {
            if (g?.Kind is not { Length: 1 } kind || g.Num_Array is not { Length: 6 } numbers) continue;
            if (kind[0] == TicketGame.Unplayed)
            {
                if (Array.TrueForAll(numbers, n => n == 0)) games.Add(new TicketGame(TicketGame.Unplayed, new int[6]));
                continue;
            }
            // A played row is checked as the code's own rows are: one rule for what a row may hold.
            string row = kind + string.Concat(numbers.Select(n => n is >= 0 and <= 99 ? n.ToString("00") : "xx"));
            if (TicketCode.TryParseValue("0001" + row + "0", out var one)) games.Add(one.Games[0]);
        }
        if (drwNo is < 1 or > 9999 || !games.Exists(g => g.IsPlayed)) return null;
        return new LottoTicket(drwNo, games, "");
    }

    /// <summary>
    /// The same ticket: the same draw and the same played rows in the same order. How a row was marked (its kind
    /// letter) and the blank rows between do not count, so a ticket typed in by hand meets its scanned self.
    /// </summary>
    public bool SameAs(LottoTicket ticket) =>
        ToTicket() is { } mine && mine.Draw == ticket.Draw
        && PlayedNumbers(mine).SequenceEqual(PlayedNumbers(ticket), NumbersComparer.Instance);

    private static IEnumerable<int[]> PlayedNumbers(LottoTicket t) => t.PlayedGames().Select(g => g.Game.Numbers);

    private sealed class NumbersComparer : IEqualityComparer<int[]>
    {
        public static readonly NumbersComparer Instance = new();
        public bool Equals(int[]? a, int[]? b) => a.AsSpan().SequenceEqual(b);
        public int GetHashCode(int[] a) => a.Length;
    }
}

/// <summary>One row of a kept ticket.</summary>
public class CTicketGameData
{
    public string Kind;
    public int[] Num_Array;

    public CTicketGameData()
    {
        Kind = "";
        Num_Array = new int[6];
    }
}
