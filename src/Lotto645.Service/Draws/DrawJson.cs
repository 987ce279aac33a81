using System.Text.Json;

namespace Lotto645.Service.Draws;

/// <summary>Reads and writes draws in the keys the app knows (drwNo, drwtNo1..6, drwNoDate, firstWinamnt, firstPrzwnerCo, bnusNo).</summary>
internal static class DrawJson
{
    static readonly string[] NumberKeys = ["drwtNo1", "drwtNo2", "drwtNo3", "drwtNo4", "drwtNo5", "drwtNo6"];
    const int MaxDateLength = 32;

    public static void Write(Utf8JsonWriter w, DrawRecord d)
    {
        w.WriteStartObject();
        w.WriteNumber("drwNo", d.DrawNo);
        for (var i = 0; i < 6; i++)
            w.WriteNumber(NumberKeys[i], d.Numbers[i]);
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
                var d = ReadOne(e, index);
                if (!seen.Add(d.DrawNo))
                    throw new DrawFileException($"draw {d.DrawNo} appears twice");
                draws.Add(d);
                index++;
            }
            return draws;
        }
    }

    static DrawRecord ReadOne(JsonElement e, int index)
    {
        var where = $"element {index}";
        if (e.ValueKind != JsonValueKind.Object)
            throw new DrawFileException($"{where}: not an object");

        var drawNo = Int(e, "drwNo", where);
        if (drawNo < 1)
            throw new DrawFileException($"{where}: drwNo must be 1 or more");
        where = $"draw {drawNo}";

        var numbers = new int[6];
        for (var i = 0; i < 6; i++)
            numbers[i] = Ball(e, NumberKeys[i], where);
        var bonus = Ball(e, "bnusNo", where);
        if (NumberMask.Of(numbers) is var mask && System.Numerics.BitOperations.PopCount(mask) != 6)
            throw new DrawFileException($"{where}: the six winning numbers must differ");
        if ((mask & (1UL << bonus)) != 0)
            throw new DrawFileException($"{where}: the bonus number repeats a winning number");

        if (!e.TryGetProperty("drwNoDate", out var date) || date.ValueKind != JsonValueKind.String)
            throw new DrawFileException($"{where}: drwNoDate must be a text");
        var dateText = date.GetString()!;
        if (dateText.Length is 0 or > MaxDateLength)
            throw new DrawFileException($"{where}: drwNoDate must be 1 to {MaxDateLength} characters");

        if (!e.TryGetProperty("firstWinamnt", out var amountEl) || amountEl.ValueKind != JsonValueKind.Number
            || !amountEl.TryGetDouble(out var amount) || !double.IsFinite(amount) || amount < 0)
            throw new DrawFileException($"{where}: firstWinamnt must be a number of 0 or more");

        var winners = Int(e, "firstPrzwnerCo", where);
        if (winners < 0)
            throw new DrawFileException($"{where}: firstPrzwnerCo must be 0 or more");

        return new DrawRecord(drawNo, numbers, dateText, amount, winners, bonus);
    }

    static int Int(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            throw new DrawFileException($"{where}: {key} must be an integer");
        return n;
    }

    static int Ball(JsonElement e, string key, string where)
    {
        var n = Int(e, key, where);
        if (n is < 1 or > 45)
            throw new DrawFileException($"{where}: {key} must be from 1 to 45");
        return n;
    }
}
