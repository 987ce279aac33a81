using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lotto645.App.Daily;
using Lotto645.App.Data;

namespace Lotto645.App.Backup;

/// <summary>
/// All of the user's records in one file: the kept sets of the three lists, the kept tickets, and the settings
/// that are the user's own entries (the fortune's name, birth date and time, sex). Draw history, statistics
/// and everything the service can give again are not in it, nor the app's own bookkeeping (versions, notices,
/// permissions). A JSON object: {"kind":"lotto645-backup","version":1,"made":TIME,"records":{...},"settings":{...}},
/// the records in the form of History.json.
/// </summary>
public static class RecordsBackup
{
    public const string Kind = "lotto645-backup";
    public const int Version = 1;
    /// <summary>No backup of kept sets comes near this; a bigger file is not read into memory.</summary>
    public const long MaxBytes = 32 * 1024 * 1024;

    public static readonly string[] SettingKeys =
    {
        CDailyTabManager.LuckNameKey, CDailyTabManager.LuckYearKey, CDailyTabManager.LuckMonthKey, CDailyTabManager.LuckDayKey,
        CDailyTabManager.LuckHourKey, CDailyTabManager.LuckMinuteKey, CDailyTabManager.LuckTimeKnowKey, CDailyTabManager.LuckSexKey,
    };

    public static string FileName(DateTime now) => RecordsCsv.FilePrefix + "backup-" + Stamp(now) + ".json";

    /// <summary>Where a restore keeps the records it replaced: a backup like any other, under a name of its own.</summary>
    public static string AsideName(DateTime now) => RecordsCsv.FilePrefix + "before-restore-" + Stamp(now) + ".json";

    private static string Stamp(DateTime now) => now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>What a backup holds, after the same check the records pass at start-up.</summary>
    public sealed record Content(CHistoryData Records, IReadOnlyDictionary<string, object> Settings, string Made, RecordCheck.Dropped Dropped)
    {
        public int Sets => new[] { Records.SaveDataList, Records.SaveDataList_Daily, Records.SaveDataList_Search }.Sum(l => l?.Count ?? 0);
        public int Tickets => Records.SaveDataList_Ticket?.Count ?? 0;
    }

    public static byte[] Write(CHistoryData records, IReadOnlyDictionary<string, object> settings, DateTime made)
    {
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("kind", Kind);
            w.WriteNumber("version", Version);
            w.WriteString("made", KoreanTime.Format(made));
            w.WritePropertyName("records");
            RecordCodecs.History.Write(w, records);
            w.WriteStartObject("settings");
            foreach (string key in SettingKeys)
            {
                if (!settings.TryGetValue(key, out var value)) continue;
                if (value is int i) w.WriteNumber(key, i);
                else if (value is string s) w.WriteString(key, s);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a backup; false with the reason, in Korean, when the bytes are not one this app can restore.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Content? content,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        content = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(RecordJson.WithoutBom(bytes).ToArray()); }
        catch (JsonException)
        {
            problem = "백업 파일이 아니에요 (JSON으로 읽을 수 없어요)";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != Kind)
            {
                problem = "로또 645의 백업 파일이 아니에요";
                return false;
            }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v < 1)
            {
                problem = "백업 파일의 버전을 읽을 수 없어요";
                return false;
            }
            if (v > Version)
            {
                problem = "더 새 버전의 앱이 만든 백업이에요";
                return false;
            }
            if (!root.TryGetProperty("records", out var recordsJson) || recordsJson.ValueKind != JsonValueKind.Object
                || !RecordJson.TryFromJson<CHistoryData>(recordsJson.GetRawText(), out var records, out _) || records is null)
            {
                problem = "백업 파일의 기록을 읽을 수 없어요";
                return false;
            }
            // Whatever no save of the app can have written is left out, as at start-up.
            var dropped = RecordCheck.DropImpossible(records);
            var settings = new Dictionary<string, object>(StringComparer.Ordinal);
            if (root.TryGetProperty("settings", out var s) && s.ValueKind == JsonValueKind.Object)
                foreach (var p in s.EnumerateObject())
                {
                    if (Array.IndexOf(SettingKeys, p.Name) < 0) continue;
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int n)) settings[p.Name] = n;
                    else if (p.Value.ValueKind == JsonValueKind.String) settings[p.Name] = p.Value.GetString()!;
                }
            string made = root.TryGetProperty("made", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "";
            content = new Content(records, settings, made, dropped);
            problem = null;
            return true;
        }
    }
}
