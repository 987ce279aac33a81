/*
 * Holds DrawListJson, the hand-made path for draw lists, to the codec path inside RecordJson on
 * the same input. Each table row has a flag saying whether the direct path must take the input
 * itself; when it is false the direct Try method has to return false, and RecordJson's ordinary
 * methods must still end up with the codec's result. Codec produces the expected text for writes,
 * AsText turns read draws back into such text, and Try turns the codec's exceptions into a yes or
 * no. A change to what the direct path accepts therefore needs the flags changed too.
 */
using System.Buffers;
using System.Text;
using Lotto645.App.Data;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Data;

/// <summary>
/// The draw history's direct reader and writer against the record codec: the same bytes written, the same
/// draws read or the same refusal, for the service's own form and for every form it must hand back.
/// </summary>
public class DrawListJsonTests
{
    /// <summary>
    /// The newest real draw. Rows vary it with a "with" expression, so each row departs from a
    /// plain draw only in the field it names.
    /// </summary>
    private static readonly CLottoData First = Draws.Real()[0];

    /// <summary>
    /// Calls WriteWithCodec by name, so the expected text never comes from the direct writer being
    /// tested.
    /// </summary>
    private static string Codec(CLottoHistoryData h)
    {
        var buffer = new ArrayBufferWriter<byte>();
        RecordJson.WriteWithCodec(buffer, h);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The flag is the result TryWriteHistory must give. Plain amounts end at 15 digits:
    /// 999999999999999 is written directly, 1E+15 is not. An amount of -0.0 compares equal to 0 and
    /// still has to be refused, so a simple "below zero" test is not enough. The last row takes the
    /// 95 characters 0x20 to 0x7E and drops two, leaving 93 that need no escape.
    /// </summary>
    public static TheoryData<string, CLottoData, bool> Draws_() => new()
    {
        { "a real draw", First, true },
        { "no winner, amount 0", First with { firstWinamnt = 0, firstPrzwnerCo = 0 }, true },
        { "largest plain amount", First with { firstWinamnt = 999_999_999_999_999 }, true },
        { "amount 1E+15", First with { firstWinamnt = 1e15 }, false },
        { "half a won", First with { firstWinamnt = 2002006800.5 }, false },
        { "amount -0", First with { firstWinamnt = -0.0 }, false },
        { "negative amount", First with { firstWinamnt = -5 }, false },
        { "extreme ints", First with { drwNo = int.MaxValue, drwtNo1 = int.MinValue, bnusNo = -1 }, true },
        { "empty date", First with { drwNoDate = "" }, true },
        { "null date", First with { drwNoDate = null! }, false },
        { "Korean date", First with { drwNoDate = "2026년 3월 14일" }, false },
        { "quote in the date", First with { drwNoDate = "2026-\"03" }, false },
        { "backslash in the date", First with { drwNoDate = "2026\\03" }, false },
        { "control in the date", First with { drwNoDate = "2026\n03" }, false },
        { "every printable ASCII but quote and backslash", First with { drwNoDate = new string(Enumerable.Range(0x20, 0x5f).Select(c => (char)c).Where(c => c is not '"' and not '\\').ToArray()) }, true },
    };

    /// <summary>
    /// A refusal is an accepted outcome here as long as it leaves no trace in the buffer and
    /// RecordJson still yields the codec's text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Draws_))]
    public void Writes_the_codecs_bytes_or_leaves_it_to_the_codec(string because, CLottoData draw, bool direct)
    {
        // The odd draw stands in the middle, so a writer that commits bytes draw by draw would
        // already have written the first one when it meets the value it can't handle.
        var h = new CLottoHistoryData { LottoData = new List<CLottoData> { First, draw, First with { drwNo = 1 } } };
        var buffer = new ExactWriter();
        Assert.True(direct == DrawListJson.TryWriteHistory(buffer, h), because);
        // Bytes left behind by a refusal would stand in front of whatever is written to the same
        // buffer next.
        if (!direct) Assert.Equal(0, buffer.WrittenCount);
        else Assert.Equal(Codec(h), Encoding.UTF8.GetString(buffer.WrittenSpan));
        // Checked for both flags, since callers of ToJson must not be able to tell which path
        // wrote the text.
        Assert.Equal(Codec(h), RecordJson.ToJson(h));
    }

    [Fact]
    public void Writes_the_whole_real_history_and_an_empty_one_as_the_codec_does()
    {
        foreach (var draws in new[] { Draws.Real(), new List<CLottoData>() })
        {
            var h = new CLottoHistoryData { LottoData = draws };
            var buffer = new ArrayBufferWriter<byte>();
            Assert.True(DrawListJson.TryWriteHistory(buffer, h));
            Assert.Equal(Codec(h), Encoding.UTF8.GetString(buffer.WrittenSpan));
        }
        // A null list is compared only through ToJson, which leaves open whether the direct writer
        // takes it.
        Assert.Equal(Codec(new CLottoHistoryData { LottoData = null! }), RecordJson.ToJson(new CLottoHistoryData { LottoData = null! }));
    }

    /// <summary>
    /// Arguments go into the text raw, so a date must bring its own quotes and a number can be
    /// spelled wrongly on purpose. The tail lands just before the closing brace and has to start
    /// with a comma.
    /// </summary>
    private static string Draw(string drwNo = "1215", string n1 = "13", string date = "\"2026-03-14\"", string amount = "1998542133", string tail = "") =>
        $"{{\"drwNo\":{drwNo},\"drwtNo1\":{n1},\"drwtNo2\":15,\"drwtNo3\":19,\"drwtNo4\":21,\"drwtNo5\":44,\"drwtNo6\":45,\"drwNoDate\":{date},\"firstWinamnt\":{amount},\"firstPrzwnerCo\":16,\"bnusNo\":39{tail}}}";

    /// <summary>
    /// Puts a plain draw first, so the reader has already accepted one draw when it reaches the odd
    /// one and must then refuse the whole list.
    /// </summary>
    private static string Two(string other) => "[" + Draw() + "," + other + "]";

    /// <summary>List texts, and whether the direct reader takes them itself.</summary>
    public static TheoryData<string, string, bool> ListTexts() => new()
    {
        { "the service's form", Two(Draw(drwNo: "1214")), true },
        { "one line per draw", "[\n" + Draw() + ",\r\n\t" + Draw(drwNo: "7") + "\n]\n", true },
        { "with a byte order mark", "\uFEFF" + Two(Draw()), true },
        { "empty list", "[ ]", true },
        { "negative and zero numbers", Two(Draw(drwNo: "-0", n1: "-12")), true },
        { "nine digits", Two(Draw(drwNo: "999999999")), true },
        { "ten digits", Two(Draw(drwNo: "2147483647")), false },
        { "past an int", Two(Draw(drwNo: "9999999999")), false },
        { "leading zero", Two(Draw(n1: "013")), false },
        { "whole number with a fraction", Two(Draw(n1: "13.0")), false },
        { "exponent", Two(Draw(n1: "1e1")), false },
        { "number as text", Two(Draw(n1: "\"13\"")), false },
        { "null number", Two(Draw(n1: "null")), false },
        { "escaped date", Two(Draw(date: "\"2026\\u002d03-14\"")), false },
        { "Korean date", Two(Draw(date: "\"2026년\"")), false },
        { "date as a number", Two(Draw(date: "20260314")), false },
        { "fraction amount", Two(Draw(amount: "1.5")), false },
        { "negative amount", Two(Draw(amount: "-0")), false },
        { "amount of 16 digits", Two(Draw(amount: "1234567890123456")), false },
        { "extra key", Two(Draw(tail: ",\"extra\":[1,{\"a\":2}]")), false },
        { "space inside a draw", Two(Draw().Replace("\"drwtNo2\":", "\"drwtNo2\": ")), false },
        { "keys in another order", "[{\"drwtNo1\":13,\"drwNo\":1215,\"drwtNo2\":15,\"drwtNo3\":19,\"drwtNo4\":21,\"drwtNo5\":44,\"drwtNo6\":45,\"drwNoDate\":\"2026-03-14\",\"firstWinamnt\":1,\"firstPrzwnerCo\":16,\"bnusNo\":39}]", false },
        { "missing key", "[{\"drwNo\":1215,\"drwtNo1\":13}]", false },
        { "cut off", Two(Draw())[..^30], false },
        { "trailing comma", "[" + Draw() + ",]", false },
        { "text after the list", Two(Draw()) + " x", false },
        { "two lists", Two(Draw()) + Two(Draw()), false },
        { "an object", Draw(), false },
        { "nothing", "", false },
    };

    [Theory]
    [MemberData(nameof(ListTexts))]
    public void Reads_the_codecs_draws_or_its_refusal(string because, string text, bool direct)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        Assert.True(direct == DrawListJson.TryReadList(RecordJson.WithoutBom(utf8), out _), because);

        // A false flag does not mean the text is bad: "13" given as text is refused by the direct
        // reader but can be read, while a list that is cut off can't. So the expected outcome is
        // taken from the codec and not from the row.
        bool codecOk = Try(() => RecordJson.ListFromUtf8WithCodec<CLottoData>(utf8), out var expected);
        bool ok = RecordJson.TryListFromUtf8<CLottoData>(utf8, out var actual, out _);
        Assert.Equal(codecOk, ok);
        if (ok) Assert.Equal(AsText(expected!), AsText(actual));

        // The same draws as a stored history.
        string stored = "{\"LottoData\":" + text.TrimStart('\uFEFF') + "}";
        // The mark was trimmed because it may stand only at the very start of a text, not in front
        // of a value inside an object.
        byte[] file = Encoding.UTF8.GetBytes(stored);
        Assert.True(direct == DrawListJson.TryReadHistory(file, out _), because);
        codecOk = Try(() => RecordJson.FromUtf8WithCodec<CLottoHistoryData>(file).LottoData, out expected);
        ok = RecordJson.TryFromUtf8<CLottoHistoryData>(file, out var history, out _);
        Assert.Equal(codecOk, ok);
        if (ok) Assert.Equal(AsText(expected!), AsText(history.LottoData));
    }

    /// <summary>
    /// White space around the object is still read directly, but a null list, a second key or a
    /// missing key goes to the codec. The codec accepts all five texts, as its call below is not
    /// guarded.
    /// </summary>
    [Theory]
    [InlineData("{\"LottoData\":[]} ", true)]
    [InlineData(" {\"LottoData\":[]}\n", true)]
    [InlineData("{\"LottoData\":null}", false)]
    [InlineData("{\"LottoData\":[],\"other\":1}", false)]
    [InlineData("{}", false)]
    public void Reads_a_stored_history_as_the_codec_does(string text, bool direct)
    {
        byte[] file = Encoding.UTF8.GetBytes(text);
        Assert.Equal(direct, DrawListJson.TryReadHistory(file, out _));
        var expected = RecordJson.FromUtf8WithCodec<CLottoHistoryData>(file);
        var actual = RecordJson.FromUtf8<CLottoHistoryData>(file);
        Assert.Equal(AsText(expected.LottoData), AsText(actual.LottoData));
        // AsText covers only the draws, so the version needs a comparison of its own.
        Assert.Equal(expected.Version, actual.Version);
    }

    /// <summary>Gives exactly the room asked for, so a writer that asks for too little overruns it.</summary>
    private sealed class ExactWriter : IBufferWriter<byte>
    {
        private byte[] _bytes = [];
        public int WrittenCount { get; private set; }
        public ReadOnlySpan<byte> WrittenSpan => _bytes.AsSpan(0, WrittenCount);
        public void Advance(int count) => WrittenCount += count;
        /// <summary>
        /// A writer that switched to GetMemory would slip past the exact sizing, so it fails loudly
        /// instead.
        /// </summary>
        public Memory<byte> GetMemory(int sizeHint = 0) => throw new NotSupportedException();
        public Span<byte> GetSpan(int sizeHint = 0)
        {
            // With 100 bytes written and 40 asked for, the array becomes 140 long and the span is
            // its last 40, so a 41st byte throws. Earlier bytes are kept, but a span handed out
            // before the resize no longer points into the current array.
            Array.Resize(ref _bytes, WrittenCount + sizeHint);
            return _bytes.AsSpan(WrittenCount, sizeHint);
        }
    }

    // Written by the codec, so a sign or a digit that differs shows, not only what record equality sees.
    private static string AsText(List<CLottoData> draws) => Codec(new CLottoHistoryData { LottoData = draws });

    /// <summary>
    /// Only these exception types count as the codec refusing a text; any other escapes and fails
    /// the test.
    /// </summary>
    private static bool Try<T>(Func<T> read, out T? value)
    {
        try
        {
            value = read();
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            value = default;
            return false;
        }
    }
}
