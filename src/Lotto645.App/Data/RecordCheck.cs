namespace Lotto645.App.Data;

/// <summary>
/// What a stored record can hold when this app wrote it, so a file of the right shape with impossible values
/// in it (hand-edited, damaged, written by something else) is not taken on trust. A set is six different
/// numbers from 1 to 45 with the time it was saved; a kept ticket is a draw, one to five rows the ticket's
/// code allows and the time it was scanned; a draw is six different numbers and a bonus from 1 to 45.
/// </summary>
public static class RecordCheck
{
    /// <summary>How many entries of a record were dropped: impossible ones by kind, and blank ones (nothing in them).</summary>
    public readonly record struct Dropped(int Sets, int Tickets, int Blank)
    {
        public int Impossible => Sets + Tickets;
        public bool Any => Impossible + Blank > 0;
    }

    public static bool IsPossibleSet(int[]? numbers)
    {
        if (numbers is not { Length: 6 }) return false;
        ulong seen = 0;
        foreach (int n in numbers)
        {
            if (n < TicketCode.MinNumber || n > TicketCode.MaxNumber) return false;
            ulong bit = 1UL << n;
            if ((seen & bit) != 0) return false;
            seen |= bit;
        }
        return true;
    }

    /// <summary>
    /// A stamp that reads as a time (in any form <see cref="KoreanTime.TryParse"/> takes, older writers' included).
    /// A missing or null time reads as the blank stamp of year 1, where no clock the app runs by ever stood: the
    /// app's own saves always stamp the time of the save.
    /// </summary>
    public static bool IsPossibleStamp(string? time) => KoreanTime.TryParse(time, out var t) && t.Year > 1;

    public static bool IsPossible(CSimulData? set) => set != null && IsPossibleSet(set.Num_Array) && IsPossibleStamp(set.mTime);

    /// <summary>An entry that holds nothing (no numbers, no time), as a null in every field reads: nothing is lost by dropping it.</summary>
    public static bool IsBlank(CSimulData? set) =>
        set == null || (set.Num_Array == null || Array.TrueForAll(set.Num_Array, n => n == 0)) && IsBlankStamp(set.mTime);

    /// <summary>A ticket whose every row reads back as the ticket's code allows it, with at least one played row.</summary>
    public static bool IsPossible(CTicketData? ticket) =>
        ticket is { drwNo: >= 1 and <= 9999, Games.Count: >= 1 and <= TicketCode.MaxGames }
        && ticket.ToTicket() is { } back && back.Games.Count == ticket.Games.Count
        && IsPossibleStamp(ticket.mTime);

    public static bool IsBlank(CTicketData? ticket) =>
        ticket == null || ticket.drwNo == 0 && ticket.Games is null or { Count: 0 } && IsBlankStamp(ticket.mTime);

    /// <summary>A draw that can have been drawn: a draw number from 1, six numbers and a bonus, all different, from 1 to 45.</summary>
    public static bool IsPossible(in CLottoData d)
    {
        if (d.drwNo < 1) return false;
        ulong seen = 0;
        foreach (int n in stackalloc int[] { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6, d.bnusNo })
        {
            if (n < TicketCode.MinNumber || n > TicketCode.MaxNumber) return false;
            ulong bit = 1UL << n;
            if ((seen & bit) != 0) return false;
            seen |= bit;
        }
        return true;
    }

    public static bool IsBlank(in CLottoData d) => d == new CLottoData();

    /// <summary>Removes the impossible and the blank entries from every list of the saved sets and tickets.</summary>
    public static Dropped DropImpossible(CHistoryData data)
    {
        int sets = 0, tickets = 0, blank = 0;
        foreach (var list in new[] { data.SaveDataList, data.SaveDataList_Daily, data.SaveDataList_Search })
            if (list != null) Drop(list, IsPossible, IsBlank, ref sets, ref blank);
        if (data.SaveDataList_Ticket != null) Drop(data.SaveDataList_Ticket, IsPossible, IsBlank, ref tickets, ref blank);
        return new Dropped(sets, tickets, blank);
    }

    /// <summary>Removes the impossible and the blank draws from a stored history; the draws are counted as sets.</summary>
    public static Dropped DropImpossible(List<CLottoData> draws)
    {
        int impossible = 0, blank = 0;
        Drop(draws, d => IsPossible(d), d => IsBlank(d), ref impossible, ref blank);
        return new Dropped(impossible, 0, blank);
    }

    private static void Drop<T>(List<T> list, Func<T, bool> possible, Func<T, bool> isBlank, ref int impossible, ref int blank)
    {
        int b = 0, i = 0;
        list.RemoveAll(e =>
        {
            if (possible(e)) return false;
            if (isBlank(e)) b++;
            else i++;
            return true;
        });
        impossible += i;
        blank += b;
    }

    private static bool IsBlankStamp(string? time) => time == null || time == KoreanTime.Earliest;
}
