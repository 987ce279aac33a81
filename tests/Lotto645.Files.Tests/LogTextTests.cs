/*
 * Checks LogText.Escape, which turns control characters and the two Unicode line separators into
 * visible escapes so that outside text cannot start a new log line. One test pairs inputs with
 * exact outputs, the other moves a newline through a longer text to cover block edges and the
 * tail.
 */
namespace Lotto645.Files.Tests;

public sealed class LogTextTests
{
    /// <summary>
    /// Together 31 characters: three full blocks of eight and a tail of seven.
    /// </summary>
    private static readonly string Run15 = new('a', 15), Run16 = new('b', 16);

    /// <summary>
    /// A backslash is itself doubled, so a typed \n in the input stays distinct from an escaped
    /// newline.
    /// </summary>
    [Theory]
    [InlineData("plain text 그대로", "plain text 그대로")]
    [InlineData("https://a.kr/x\nINFO  forged line", "https://a.kr/x\\nINFO  forged line")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("HTTP/1.1 400 \u001b[31mred\u0007", "HTTP/1.1 400 \\u001b[31mred\\u0007")]
    [InlineData("del\u007f c1\u0085 ls\u2028 ps\u2029", "del\\u007f c1\\u0085 ls\\u2028 ps\\u2029")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("a forged escape \\n stays readable", "a forged escape \\\\n stays readable")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("\0id", "\\u0000id")]
    [InlineData("\nfirst and last\n", "\\nfirst and last\\n")]
    [InlineData("edges \u001f \u0020 \u007e \u009f \u00a0 \u2027 \u202a", "edges \\u001f \u0020 \u007e \\u009f \u00a0 \u2027 \u202a")]
    public void Outside_text_is_logged_with_its_control_characters_escaped(string? text, string logged)
    {
        Assert.Equal(logged, LogText.Escape(text));
        Assert.DoesNotContain(LogText.Escape(text), c => char.IsControl(c) || c is '\u2028' or '\u2029');
    }

    /// <summary>The scan goes eight characters at a time: escapes on either side of a block's edge and in the short tail.</summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void Escapes_are_found_wherever_they_stand_in_a_long_text(int at)
    {
        string text = Run15 + Run16;
        // With at = 16 the newline opens the third block, and U+0085 lands at index 32, alone in
        // the tail.
        string broken = text[..at] + "\n" + text[at..] + "\u0085";
        Assert.Equal(text[..at] + "\\n" + text[at..] + "\\u0085", LogText.Escape(broken));
        // Text with nothing to escape must come back as the same instance, not an equal copy.
        Assert.Same(text, LogText.Escape(text));
    }
}
