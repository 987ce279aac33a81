using Lotto645.App.Data;

namespace Lotto645.App.Backup;

/// <summary>A row of a CSV that was not taken, by its row number as a spreadsheet shows it, and why.</summary>
public readonly record struct BadRow(int Row, string Reason);

/// <summary>What a CSV of sets and tickets held: the sets by list, the tickets, and the rows that were not taken.</summary>
public sealed class CsvImport
{
    /// <summary>The sets by list kind (0 the ball machine's, 1 the daily, 2 the search list), in file order.</summary>
    public List<(int Kind, CSimulData Set)> Sets { get; } = new();
    /// <summary>The tickets, each with the rows of the file it came from.</summary>
    public List<(CTicketData Ticket, int Rows)> Tickets { get; } = new();
    public List<BadRow> Bad { get; } = new();
    /// <summary>Why the whole file was refused (no header of ours); null when its rows were read.</summary>
    public string? Refused { get; init; }

    public int GoodRows => Sets.Count + Tickets.Sum(t => t.Rows);
}

/// <summary>What merging an import changed: rows added, rows that were kept already, rows refused.</summary>
public readonly record struct MergeResult(int Added, int Duplicates, int Bad)
{
    public int Skipped => Duplicates + Bad;
}
