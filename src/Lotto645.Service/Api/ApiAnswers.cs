/*
 * Immutable records that fix the JSON shape of the service's answers. Wire keys are spelled out on
 * the properties, so renaming a C# member leaves the client's key alone, while reordering the
 * parameters reorders the JSON. The context at the end generates the serializer metadata that
 * JsonAnswer and ApiError pass to ApiJson, so a new record must be listed there before it can be
 * written.
 */
using System.Text.Json.Serialization;

namespace Lotto645.Service.Api;

// The JSON objects of the lotto service, in the key order the answers have always had.

internal sealed record SaveAnswer(
    [property: JsonPropertyName("result")] string Result,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("drwNo")] int DrawNo,
    [property: JsonPropertyName("count")] int Count);

/// <summary>
/// NowAsync fills this: it asks the store for the open draw and the one before it. The keys ending
/// in "log" carry numbers of sets, not log entries.
/// </summary>
internal sealed record CountsAnswer(
    [property: JsonPropertyName("last_user")] long LastUsers,
    [property: JsonPropertyName("last_log")] long LastSets,
    [property: JsonPropertyName("now_user")] long NowUsers,
    [property: JsonPropertyName("now_log")] long NowSets,
    [property: JsonPropertyName("total_user")] long TotalUsers,
    [property: JsonPropertyName("total_log")] long TotalSets);

/// <summary>Rank counts of one draw (with result and message) or of all draws (without them).</summary>
internal sealed record RankAnswer(
    [property: JsonPropertyName("result"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Result,
    [property: JsonPropertyName("message"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Message,
    [property: JsonPropertyName("rank1")] long Rank1,
    [property: JsonPropertyName("rank2")] long Rank2,
    [property: JsonPropertyName("rank3")] long Rank3,
    [property: JsonPropertyName("rank4")] long Rank4,
    [property: JsonPropertyName("rank5")] long Rank5);

/// <summary>
/// The readings are text, "total" included; it is not a sum.
/// </summary>
internal sealed record LuckAnswer(
    [property: JsonPropertyName("result")] string Result,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("total")] string Total,
    [property: JsonPropertyName("love")] string Love,
    [property: JsonPropertyName("business")] string Business,
    [property: JsonPropertyName("hope")] string Hope,
    [property: JsonPropertyName("place")] string Place,
    [property: JsonPropertyName("rich")] string Rich);

/// <summary>
/// Shares the "result" and "message" keys with the other answers, so a client can check "result"
/// before it knows which shape it got.
/// </summary>
internal sealed record ErrorAnswer(
    [property: JsonPropertyName("result")] string Result,
    [property: JsonPropertyName("message")] string Message);

internal sealed record HealthAnswer([property: JsonPropertyName("result")] string Result);

[JsonSerializable(typeof(HealthAnswer))]
[JsonSerializable(typeof(SaveAnswer))]
[JsonSerializable(typeof(CountsAnswer))]
[JsonSerializable(typeof(RankAnswer))]
[JsonSerializable(typeof(LuckAnswer))]
[JsonSerializable(typeof(ErrorAnswer))]
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Default)]
internal sealed partial class ApiJsonContext : JsonSerializerContext;
