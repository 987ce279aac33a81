namespace Lotto645.Service.Api;

/// <summary>
/// Plain decimal numbers: ASCII digits only. int.TryParse would also take trailing NUL characters
/// ("1215\0"), which the service refuses like any other stray character.
/// </summary>
internal static class PlainDecimal
{
    public static bool TryParse(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        if (text.IsEmpty || text.Length > 10)
            return false;
        long n = 0;
        foreach (var c in text)
        {
            if (c is < '0' or > '9')
                return false;
            n = n * 10 + (c - '0');
        }
        if (n > int.MaxValue)
            return false;
        value = (int)n;
        return true;
    }
}
