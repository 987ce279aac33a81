using System.Globalization;
using Lotto645.App.Data;

namespace Lotto645.App.Saved;

/// <summary>
/// The rules of a ticket typed in by hand: a game's numbers as text ("3 11 19 27 30 41" or "3,11,19,27,30,41"),
/// the draws a paper ticket can be for, and the ticket the form keeps, in the shape a scanned ticket has.
/// </summary>
public static class HandTicket
{
    public const int GameSize = 6;
    /// <summary>The kind letter of a game written down by hand: the paper's own kind is not asked.</summary>
    public const char HandKind = 'm';

    public const string BadCharacterText = "숫자와 띄어쓰기, 쉼표만 쓸 수 있어요";
    public const string OutOfRangeText = "1부터 45까지의 번호만 쓸 수 있어요";
    public const string RepeatText = "같은 번호가 두 번 있어요";
    public const string TooManyText = "한 게임은 번호 6개예요";

    /// <summary>
    /// Reads one game: numbers from 1 to 45 split by spaces or commas, each at most once and at most six,
    /// returned in ascending order (fewer than six is a game still being filled). False with a short message
    /// for anything else.
    /// </summary>
    public static bool TryParseGame(string? text, out int[] numbers, out string? error)
    {
        numbers = [];
        error = null;
        var found = new List<int>(GameSize);
        foreach (var part in (text ?? "").Split([' ', ',', '\t', '\u3000', '，'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!part.All(char.IsAsciiDigit))
            {
                error = part.All(c => char.IsAsciiDigit(c) || c == '-') ? OutOfRangeText : BadCharacterText;
                return false;
            }
            // Long runs of digits would overflow an int; any of them is out of range anyway.
            if (part.TrimStart('0').Length > 2 || !int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                || n < TicketCode.MinNumber || n > TicketCode.MaxNumber)
            {
                error = OutOfRangeText;
                return false;
            }
            if (found.Contains(n))
            {
                error = RepeatText;
                return false;
            }
            found.Add(n);
        }
        if (found.Count > GameSize)
        {
            error = TooManyText;
            return false;
        }
        found.Sort();
        numbers = found.ToArray();
        return true;
    }

    /// <summary>A game as the field shows it: "3 11 19 27 30 41".</summary>
    public static string Format(IEnumerable<int> numbers) =>
        string.Join(' ', numbers.Order().Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The draw a ticket bought now is for: the one whose sales are open.</summary>
    public static int ComingDraw(DateTimeOffset now) => Reminders.DrawResultSummary.LastClosedDraw(now) + 1;

    /// <summary>What is wrong with a draw number for a ticket bought by <paramref name="coming"/>'s sales; null when nothing.</summary>
    public static string? DrawError(int draw, int coming) =>
        draw >= 1 && draw <= coming ? null : DrawRangeText(coming);

    public static string DrawRangeText(int coming) =>
        "회차는 1회부터 " + coming.ToString(CultureInfo.InvariantCulture) + "회까지예요";

    /// <summary>"B 게임의 번호 6개를 모두 골라 주세요".</summary>
    public static string UnfinishedText(int game) => TicketGame.Label(game) + " 게임의 번호 6개를 모두 골라 주세요";

    public const string NoGameText = "번호를 한 게임 이상 입력해 주세요";

    /// <summary>
    /// The ticket of the filled games in their order (empty games left out, so the kept ticket's rows are A, B, ...),
    /// or the message of the first game that is not finished; null and <see cref="NoGameText"/> when none is filled.
    /// </summary>
    public static LottoTicket? Build(int draw, IReadOnlyList<int[]> games, out string? error, out int unfinished)
    {
        error = null;
        unfinished = -1;
        var kept = new List<TicketGame>();
        for (int i = 0; i < games.Count; i++)
        {
            var g = games[i];
            if (g.Length == 0) continue;
            if (g.Length != GameSize)
            {
                error = UnfinishedText(i);
                unfinished = i;
                return null;
            }
            kept.Add(new TicketGame(HandKind, g.Order().ToArray()));
        }
        if (kept.Count == 0)
        {
            error = NoGameText;
            return null;
        }
        return new LottoTicket(draw, kept, "");
    }
}
