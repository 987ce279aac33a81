/*
 * Converts draws to and from JSON, and checks each incoming draw before it becomes a DrawRecord.
 * Both readers go through TryReadOne, which reports the first fault as text. ReadArray, by way of
 * ReadOne, turns that text into an exception that ends the whole import, while ReadOfficial wraps
 * it in an OfficialAnswer, so that a bad answer is an ordinary result for its caller. ReadOfficial
 * also holds the draw against the number asked for and adds the optional totals. The class keeps
 * no state between calls.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Lotto645.Service.Draws;

/// <summary>Reads and writes draws in the keys the app knows (drwNo, drwtNo1..6, drwNoDate, firstWinamnt, firstPrzwnerCo, bnusNo).</summary>
internal static class DrawJson
{
    /// <summary>
    /// The index here is the index in DrawRecord.Numbers, for writing and reading alike, so
    /// changing the order would move numbers to other positions.
    /// </summary>
    static readonly string[] NumberKeys = ["drwtNo1", "drwtNo2", "drwtNo3", "drwtNo4", "drwtNo5", "drwtNo6"];
    const int MaxDateLength = 32;

    public static void Write(Utf8JsonWriter w, DrawRecord d)
    {
        w.WriteStartObject();
        w.WriteNumber("drwNo", d.DrawNo);
        // Numbers must hold at least six entries; a shorter array throws here, with the object
        // already begun in the writer.
        for (var i = 0; i < 6; i++)
            w.WriteNumber(NumberKeys[i], d.Numbers[i]);
        // TotalSales and FirstPrizeTotal are not written, so a draw that goes out here and comes
        // back through ReadArray has both as null.
        w.WriteString("drwNoDate", d.DrawDate);
        w.WriteNumber("firstWinamnt", d.FirstPrizeAmount);
        w.WriteNumber("firstPrzwnerCo", d.FirstPrizeWinners);
        w.WriteNumber("bnusNo", d.Bonus);
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads a JSON array of draws. Every draw must be complete and valid; the first fault throws
    /// <see cref="DrawFileException"/> so that an import either takes the whole file or nothing.
    /// </summary>
    public static List<DrawRecord> ReadArray(ReadOnlyMemory<byte> json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            throw new DrawFileException($"not valid JSON (line {e.LineNumber + 1})");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new DrawFileException("the top level must be an array of draws");

            var draws = new List<DrawRecord>(doc.RootElement.GetArrayLength());
            var seen = new HashSet<int>();
            var index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // The index counts from 0: a third element without a usable drwNo is reported as
                // "element 2".
                var d = ReadOne(e, index);
                // A repeated number is refused even when both draws are identical. The list keeps
                // the order of the file; nothing sorts it.
                if (!seen.Add(d.DrawNo))
                    throw new DrawFileException($"draw {d.DrawNo} appears twice");
                draws.Add(d);
                index++;
            }
            return draws;
        }
    }

    /// <summary>
    /// Reads one draw of the official results source, asked for draw <paramref name="expectedNo"/>:
    /// <c>returnValue</c> "success" with the draw in the usual keys, or "fail" for a draw not held yet.
    /// The draw must be the one asked for and fall on that draw's Saturday.
    /// </summary>
    public static OfficialAnswer ReadOfficial(ReadOnlySpan<byte> json, int expectedNo)
    {
        JsonDocument doc;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            // ParseValue stops after one value, so the Read that follows looks at the rest: white
            // space alone gives false, and anything else is refused, whether Read returns true or
            // throws.
            doc = JsonDocument.ParseValue(ref reader);
            if (reader.Read())
                return OfficialAnswer.Bad("the answer has more after its JSON value");
        }
        catch (JsonException)
        {
            return OfficialAnswer.Bad("the answer is not JSON");
        }
        using (doc)
        {
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object)
                return OfficialAnswer.Bad("the answer is not a JSON object");
            if (!e.TryGetProperty("returnValue", out var rv) || rv.ValueKind != JsonValueKind.String)
                return OfficialAnswer.Bad("the answer has no returnValue");
            // The comparison is case-sensitive. "fail" returns before any draw key is looked at,
            // so such an answer needs none of them.
            switch (rv.GetString())
            {
                case "fail": return OfficialAnswer.NotYet;
                case "success": break;
                default: return OfficialAnswer.Bad("returnValue is neither success nor fail");
            }
            if (!TryReadOne(e, $"draw {expectedNo}", out var d, out var fault))
            {
                // Whoever reports the fault names the draw asked for; its own number is not said twice.
                string asked = $"draw {expectedNo}: ";
                // Asked for 1215, "draw 1215: drwNo must be an integer" loses its first part. If
                // the answer turns out to be draw 1214 with a bad ball, the fault starts with
                // "draw 1214: " and stays whole, since that number is news. The colon in the
                // prefix keeps 121 from matching 1215.
                return OfficialAnswer.Bad(fault.StartsWith(asked, StringComparison.Ordinal) ? fault[asked.Length..] : fault);
            }
            if (d.DrawNo != expectedNo)
                return OfficialAnswer.Bad($"the answer is draw {d.DrawNo}, not the draw asked for");
            // The text must match the calendar's exactly; the same day written in another form is
            // refused.
            if (d.DrawDate != DrawCalendar.DrawDayText(expectedNo))
                return OfficialAnswer.Bad("drwNoDate is not the Saturday of that draw");
            if (!OptionalAmount(e, "totSellamnt", out var sales) || !OptionalAmount(e, "firstAccumamnt", out var total))
                return OfficialAnswer.Bad("totSellamnt or firstAccumamnt is not a number of 0 or more");
            return OfficialAnswer.Good(d with { TotalSales = sales, FirstPrizeTotal = total });
        }
    }

    /// <summary>
    /// False means the key is there but unusable. A missing key or a JSON null is true with a null
    /// value, which differs from a given 0.
    /// </summary>
    static bool OptionalAmount(JsonElement e, string key, out double? value)
    {
        value = null;
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return true;
        // A number too large for a double can come back as infinity, hence the finite check.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var n) || !double.IsFinite(n) || n < 0)
            return false;
        value = n;
        return true;
    }

    static DrawRecord ReadOne(JsonElement e, int index) =>
        TryReadOne(e, $"element {index}", out var d, out var fault) ? d : throw new DrawFileException(fault);

    /// <param name="where">Names the draw in a fault until its number is known.</param>
    static bool TryReadOne(JsonElement e, string where, [NotNullWhen(true)] out DrawRecord? draw, [NotNullWhen(false)] out string? fault)
    {
        draw = null;
        if (e.ValueKind != JsonValueKind.Object)
            return Fail($"{where}: not an object", out fault);

        // The number is read first so that every later fault can name the draw by it.
        if (!Int(e, "drwNo", where, out var drawNo, out fault))
            return false;
        if (drawNo < 1)
            return Fail($"{where}: drwNo must be 1 or more", out fault);
        where = $"draw {drawNo}";

        // The numbers stay in the order of their keys, unsorted. DrawRecord.SameResultAs compares
        // them in that order, so the same six arranged differently count as another result.
        var numbers = new int[6];
        for (var i = 0; i < 6; i++)
            if (!Ball(e, NumberKeys[i], where, out numbers[i], out fault))
                return false;
        if (!Ball(e, "bnusNo", where, out var bonus, out fault))
            return false;
        var mask = NumberMask.Of(numbers);
        // Equal numbers share one bit: 3, 3, 10, 20, 30, 40 sets five bits, not six. Ball has
        // already held each number, and the bonus shifted below, to 1 to 45, so they fit the
        // 64-bit mask.
        if (System.Numerics.BitOperations.PopCount(mask) != 6)
            return Fail($"{where}: the six winning numbers must differ", out fault);
        if ((mask & (1UL << bonus)) != 0)
            return Fail($"{where}: the bonus number repeats a winning number", out fault);

        if (!e.TryGetProperty("drwNoDate", out var date) || date.ValueKind != JsonValueKind.String)
            return Fail($"{where}: drwNoDate must be a text", out fault);
        var dateText = date.GetString()!;
        if (dateText.Length is 0 or > MaxDateLength)
            return Fail($"{where}: drwNoDate must be 1 to {MaxDateLength} characters", out fault);

        if (!e.TryGetProperty("firstWinamnt", out var amountEl) || amountEl.ValueKind != JsonValueKind.Number
            || !amountEl.TryGetDouble(out var amount) || !double.IsFinite(amount) || amount < 0)
            return Fail($"{where}: firstWinamnt must be a number of 0 or more", out fault);

        if (!Int(e, "firstPrzwnerCo", where, out var winners, out fault))
            return false;
        if (winners < 0)
            return Fail($"{where}: firstPrzwnerCo must be 0 or more", out fault);

        draw = new DrawRecord(drawNo, numbers, dateText, amount, winners, bonus);
        return true;
    }

    static bool Fail(string reason, out string fault)
    {
        fault = reason;
        return false;
    }

    /// <summary>
    /// TryGetInt32 takes only plain integers within the int range, so 7.0 and "7" are both refused.
    /// When a key occurs twice in the object, TryGetProperty finds the last one.
    /// </summary>
    static bool Int(JsonElement e, string key, string where, out int n, [NotNullWhen(false)] out string? fault)
    {
        n = 0;
        fault = null;
        if (e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n))
            return true;
        fault = $"{where}: {key} must be an integer";
        return false;
    }

    static bool Ball(JsonElement e, string key, string where, out int n, [NotNullWhen(false)] out string? fault)
    {
        if (!Int(e, key, where, out n, out fault))
            return false;
        if (n is >= 1 and <= 45)
            return true;
        fault = $"{where}: {key} must be from 1 to 45";
        return false;
    }
}

/// <summary>The source's answer for one draw: the draw, "not held yet", or why it was refused.</summary>
internal sealed record OfficialAnswer(DrawRecord? Draw, bool NotHeldYet, string? Fault)
{
    /// <summary>
    /// Each of the three ways to make an answer fills just one member, so a caller can tell the
    /// cases apart by whichever is set.
    /// </summary>
    public static readonly OfficialAnswer NotYet = new(null, true, null);
    public static OfficialAnswer Good(DrawRecord d) => new(d, false, null);
    public static OfficialAnswer Bad(string fault) => new(null, false, fault);
}
