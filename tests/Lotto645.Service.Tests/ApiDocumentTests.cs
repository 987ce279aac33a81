/*
 * Starts the service, fetches its own OpenAPI document and uses that document to generate requests
 * against the same service. Actions, Params and Schema read the document, Inside and Outside turn
 * a parameter's schema into values on and just past its limits, and Query builds the query string.
 * The tests then send requests through AskAndCheck, which fails on an undocumented status, a wrong
 * media type or a body that breaks the schema. Because cases come from the document, a new action
 * or limit is covered without a change here, provided each parameter has an example.
 */
using System.Net;
using System.Text.Json;
using Lotto645.Service.Hosting;

namespace Lotto645.Service.Tests;

/// <summary>
/// The OpenAPI document held against the service that serves it: every documented action asked with its
/// documented parameters, every parameter pushed past its documented range, and every answer read
/// against the schema the document gives for its status.
/// </summary>
public sealed class ApiDocumentTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync; xUnit makes a new instance for each test, so each one runs
    /// against its own service and data folder.
    /// </summary>
    ServiceUnderTest _service = null!;
    JsonElement _doc;

    public async Task InitializeAsync()
    {
        var dir = ServiceUnderTest.NewDataDir();
        var time = new ManualTime(ServiceUnderTest.Draw1216Week);
        // Port 0 picks a free port, the clock is a manual one set to the week of draw 1216, and
        // the document is served because ApiDocument is true.
        var host = await LottoServiceHost.StartAsync(new ServiceHostOptions(dir, "http://127.0.0.1:0", time, Quiet: true, KeepBadFilesAside: true,
            Operator: new OperatorEndpoints(ApiDocument: true, MetricsUrls: null)));
        _service = new ServiceUnderTest(dir, time, host);
        using var res = await _service.Http.GetAsync("openapi/v1.json");
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.StartsWith("application/json", res.Content.Headers.ContentType?.MediaType);
        using var doc = JsonDocument.Parse(await res.Content.ReadAsStringAsync());
        // The clone outlives the JsonDocument, which is disposed when this method ends.
        _doc = doc.RootElement.Clone();
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    JsonElement Paths => _doc.GetProperty("paths");

    /// <summary>Each documented action: its path key, its GET operation.</summary>
    IEnumerable<(string Action, JsonElement Op)> Actions() =>
        Paths.EnumerateObject().Where(p => p.Name.StartsWith("/lotte/?action=", StringComparison.Ordinal))
            .Select(p => (p.Name["/lotte/?action=".Length..], p.Value.GetProperty("get")));

    /// <summary>
    /// An operation without a "parameters" member counts as having none.
    /// </summary>
    static IEnumerable<JsonElement> Params(JsonElement op) =>
        op.TryGetProperty("parameters", out var ps) ? ps.EnumerateArray() : [];

    JsonElement Schema(JsonElement param) => SchemaCheck.Deref(_doc, param.GetProperty("schema"));

    /// <summary>The query of the given parameters at their documented examples, arrays one value a key.</summary>
    static string Query(IEnumerable<(string Name, JsonElement Value)> values) =>
        string.Join('&', values.SelectMany(v => v.Value.ValueKind == JsonValueKind.Array
            ? v.Value.EnumerateArray().Select(x => Pair(v.Name, x))
            : [Pair(v.Name, v.Value)]));

    /// <summary>
    /// Strings go in without their JSON quotes and other values as their raw text: the number 3
    /// gives "3", and "1,2" gives "1%2C2".
    /// </summary>
    static string Pair(string name, JsonElement value) =>
        Uri.EscapeDataString(name) + "=" + Uri.EscapeDataString(value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText());

    /// <summary>Asks and checks the answer against the operation's documented response for its status.</summary>
    async Task<(HttpStatusCode Status, JsonElement Body)> AskAndCheck(string path, string query, JsonElement op, string what)
    {
        // The leading slash is dropped so the path resolves relative to the client's base address.
        using var res = await _service.Http.GetAsync(path.TrimStart('/') + (query.Length > 0 ? "?" + query : ""));
        var status = ((int)res.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A status the operation does not list fails here, before the body is read.
        Assert.True(op.GetProperty("responses").TryGetProperty(status, out var documented), $"{what}: {path}?{query} answered {status}, which is not documented");
        var content = documented.GetProperty("content");
        // Exactly one media type must be documented for each status, and the answer's type must
        // match it.
        var media = Assert.Single(content.EnumerateObject());
        Assert.Equal(media.Name, res.Content.Headers.ContentType?.MediaType);
        var text = await res.Content.ReadAsStringAsync();
        if (media.Name != "application/json")
        {
            // A body that is not JSON is wrapped as a JSON string so the same schema check can
            // read it. The caller then gets a default element, which must not be read.
            Assert.True(SchemaCheck.Faults(media.Value.GetProperty("schema"), JsonSerializer.SerializeToElement(text), _doc) is [], $"{what}: {text}");
            return (res.StatusCode, default);
        }
        using var body = JsonDocument.Parse(text);
        var faults = SchemaCheck.Faults(media.Value.GetProperty("schema"), body.RootElement, _doc);
        Assert.True(faults.Count == 0, $"{what}: {path}?{query} answered {status} {(text.Length > 300 ? text[..300] : text)}\n{string.Join('\n', faults)}");
        // Cloned because the parsed document is disposed on return.
        return (res.StatusCode, body.RootElement.Clone());
    }

    [Fact]
    public async Task Every_documented_action_answers_its_documented_schema_with_all_its_parameters_and_with_only_the_required_ones()
    {
        var actions = Actions().ToList();
        // Both lists are sorted, so order does not matter, but an action missing from either side
        // or listed twice fails.
        Assert.Equal(ServiceRoutes.KnownActions.Order(), actions.Select(a => a.Action).Order());
        foreach (var (action, op) in actions)
        {
            var ps = Params(op).ToList();
            var action1 = Assert.Single(ps, p => p.GetProperty("name").GetString() == "action");
            Assert.True(action1.GetProperty("required").GetBoolean());
            // Each path's "action" parameter allows one value, the action in its own path key.
            Assert.Equal([action], Schema(action1).GetProperty("enum").EnumerateArray().Select(e => e.GetString()));
            foreach (var p in ps)
                Assert.Equal("query", p.GetProperty("in").GetString());

            // GetProperty throws when a parameter has no example, so a missing example fails the
            // test.
            var all = ps.Select(p => (p.GetProperty("name").GetString()!, p.GetProperty("example"))).ToList();
            // A parameter without a "required" member is treated as optional.
            var required = ps.Where(p => p.TryGetProperty("required", out var r) && r.GetBoolean()).Select(p => (p.GetProperty("name").GetString()!, p.GetProperty("example"))).ToList();
            foreach (var (what, query) in new[] { ("every parameter", Query(all)), ("the required parameters", Query(required)) })
            {
                var (status, _) = await AskAndCheck("/lotte/", query, op, $"{action} with {what}");
                Assert.True(status == HttpStatusCode.OK, $"{action} with {what} ({query}) answered {(int)status}");
            }
        }
    }

    /// <summary>Values just outside a parameter's documented schema, each with why it is outside.</summary>
    static IEnumerable<(string Why, string[] Values)> Outside(JsonElement schema)
    {
        // Each keyword present adds its own case, so one parameter can give several: an integer
        // from 1 to 10 yields 0, 11 and 1.5.
        if (schema.TryGetProperty("enum", out _))
            yield return ("not one of its values", ["not-listed"]);
        if (schema.TryGetProperty("minimum", out var min))
            yield return ("below its minimum", [(long.Parse(min.ToString()) - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (schema.TryGetProperty("maximum", out var max))
            yield return ("above its maximum", [(long.Parse(max.ToString()) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (schema.GetProperty("type").GetString() == "integer")
            yield return ("not a whole number", ["1.5"]);
        // A minimum length of 1 gives the empty string; a minimum of 0 gives no case, as nothing
        // is shorter.
        if (schema.TryGetProperty("minLength", out var minL) && minL.GetInt32() > 0)
            yield return ("shorter than its minimum", [new string('a', minL.GetInt32() - 1)]);
        if (schema.TryGetProperty("maxLength", out var maxL))
            yield return ("longer than its maximum", [new string('a', maxL.GetInt32() + 1)]);
        // A limit of 2 gives three items: "1,2,3,4,5,6", "2,3,4,5,6,7" and "3,4,5,6,7,8". The
        // items themselves differ, so only their number is at fault.
        if (schema.TryGetProperty("maxItems", out var maxI))
            yield return ("more items than its maximum", [.. Enumerable.Range(0, maxI.GetInt32() + 1).Select(i => $"{i + 1},{i + 2},{i + 3},{i + 4},{i + 5},{i + 6}")]);
        if (schema.TryGetProperty("items", out var items) && items.TryGetProperty("pattern", out _))
            yield return ("an item not of its pattern", ["1,2,3"]);
    }

    /// <summary>Values at the edges of a parameter's documented schema.</summary>
    static IEnumerable<(string Why, string[] Values)> Inside(JsonElement schema)
    {
        // Each listed value is a case of its own, unlike Outside, where one unlisted value is
        // enough.
        if (schema.TryGetProperty("enum", out var e))
            foreach (var v in e.EnumerateArray())
                yield return ($"'{v.GetString()}'", [v.GetString()!]);
        if (schema.TryGetProperty("minimum", out var min))
            yield return ("at its minimum", [min.ToString()]);
        if (schema.TryGetProperty("maximum", out var max))
            yield return ("at its maximum", [max.ToString()]);
        if (schema.TryGetProperty("maxLength", out var maxL))
            yield return ("at its longest", [new string('a', maxL.GetInt32())]);
        // Exactly the limit, where Outside goes one further.
        if (schema.TryGetProperty("maxItems", out var maxI))
            yield return ("with its most items", [.. Enumerable.Range(0, maxI.GetInt32()).Select(i => $"{i + 1},{i + 2},{i + 3},{i + 4},{i + 5},{i + 6}")]);
    }

    [Fact]
    public async Task A_parameter_at_the_edges_of_its_documented_range_is_accepted()
    {
        var cases = 0;
        foreach (var (action, op) in Actions())
        {
            var ps = Params(op).ToList();
            // Keyed by name, so two parameters of the same name in one operation would throw here.
            var examples = ps.ToDictionary(p => p.GetProperty("name").GetString()!, p => p.GetProperty("example"));
            foreach (var p in ps)
            {
                var name = p.GetProperty("name").GetString()!;
                // The other parameters stay at their examples, so a refusal can only come from the
                // one being varied.
                var others = examples.Where(e => e.Key != name).Select(e => (e.Key, e.Value)).ToList();
                foreach (var (why, values) in Inside(Schema(p)))
                {
                    // The values are serialised as an array, which Query writes as one key for
                    // each value; a single value therefore comes out as a plain name=value pair.
                    var query = Query([.. others, (name, JsonSerializer.SerializeToElement(values))]);
                    var (status, _) = await AskAndCheck("/lotte/", query, op, $"{action}: {name} {why}");
                    Assert.True(status == HttpStatusCode.OK, $"{action}: {name} {why} ({query}) answered {(int)status}");
                    cases++;
                }
            }
        }
        // Without this floor the test would pass on a document that stopped stating limits, as the
        // loops would then make few cases or none.
        Assert.True(cases > 30, $"only {cases} cases were made from the document");
    }

    [Fact]
    public async Task A_parameter_missing_given_twice_or_outside_its_documented_range_is_refused_as_documented()
    {
        var cases = 0;
        foreach (var (action, op) in Actions())
        {
            var ps = Params(op).ToList();
            var examples = ps.ToDictionary(p => p.GetProperty("name").GetString()!, p => p.GetProperty("example"));
            foreach (var p in ps)
            {
                var name = p.GetProperty("name").GetString()!;
                var others = examples.Where(e => e.Key != name).Select(e => (e.Key, e.Value)).ToList();
                // Built in full before asking: the out-of-range values first, then the repeated
                // key and the missing one where they apply.
                var table = Outside(Schema(p)).Select(o => (o.Why, Query([.. others, (name, JsonSerializer.SerializeToElement(o.Values))]))).ToList();
                // An array parameter is one key a value; every other key goes once.
                if (Schema(p).GetProperty("type").GetString() != "array")
                    table.Add(("given twice", Query([.. others, (name, examples[name]), (name, examples[name])])));
                // Only a required parameter is left out as a refusal case; leaving out an optional
                // one is covered by the test that sends only the required ones.
                if (p.TryGetProperty("required", out var r) && r.GetBoolean())
                    table.Add(("missing", Query(others)));
                foreach (var (why, query) in table)
                {
                    var (status, body) = await AskAndCheck("/lotte/", query, op, $"{action}: {name} {why}");
                    Assert.True(status == HttpStatusCode.BadRequest, $"{action}: {name} {why} ({query}) answered {(int)status}");
                    // A 400 must also carry a body whose "result" is "error", beyond matching the
                    // schema.
                    Assert.Equal("error", body.GetProperty("result").GetString());
                    cases++;
                }
            }
        }
        Assert.True(cases > 40, $"only {cases} cases were made from the document");
    }

    [Theory]
    [InlineData("action=draw")]
    [InlineData("action=LIST")]
    [InlineData("action=")]
    [InlineData("action=list&action=now")]
    [InlineData("")]
    [InlineData("page=1")]
    public async Task An_action_that_is_not_documented_or_not_given_once_is_refused_as_documented(string query)
    {
        // The bare "/lotte/" path documents the answer when no known action is picked out. Its
        // only parameter is "action", whose enum must list the same actions as the separate path
        // keys.
        var op = Paths.GetProperty("/lotte/").GetProperty("get");
        var documented = Schema(Assert.Single(Params(op))).GetProperty("enum").EnumerateArray().Select(e => e.GetString()!).ToHashSet();
        Assert.Equal(Actions().Select(a => a.Action).ToHashSet(), documented);
        var (status, _) = await AskAndCheck("/lotte/", query, op, "an undocumented action");
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    [Fact]
    public async Task The_other_documented_addresses_answer_as_documented_and_an_address_not_served_is_the_documented_404()
    {
        // Leaves out the action paths and the templated "/{path}", so what remains can be asked as
        // it stands, without parameters.
        var others = Paths.EnumerateObject().Where(p => !p.Name.StartsWith("/lotte/", StringComparison.Ordinal) && !p.Name.Contains('{')).ToList();
        Assert.Equal(["/healthz", "/sheets/adnetwork.csv", "/sheets/stats.csv", "/sheets/version.csv"], others.Select(p => p.Name).Order());
        foreach (var p in others)
            Assert.Equal(HttpStatusCode.OK, (await AskAndCheck(p.Name, "", p.Value.GetProperty("get"), p.Name)).Status);

        // The templated path documents the answer for addresses that are not served. The samples
        // show that case and a trailing slash matter: "/LOTTE/" and "/healthz/" are both 404.
        var notServed = Paths.GetProperty("/{path}").GetProperty("get");
        foreach (var path in new[] { "/no/such/page", "/LOTTE/", "/healthz/", "/metrics", "/openapi/v2.json" })
            Assert.Equal(HttpStatusCode.NotFound, (await AskAndCheck(path, "", notServed, path)).Status);
    }
}
