/*
 * Checks how RecordJson turns the app's stored records and the service's answers into JSON and
 * back, along with JsonHelper's wrapper for arrays. Writing is strict: the constants below are in
 * the exact stored form, and Rewrite must give them back byte for byte. Reading is lenient about
 * key order, unknown or missing keys, escapes and counts sent as text, but refuses values that
 * can't fit their field. The From methods return the record directly, while the Try methods report
 * a refusal by returning false.
 */
using System.Text.Json;
using System.Text;
using Lotto645.App.Data;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Data;

public class RecordJsonTests
{
    /// <summary>
    /// One, two and no entries in the three lists. Key order, lack of spaces and unescaped Korean
    /// all matter, because the text is compared as bytes.
    /// </summary>
    private const string History =
        "{\"SaveDataList\":[{\"Num_Array\":[3,7,12,20,33,41],\"mTime\":\"2026. 12. 23. 오후 10:05:09\"}]," +
        "\"SaveDataList_Daily\":[{\"Num_Array\":[1,2,3,4,5,6],\"mTime\":\"2026. 1. 3. 오전 12:00:01\"},{\"Num_Array\":[40,41,42,43,44,45],\"mTime\":\"0001. 1. 1. 오전 12:00:00\"}]," +
        "\"SaveDataList_Search\":[]}";

    /// <summary>
    /// The second amount has a fraction, which the direct draw writer leaves to the codec, so a
    /// history that needs the codec is covered as well.
    /// </summary>
    private const string LottoHistory =
        "{\"LottoData\":[{\"drwNo\":1215,\"drwtNo1\":13,\"drwtNo2\":15,\"drwtNo3\":19,\"drwtNo4\":21,\"drwtNo5\":44,\"drwtNo6\":45,\"drwNoDate\":\"2026-03-14\",\"firstWinamnt\":1998542133,\"firstPrzwnerCo\":16,\"bnusNo\":39}," +
        "{\"drwNo\":2,\"drwtNo1\":9,\"drwtNo2\":13,\"drwtNo3\":21,\"drwtNo4\":25,\"drwtNo5\":32,\"drwtNo6\":42,\"drwNoDate\":\"2002-12-14\",\"firstWinamnt\":2002006800.5,\"firstPrzwnerCo\":2,\"bnusNo\":2}]}";

    private const string TotalLog =
        "{\"TotalResultData\":{\"last_user\":1,\"last_log\":2,\"now_user\":3,\"now_log\":4,\"total_user\":5,\"total_log\":6}," +
        "\"RankResultData\":{\"rank1\":7,\"rank2\":8,\"rank3\":9,\"rank4\":10,\"rank5\":11}," +
        "\"LastRankResultData\":{\"result\":\"success\",\"message\":\"정상 \\\"처리\\\"\",\"rank1\":0,\"rank2\":1,\"rank3\":2,\"rank4\":3,\"rank5\":4}," +
        "\"LogLoadTime\":\"2026. 12. 23. 오전 10:00:00\",\"LastRoundNumber\":1215,\"IsNull\":0}";

    private const string Luck =
        "{\"result\":\"ok\",\"message\":\"\",\"total\":\"대길\",\"love\":\"좋음\",\"business\":\"보통\",\"hope\":\"이루어짐\",\"place\":\"동쪽\",\"rich\":\"재물운 상승\"}";

    public static TheoryData<string, string> CanonicalFiles() => new()
    {
        { nameof(CHistoryData), History },
        { nameof(CLottoHistoryData), LottoHistory },
        { nameof(CTotalLogData), TotalLog },
        { nameof(CLuckInfoData), Luck },
    };

    /// <summary>
    /// The record type has to be fixed at compile time, so the row's name picks the call. A new
    /// kind of file needs an arm here as well as a row in CanonicalFiles, or it ends in the
    /// exception.
    /// </summary>
    private static string Rewrite(string kind, string text) => kind switch
    {
        nameof(CHistoryData) => RecordJson.ToJson(RecordJson.FromJson<CHistoryData>(text)),
        nameof(CLottoHistoryData) => RecordJson.ToJson(RecordJson.FromJson<CLottoHistoryData>(text)),
        nameof(CTotalLogData) => RecordJson.ToJson(RecordJson.FromJson<CTotalLogData>(text)),
        nameof(CLuckInfoData) => RecordJson.ToJson(RecordJson.FromJson<CLuckInfoData>(text)),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Comparing bytes catches what comparing records would miss, such as moved keys, added spaces
    /// or a number spelled another way.
    /// </summary>
    [Theory]
    [MemberData(nameof(CanonicalFiles))]
    public void A_file_in_the_stored_form_reads_back_and_writes_out_byte_for_byte(string kind, string text)
    {
        byte[] original = Encoding.UTF8.GetBytes(text);
        byte[] rewritten = Encoding.UTF8.GetBytes(Rewrite(kind, text));
        Assert.Equal(original, rewritten);
    }

    /// <summary>
    /// Key order follows the order of the fields, so moving a field in a record changes the stored
    /// form and fails here. Empty times are written as the earliest Korean time, not as an empty
    /// text.
    /// </summary>
    [Fact]
    public void Default_records_write_every_key_in_declaration_order()
    {
        Assert.Equal("{\"SaveDataList\":[],\"SaveDataList_Daily\":[],\"SaveDataList_Search\":[]}", RecordJson.ToJson(new CHistoryData()));
        Assert.Equal("{\"LottoData\":[]}", RecordJson.ToJson(new CLottoHistoryData()));
        Assert.Equal(
            "{\"TotalResultData\":{\"last_user\":0,\"last_log\":0,\"now_user\":0,\"now_log\":0,\"total_user\":0,\"total_log\":0}," +
            "\"RankResultData\":{\"rank1\":0,\"rank2\":0,\"rank3\":0,\"rank4\":0,\"rank5\":0}," +
            "\"LastRankResultData\":{\"result\":\"\",\"message\":\"\",\"rank1\":0,\"rank2\":0,\"rank3\":0,\"rank4\":0,\"rank5\":0}," +
            "\"LogLoadTime\":\"0001. 1. 1. 오전 12:00:00\",\"LastRoundNumber\":0,\"IsNull\":0}",
            RecordJson.ToJson(new CTotalLogData()));
        Assert.Equal("{\"Num_Array\":[0,0,0,0,0,0],\"mTime\":\"0001. 1. 1. 오전 12:00:00\"}", RecordJson.ToJson(new CSimulData()));
    }

    [Fact]
    public void Korean_text_is_written_as_plain_utf8_not_escaped()
    {
        var luck = new CLuckInfoData { total = "대길", rich = "돈 \"많이\"\n" };
        string json = RecordJson.ToJson(luck);
        Assert.Contains("\"total\":\"대길\"", json);
        Assert.Contains("\"rich\":\"돈 \\\"많이\\\"\\n\"", json);
        Assert.DoesNotContain("\\u", json);
    }

    /// <summary>
    /// Where the spelling is null, only the value read back counts and the written form is left
    /// open. These rows hold very large and very small amounts, whose exponent form may vary.
    /// </summary>
    [Theory]
    [InlineData(1998542133d, "1998542133")]
    [InlineData(0d, "0")]
    [InlineData(2002006800.5, "2002006800.5")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e20, null)]
    [InlineData(123456789012345678d, null)]
    [InlineData(5e-324, null)]
    [InlineData(double.MaxValue, null)]
    [InlineData(-4.5e-7, null)]
    public void The_first_prize_amount_reads_back_unchanged(double amount, string? spelled)
    {
        var history = new CLottoHistoryData();
        history.LottoData.Add(Draws.Make(1, 1, 2, 3, 4, 5, 6, 7) with { firstWinamnt = amount });
        string json = RecordJson.ToJson(history);
        // The closing comma makes the match exact: "0," is not found in "0.0,", whereas a bare 0
        // would be.
        if (spelled != null) Assert.Contains($"\"firstWinamnt\":{spelled},", json);
        double back = RecordJson.FromJson<CLottoHistoryData>(json).LottoData[0].firstWinamnt;
        // Comparing bits demands the very same double, with no tolerance, and would also tell 0
        // from -0.
        Assert.Equal(BitConverter.DoubleToInt64Bits(amount), BitConverter.DoubleToInt64Bits(back));
    }

    [Fact]
    public void A_hand_written_history_with_unknown_missing_and_reordered_keys_reads_by_name()
    {
        // Keys out of order, a key the record lacks (with a nested value), no search list, escaped Korean, whitespace.
        const string text = "\uFEFF{ \"version\" : {\"a\":[1,{\"b\":null}]},\n" +
                            "  \"SaveDataList_Daily\" : [ { \"mTime\" : \"2026. 12. 23. \\uC624\\uD6C4 10:05:09\", \"extra\": true, \"Num_Array\" : [ 6, 5, 4, 3, 2, 1 ] } ],\n" +
                            "  \"SaveDataList\" : [ { \"Num_Array\" : [1,2,3,4,5,6] } ]\n}\n";
        var data = RecordJson.FromJson<CHistoryData>(text);

        // A list whose key is absent comes back empty and not null, so callers can loop over it at
        // once.
        Assert.Empty(data.SaveDataList_Search);
        var daily = Assert.Single(data.SaveDataList_Daily);
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1 }, daily.Num_Array);
        Assert.Equal("2026. 12. 23. 오후 10:05:09", daily.mTime);
        var machine = Assert.Single(data.SaveDataList);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, machine.Num_Array);
        Assert.Equal(KoreanTime.Earliest, machine.mTime);
    }

    [Fact]
    public void A_hand_written_draw_with_keys_missing_keeps_the_defaults_of_the_missing_fields()
    {
        const string text = "{\"LottoData\":[{\"bnusNo\":39,\"drwNo\":1215,\"drwtNo1\":13,\"unknown\":\"x\",\"drwNoDate\":\"2026-03-14\"},{}]}";
        var data = RecordJson.FromJson<CLottoHistoryData>(text);

        Assert.Equal(2, data.LottoData.Count);
        // Draws.Make is given only the numbers, so the date, amount and winner count are set here;
        // the comparison then does not hang on what Make puts in them.
        Assert.Equal(Draws.Make(1215, 13, 0, 0, 0, 0, 0, 39) with { drwNoDate = "2026-03-14", firstWinamnt = 0, firstPrzwnerCo = 0 }, data.LottoData[0]);
        // An empty object is a valid draw made up entirely of defaults; it is neither skipped nor
        // refused.
        Assert.Equal(new CLottoData(), data.LottoData[1]);
        Assert.Equal("", data.LottoData[1].drwNoDate);
    }

    [Fact]
    public void Escaped_and_plain_korean_read_to_the_same_statistics()
    {
        const string escaped = "{\"LastRankResultData\":{\"message\":\"\\uC815\\uC0C1\",\"rank2\":5},\"LogLoadTime\":\"2026. 1. 3. \\uC624\\uC804 12:00:01\"}";
        const string plain = "{\"LastRankResultData\":{\"message\":\"정상\",\"rank2\":5},\"LogLoadTime\":\"2026. 1. 3. 오전 12:00:01\"}";
        string a = RecordJson.ToJson(RecordJson.FromJson<CTotalLogData>(escaped));
        string b = RecordJson.ToJson(RecordJson.FromJson<CTotalLogData>(plain));
        Assert.Equal(a, b);
        // Equal texts alone would also result if both reads dropped the message, so the content is
        // checked separately.
        Assert.Contains("\"message\":\"정상\"", a);
        Assert.Contains("\"rank2\":5", a);
        // This group is absent from both inputs and is still written, with zeros.
        Assert.Contains("\"TotalResultData\":{\"last_user\":0", a);
    }

    [Fact]
    public void Service_answers_with_counts_as_strings_or_nulls_are_read()
    {
        // Shows the leniency for whole numbers: "12" gives 12, " 5 " is trimmed to 5, null becomes
        // 0, and 7.0 counts as 7 because its fraction is zero. The unknown key with an array is
        // skipped.
        var now = RecordJson.FromJson<CTotalResultData>("{\"last_user\":\"12\",\"last_log\":34,\"now_user\":\" 5 \",\"now_log\":null,\"total_user\":7.0,\"total_log\":\"8\",\"ok\":[]}");
        Assert.Equal((12, 34, 5, 0, 7, 8), (now.last_user, now.last_log, now.now_user, now.now_log, now.total_user, now.total_log));

        var list = RecordJson.ListFromJson<CLottoData>("[{\"drwNo\":\"1215\",\"drwtNo1\":\"13\",\"firstWinamnt\":\"1998542133\",\"drwNoDate\":\"2026-03-14\"}]");
        var draw = Assert.Single(list);
        Assert.Equal((1215, 13, 1998542133d), (draw.drwNo, draw.drwtNo1, draw.firstWinamnt));

        // The leniency works the other way too: the number 200 in a text field is read as "200".
        var result = RecordJson.FromJson<CTargetRankResultData>("{\"result\":\"success\",\"message\":200,\"rank1\":\"0\",\"rank5\":\"41\"}");
        Assert.Equal(("success", "200", 0, 41), (result.result, result.message, result.rank1, result.rank5));
    }

    /// <summary>
    /// Some rows are broken JSON, others are valid JSON of the wrong kind, such as null or an array
    /// in place of the object. A value of 6.5 is refused because it is not whole, and so are a
    /// second object after the first and a trailing comma.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"SaveDataList\":{}}")]
    [InlineData("{\"SaveDataList\":[{\"Num_Array\":5}]}")]
    [InlineData("{\"SaveDataList\":[{\"Num_Array\":[1,\"x\"]}]}")]
    [InlineData("{\"SaveDataList\":[{\"mTime\":[]}]}")]
    [InlineData("{\"SaveDataList\":[{\"Num_Array\":[1,2,3,4,5,6.5]}]}")]
    [InlineData("{\"SaveDataList\":[]} {}")]
    [InlineData("{\"SaveDataList\":[],}")]
    public void Text_that_is_no_saved_history_is_refused(string text)
    {
        Assert.False(RecordJson.TryFromJson<CHistoryData>(text, out _, out string error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// 3000000000 is a proper number but lies past the int limit of 2147483647, so it must be
    /// refused and not wrapped round. "NaN" as text is refused although other amounts may come as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{\"drwNo\":\"abc\"}")]
    [InlineData("{\"drwNo\":3000000000}")]
    [InlineData("{\"firstWinamnt\":\"NaN\"}")]
    [InlineData("{\"firstWinamnt\":true}")]
    [InlineData("{\"drwNoDate\":{}}")]
    public void An_answer_with_a_value_of_the_wrong_kind_is_refused(string draw)
    {
        Assert.False(RecordJson.TryListFromJson<CLottoData>("[" + draw + "]", out var list, out _));
        // After a refusal the list is empty and not null, and holds no half-read draws.
        Assert.Empty(list);
    }

    [Fact]
    public void The_array_wrapper_puts_the_array_under_items()
    {
        var sets = new[]
        {
            new CSimulData { Num_Array = new[] { 1, 2, 3, 4, 5, 6 }, mTime = "2026. 12. 23. 오후 10:05:09" },
            new CSimulData(),
        };
        string compact = JsonHelper.ToJson(sets);
        Assert.Equal("{\"items\":[" + RecordJson.ToJson(sets[0]) + "," + RecordJson.ToJson(sets[1]) + "]}", compact);

        string pretty = JsonHelper.ToJson(sets, true);
        Assert.Contains("\n", pretty);
        var back = JsonHelper.FromJson<CSimulData>(pretty);
        // The indented text is compared after being read and written compactly again, so the test
        // fixes its content but not its indentation.
        Assert.Equal(compact, JsonHelper.ToJson(back, false));
        // A wrapper without the "items" key yields an empty array and no exception.
        Assert.Empty(JsonHelper.FromJson<CSimulData>("{\"other\":1}"));
    }

    [Fact]
    public void The_real_results_survive_a_write_and_a_read_as_the_draw_history()
    {
        var real = Draws.Real();
        // The results run from draw 1215 down to draw 1, newest first, and the round trip has to
        // keep that order.
        Assert.Equal(1215, real.Count);
        Assert.Equal(Draws.Make(1215, 13, 15, 19, 21, 44, 45, 39) with { drwNoDate = "2026-03-14", firstWinamnt = 1998542133, firstPrzwnerCo = 16 }, real[0]);
        Assert.Equal(1, real[^1].drwNo);

        var history = new CLottoHistoryData { LottoData = real };
        byte[] bytes = RecordJson.ToUtf8(history);
        var back = RecordJson.FromUtf8<CLottoHistoryData>(bytes);
        Assert.Equal(real, back.LottoData);
        // Writing what was read must give the same bytes, so loading and saving an unchanged
        // history does not alter its file.
        Assert.Equal(bytes, RecordJson.ToUtf8(back));
        // Can be asked of the whole file because neither the compact form nor the draws' dates
        // contain a space.
        Assert.DoesNotContain((byte)' ', bytes);
        Assert.DoesNotContain((byte)'\n', bytes);
    }

    [Fact]
    public void A_type_that_is_no_record_is_refused_at_once()
    {
        // An unsupported type must throw and not be written as an empty object, which would hide
        // the mistake from the caller.
        Assert.Throws<NotSupportedException>(() => RecordJson.ToJson(new object()));
    }
}
