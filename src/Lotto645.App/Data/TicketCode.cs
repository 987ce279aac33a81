using System.Diagnostics.CodeAnalysis;

namespace Lotto645.App.Data;

/// <summary>One row of a 6/45 ticket: its kind letter (<c>m</c> manual, <c>q</c> automatic, <c>n</c> unplayed, others
/// for other played kinds) and its six numbers in ascending order, all 0 on an unplayed row.</summary>
public sealed record TicketGame(char Kind, int[] Numbers)
{
    public const char Unplayed = 'n';

    public bool IsPlayed => Kind != Unplayed;

    /// <summary>"A" to "E": a row's letter on the ticket is its place among the rows.</summary>
    public static string Label(int row) => ((char)('A' + row)).ToString();

    public bool Equals(TicketGame? other) =>
        other is not null && Kind == other.Kind && Numbers.AsSpan().SequenceEqual(other.Numbers);

    public override int GetHashCode()
    {
        var h = new HashCode();
        h.Add(Kind);
        foreach (int n in Numbers) h.Add(n);
        return h.ToHashCode();
    }
}

/// <summary>What a ticket's QR code carries: the draw, its rows in printed order, and the ticket's serial.</summary>
public sealed record LottoTicket(int Draw, IReadOnlyList<TicketGame> Games, string Serial)
{
    public IEnumerable<(int Row, TicketGame Game)> PlayedGames()
    {
        for (int i = 0; i < Games.Count; i++)
            if (Games[i].IsPlayed) yield return (i, Games[i]);
    }
}

/// <summary>
/// Reads a 6/45 ticket from the web address in its QR code. The query value <c>v</c> is the draw as four digits,
/// one to five rows of a letter and six two-digit numbers, then the serial's digits. Anything that does not have
/// exactly that shape is not a ticket: the caller then treats the text as any other code.
/// </summary>
public static class TicketCode
{
    public const int DrawDigits = 4;
    public const int GameLength = 13;
    public const int MaxGames = 5;
    public const int MinNumber = 1, MaxNumber = 45;

    public static bool TryParse(string? text, [NotNullWhen(true)] out LottoTicket? ticket)
    {
        ticket = null;
        if (text is null || text.Length > 2048) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (QueryValue(uri.Query, "v") is not { } v) return false;
        return TryParseValue(v, out ticket);
    }

    /// <summary>The ticket in a <c>v</c> value alone.</summary>
    public static bool TryParseValue(string v, [NotNullWhen(true)] out LottoTicket? ticket)
    {
        ticket = null;
        if (v.Length < DrawDigits + GameLength + 1) return false;
        if (!AllDigits(v.AsSpan(0, DrawDigits))) return false;
        int draw = int.Parse(v.AsSpan(0, DrawDigits));
        if (draw < 1) return false;

        var games = new List<TicketGame>(MaxGames);
        int at = DrawDigits;
        // A row starts with a letter and the serial with a digit, so where the rows end is never in doubt.
        while (at < v.Length && IsAsciiLetter(v[at]))
        {
            if (games.Count == MaxGames || at + GameLength > v.Length) return false;
            if (!TryParseGame(v.AsSpan(at, GameLength), out var game)) return false;
            games.Add(game);
            at += GameLength;
        }
        if (!games.Exists(g => g.IsPlayed)) return false;
        var serial = v.AsSpan(at);
        if (serial.IsEmpty || !AllDigits(serial)) return false;

        ticket = new LottoTicket(draw, games, serial.ToString());
        return true;
    }

    private static bool TryParseGame(ReadOnlySpan<char> row, [NotNullWhen(true)] out TicketGame? game)
    {
        game = null;
        char kind = row[0];
        if (kind is < 'a' or > 'z') return false;
        var digits = row[1..];
        if (!AllDigits(digits)) return false;
        var numbers = new int[6];
        for (int i = 0; i < 6; i++) numbers[i] = (digits[2 * i] - '0') * 10 + (digits[2 * i + 1] - '0');

        if (kind == TicketGame.Unplayed)
        {
            if (Array.Exists(numbers, n => n != 0)) return false;
        }
        else
        {
            for (int i = 0; i < 6; i++)
            {
                if (numbers[i] < MinNumber || numbers[i] > MaxNumber) return false;
                // Ascending also rules out repeats.
                if (i > 0 && numbers[i] <= numbers[i - 1]) return false;
            }
        }
        game = new TicketGame(kind, numbers);
        return true;
    }

    /// <summary>The value of the one parameter <paramref name="name"/>; null when it is missing or given twice.</summary>
    private static string? QueryValue(string query, string name)
    {
        string? found = null;
        foreach (var part in query.TrimStart('?').Split('&'))
        {
            int eq = part.IndexOf('=');
            if (eq < 0 || part[..eq] != name) continue;
            if (found != null) return null;
            found = Uri.UnescapeDataString(part[(eq + 1)..]);
        }
        return found;
    }

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
            if (c is < '0' or > '9') return false;
        return true;
    }

    private static bool IsAsciiLetter(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
}
