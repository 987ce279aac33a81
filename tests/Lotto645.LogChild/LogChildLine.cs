using System.Globalization;

namespace Lotto645.LogChild;

/// <summary>The lines the writers log: each one's length and letters follow from its writer and number.</summary>
public static class LogChildLine
{
    /// <summary>Every so many lines one longer than a pipe's atomic write (4096 bytes), which must land whole all the same.</summary>
    public const int LongEvery = 97;

    public static string Text(string writer, int i) =>
        string.Create(CultureInfo.InvariantCulture, $"{writer} {i} ") + new string(Letter(writer, i), Length(i));

    public static int Length(int i) => i % LongEvery == 0 ? 9_000 : 20 + i * 37 % 300;

    public static char Letter(string writer, int i) => (char)('a' + (i + writer[0]) % 26);
}
