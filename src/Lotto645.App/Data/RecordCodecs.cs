/*
 * Turns each kind of stored or received record into JSON and back, one codec per kind. RecordJson
 * asks For for the codec of a type; For looks it up once per type through Cache. Writing emits the
 * fields one by one under pre-encoded keys, and reading runs the loop in RecordCodec.Read, which
 * calls ReadField with the number of the key it matched. Records that hold other records hand them
 * to the shared codec fields, so a history or log is written and read through several codecs in
 * turn. In each codec the position of a name in Keys ties together its Write line and its
 * ReadField case.
 */
using System.Text.Json;

namespace Lotto645.App.Data;

/// <summary>The codec of every record kind, written by hand so the key order is the declaration order.</summary>
internal static class RecordCodecs
{
    /// <summary>
    /// The codecs reach one another through these fields only inside Write and ReadField, after all
    /// of them are set, so their order here is free. A codec that used one while being constructed
    /// would see null if that field came later. Each instance holds nothing but its key set, so one
    /// instance serves nested and repeated calls.
    /// </summary>
    public static readonly RecordCodec<CLottoData> Lotto = new LottoCodec();
    public static readonly RecordCodec<CLottoHistoryData> LottoHistory = new LottoHistoryCodec();
    public static readonly RecordCodec<CSimulData> Simul = new SimulCodec();
    public static readonly RecordCodec<CHistoryData> History = new HistoryCodec();
    public static readonly RecordCodec<CTicketData> Ticket = new TicketCodec();
    public static readonly RecordCodec<CTicketGameData> TicketGame = new TicketGameCodec();
    public static readonly RecordCodec<CTotalResultData> TotalResult = new TotalResultCodec();
    public static readonly RecordCodec<CTotalRankResultData> TotalRankResult = new TotalRankResultCodec();
    public static readonly RecordCodec<CTargetRankResultData> TargetRankResult = new TargetRankResultCodec();
    public static readonly RecordCodec<CTotalLogData> TotalLog = new TotalLogCodec();
    public static readonly RecordCodec<CLuckInfoData> LuckInfo = new LuckInfoCodec();

    /// <summary>The codec for <typeparamref name="T"/>; throws for a type that is no record of the app.</summary>
    public static RecordCodec<T> For<T>() => Cache<T>.Codec
        ?? throw new NotSupportedException($"{typeof(T).Name} is not a stored or answered record.");

    /// <summary>
    /// The runtime keeps separate statics for each type argument, so Find runs once per record type
    /// and later calls of For just read a field.
    /// </summary>
    private static class Cache<T>
    {
        /// <summary>
        /// An unlisted type stores null instead of throwing here: an exception in a static
        /// initializer would reach the caller wrapped in a TypeInitializationException, while For
        /// can throw its own message on each call.
        /// </summary>
        public static readonly RecordCodec<T>? Codec = Find() as RecordCodec<T>;

        /// <summary>
        /// Returns object because codecs of different records share no closer type; the cast in
        /// Cache restores it. The match is on the exact type, so a class derived from a record
        /// finds nothing. A new record kind needs a field above and a branch here, or For throws
        /// for it.
        /// </summary>
        private static object? Find()
        {
            var t = typeof(T);
            if (t == typeof(CLottoData)) return Lotto;
            if (t == typeof(CLottoHistoryData)) return LottoHistory;
            if (t == typeof(CSimulData)) return Simul;
            if (t == typeof(CHistoryData)) return History;
            if (t == typeof(CTicketData)) return Ticket;
            if (t == typeof(CTicketGameData)) return TicketGame;
            if (t == typeof(CTotalResultData)) return TotalResult;
            if (t == typeof(CTotalRankResultData)) return TotalRankResult;
            if (t == typeof(CTargetRankResultData)) return TargetRankResult;
            if (t == typeof(CTotalLogData)) return TotalLog;
            if (t == typeof(CLuckInfoData)) return LuckInfo;
            return null;
        }
    }

    /// <summary>
    /// Writes key and array as one property. A null list comes out as [], the same text as an empty
    /// one, so the difference between the two is not kept in the JSON.
    /// </summary>
    private static void WriteList<T>(Utf8JsonWriter w, JsonEncodedText key, List<T>? list, RecordCodec<T> codec)
    {
        w.WritePropertyName(key);
        w.WriteStartArray();
        // The list must not change while it is being written: adding or removing an item during
        // the loop makes the enumerator throw, leaving a half-written text in the buffer.
        if (list != null)
            foreach (var item in list) codec.Write(w, item);
        w.WriteEndArray();
    }

    /// <summary>
    /// Codec of a single draw, also used for the elements of LottoHistoryCodec. RecordJson offers a
    /// top-level list of draws to DrawListJson first and comes here only when that declines.
    /// </summary>
    private sealed class LottoCodec : RecordCodec<CLottoData>
    {
        /// <summary>
        /// An initialised property, not an expression body: the names are encoded once per codec,
        /// whereas "=&gt; new(...)" would build a new KeySet at every Keys[i]. Inserting a name in
        /// the middle shifts all later numbers, in Write and in ReadField alike. The names are the
        /// JSON keys themselves, so renaming one makes existing texts lose that field on reading.
        /// </summary>
        protected override KeySet Keys { get; } = new("drwNo", "drwtNo1", "drwtNo2", "drwtNo3", "drwtNo4", "drwtNo5", "drwtNo6", "drwNoDate", "firstWinamnt", "firstPrzwnerCo", "bnusNo");

        public override void Write(Utf8JsonWriter w, CLottoData v)
        {
            w.WriteStartObject();
            w.WriteNumber(Keys[0], v.drwNo);
            w.WriteNumber(Keys[1], v.drwtNo1);
            w.WriteNumber(Keys[2], v.drwtNo2);
            w.WriteNumber(Keys[3], v.drwtNo3);
            w.WriteNumber(Keys[4], v.drwtNo4);
            w.WriteNumber(Keys[5], v.drwtNo5);
            w.WriteNumber(Keys[6], v.drwtNo6);
            // A null date is written as an empty string, so the key is present with a string value
            // in every draw.
            w.WriteString(Keys[7], v.drwNoDate ?? "");
            w.WriteNumber(Keys[8], v.firstWinamnt);
            w.WriteNumber(Keys[9], v.firstPrzwnerCo);
            w.WriteNumber(Keys[10], v.bnusNo);
            w.WriteEndObject();
        }

        protected override CLottoData Create() => new();

        /// <summary>
        /// Read passes only numbers that Match found, so the switch needs no default. For
        /// {"drwNo":1,"bnusNo":16} it is called with 0, then 10: after key 0 the reader expects
        /// drwtNo1, misses, and finds bnusNo by searching all names. The other fields keep what
        /// Create gave them. If a key occurs twice, its case runs twice, the second time with the
        /// first value as the current one.
        /// </summary>
        protected override void ReadField(ref Utf8JsonReader r, ref CLottoData v, int key)
        {
            switch (key)
            {
                case 0: v.drwNo = JsonFields.Int(ref r, v.drwNo); break;
                case 1: v.drwtNo1 = JsonFields.Int(ref r, v.drwtNo1); break;
                case 2: v.drwtNo2 = JsonFields.Int(ref r, v.drwtNo2); break;
                case 3: v.drwtNo3 = JsonFields.Int(ref r, v.drwtNo3); break;
                case 4: v.drwtNo4 = JsonFields.Int(ref r, v.drwtNo4); break;
                case 5: v.drwtNo5 = JsonFields.Int(ref r, v.drwtNo5); break;
                case 6: v.drwtNo6 = JsonFields.Int(ref r, v.drwtNo6); break;
                case 7: v.drwNoDate = JsonFields.Text(ref r, v.drwNoDate); break;
                // Goes through Amount, while the other numbers of a draw go through Int.
                case 8: v.firstWinamnt = JsonFields.Amount(ref r, v.firstWinamnt); break;
                case 9: v.firstPrzwnerCo = JsonFields.Int(ref r, v.firstPrzwnerCo); break;
                case 10: v.bnusNo = JsonFields.Int(ref r, v.bnusNo); break;
            }
        }
    }

    /// <summary>
    /// Wraps the draws in an object with one key. RecordJson tries DrawListJson first for this
    /// record, so this codec writes when indentation is asked for or DrawListJson declines, and
    /// reads when DrawListJson does not take the text.
    /// </summary>
    private sealed class LottoHistoryCodec : RecordCodec<CLottoHistoryData>
    {
        protected override KeySet Keys { get; } = new("LottoData");

        public override void Write(Utf8JsonWriter w, CLottoHistoryData v)
        {
            w.WriteStartObject();
            WriteList(w, Keys[0], v.LottoData, Lotto);
            w.WriteEndObject();
        }

        protected override CLottoHistoryData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CLottoHistoryData v, int key)
        {
            switch (key)
            {
                case 0: v.LottoData = JsonFields.List(ref r, Lotto, v.LottoData); break;
            }
        }
    }

    /// <summary>
    /// One saved set of numbers with its time; HistoryCodec uses it for three of its lists.
    /// </summary>
    private sealed class SimulCodec : RecordCodec<CSimulData>
    {
        protected override KeySet Keys { get; } = new("Num_Array", "mTime");

        public override void Write(Utf8JsonWriter w, CSimulData v)
        {
            w.WriteStartObject();
            w.WritePropertyName(Keys[0]);
            w.WriteStartArray();
            // A null array is written as [0,0,0,0,0,0]. An array that exists is written at its own
            // length, whatever that is.
            foreach (int n in v.Num_Array ?? new int[6]) w.WriteNumberValue(n);
            w.WriteEndArray();
            // A missing time becomes the text of DateTime.MinValue, "0001. 1. 1. 오전 12:00:00",
            // which KoreanTime.TryParse reads back to the same value: hour 12 % 12 gives 0, and
            // the morning adds nothing.
            w.WriteString(Keys[1], v.mTime ?? KoreanTime.Earliest);
            w.WriteEndObject();
        }

        protected override CSimulData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CSimulData v, int key)
        {
            switch (key)
            {
                case 0: v.Num_Array = JsonFields.IntArray(ref r, v.Num_Array); break;
                // The time stays text here and is not checked; turning it into a DateTime is left
                // to KoreanTime.
                case 1: v.mTime = JsonFields.Text(ref r, v.mTime); break;
            }
        }
    }

    private sealed class HistoryCodec : RecordCodec<CHistoryData>
    {
        protected override KeySet Keys { get; } = new("SaveDataList", "SaveDataList_Daily", "SaveDataList_Search", "SaveDataList_Ticket");

        public override void Write(Utf8JsonWriter w, CHistoryData v)
        {
            w.WriteStartObject();
            // These three lists are written even when empty, as [], unlike the ticket list below.
            WriteList(w, Keys[0], v.SaveDataList, Simul);
            WriteList(w, Keys[1], v.SaveDataList_Daily, Simul);
            WriteList(w, Keys[2], v.SaveDataList_Search, Simul);
            // Written only once a ticket is kept, so a file without tickets stays byte for byte what it was.
            if (v.SaveDataList_Ticket is { Count: > 0 }) WriteList(w, Keys[3], v.SaveDataList_Ticket, Ticket);
            w.WriteEndObject();
        }

        protected override CHistoryData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CHistoryData v, int key)
        {
            switch (key)
            {
                case 0: v.SaveDataList = JsonFields.List(ref r, Simul, v.SaveDataList); break;
                case 1: v.SaveDataList_Daily = JsonFields.List(ref r, Simul, v.SaveDataList_Daily); break;
                case 2: v.SaveDataList_Search = JsonFields.List(ref r, Simul, v.SaveDataList_Search); break;
                // A text without this key never reaches this case, so the list stays as the
                // constructor of CHistoryData left it.
                case 3: v.SaveDataList_Ticket = JsonFields.List(ref r, Ticket, v.SaveDataList_Ticket); break;
            }
        }
    }

    /// <summary>
    /// A ticket nests two levels below the history: HistoryCodec writes it through Ticket, and its
    /// games go through TicketGame.
    /// </summary>
    private sealed class TicketCodec : RecordCodec<CTicketData>
    {
        protected override KeySet Keys { get; } = new("drwNo", "Games", "mTime");

        public override void Write(Utf8JsonWriter w, CTicketData v)
        {
            w.WriteStartObject();
            w.WriteNumber(Keys[0], v.drwNo);
            WriteList(w, Keys[1], v.Games, TicketGame);
            w.WriteString(Keys[2], v.mTime ?? KoreanTime.Earliest);
            w.WriteEndObject();
        }

        protected override CTicketData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CTicketData v, int key)
        {
            switch (key)
            {
                case 0: v.drwNo = JsonFields.Int(ref r, v.drwNo); break;
                case 1: v.Games = JsonFields.List(ref r, TicketGame, v.Games); break;
                case 2: v.mTime = JsonFields.Text(ref r, v.mTime); break;
            }
        }
    }

    /// <summary>
    /// One game of a ticket: a text Kind and its numbers. Its array follows the rule of SimulCodec,
    /// six zeros for null and otherwise the array's own length, but here it is key 1, not key 0.
    /// </summary>
    private sealed class TicketGameCodec : RecordCodec<CTicketGameData>
    {
        protected override KeySet Keys { get; } = new("Kind", "Num_Array");

        public override void Write(Utf8JsonWriter w, CTicketGameData v)
        {
            w.WriteStartObject();
            w.WriteString(Keys[0], v.Kind ?? "");
            w.WritePropertyName(Keys[1]);
            w.WriteStartArray();
            foreach (int n in v.Num_Array ?? new int[6]) w.WriteNumberValue(n);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        protected override CTicketGameData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CTicketGameData v, int key)
        {
            switch (key)
            {
                case 0: v.Kind = JsonFields.Text(ref r, v.Kind); break;
                case 1: v.Num_Array = JsonFields.IntArray(ref r, v.Num_Array); break;
            }
        }
    }

    /// <summary>
    /// Six plain counts, with zeros written out too, so the object has the same keys whatever the
    /// values.
    /// </summary>
    private sealed class TotalResultCodec : RecordCodec<CTotalResultData>
    {
        protected override KeySet Keys { get; } = new("last_user", "last_log", "now_user", "now_log", "total_user", "total_log");

        public override void Write(Utf8JsonWriter w, CTotalResultData v)
        {
            w.WriteStartObject();
            w.WriteNumber(Keys[0], v.last_user);
            w.WriteNumber(Keys[1], v.last_log);
            w.WriteNumber(Keys[2], v.now_user);
            w.WriteNumber(Keys[3], v.now_log);
            w.WriteNumber(Keys[4], v.total_user);
            w.WriteNumber(Keys[5], v.total_log);
            w.WriteEndObject();
        }

        protected override CTotalResultData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CTotalResultData v, int key)
        {
            switch (key)
            {
                case 0: v.last_user = JsonFields.Int(ref r, v.last_user); break;
                case 1: v.last_log = JsonFields.Int(ref r, v.last_log); break;
                case 2: v.now_user = JsonFields.Int(ref r, v.now_user); break;
                case 3: v.now_log = JsonFields.Int(ref r, v.now_log); break;
                case 4: v.total_user = JsonFields.Int(ref r, v.total_user); break;
                case 5: v.total_log = JsonFields.Int(ref r, v.total_log); break;
            }
        }
    }

    /// <summary>
    /// Here rank n is key n - 1, so rank1 is key 0 and rank5 is key 4.
    /// </summary>
    private sealed class TotalRankResultCodec : RecordCodec<CTotalRankResultData>
    {
        protected override KeySet Keys { get; } = new("rank1", "rank2", "rank3", "rank4", "rank5");

        public override void Write(Utf8JsonWriter w, CTotalRankResultData v)
        {
            w.WriteStartObject();
            w.WriteNumber(Keys[0], v.rank1);
            w.WriteNumber(Keys[1], v.rank2);
            w.WriteNumber(Keys[2], v.rank3);
            w.WriteNumber(Keys[3], v.rank4);
            w.WriteNumber(Keys[4], v.rank5);
            w.WriteEndObject();
        }

        protected override CTotalRankResultData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CTotalRankResultData v, int key)
        {
            switch (key)
            {
                case 0: v.rank1 = JsonFields.Int(ref r, v.rank1); break;
                case 1: v.rank2 = JsonFields.Int(ref r, v.rank2); break;
                case 2: v.rank3 = JsonFields.Int(ref r, v.rank3); break;
                case 3: v.rank4 = JsonFields.Int(ref r, v.rank4); break;
                case 4: v.rank5 = JsonFields.Int(ref r, v.rank5); break;
            }
        }
    }

    private sealed class TargetRankResultCodec : RecordCodec<CTargetRankResultData>
    {
        /// <summary>
        /// Two texts come before the ranks, so rank n is key n + 1 here: rank1 is key 2 and rank5
        /// is key 6. Cases copied from TotalRankResultCodec would land two places off.
        /// </summary>
        protected override KeySet Keys { get; } = new("result", "message", "rank1", "rank2", "rank3", "rank4", "rank5");

        public override void Write(Utf8JsonWriter w, CTargetRankResultData v)
        {
            w.WriteStartObject();
            w.WriteString(Keys[0], v.result ?? "");
            w.WriteString(Keys[1], v.message ?? "");
            w.WriteNumber(Keys[2], v.rank1);
            w.WriteNumber(Keys[3], v.rank2);
            w.WriteNumber(Keys[4], v.rank3);
            w.WriteNumber(Keys[5], v.rank4);
            w.WriteNumber(Keys[6], v.rank5);
            w.WriteEndObject();
        }

        protected override CTargetRankResultData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CTargetRankResultData v, int key)
        {
            switch (key)
            {
                case 0: v.result = JsonFields.Text(ref r, v.result); break;
                case 1: v.message = JsonFields.Text(ref r, v.message); break;
                case 2: v.rank1 = JsonFields.Int(ref r, v.rank1); break;
                case 3: v.rank2 = JsonFields.Int(ref r, v.rank2); break;
                case 4: v.rank3 = JsonFields.Int(ref r, v.rank3); break;
                case 5: v.rank4 = JsonFields.Int(ref r, v.rank4); break;
                case 6: v.rank5 = JsonFields.Int(ref r, v.rank5); break;
            }
        }
    }

    /// <summary>
    /// Joins three nested records with three fields of its own. Each nested codec writes its own
    /// braces, so this one writes only the property name before calling it.
    /// </summary>
    private sealed class TotalLogCodec : RecordCodec<CTotalLogData>
    {
        protected override KeySet Keys { get; } = new("TotalResultData", "RankResultData", "LastRankResultData", "LogLoadTime", "LastRoundNumber", "IsNull");

        public override void Write(Utf8JsonWriter w, CTotalLogData v)
        {
            w.WriteStartObject();
            w.WritePropertyName(Keys[0]);
            // A null part is written as a new record with its defaults, not as JSON null, so after
            // a round trip the part is an object and no longer null.
            TotalResult.Write(w, v.TotalResultData ?? new CTotalResultData());
            w.WritePropertyName(Keys[1]);
            TotalRankResult.Write(w, v.RankResultData ?? new CTotalRankResultData());
            w.WritePropertyName(Keys[2]);
            TargetRankResult.Write(w, v.LastRankResultData ?? new CTargetRankResultData());
            w.WriteString(Keys[3], v.LogLoadTime ?? KoreanTime.Earliest);
            w.WriteNumber(Keys[4], v.LastRoundNumber);
            // Written as the number the record holds; the null parts replaced above do not change
            // it.
            w.WriteNumber(Keys[5], v.IsNull);
            w.WriteEndObject();
        }

        protected override CTotalLogData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CTotalLogData v, int key)
        {
            switch (key)
            {
                // Read counts the expected key in a local variable, so reading an inner object
                // with the same base class does not disturb the place in the outer one.
                case 0: v.TotalResultData = JsonFields.Nested(ref r, TotalResult, v.TotalResultData); break;
                case 1: v.RankResultData = JsonFields.Nested(ref r, TotalRankResult, v.RankResultData); break;
                case 2: v.LastRankResultData = JsonFields.Nested(ref r, TargetRankResult, v.LastRankResultData); break;
                case 3: v.LogLoadTime = JsonFields.Text(ref r, v.LogLoadTime); break;
                case 4: v.LastRoundNumber = JsonFields.Int(ref r, v.LastRoundNumber); break;
                case 5: v.IsNull = JsonFields.Int(ref r, v.IsNull); break;
            }
        }
    }

    /// <summary>
    /// Eight text fields, null ones written as empty strings. The first two keys are the same as in
    /// TargetRankResultCodec, but the codecs share no code, so a change to one does not reach the
    /// other.
    /// </summary>
    private sealed class LuckInfoCodec : RecordCodec<CLuckInfoData>
    {
        protected override KeySet Keys { get; } = new("result", "message", "total", "love", "business", "hope", "place", "rich");

        public override void Write(Utf8JsonWriter w, CLuckInfoData v)
        {
            w.WriteStartObject();
            w.WriteString(Keys[0], v.result ?? "");
            w.WriteString(Keys[1], v.message ?? "");
            w.WriteString(Keys[2], v.total ?? "");
            w.WriteString(Keys[3], v.love ?? "");
            w.WriteString(Keys[4], v.business ?? "");
            w.WriteString(Keys[5], v.hope ?? "");
            w.WriteString(Keys[6], v.place ?? "");
            w.WriteString(Keys[7], v.rich ?? "");
            w.WriteEndObject();
        }

        protected override CLuckInfoData Create() => new();

        protected override void ReadField(ref Utf8JsonReader r, ref CLuckInfoData v, int key)
        {
            switch (key)
            {
                case 0: v.result = JsonFields.Text(ref r, v.result); break;
                case 1: v.message = JsonFields.Text(ref r, v.message); break;
                case 2: v.total = JsonFields.Text(ref r, v.total); break;
                case 3: v.love = JsonFields.Text(ref r, v.love); break;
                case 4: v.business = JsonFields.Text(ref r, v.business); break;
                case 5: v.hope = JsonFields.Text(ref r, v.hope); break;
                case 6: v.place = JsonFields.Text(ref r, v.place); break;
                case 7: v.rich = JsonFields.Text(ref r, v.rich); break;
            }
        }
    }
}
