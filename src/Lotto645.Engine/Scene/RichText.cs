/*
 * Splits label text into runs in one left-to-right scan, keeping the open colours on a stack so
 * that a closing tag restores the enclosing one.
 */
using System.Text;

namespace Lotto645.Engine.Scene;

public readonly record struct TextRun(string Text, Color? Color);

/// <summary>The colour markup of labels: &lt;color=#RRGGBB&gt;…&lt;/color&gt;, nestable. Other text is literal.</summary>
public static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var stack = new Stack<Color>();
        var sb = new StringBuilder();
        int i = 0;
        // Must run before each push or pop, since the pending text belongs to the colour on top at
        // that moment; null means no tag is open.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), stack.Count > 0 ? stack.Peek() : null));
            sb.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)
                        && Color.TryParse(tag[6..].Trim('"', '\''), out var c))
                    {
                        Flush();
                        stack.Push(c);
                        i = close + 1;
                        continue;
                    }
                    // A closing tag with nothing open, like an unknown tag or unreadable colour,
                    // falls through and its '<' is kept as text.
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Flush();
                        stack.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        // Emits the tail; a colour left unclosed simply lasts to the end.
        Flush();
        return runs;
    }

    public static string Plain(string text)
    {
        // Without '<' there can be no tag, so the same string is returned unparsed.
        if (text.IndexOf('<') < 0) return text;
        return string.Concat(Parse(text).Select(r => r.Text));
    }
}
