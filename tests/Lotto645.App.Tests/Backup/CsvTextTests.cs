using System.Text;
using Lotto645.App.Backup;

namespace Lotto645.App.Tests.Backup;

/// <summary>Comma-separated text both ways: what a field holds comes back whole, whatever the line ends and the mark at the start.</summary>
public class CsvTextTests
{
    /// <summary>Fields that need quoting and fields that do not, in one record each.</summary>
    public static TheoryData<string[]> Records() => new()
    {
        new[] { "추첨기 번호", "1215", "", "3,11,19,27,38,45" },
        new[] { "따옴표 \"하나\"", "\"", "\"\"", "끝에\"" },
        new[] { "쉼표, 그리고 줄\r\n바꿈", "줄\n바꿈만", "앞 공백 ", " 뒤 공백" },
        new[] { "", "", "" },
        new[] { "한 칸" },
        new[] { "😀 이모지와 한자 漢字", "탭\t문자", "," },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_written_and_read_back_holds_the_same_fields_with_either_line_end_and_with_or_without_the_mark(string[] fields)
    {
        // A header row and a last row around it, so the record's own line ends and numbering are weighed too.
        string text = CsvText.Row(["a", "b"]) + CsvText.Row(fields) + CsvText.Row(["마지막", "행"]);
        // As written (CRLF), with the mark, with every CRLF made LF (a field's own CRLF too), without the last line end.
        var variants = new (string Text, Func<string, string> Field)[]
        {
            (text, f => f),
            ("\uFEFF" + text, f => f),
            (text.Replace("\r\n", "\n"), f => f.Replace("\r\n", "\n")),
            ("\uFEFF" + text.Replace("\r\n", "\n"), f => f.Replace("\r\n", "\n")),
            (text[..^2], f => f),
        };
        foreach (var (variant, field) in variants)
        {
            var read = CsvText.Parse(variant, out int? unclosed);
            Assert.Null(unclosed);
            Assert.Equal(3, read.Count);
            Assert.Equal(new[] { "a", "b" }, read[0].Fields);
            Assert.Equal(fields.Select(field), read[1].Fields);
            Assert.Equal(new[] { "마지막", "행" }, read[2].Fields);
            // Rows are numbered as a spreadsheet shows them: by the line each record starts on.
            int breaks = fields.Sum(f => f.Count(c => c == '\n'));
            Assert.Equal(new[] { 1, 2, 3 + breaks }, read.Select(r => r.Number));
        }
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("그는 \"안녕\"이라 했다", "\"그는 \"\"안녕\"\"이라 했다\"")]
    [InlineData("줄\n바꿈", "\"줄\n바꿈\"")]
    [InlineData("캐리지\r", "\"캐리지\r\"")]
    public void Only_a_field_with_a_comma_quote_or_line_break_is_quoted_and_its_quotes_doubled(string field, string written)
    {
        Assert.Equal(written, CsvText.Field(field));
    }

    [Theory]
    // text, records' first fields, their row numbers, where an open quote began (0: none)
    [InlineData("a\n\nb\n", "a|b", "1|3", 0)]
    [InlineData("a\r\n\r\n\r\nb", "a|b", "1|4", 0)]
    [InlineData("a\rb\r", "a|b", "1|2", 0)]
    [InlineData("h\n\"열린 따옴표,\n끝까지", "h", "1", 2)]
    [InlineData("\"x\"뒤,y\n", "x뒤", "1", 0)]
    public void Blank_lines_hold_no_record_but_are_counted_and_an_unclosed_quote_is_said_where_it_began(string text, string firsts, string numbers, int unclosedAt)
    {
        var read = CsvText.Parse(text, out int? unclosed);
        Assert.Equal(firsts.Split('|'), read.Select(r => r.Fields[0]));
        Assert.Equal(numbers.Split('|').Select(int.Parse), read.Select(r => r.Number));
        Assert.Equal(unclosedAt == 0 ? null : unclosedAt, unclosed);
    }

    [Fact]
    public void The_file_bytes_start_with_the_UTF8_mark_and_read_back_as_the_Korean_text()
    {
        byte[] bytes = RecordsCsv.Encode("목록,번호\r\n");
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var text = new UTF8Encoding(false, true).GetString(bytes);
        Assert.Equal("목록", CsvText.Parse(text, out _)[0].Fields[0]);
    }
}
