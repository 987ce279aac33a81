/*
 * Turns the app's records into JSON and back without reflection over their fields. A caller asks
 * For<T>() for the codec of a record type; Cache<T> looks it up once per type and keeps it. Each
 * codec writes an object in a fixed key order and reads one by looping over its keys, with
 * JsonFields handling the tokens and values. Codecs of composite records call the codecs of their
 * parts, so a change to SimulCodec also changes what HistoryCodec writes. The codecs hold no
 * state, which lets one instance of each serve all calls.
 */
using System.Text.Json;

namespace Lotto645.App.Data;

/// <summary>The codec of every record kind, written by hand so the key order is the declaration order.</summary>
internal static class RecordCodecs
{
    /// <summary>
    /// The composite codecs read these fields when Write or Read runs, not while they are
    /// constructed, so the order of these lines is free.
    /// </summary>
    public static readonly RecordCodec<CLottoData> Lotto = new LottoCodec();
    public static readonly RecordCodec<CLottoHistoryData> LottoHistory = new LottoHistoryCodec();
    public static readonly RecordCodec<CSimulData> Simul = new SimulCodec();
    public static readonly RecordCodec<CHistoryData> History = new HistoryCodec();
    public static readonly RecordCodec<CTotalResultData> TotalResult = new TotalResultCodec();
    public static readonly RecordCodec<CTotalRankResultData> TotalRankResult = new TotalRankResultCodec();
    public static readonly RecordCodec<CTargetRankResultData> TargetRankResult = new TargetRankResultCodec();
    public static readonly RecordCodec<CTotalLogData> TotalLog = new TotalLogCodec();
    public static readonly RecordCodec<CLuckInfoData> LuckInfo = new LuckInfoCodec();

    /// <summary>The codec for <typeparamref name="T"/>; throws for a type that is no record of the app.</summary>
    public static RecordCodec<T> For<T>() => Cache<T>.Codec
        ?? throw new NotSupportedException($"{typeof(T).Name} is not a stored or answered record.");

    /// <summary>
    /// A generic static class has its own Codec field for each T, so the type comparisons in Find
    /// run once per type and later calls of For only read a field.
    /// </summary>
    private static class Cache<T>
    {
        /// <summary>
        /// The cast turns the untyped result into RecordCodec&lt;T&gt;; it is null for an unknown
        /// type. For throws on that null itself, because an exception thrown in this initialiser
        /// would reach the caller wrapped in a TypeInitializationException.
        /// </summary>
        public static readonly RecordCodec<T>? Codec = Find() as RecordCodec<T>;

        /// <summary>
        /// A new record kind needs a branch here besides its codec and field, or For&lt;T&gt;()
        /// throws for it. Types are compared exactly: a subclass of CLottoData or a
        /// List&lt;CLottoData&gt; finds nothing.
        /// </summary>
        private static object? Find()
        {
            var t = typeof(T);
            if (t == typeof(CLottoData)) return Lotto;
            if (t == typeof(CLottoHistoryData)) return LottoHistory;
            if (t == typeof(CSimulData)) return Simul;
            if (t == typeof(CHistoryData)) return History;
            if (t == typeof(CTotalResultData)) return TotalResult;
            if (t == typeof(CTotalRankResultData)) return TotalRankResult;
            if (t == typeof(CTargetRankResultData)) return TargetRankResult;
            if (t == typeof(CTotalLogData)) return TotalLog;
            if (t == typeof(CLuckInfoData)) return LuckInfo;
            return null;
        }
    }

    /// <summary>
    /// Writes the key and its array as one property of the object the caller has open, so it must
    /// run between that object's start and end.
    /// </summary>
    private static void WriteList<T>(Utf8JsonWriter w, ReadOnlySpan<byte> key, List<T>? list, RecordCodec<T> codec)
    {
        w.WritePropertyName(key);
        w.WriteStartArray();
        // A null list is written as [], just like an empty one, so the file or answer doesn't tell
        // the two apart.
        if (list != null)
            foreach (var item in list) codec.Write(w, item);
        w.WriteEndArray();
    }

    /// <summary>
    /// The plainest codec, and the pattern for the others: a key must be spelled alike in Write and
    /// Read, otherwise Read skips what Write produced and the field keeps its default.
    /// </summary>
    private sealed class LottoCodec : RecordCodec<CLottoData>
    {
        public override void Write(Utf8JsonWriter w, CLottoData v)
        {
            w.WriteStartObject();
            w.WriteNumber("drwNo"u8, v.drwNo);
            w.WriteNumber("drwtNo1"u8, v.drwtNo1);
            w.WriteNumber("drwtNo2"u8, v.drwtNo2);
            w.WriteNumber("drwtNo3"u8, v.drwtNo3);
            w.WriteNumber("drwtNo4"u8, v.drwtNo4);
            w.WriteNumber("drwtNo5"u8, v.drwtNo5);
            w.WriteNumber("drwtNo6"u8, v.drwtNo6);
            // The writer would put a JSON null for a null string; the fallback keeps the value a
            // string token.
            w.WriteString("drwNoDate"u8, v.drwNoDate ?? "");
            w.WriteNumber("firstWinamnt"u8, v.firstWinamnt);
            w.WriteNumber("firstPrzwnerCo"u8, v.firstPrzwnerCo);
            w.WriteNumber("bnusNo"u8, v.bnusNo);
            w.WriteEndObject();
        }

        /// <summary>
        /// The reader is a struct, so it is passed by ref down to the JsonFields calls; a copy
        /// would advance alone and leave the caller at the old token.
        /// </summary>
        public override CLottoData Read(ref Utf8JsonReader r)
        {
            JsonFields.BeginObject(ref r, nameof(CLottoData));
            // Fields start at the constructor's defaults, and a key that is absent from the JSON
            // leaves them so.
            var v = new CLottoData();
            while (JsonFields.NextKey(ref r))
            {
                // The key is compared while the reader still stands on it; JsonFields.Value then
                // moves to the value, so the order of the two can't be swapped. The field's
                // present value goes along as the fallback. If a key occurs twice, its field is
                // assigned again and the earlier value becomes that fallback. The comparison is
                // case-sensitive: "DrwNo" is an unknown key.
                if (r.ValueTextEquals("drwNo"u8)) { JsonFields.Value(ref r); v.drwNo = JsonFields.Int(ref r, v.drwNo); }
                else if (r.ValueTextEquals("drwtNo1"u8)) { JsonFields.Value(ref r); v.drwtNo1 = JsonFields.Int(ref r, v.drwtNo1); }
                else if (r.ValueTextEquals("drwtNo2"u8)) { JsonFields.Value(ref r); v.drwtNo2 = JsonFields.Int(ref r, v.drwtNo2); }
                else if (r.ValueTextEquals("drwtNo3"u8)) { JsonFields.Value(ref r); v.drwtNo3 = JsonFields.Int(ref r, v.drwtNo3); }
                else if (r.ValueTextEquals("drwtNo4"u8)) { JsonFields.Value(ref r); v.drwtNo4 = JsonFields.Int(ref r, v.drwtNo4); }
                else if (r.ValueTextEquals("drwtNo5"u8)) { JsonFields.Value(ref r); v.drwtNo5 = JsonFields.Int(ref r, v.drwtNo5); }
                else if (r.ValueTextEquals("drwtNo6"u8)) { JsonFields.Value(ref r); v.drwtNo6 = JsonFields.Int(ref r, v.drwtNo6); }
                else if (r.ValueTextEquals("drwNoDate"u8)) { JsonFields.Value(ref r); v.drwNoDate = JsonFields.Text(ref r, v.drwNoDate); }
                else if (r.ValueTextEquals("firstWinamnt"u8)) { JsonFields.Value(ref r); v.firstWinamnt = JsonFields.Amount(ref r, v.firstWinamnt); }
                else if (r.ValueTextEquals("firstPrzwnerCo"u8)) { JsonFields.Value(ref r); v.firstPrzwnerCo = JsonFields.Int(ref r, v.firstPrzwnerCo); }
                else if (r.ValueTextEquals("bnusNo"u8)) { JsonFields.Value(ref r); v.bnusNo = JsonFields.Int(ref r, v.bnusNo); }
                else r.Skip();
            }
            // The loop ends when NextKey finds no further key, which leaves the reader on this
            // object's last token, as RecordCodec.Read promises. A list or an outer record relies
            // on that to go on reading.
            return v;
        }
    }

    /// <summary>
    /// Wraps a list of draws in an object with one key, so the JSON is {"LottoData":[...]} rather
    /// than a bare array.
    /// </summary>
    private sealed class LottoHistoryCodec : RecordCodec<CLottoHistoryData>
    {
        public override void Write(Utf8JsonWriter w, CLottoHistoryData v)
        {
            w.WriteStartObject();
            WriteList(w, "LottoData"u8, v.LottoData, Lotto);
            w.WriteEndObject();
        }

        public override CLottoHistoryData Read(ref Utf8JsonReader r)
        {
            JsonFields.BeginObject(ref r, nameof(CLottoHistoryData));
            var v = new CLottoHistoryData();
            while (JsonFields.NextKey(ref r))
            {
                // The Lotto codec reads each element, and the list from the constructor is passed
                // as the fallback.
                if (r.ValueTextEquals("LottoData"u8)) { JsonFields.Value(ref r); v.LottoData = JsonFields.List(ref r, Lotto, v.LottoData); }
                else r.Skip();
            }
            return v;
        }
    }

    /// <summary>
    /// One set of numbers with its time, for example
    /// {"Num_Array":[3,11,19,27,35,44],"mTime":"..."}. HistoryCodec uses it for the elements of its
    /// three lists.
    /// </summary>
    private sealed class SimulCodec : RecordCodec<CSimulData>
    {
        public override void Write(Utf8JsonWriter w, CSimulData v)
        {
            w.WriteStartObject();
            w.WritePropertyName("Num_Array"u8);
            w.WriteStartArray();
            // A null array is written as [0,0,0,0,0,0]. An array that is present is written at its
            // own length, which is not checked to be six.
            foreach (int n in v.Num_Array ?? new int[6]) w.WriteNumberValue(n);
            w.WriteEndArray();
            // A null time becomes KoreanTime.Earliest rather than an empty string, so a reader of
            // the record still gets that constant as a time text.
            w.WriteString("mTime"u8, v.mTime ?? KoreanTime.Earliest);
            w.WriteEndObject();
        }

        public override CSimulData Read(ref Utf8JsonReader r)
        {
            JsonFields.BeginObject(ref r, nameof(CSimulData));
            var v = new CSimulData();
            while (JsonFields.NextKey(ref r))
            {
                if (r.ValueTextEquals("Num_Array"u8)) { JsonFields.Value(ref r); v.Num_Array = JsonFields.IntArray(ref r, v.Num_Array); }
                else if (r.ValueTextEquals("mTime"u8)) { JsonFields.Value(ref r); v.mTime = JsonFields.Text(ref r, v.mTime); }
                else r.Skip();
            }
            return v;
        }
    }

    /// <summary>
    /// The three lists share one element format and differ by key alone. The keys begin alike, but
    /// ValueTextEquals compares the whole name, so "SaveDataList" does not match
    /// "SaveDataList_Daily" and the order of the tests has no effect.
    /// </summary>
    private sealed class HistoryCodec : RecordCodec<CHistoryData>
    {
        public override void Write(Utf8JsonWriter w, CHistoryData v)
        {
            w.WriteStartObject();
            WriteList(w, "SaveDataList"u8, v.SaveDataList, Simul);
            WriteList(w, "SaveDataList_Daily"u8, v.SaveDataList_Daily, Simul);
            WriteList(w, "SaveDataList_Search"u8, v.SaveDataList_Search, Simul);
            w.WriteEndObject();
        }

        public override CHistoryData Read(ref Utf8JsonReader r)
        {
            JsonFields.BeginObject(ref r, nameof(CHistoryData));
            var v = new CHistoryData();
            while (JsonFields.NextKey(ref r))
            {
                if (r.ValueTextEquals("SaveDataList"u8)) { JsonFields.Value(ref r); v.SaveDataList = JsonFields.List(ref r, Simul, v.SaveDataList); }
                else if (r.ValueTextEquals("SaveDataList_Daily"u8)) { JsonFields.Value(ref r); v.SaveDataList_Daily = JsonFields.List(ref r, Simul, v.SaveDataList_Daily); }
                else if (r.ValueTextEquals("SaveDataList_Search"u8)) { JsonFields.Value(ref r); v.SaveDataList_Search = JsonFields.List(ref r, Simul, v.SaveDataList_Search); }
                else r.Skip();
            }
            return v;
        }
    }

    /// <summary>
    /// Six whole numbers in a flat object, in last, now, total order with user before log.
    /// </summary>
    private sealed class TotalResultCodec : RecordCodec<CTotalResultData>
    {
        public override void Write(Utf8JsonWriter w, CTotalResultData v)
        {
            w.WriteStartObject();
            w.WriteNumber("last_user"u8, v.last_user);
            w.WriteNumber("last_log"u8, v.last_log);
            w.WriteNumber("now_user"u8, v.now_user);
            w.WriteNumber("now_log"u8, v.now_log);
            w.WriteNumber("total_user"u8, v.total_user);
            w.WriteNumber("total_log"u8, v.total_log);
            w.WriteEndObject();
        }

        public override CTotalResultData Read(ref Utf8JsonReader r)
        {
            JsonFields.BeginObject(ref r, nameof(CTotalResultData));
            var v = new CTotalResultData();
            while (JsonFields.NextKey(ref r))
            {
                if (r.ValueTextEquals("last_user"u8)) { JsonFields.Value(ref r); v.last_user = JsonFields.Int(ref r, v.last_user); }
                else if (r.ValueTextEquals("last_log"u8)) { JsonFields.Value(ref r); v.last_log = JsonFields.Int(ref r, v.last_log); }
                else if (r.ValueTextEquals("now_user"u8)) { JsonFields.Value(ref r); v.now_user = JsonFields.Int(ref r, v.now_user); }
                else if (r.ValueTextEquals("now_log"u8)) { JsonFields.Value(ref r); v.now_log = JsonFields.Int(ref r, v.now_log); }
                else if (r.ValueTextEquals("total_user"u8)) { JsonFields.Value(ref r); v.total_user = JsonFields.Int(ref r, v.total_user); }
                else if (r.ValueTextEquals("total_log"u8)) { JsonFields.Value(ref r); v.total_log = JsonFields.Int(ref r, v.total_log); }
                else r.Skip();
            }
            return v;
        }
    }

    /// <summary>
    /// Five counts under rank1 to rank5. TargetRankResultCodec uses the same five keys, but the two
    /// are separate types, so a rank key added to one must be added to the other by hand.
    /// </summary>
    private sealed class TotalRankResultCodec : RecordCodec<CTotalRankResultData>
    {
        public override void Write(Utf8JsonWriter w, CTotalRankResultData v)
        {
            w.WriteStartObject();
            w.WriteNumber("rank1"u8, v.rank1);
            w.WriteNumber("rank2"u8, v.rank2);
            w.WriteNumber("rank3"u8, v.rank3);
            w.WriteNumber("rank4"u8, v.rank4);
            w.WriteNumber("rank5"u8, v.rank5);
            w.WriteEndObject();
        }

        public override CTotalRankResultData Read(ref Utf8JsonReader r)
        {
            JsonFields.BeginObject(ref r, nameof(CTotalRankResultData));
            var v = new CTotalRankResultData();
            while (JsonFields.NextKey(ref r))
            {
                if (r.ValueTextEquals("rank1"u8)) { JsonFields.Value(ref r); v.rank1 = JsonFields.Int(ref r, v.rank1); }
                else if (r.ValueTextEquals("rank2"u8)) { JsonFields.Value(ref r); v.rank2 = JsonFields.Int(ref r, v.rank2); }
                else if (r.ValueTextEquals("rank3"u8)) { JsonFields.Value(ref r); v.rank3 = JsonFields.Int(ref r, v.rank3); }
                else if (r.ValueTextEquals("rank4"u8)) { JsonFields.Value(ref r); v.rank4 = JsonFields.Int(ref r, v.rank4); }
                else if (r.ValueTextEquals("rank5"u8)) { JsonFields.Value(ref r); v.rank5 = JsonFields.Int(ref r, v.rank5); }
                else r.Skip();
            }
            return v;
        }
    }

    /// <summary>
    /// Carries the text fields result and message ahead of the five ranks. Read accepts the keys in
    /// whatever order they come; the fixed order concerns Write.
    /// </summary>
    private sealed class TargetRankResultCodec : RecordCodec<CTargetRankResultData>
    {
        public override void Write(Utf8JsonWriter w, CTargetRankResultData v)
        {
            w.WriteStartObject();
            w.WriteString("result"u8, v.result ?? "");
            w.WriteString("message"u8, v.message ?? "");
            w.WriteNumber("rank1"u8, v.rank1);
            w.WriteNumber("rank2"u8, v.rank2);
            w.WriteNumber("rank3"u8, v.rank3);
            w.WriteNumber("rank4"u8, v.rank4);
            w.WriteNumber("rank5"u8, v.rank5);
            w.WriteEndObject();
        }

        public override CTargetRankResultData Read(ref Utf8JsonReader r)
        {
            JsonFields.BeginObject(ref r, nameof(CTargetRankResultData));
            var v = new CTargetRankResultData();
            while (JsonFields.NextKey(ref r))
            {
                if (r.ValueTextEquals("result"u8)) { JsonFields.Value(ref r); v.result = JsonFields.Text(ref r, v.result); }
                else if (r.ValueTextEquals("message"u8)) { JsonFields.Value(ref r); v.message = JsonFields.Text(ref r, v.message); }
                else if (r.ValueTextEquals("rank1"u8)) { JsonFields.Value(ref r); v.rank1 = JsonFields.Int(ref r, v.rank1); }
                else if (r.ValueTextEquals("rank2"u8)) { JsonFields.Value(ref r); v.rank2 = JsonFields.Int(ref r, v.rank2); }
                else if (r.ValueTextEquals("rank3"u8)) { JsonFields.Value(ref r); v.rank3 = JsonFields.Int(ref r, v.rank3); }
                else if (r.ValueTextEquals("rank4"u8)) { JsonFields.Value(ref r); v.rank4 = JsonFields.Int(ref r, v.rank4); }
                else if (r.ValueTextEquals("rank5"u8)) { JsonFields.Value(ref r); v.rank5 = JsonFields.Int(ref r, v.rank5); }
                else r.Skip();
            }
            return v;
        }
    }

    /// <summary>
    /// Nests three other records and adds three plain values of its own. The nested parts are
    /// written and read by their own codecs, so their key names are not repeated here.
    /// </summary>
    private sealed class TotalLogCodec : RecordCodec<CTotalLogData>
    {
        public override void Write(Utf8JsonWriter w, CTotalLogData v)
        {
            w.WriteStartObject();
            // The key has to be written first, because the nested codec writes just the object
            // from { to } and knows nothing of the name it stands under.
            w.WritePropertyName("TotalResultData"u8);
            // A null part is written as a fresh record with default values, so the key is followed
            // by an object and not by a JSON null.
            TotalResult.Write(w, v.TotalResultData ?? new CTotalResultData());
            w.WritePropertyName("RankResultData"u8);
            TotalRankResult.Write(w, v.RankResultData ?? new CTotalRankResultData());
            w.WritePropertyName("LastRankResultData"u8);
            TargetRankResult.Write(w, v.LastRankResultData ?? new CTargetRankResultData());
            w.WriteString("LogLoadTime"u8, v.LogLoadTime ?? KoreanTime.Earliest);
            w.WriteNumber("LastRoundNumber"u8, v.LastRoundNumber);
            // Written as a number, not as true or false; Read fetches it with Int to match.
            w.WriteNumber("IsNull"u8, v.IsNull);
            w.WriteEndObject();
        }

        public override CTotalLogData Read(ref Utf8JsonReader r)
        {
            JsonFields.BeginObject(ref r, nameof(CTotalLogData));
            var v = new CTotalLogData();
            while (JsonFields.NextKey(ref r))
            {
                // JsonFields.Nested hands the reader to the part's codec, whose Read must stop on
                // the part's closing token. If it stopped elsewhere, NextKey would take inner
                // tokens for keys of this record. The part made by the constructor is the
                // fallback.
                if (r.ValueTextEquals("TotalResultData"u8)) { JsonFields.Value(ref r); v.TotalResultData = JsonFields.Nested(ref r, TotalResult, v.TotalResultData); }
                else if (r.ValueTextEquals("RankResultData"u8)) { JsonFields.Value(ref r); v.RankResultData = JsonFields.Nested(ref r, TotalRankResult, v.RankResultData); }
                else if (r.ValueTextEquals("LastRankResultData"u8)) { JsonFields.Value(ref r); v.LastRankResultData = JsonFields.Nested(ref r, TargetRankResult, v.LastRankResultData); }
                else if (r.ValueTextEquals("LogLoadTime"u8)) { JsonFields.Value(ref r); v.LogLoadTime = JsonFields.Text(ref r, v.LogLoadTime); }
                else if (r.ValueTextEquals("LastRoundNumber"u8)) { JsonFields.Value(ref r); v.LastRoundNumber = JsonFields.Int(ref r, v.LastRoundNumber); }
                else if (r.ValueTextEquals("IsNull"u8)) { JsonFields.Value(ref r); v.IsNull = JsonFields.Int(ref r, v.IsNull); }
                else r.Skip();
            }
            return v;
        }
    }

    /// <summary>
    /// Eight texts in a flat object. A null is written as "", so the difference between null and
    /// empty text does not survive writing.
    /// </summary>
    private sealed class LuckInfoCodec : RecordCodec<CLuckInfoData>
    {
        public override void Write(Utf8JsonWriter w, CLuckInfoData v)
        {
            w.WriteStartObject();
            w.WriteString("result"u8, v.result ?? "");
            w.WriteString("message"u8, v.message ?? "");
            w.WriteString("total"u8, v.total ?? "");
            w.WriteString("love"u8, v.love ?? "");
            w.WriteString("business"u8, v.business ?? "");
            w.WriteString("hope"u8, v.hope ?? "");
            w.WriteString("place"u8, v.place ?? "");
            w.WriteString("rich"u8, v.rich ?? "");
            w.WriteEndObject();
        }

        public override CLuckInfoData Read(ref Utf8JsonReader r)
        {
            JsonFields.BeginObject(ref r, nameof(CLuckInfoData));
            var v = new CLuckInfoData();
            while (JsonFields.NextKey(ref r))
            {
                if (r.ValueTextEquals("result"u8)) { JsonFields.Value(ref r); v.result = JsonFields.Text(ref r, v.result); }
                else if (r.ValueTextEquals("message"u8)) { JsonFields.Value(ref r); v.message = JsonFields.Text(ref r, v.message); }
                else if (r.ValueTextEquals("total"u8)) { JsonFields.Value(ref r); v.total = JsonFields.Text(ref r, v.total); }
                else if (r.ValueTextEquals("love"u8)) { JsonFields.Value(ref r); v.love = JsonFields.Text(ref r, v.love); }
                else if (r.ValueTextEquals("business"u8)) { JsonFields.Value(ref r); v.business = JsonFields.Text(ref r, v.business); }
                else if (r.ValueTextEquals("hope"u8)) { JsonFields.Value(ref r); v.hope = JsonFields.Text(ref r, v.hope); }
                else if (r.ValueTextEquals("place"u8)) { JsonFields.Value(ref r); v.place = JsonFields.Text(ref r, v.place); }
                else if (r.ValueTextEquals("rich"u8)) { JsonFields.Value(ref r); v.rich = JsonFields.Text(ref r, v.rich); }
                else r.Skip();
            }
            return v;
        }
    }
}
