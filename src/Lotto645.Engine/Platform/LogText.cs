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
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    // C0, DEL, C1 and the line and paragraph separators, which some viewers also break lines at.
    private static bool NeedsEscape(char c) =>
        c < 0x20 || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029' || c == '\\';
}
