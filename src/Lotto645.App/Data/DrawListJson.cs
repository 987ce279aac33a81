using System.Buffers;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;

namespace Lotto645.App.Data;

/// <summary>
/// The draw history in the one form the service and this app write it: compact, keys in declaration order,
/// whole numbers, dates in plain ASCII. The full history is read and rewritten in the frame its download
/// ends, so that form is read and written here straight from and into bytes. Anything else (another key
/// order, whitespace inside a draw, a fraction, an escape, non-ASCII text) makes these return false, and the
/// caller reads or writes with <see cref="RecordCodecs"/>, which gives the same records and bytes for the
/// forms both accept.
/// </summary>
internal static class DrawListJson
{
    private static ReadOnlySpan<byte> DrawStart => "{\"drwNo\":"u8;
    private static ReadOnlySpan<byte> No1 => ",\"drwtNo1\":"u8;
    private static ReadOnlySpan<byte> No2 => ",\"drwtNo2\":"u8;
    private static ReadOnlySpan<byte> No3 => ",\"drwtNo3\":"u8;
    private static ReadOnlySpan<byte> No4 => ",\"drwtNo4\":"u8;
    private static ReadOnlySpan<byte> No5 => ",\"drwtNo5\":"u8;
    private static ReadOnlySpan<byte> No6 => ",\"drwtNo6\":"u8;
    private static ReadOnlySpan<byte> Date => ",\"drwNoDate\":\""u8;
    private static ReadOnlySpan<byte> Amount => "\",\"firstWinamnt\":"u8;
    private static ReadOnlySpan<byte> Winners => ",\"firstPrzwnerCo\":"u8;
    private static ReadOnlySpan<byte> Bonus => ",\"bnusNo\":"u8;
    private static ReadOnlySpan<byte> HistoryStart => "{\"LottoData\":"u8;

    // Whole amounts below this are written by the JSON writer as plain digits; from 1E+15 on it uses an exponent.
    private const double PlainAmountLimit = 1e15;
    // A draw's bytes besides its values: the keys, the date's quotes, the closing brace and the comma before the next.
    private static readonly int DrawKeysLength = DrawStart.Length + No1.Length + No2.Length + No3.Length + No4.Length + No5.Length
        + No6.Length + Date.Length + Amount.Length + Winners.Length + Bonus.Length + 2;

    // ---- reading ----

    /// <summary>Reads a top-level array of draws; false when the text is in another form.</summary>
    public static bool TryReadList(ReadOnlySpan<byte> utf8, out List<CLottoData> draws)
    {
        int p = 0;
        draws = new List<CLottoData>(Capacity(utf8));
        if (!TryReadArray(utf8, ref p, draws) || !AtEnd(utf8, p))
        {
            draws = null!;
            return false;
        }
        return true;
    }

    /// <summary>Reads a stored history, <c>{"LottoData":[...]}</c>; false when the text is in another form.</summary>
    public static bool TryReadHistory(ReadOnlySpan<byte> utf8, out CLottoHistoryData history)
    {
        history = null!;
        int p = SkipSpace(utf8, 0);
        if (!utf8[p..].StartsWith(HistoryStart)) return false;
        p += HistoryStart.Length;
        var draws = new List<CLottoData>(Capacity(utf8));
        if (!TryReadArray(utf8, ref p, draws)) return false;
        p = SkipSpace(utf8, p);
        if (p >= utf8.Length || utf8[p] != (byte)'}' || !AtEnd(utf8, p + 1)) return false;
        history = new CLottoHistoryData { LottoData = draws };
        return true;
    }

    // The service's draws take about 175 bytes each: room for all of them in one go, or nearly; a huge text
    // of something else gets no huge list before it is seen to be no draw list.
    private static int Capacity(ReadOnlySpan<byte> utf8) => Math.Min(utf8.Length / 170 + 4, 1 << 16);

    /// <summary>
    /// Compiles the reading now, for a worker to call at start: the newest draw's answer, its first use, comes
    /// in an early frame, and compiling it there took some 7 ms of that frame.
    /// </summary>
    public static void CompileAhead()
    {
        foreach (string name in new[] { nameof(TryReadArray), nameof(TryReadDraw) })
            RuntimeHelpers.PrepareMethod(typeof(DrawListJson).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MethodHandle);
    }

    // Compiled fully optimised at the first call (the newest draw's short answer, which always comes first),
    // so the full list never runs through code not yet optimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryReadArray(ReadOnlySpan<byte> s, ref int p, List<CLottoData> draws)
    {
        p = SkipSpace(s, p);
        if (p >= s.Length || s[p] != (byte)'[') return false;
        p = SkipSpace(s, p + 1);
        if (p < s.Length && s[p] == (byte)']')
        {
            p++;
            return true;
        }
        while (true)
        {
            if (!TryReadDraw(s, ref p, out var d)) return false;
            draws.Add(d);
            p = SkipSpace(s, p);
            if (p >= s.Length) return false;
            if (s[p] == (byte)']')
            {
                p++;
                return true;
            }
            if (s[p] != (byte)',') return false;
            p = SkipSpace(s, p + 1);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryReadDraw(ReadOnlySpan<byte> s, ref int p, out CLottoData d)
    {
        d = new CLottoData();
        if (!Key(s, ref p, DrawStart) || !Int(s, ref p, out d.drwNo)) return false;
        if (!Key(s, ref p, No1) || !Int(s, ref p, out d.drwtNo1)) return false;
        if (!Key(s, ref p, No2) || !Int(s, ref p, out d.drwtNo2)) return false;
        if (!Key(s, ref p, No3) || !Int(s, ref p, out d.drwtNo3)) return false;
        if (!Key(s, ref p, No4) || !Int(s, ref p, out d.drwtNo4)) return false;
        if (!Key(s, ref p, No5) || !Int(s, ref p, out d.drwtNo5)) return false;
        if (!Key(s, ref p, No6) || !Int(s, ref p, out d.drwtNo6)) return false;
        if (!Key(s, ref p, Date)) return false;
        int start = p;
        while (p < s.Length && s[p] is >= 0x20 and <= 0x7e and not (byte)'"' and not (byte)'\\') p++;
        d.drwNoDate = Encoding.ASCII.GetString(s[start..p]);
        if (!Key(s, ref p, Amount) || !WholeAmount(s, ref p, out d.firstWinamnt)) return false;
        if (!Key(s, ref p, Winners) || !Int(s, ref p, out d.firstPrzwnerCo)) return false;
        if (!Key(s, ref p, Bonus) || !Int(s, ref p, out d.bnusNo)) return false;
        if (p >= s.Length || s[p] != (byte)'}') return false;
        p++;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Key(ReadOnlySpan<byte> s, ref int p, ReadOnlySpan<byte> key)
    {
        if (!s[p..].StartsWith(key)) return false;
        p += key.Length;
        return true;
    }

    // A JSON integer of at most nine digits: always an int, read the same as the general reader reads it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Int(ReadOnlySpan<byte> s, ref int p, out int value)
    {
        value = 0;
        bool negative = p < s.Length && s[p] == (byte)'-';
        int i = negative ? p + 1 : p;
        if (!Digits(s, ref i, 9, out long n)) return false;
        value = negative ? (int)-n : (int)n;
        p = i;
        return true;
    }

    // A plain positive whole amount of at most fifteen digits, which a double holds exactly.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool WholeAmount(ReadOnlySpan<byte> s, ref int p, out double value)
    {
        value = 0;
        if (!Digits(s, ref p, 15, out long n)) return false;
        value = n;
        return true;
    }

    // Digits as JSON allows them (no leading zero), not followed by a fraction or an exponent.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Digits(ReadOnlySpan<byte> s, ref int p, int max, out long n)
    {
        n = 0;
        int start = p;
        while (p < s.Length && (uint)(s[p] - '0') <= 9)
        {
            n = n * 10 + (s[p] - '0');
            p++;
        }
        int count = p - start;
        if (count == 0 || count > max || (count > 1 && s[start] == (byte)'0')) return false;
        return p < s.Length && s[p] is not ((byte)'.' or (byte)'e' or (byte)'E');
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SkipSpace(ReadOnlySpan<byte> s, int p)
    {
        while (p < s.Length && s[p] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') p++;
        return p;
    }

    private static bool AtEnd(ReadOnlySpan<byte> s, int p) => SkipSpace(s, p) == s.Length;

    // ---- writing ----

    /// <summary>
    /// Compiles the writing now, for a worker to call at start: a tiny history is written to a buffer thrown
    /// away, so the first real save (a 10,000-draw download's) runs code that is ready, wherever it runs.
    /// </summary>
    public static void CompileWritingAhead()
    {
        RuntimeHelpers.PrepareMethod(typeof(DrawListJson).GetMethod(nameof(TryWriteHistory))!.MethodHandle);
        var draw = new CLottoData { drwNo = 1, drwtNo1 = 1, drwtNo2 = 2, drwtNo3 = 3, drwtNo4 = 4, drwtNo5 = 5, drwtNo6 = 6, drwNoDate = "2002-12-07", firstWinamnt = 1, bnusNo = 7 };
        RecordJson.WriteTo(new ArrayBufferWriter<byte>(512), new CLottoHistoryData { LottoData = new List<CLottoData> { draw } });
    }

    /// <summary>
    /// Writes a history compact, as the JSON writer with the app's options writes it; false (nothing written)
    /// when a draw holds a value this form does not cover.
    /// </summary>
    // Compiled fully optimised at the first call, as the reading is: the first save is of the whole history.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryWriteHistory(IBufferWriter<byte> buffer, CLottoHistoryData history)
    {
        var draws = history.LottoData;
        if (draws == null) return false;
        // Asked for in full (counted to the byte), so the first save of a long history grows the buffer once and no more than needed.
        long length = HistoryStart.Length + 3;
        foreach (var d in draws)
        {
            if (!IsPlain(d)) return false;
            length += DrawKeysLength + d.drwNoDate.Length + Length(d.drwNo) + Length(d.drwtNo1) + Length(d.drwtNo2) + Length(d.drwtNo3)
                + Length(d.drwtNo4) + Length(d.drwtNo5) + Length(d.drwtNo6) + Length((long)d.firstWinamnt) + Length(d.firstPrzwnerCo) + Length(d.bnusNo);
        }
        if (length > Array.MaxLength) return false;

        var span = buffer.GetSpan((int)length);
        int p = 0;
        Put(span, ref p, HistoryStart);
        span[p++] = (byte)'[';
        for (int i = 0; i < draws.Count; i++)
        {
            if (i > 0) span[p++] = (byte)',';
            var d = draws[i];
            Put(span, ref p, DrawStart); Put(span, ref p, d.drwNo);
            Put(span, ref p, No1); Put(span, ref p, d.drwtNo1);
            Put(span, ref p, No2); Put(span, ref p, d.drwtNo2);
            Put(span, ref p, No3); Put(span, ref p, d.drwtNo3);
            Put(span, ref p, No4); Put(span, ref p, d.drwtNo4);
            Put(span, ref p, No5); Put(span, ref p, d.drwtNo5);
            Put(span, ref p, No6); Put(span, ref p, d.drwtNo6);
            Put(span, ref p, Date);
            foreach (char c in d.drwNoDate) span[p++] = (byte)c;
            Put(span, ref p, Amount); Put(span, ref p, (long)d.firstWinamnt);
            Put(span, ref p, Winners); Put(span, ref p, d.firstPrzwnerCo);
            Put(span, ref p, Bonus); Put(span, ref p, d.bnusNo);
            span[p++] = (byte)'}';
        }
        span[p++] = (byte)']';
        span[p++] = (byte)'}';
        buffer.Advance(p);
        return true;
    }

    // Covered: dates of printable ASCII the app's encoder leaves as they are, and whole amounts from +0 below 1E+15.
    private static bool IsPlain(in CLottoData d)
    {
        string? date = d.drwNoDate;
        if (date == null) return false;
        foreach (char c in date)
            if (c is < ' ' or > '~' || JavaScriptEncoder.UnsafeRelaxedJsonEscaping.WillEncode(c)) return false;
        double a = d.firstWinamnt;
        return a >= 0 && a < PlainAmountLimit && Math.Floor(a) == a && !double.IsNegative(a);
    }

    private static int Length(long value)
    {
        if ((ulong)value < 10) return 1;
        if ((ulong)value < 100) return 2;
        int n = value < 0 ? 2 : 1;
        for (ulong v = value < 0 ? (ulong)-value : (ulong)value; v >= 10; v /= 10) n++;
        return n;
    }

    private static void Put(Span<byte> span, ref int p, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(span[p..]);
        p += bytes.Length;
    }

    // Decimal digits with a leading minus, as the JSON writer gives integers.
    private static void Put(Span<byte> span, ref int p, long value)
    {
        // Most values are a ball's number or a count: one or two digits.
        if ((ulong)value < 10)
        {
            span[p++] = (byte)('0' + value);
            return;
        }
        if ((ulong)value < 100)
        {
            span[p] = (byte)('0' + value / 10);
            span[p + 1] = (byte)('0' + value % 10);
            p += 2;
            return;
        }
        if (value < 0) span[p++] = (byte)'-';
        ulong v = value < 0 ? (ulong)-value : (ulong)value;
        int end = p + Length((long)v);
        for (int i = end - 1; i >= p; i--)
        {
            span[i] = (byte)('0' + (int)(v % 10));
            v /= 10;
        }
        p = end;
    }
}
