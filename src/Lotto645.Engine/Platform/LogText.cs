using System.Buffers;
using System.Globalization;
using System.Text;

namespace Lotto645.Engine.Platform;

/// <summary>Text from outside (answers, codes, files) as it may stand in a log line.</summary>
public static class LogText
{
    /// <summary>
    /// Control characters written as escapes (\n, \r, \t, \u001b…), so outside text can neither forge a
    /// second log line nor send raw bytes to a terminal; a backslash is doubled so the escapes stay readable.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Searched in wide steps: the full draw list is logged whole, over a megabyte, in the frame it comes.
        int i = text.AsSpan().IndexOfAny(Escaped);
        if (i < 0) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            int plain = text.AsSpan(i).IndexOfAny(Escaped);
            if (plain < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, plain);
            i += plain;
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    // C0, DEL, C1 and the line and paragraph separators, which some viewers also break lines at.
    private static readonly SearchValues<char> Escaped = SearchValues.Create(
        Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7f, 0x21)).Select(c => (char)c)
            .Concat(['\u2028', '\u2029', '\\']).ToArray());
}
