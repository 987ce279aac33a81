using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Lotto645.Files;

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

    /// <summary>
    /// Compiles the scan now, for a worker to call at start: it is compiled fully optimised at its first call,
    /// which would otherwise fall in a frame of the main thread.
    /// </summary>
    public static void CompileAhead() =>
        RuntimeHelpers.PrepareMethod(typeof(LogText).GetMethod(nameof(NextToEscape), BindingFlags.NonPublic | BindingFlags.Static)!.MethodHandle);

    // Eight characters at a time: the full draw list is logged whole, over a megabyte, in the frame it comes.
    // Compiled fully optimised at its first call (a short answer's line), so the long one never runs slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NextToEscape(string text, int from)
    {
        var s = MemoryMarshal.Cast<char, ushort>(text.AsSpan());
        if (Vector128.IsHardwareAccelerated)
        {
            var space = Vector128.Create((ushort)0x20);
            var del = Vector128.Create((ushort)0x7f);
            var c1Span = Vector128.Create((ushort)0x21);
            var separators = Vector128.Create((ushort)0x2028);
            var two = Vector128.Create((ushort)2);
            var backslash = Vector128.Create((ushort)'\\');
            for (; from + Vector128<ushort>.Count <= s.Length; from += Vector128<ushort>.Count)
            {
                var v = Vector128.Create(s.Slice(from, Vector128<ushort>.Count));
                var hit = Vector128.LessThan(v, space) | Vector128.LessThan(v - del, c1Span)
                    | Vector128.LessThan(v - separators, two) | Vector128.Equals(v, backslash);
                if (hit != Vector128<ushort>.Zero) break;
            }
        }
        for (; from < s.Length; from++)
            if (NeedsEscape((char)s[from])) return from;
        return -1;
    }

    // C0, DEL, C1 and the line and paragraph separators, which some viewers also break lines at.
    private static bool NeedsEscape(char c) =>
        c < 0x20 || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029' || c == '\\';
}
