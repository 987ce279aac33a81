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
        int i = NextToEscape(text, 0);
        if (i < 0) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        while (i >= 0)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
            int next = NextToEscape(text, i + 1);
            sb.Append(text, i + 1, (next < 0 ? text.Length : next) - i - 1);
            i = next;
        }
        return sb.ToString();
    }

    // Printable ASCII is skipped in wide steps (the full draw list is logged whole, over a megabyte, in the
    // frame it comes); any other text is looked at one character at a time until printable ASCII again.
    private static int NextToEscape(string text, int from)
    {
        var s = text.AsSpan();
        while (from < s.Length)
        {
            int k = s[from..].IndexOfAnyExcept(Plain);
            if (k < 0) return -1;
            for (from += k; from < s.Length && !Plain.Contains(s[from]); from++)
                if (NeedsEscape(s[from])) return from;
        }
        return -1;
    }

    private static readonly SearchValues<char> Plain =
        SearchValues.Create(Enumerable.Range(' ', '~' - ' ' + 1).Select(c => (char)c).Where(c => c != '\\').ToArray());

    // C0, DEL, C1 and the line and paragraph separators, which some viewers also break lines at.
    private static bool NeedsEscape(char c) =>
        c < 0x20 || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029' || c == '\\';
}
