/*
 * Builds the whole OpenAPI document by hand, mostly from one table of actions. AddApiDocument
 * registers a transformer that runs Describe when the document is generated, and MapApiDocument
 * serves the result, so the first belongs before the app is built and the second after. Describe
 * turns each row of Actions into a path, and the row's answer name points into the dictionary that
 * Schemas returns. A new action therefore needs a row and, if its answer has a new shape, a schema
 * under the same name.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Lotto645.Service.Api;
using Lotto645.Service.Sheets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.OpenApi;

namespace Lotto645.Service.Hosting;

/// <summary>
/// The service's API as an OpenAPI document at <see cref="Path"/>. /lotte/ is one address whose
/// <c>action</c> picks the operation, so the document writes it out as one path a action,
/// <c>/lotte/?action=NAME</c>, each with its own parameters and answers; <c>/lotte/</c> itself
/// holds the refusal of an action that is missing or not one of them. Endpoint discovery has nothing
/// to tell about these (one handler, its answers written by hand), so the whole document is built here.
/// </summary>
internal static class ApiDocument
{
    /// <summary>
    /// The path has no document name placeholder, so MapOpenApi serves the default document, "v1";
    /// the name given to AddOpenApi has to stay the same.
    /// </summary>
    public const string Path = "/openapi/v1.json";
    public const string LottePath = "/lotte/";
    public const string Json = "application/json";

    /// <summary>
    /// The action goes in unescaped, so a name in the table must be plain text that can stand in a
    /// query.
    /// </summary>
    public static string ActionPath(string action) => $"{LottePath}?action={action}";

    public static void AddApiDocument(this IServiceCollection services) =>
        services.AddOpenApi("v1", o =>
        {
            // Keeps every discovered endpoint out; otherwise their descriptions would be generated
            // only to be replaced by Describe.
            o.ShouldInclude = _ => false;
            o.AddDocumentTransformer((doc, _, _) =>
            {
                Describe(doc);
                return Task.CompletedTask;
            });
        });

    public static void MapApiDocument(this WebApplication app) => app.MapOpenApi(Path);

    /// <summary>One action of /lotte/: its parameters and its answer.</summary>
    sealed record Action(string Name, string Summary, Param[] Params, string Answer, bool UsesStore);

    /// <summary>
    /// Schema is a function because schema objects can be changed: each build of the document gets
    /// its own instead of sharing one held by the static table. Description and Example go into the
    /// parameter as they are.
    /// </summary>
    sealed record Param(string Name, bool Required, Func<OpenApiSchema> Schema, string Description, JsonNode Example);

    /// <summary>
    /// The library holds bounds as text, hence Num. The format is int32 whatever is passed, so max
    /// should not exceed int.MaxValue.
    /// </summary>
    static OpenApiSchema Int(long min, long max) => new() { Type = JsonSchemaType.Integer, Format = "int32", Minimum = Num(min), Maximum = Num(max) };
    static OpenApiSchema Text(int min, int max) => new() { Type = JsonSchemaType.String, MinLength = min, MaxLength = max };
    /// <summary>
    /// With a single value this pins a constant, as for the action parameter of one operation or a
    /// result that is just "success".
    /// </summary>
    static OpenApiSchema OneOf(params string[] values) => new() { Type = JsonSchemaType.String, Enum = [.. values.Select(v => (JsonNode)JsonValue.Create(v))] };
    /// <summary>
    /// The invariant culture keeps the bounds the same on a server with any regional settings.
    /// </summary>
    static string Num(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The order here is the order of the paths and of ActionNames. Name becomes the path, the
    /// operation id and the only allowed action value, so it must be unique. Answer must be a key
    /// of Schemas, and UsesStore decides whether a 503 is listed. Limits come from the
    /// LottoEndpoints constants, in the texts too, so changing a constant changes the document with
    /// it.
    /// </summary>
    static readonly Action[] Actions =
    [
        new("list", "The official draws, a page at a time", [
            new("page", false, () => Int(1, int.MaxValue), "The page, from 1; a page past the last one is an empty list.", 1),
            new("limit", false, () => Int(1, int.MaxValue), $"Draws a page; more than {LottoEndpoints.MaxListLimit} count as {LottoEndpoints.MaxListLimit}. All of them when absent.", 10),
            new("order", false, () => OneOf("desc", "asc"), "desc (the default) gives the newest draw first.", "desc"),
        ], "DrawList", UsesStore: true),
        new("save", "Reports a user's number sets for the draw on sale", [
            new("id", true, () => { var s = Text(1, LottoEndpoints.MaxIdLength); s.Pattern = "^[^\\u0000]+$"; return s; },
                "The user's own id, without NUL characters.", "user-1"),
            new("num[]", true, () => new OpenApiSchema
            {
                Type = JsonSchemaType.Array, MinItems = 1, MaxItems = LottoEndpoints.MaxSetsPerReport,
                Items = new OpenApiSchema { Type = JsonSchemaType.String, Pattern = "^[0-9]+(,[0-9]+){5}$", Description = "Six different numbers from 1 to 45, joined by commas." },
            }, $"One to {LottoEndpoints.MaxSetsPerReport} sets, the key once a set; one bad set stores none.", new JsonArray("1,2,3,4,5,6")),
        ], "SaveAnswer", UsesStore: true),
        new("now", "Users and sets reported for the last draw, the one on sale and all draws", [], "CountsAnswer", UsesStore: true),
        new("result", "How many reported sets won each rank in one draw", [
            new("no", true, () => Int(0, int.MaxValue), "The draw's number.", 1215),
        ], "DrawRanks", UsesStore: true),
        new("sum", "How many reported sets won each rank over all draws", [], "RankTotals", UsesStore: true),
        new("luck", "Today's fortune for a birth date", [
            new("name", true, () => Text(1, LottoEndpoints.MaxNameLength), "The name.", "kim"),
            new("gender", true, () => OneOf("남", "여"), "남 or 여.", "여"),
            new("y", true, () => Int(LottoEndpoints.MinBirthYear, LottoEndpoints.MaxBirthYear), "Birth year.", 1990),
            new("m", true, () => Int(1, 12), "Birth month.", 5),
            new("d", true, () => Int(1, 31), "Birth day: at most 30 in a lunar month, the month's days in a solar one (February has 29 in a year divisible by 4).", 17),
            new("sol", true, () => OneOf("solar", "lunar"), "Whether the date is of the solar or the lunar calendar.", "solar"),
            new("yun", true, () => OneOf("0", "1"), "1 for a lunar leap month.", "0"),
            new("h", false, () => OneOf("", "0", "01", "02", "04", "06", "08", "10", "12", "14", "16", "18", "20", "22"), "The two-hour birth-time slot; empty or absent when not known.", "08"),
        ], "LuckAnswer", UsesStore: false),
    ];

    /// <summary>The actions the document describes, in its order.</summary>
    public static IEnumerable<string> ActionNames => Actions.Select(a => a.Name);

    /// <summary>
    /// Sets the info, schemas and paths anew on each call and takes nothing over from what
    /// generation put there.
    /// </summary>
    static void Describe(OpenApiDocument doc)
    {
        doc.Info = new OpenApiInfo
        {
            Title = "Lotto645 service",
            Version = typeof(ApiDocument).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1",
            Description = "Every address answers GET only (any other method: 405 with the error object). "
                          + "A query key goes once (an array parameter once a value): a key given twice is refused. Numbers are plain decimal digits.",
        };
        // Generation may leave the components unset, while the schemas need a place for the
        // references made below.
        doc.Components ??= new OpenApiComponents();
        doc.Components.Schemas = Schemas();
        doc.Paths = [];

        // The bare address lists no 200, because a request with a valid action is described by
        // that action's own path. The enum takes its values from the table, so a new row shows up
        // here unaided.
        doc.Paths[LottePath] = Get(new OpenApiOperation
        {
            OperationId = "lotte",
            Summary = "The action picks the operation; each is described under /lotte/?action=NAME",
            Parameters = [Query("action", true, OneOf([.. ActionNames]), "The operation.", "list")],
            Responses = new OpenApiResponses { ["400"] = Refused(doc, "The action is missing, given twice or not one of these.") },
        });
        foreach (var a in Actions)
        {
            // An action without parameters, such as "now" or "sum", can only be refused over the
            // action key itself, so its 400 has a narrower text.
            var responses = new OpenApiResponses
            {
                ["200"] = Answer(doc, a.Answer, a.Summary + "."),
                ["400"] = Refused(doc, a.Params.Length == 0
                    ? "The action is given twice."
                    : "A parameter is missing, given twice or out of its range; the message names it."),
            };
            // "luck" is the one row that does without the store, so it lists no 503.
            if (a.UsesStore)
                responses["503"] = Unavailable(doc);
            // For "list" the path is /lotte/?action=list. The action is still given as a required
            // parameter with one allowed value, so that a client made from the document sends it;
            // the row's own parameters follow in table order.
            doc.Paths[ActionPath(a.Name)] = Get(new OpenApiOperation
            {
                OperationId = a.Name,
                Summary = a.Summary,
                Tags = new HashSet<OpenApiTagReference> { new("lotte", doc) },
                Parameters = [Query("action", true, OneOf(a.Name), "This operation.", a.Name),
                    .. a.Params.Select(p => Query(p.Name, p.Required, p.Schema(), p.Description, p.Example))],
                Responses = responses,
            });
        }

        // The operation id comes from the last part of the path: one ending in "name.csv" gives
        // "nameSheet". Operation ids must be unique in a document, so two sheets may not share a
        // file name. Only the refusal is JSON here; the row itself is described as a plain string.
        foreach (var (path, summary) in new[] { (SheetPaths.Version, "The version sheet"), (SheetPaths.AdNetwork, "The ad network sheet"), (SheetPaths.Statistics, "The statistics sheet") })
            doc.Paths[path] = Get(new OpenApiOperation
            {
                OperationId = path.Split('/')[^1].Replace(".csv", "Sheet", StringComparison.Ordinal),
                Summary = summary + ": one CSV row",
                Responses = new OpenApiResponses
                {
                    ["200"] = new OpenApiResponse
                    {
                        Description = summary + ".",
                        Content = new Dictionary<string, OpenApiMediaType> { ["text/csv"] = new() { Schema = new OpenApiSchema { Type = JsonSchemaType.String } } },
                    },
                    ["503"] = Unavailable(doc),
                },
            });
        // Both outcomes have a JSON body: 200 with HealthAnswer, 503 with the common error object.
        doc.Paths[ServiceRoutes.HealthPath] = Get(new OpenApiOperation
        {
            OperationId = "health",
            Summary = "Whether the store answers within 2 s: for load balancers",
            Responses = new OpenApiResponses { ["200"] = Answer(doc, "HealthAnswer", "The store answers."), ["503"] = Unavailable(doc) },
        });
        // OpenAPI matches concrete paths before templated ones, so this entry covers only what no
        // path above names. A path parameter has to be marked as required.
        doc.Paths["/{path}"] = Get(new OpenApiOperation
        {
            OperationId = "notServed",
            Summary = "Any address not listed here, or one of them in another case or form",
            Parameters = [new OpenApiParameter { Name = "path", In = ParameterLocation.Path, Required = true, Schema = new OpenApiSchema { Type = JsonSchemaType.String } }],
            Responses = new OpenApiResponses { ["404"] = Refused(doc, "Not served.") },
        });
    }

    /// <summary>
    /// An item holds GET alone; the refusal of other methods is told once, in the document's
    /// description, not under each path.
    /// </summary>
    static OpenApiPathItem Get(OpenApiOperation op) => new() { Operations = new() { [HttpMethod.Get] = op } };

    /// <summary>
    /// Form style with explode repeats the key for each value of an array. For the single values it
    /// changes nothing, so all query parameters can share it.
    /// </summary>
    static OpenApiParameter Query(string name, bool required, OpenApiSchema schema, string description, JsonNode example) => new()
    {
        Name = name,
        In = ParameterLocation.Query,
        Required = required,
        Schema = schema,
        Description = description,
        Example = example,
        // "num[]" goes once a set: num[]=1,2,…&num[]=7,8,….
        Style = ParameterStyle.Form,
        Explode = true,
    };

    /// <summary>
    /// The schema is referred to by name only. A name that is not a key of Schemas still compiles
    /// but leaves a reference that leads nowhere.
    /// </summary>
    static OpenApiResponse Answer(OpenApiDocument doc, string schema, string description) => new()
    {
        Description = description,
        Content = new Dictionary<string, OpenApiMediaType> { [Json] = new() { Schema = new OpenApiSchemaReference(schema, doc) } },
    };

    /// <summary>
    /// Serves both 400 and 404, so a client reads any refusal in one shape and finds the reason in
    /// its message.
    /// </summary>
    static OpenApiResponse Refused(OpenApiDocument doc, string description) => Answer(doc, "ErrorAnswer", description);

    static OpenApiResponse Unavailable(OpenApiDocument doc) =>
        Answer(doc, "ErrorAnswer", "The store does not answer; nothing was stored, and the client may ask again.");

    /// <summary>
    /// The keys are the names that Answer and the Actions table use, so renaming one means changing
    /// it there as well.
    /// </summary>
    static Dictionary<string, IOpenApiSchema> Schemas()
    {
        // Every property listed is required and no other is allowed. A key added to an answer must
        // be added here too, or the answer no longer fits its schema. An optional property cannot
        // be expressed through this helper, and a name given twice throws in ToDictionary.
        static OpenApiSchema Obj(params (string Name, OpenApiSchema Schema)[] props) => new()
        {
            Type = JsonSchemaType.Object,
            Properties = props.ToDictionary(p => p.Name, p => (IOpenApiSchema)p.Schema),
            Required = props.Select(p => p.Name).ToHashSet(),
            AdditionalPropertiesAllowed = false,
        };
        // These are functions, not shared values, so each property has a schema object of its own
        // and a change to one, such as a description, does not reach the others.
        static OpenApiSchema Count() => new() { Type = JsonSchemaType.Integer, Format = "int64", Minimum = "0" };
        static OpenApiSchema Ball() => new() { Type = JsonSchemaType.Integer, Format = "int32", Minimum = "1", Maximum = "45" };
        static OpenApiSchema Str() => new() { Type = JsonSchemaType.String };
        // Gives rank1 to rank5, the ranks RankRule can award; its 0, for no prize, has no key.
        static (string, OpenApiSchema)[] Ranks() => [.. Enumerable.Range(1, 5).Select(r => ($"rank{r}", Count()))];

        // These are the eleven keys that DrawJson.Write puts out, in the same order, with the
        // number range that its reader enforces.
        var draw = Obj([("drwNo", new OpenApiSchema { Type = JsonSchemaType.Integer, Format = "int32", Minimum = "1" }),
            .. Enumerable.Range(1, 6).Select(i => ($"drwtNo{i}", Ball())),
            ("drwNoDate", new OpenApiSchema { Type = JsonSchemaType.String, Format = "date", Pattern = "^[0-9]{4}-[0-9]{2}-[0-9]{2}$" }),
            ("firstWinamnt", new OpenApiSchema { Type = JsonSchemaType.Number, Minimum = "0" }),
            ("firstPrzwnerCo", new OpenApiSchema { Type = JsonSchemaType.Integer, Format = "int32", Minimum = "0" }),
            ("bnusNo", Ball())]);
        draw.Description = "One official draw: its six numbers in ascending order and the bonus number.";
        // DrawList is a bare array, and CountsAnswer and RankTotals hold only counts; the other
        // answers carry a result word. In DrawRanks that word can also be "waiting", with all five
        // ranks still required. The count in SaveAnswer starts at 1, as a report needs at least
        // one set.
        return new Dictionary<string, IOpenApiSchema>
        {
            ["Draw"] = draw,
            ["DrawList"] = new OpenApiSchema { Type = JsonSchemaType.Array, MaxItems = LottoEndpoints.MaxListLimit, Items = new OpenApiSchemaReference("Draw") },
            ["SaveAnswer"] = Obj(("result", OneOf("success")), ("message", Str()),
                ("drwNo", new OpenApiSchema { Type = JsonSchemaType.Integer, Format = "int32", Minimum = "1" }),
                ("count", new OpenApiSchema { Type = JsonSchemaType.Integer, Format = "int32", Minimum = "1", Maximum = Num(LottoEndpoints.MaxSetsPerReport) })),
            ["CountsAnswer"] = Obj(("last_user", Count()), ("last_log", Count()), ("now_user", Count()), ("now_log", Count()), ("total_user", Count()), ("total_log", Count())),
            ["DrawRanks"] = Obj([("result", OneOf("success", "waiting")), ("message", Str()), .. Ranks()]),
            ["RankTotals"] = Obj(Ranks()),
            ["LuckAnswer"] = Obj([("result", OneOf("success")), ("message", Str()), .. new[] { "total", "love", "business", "hope", "place", "rich" }.Select(k => (k, Str()))]),
            ["ErrorAnswer"] = Obj(("result", OneOf("error")), ("message", Str())),
            ["HealthAnswer"] = Obj(("result", OneOf("ok"))),
        };
    }
}
