using System.Text;

namespace Lotto645.App.Backup;

/// <summary>
/// Comma-separated text as RFC 4180 has it: a field holding a comma, a quote or a line break is quoted, its
/// quotes doubled. Reading takes CRLF or LF line ends, quoted line breaks inside a field, and a UTF-8 byte order
/// mark at the start; a record is numbered by where it starts, as a spreadsheet numbers its rows.
/// </summary>
public static class CsvText
{
    public const string LineEnd = "\r\n";

    public static string Field(string value)
    {
        if (value.AsSpan().IndexOfAny(",\"\r\n") < 0) return value;
        return "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    public static string Row(IEnumerable<string> fields) => string.Join(",", fields.Select(Field)) + LineEnd;

    /// <summary>One record: its fields and its number (1 for the first record of the text, the header).</summary>
    public sealed record Record(int Number, IReadOnlyList<string> Fields);

    /// <summary>
    /// The records of <paramref name="text"/>; blank lines hold no record but are counted. A quote left open
    /// to the end drops the record it opened, whose number <paramref name="unclosedAt"/> gives.
    /// </summary>
    public static List<Record> Parse(string text, out int? unclosedAt)
    {
        unclosedAt = null;
        var records = new List<Record>();
        int i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        int row = 1;
        var fields = new List<string>();
        var field = new StringBuilder();
        while (i <= text.Length)
        {
            int start = row;
            fields.Clear();
            bool blank = true;
            while (true)
            {
                field.Clear();
                if (i < text.Length && text[i] == '"')
                {
                    blank = false;
                    i++;
                    while (true)
                    {
                        if (i >= text.Length)
                        {
                            unclosedAt = start;
                            return records;
                        }
                        char c = text[i++];
                        if (c == '"')
                        {
                            if (i < text.Length && text[i] == '"') { field.Append('"'); i++; continue; }
                            break;
                        }
                        if (c == '\n') row++;
                        field.Append(c);
                    }
                    // Anything between the closing quote and the next comma is kept, as spreadsheets do.
                    while (i < text.Length && text[i] is not (',' or '\r' or '\n')) field.Append(text[i++]);
                }
                else
                {
                    while (i < text.Length && text[i] is not (',' or '\r' or '\n')) field.Append(text[i++]);
                    if (field.Length > 0) blank = false;
                }
                fields.Add(field.ToString());
                if (i < text.Length && text[i] == ',')
                {
                    blank = false;
                    i++;
                    continue;
                }
                break;
            }
            // The line's end: CRLF, LF or a lone CR; or the text's end.
            if (i < text.Length && text[i] == '\r') i++;
            if (i < text.Length && text[i] == '\n') i++;
            bool atEnd = i >= text.Length;
            if (!blank) records.Add(new Record(start, fields.ToArray()));
            row++;
            if (atEnd) break;
        }
        return records;
    }
}
