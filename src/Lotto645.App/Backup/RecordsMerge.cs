using Lotto645.App.Data;

namespace Lotto645.App.Backup;

/// <summary>
/// Puts imported sets and tickets into the kept ones. A set the list holds already (the same numbers kept at
/// the same time) is kept once, as is a ticket the list holds (the same draw and the same played rows, as a
/// scanned ticket is kept once). What is new goes in by its time, so each list stays newest first.
/// </summary>
public static class RecordsMerge
{
    public static MergeResult Into(CHistoryData data, CsvImport import)
    {
        int added = 0, duplicates = 0;
        var lists = new[]
        {
            data.SaveDataList ??= new List<CSimulData>(),
            data.SaveDataList_Daily ??= new List<CSimulData>(),
            data.SaveDataList_Search ??= new List<CSimulData>(),
        };
        foreach (var (kind, set) in import.Sets)
        {
            var list = lists[kind];
            if (list.Exists(s => SameSet(s, set))) { duplicates++; continue; }
            InsertByTime(list, set, s => s.mTime);
            added++;
        }
        var tickets = data.SaveDataList_Ticket ??= new List<CTicketData>();
        foreach (var (ticket, rows) in import.Tickets)
        {
            if (tickets.Exists(t => SameTicket(t, ticket))) { duplicates += rows; continue; }
            InsertByTime(tickets, ticket, t => t.mTime);
            added += rows;
        }
        return new MergeResult(added, duplicates, import.Bad.Count);
    }

    /// <summary>The same numbers (in any order) kept at the same second.</summary>
    public static bool SameSet(CSimulData? a, CSimulData b) =>
        a?.Num_Array is { Length: 6 } x && b.Num_Array is { Length: 6 } y
        && x.Order().SequenceEqual(y.Order())
        && KoreanTime.TryParse(a.mTime, out var ta) && KoreanTime.TryParse(b.mTime, out var tb) && ta == tb;

    public static bool SameTicket(CTicketData? a, CTicketData b) =>
        a?.ToTicket() is { } x && b.ToTicket() is { } y && x.Draw == y.Draw && x.PlayedGames().SequenceEqual(y.PlayedGames());

    private static void InsertByTime<T>(List<T> list, T item, Func<T, string?> time)
    {
        var at = KoreanTime.ParseOr(time(item), DateTime.MinValue);
        int i = list.FindIndex(e => KoreanTime.ParseOr(time(e), DateTime.MinValue) < at);
        list.Insert(i < 0 ? list.Count : i, item);
    }
}
