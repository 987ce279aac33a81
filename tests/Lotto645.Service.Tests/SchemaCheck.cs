/*
 * Walks a JSON value and its schema side by side and collects each mismatch as a line of text that
 * starts with a path such as $.list[2].name. One recursive method does the walk, adding to a
 * single list, so a test sees many differences at once instead of only the first. References are
 * looked up in the whole document, which is passed down for that purpose. Mistakes in the document
 * itself, such as a broken reference or an unknown type name, stop the check with an exception
 * instead of joining the list.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lotto645.Service.Tests;

/// <summary>
/// Checks a JSON value against a schema of an OpenAPI document: the part of JSON Schema the
/// service's document uses ($ref into the components, type, enum, properties, required,
/// additionalProperties false, items, the length, item and number bounds, pattern). Any other
/// keyword is a fault of its own, so the document cannot grow past what is checked here.
/// </summary>
public static class SchemaCheck
{
    /// <summary>
    /// "format" and "description" are accepted here but not checked against the value. Adding a
    /// name only silences the unknown-keyword fault; the check for it has to be written in Check.
    /// </summary>
    static readonly HashSet<string> Known = ["$ref", "type", "format", "enum", "properties", "required", "additionalProperties", "items",
        "minimum", "maximum", "minLength", "maxLength", "minItems", "maxItems", "pattern", "description"];

    /// <returns>Each way the value differs from the schema, with where; empty when it conforms.</returns>
    public static List<string> Faults(JsonElement schema, JsonElement value, JsonElement document)
    {
        var faults = new List<string>();
        Check(schema, value, document, "$", faults);
        return faults;
    }

    /// <summary>
    /// Returns nothing: faults go into the caller's list, and the path in at grows with each
    /// property or index entered.
    /// </summary>
    static void Check(JsonElement schema, JsonElement value, JsonElement doc, string at, List<string> faults)
    {
        // Only schemas that some part of the value reaches are examined, so an unknown keyword
        // under an absent property or an empty array goes unreported.
        foreach (var p in schema.EnumerateObject())
            if (!Known.Contains(p.Name))
                faults.Add($"{at}: the schema has '{p.Name}', which this check does not know");
        if (schema.TryGetProperty("$ref", out var r))
        {
            // The path stays the same, since a reference moves through the schema and not the
            // value. Keywords beside $ref are not applied.
            Check(Resolve(doc, r.GetString()!), value, doc, at, faults);
            return;
        }
        // Stops at a wrong type, because the checks below follow the value's own kind and would
        // only add noise. A null matches none of the known types, so it is a fault wherever a type
        // is given.
        if (schema.TryGetProperty("type", out var type) && !IsType(type.GetString()!, value))
        {
            faults.Add($"{at}: {value.ValueKind} {Short(value)} is not {type.GetString()}");
            return;
        }
        if (schema.TryGetProperty("enum", out var e) && !e.EnumerateArray().Any(x => JsonElement.DeepEquals(x, value)))
            faults.Add($"{at}: {Short(value)} is not one of {e.GetRawText()}");
        // Chosen by the value and not by the schema's type, so a schema without a type still has
        // its bounds applied. True, false and null have nothing further to check.
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                // Without "properties" this is an Undefined element, on which TryGetProperty would
                // throw; the kind test in the loop below guards against that.
                var props = schema.TryGetProperty("properties", out var ps) ? ps : default;
                // Only presence counts here: a required property holding null passes this step and
                // is judged by its own schema.
                if (schema.TryGetProperty("required", out var req))
                    foreach (var name in req.EnumerateArray())
                        if (!value.TryGetProperty(name.GetString()!, out _))
                            faults.Add($"{at}: '{name.GetString()}' is missing");
                foreach (var p in value.EnumerateObject())
                {
                    // An unlisted property is a fault only when additionalProperties is literally
                    // false; otherwise it passes without being looked into.
                    if (props.ValueKind == JsonValueKind.Object && props.TryGetProperty(p.Name, out var ps1))
                        Check(ps1, p.Value, doc, $"{at}.{p.Name}", faults);
                    else if (schema.TryGetProperty("additionalProperties", out var ap) && ap.ValueKind == JsonValueKind.False)
                        faults.Add($"{at}: '{p.Name}' is not in the schema");
                }
                break;
            case JsonValueKind.Array:
                var n = value.GetArrayLength();
                if (schema.TryGetProperty("minItems", out var minI) && n < minI.GetInt32())
                    faults.Add($"{at}: {n} items, fewer than {minI.GetInt32()}");
                if (schema.TryGetProperty("maxItems", out var maxI) && n > maxI.GetInt32())
                    faults.Add($"{at}: {n} items, more than {maxI.GetInt32()}");
                if (schema.TryGetProperty("items", out var items))
                {
                    var i = 0;
                    foreach (var item in value.EnumerateArray())
                        Check(items, item, doc, $"{at}[{i++}]", faults);
                }
                break;
            case JsonValueKind.String:
                var s = value.GetString()!;
                if (schema.TryGetProperty("minLength", out var minL) && s.Length < minL.GetInt32())
                    faults.Add($"{at}: '{s}' is shorter than {minL.GetInt32()}");
                if (schema.TryGetProperty("maxLength", out var maxL) && s.Length > maxL.GetInt32())
                    faults.Add($"{at}: '{s}' is longer than {maxL.GetInt32()}");
                // IsMatch finds the pattern anywhere in the text, so a pattern meant for the whole
                // string needs its own ^ and $.
                if (schema.TryGetProperty("pattern", out var pat) && !Regex.IsMatch(s, pat.GetString()!))
                    faults.Add($"{at}: '{s}' does not match {pat.GetString()}");
                break;
            case JsonValueKind.Number:
                var v = value.GetDouble();
                // Both bounds are inclusive: with a minimum of 1, the value 1 passes and 0 does
                // not.
                if (schema.TryGetProperty("minimum", out var min) && v < Bound(min))
                    faults.Add($"{at}: {v} is below {min}");
                if (schema.TryGetProperty("maximum", out var max) && v > Bound(max))
                    faults.Add($"{at}: {v} is above {max}");
                break;
        }
    }

    /// <summary>
    /// Follows a reference one name at a time: "#/components/schemas/Draw" steps into components,
    /// then schemas, then Draw. Each step replaces e with the element found, and a missing name
    /// fails the test at once.
    /// </summary>
    public static JsonElement Resolve(JsonElement doc, string reference)
    {
        Assert.StartsWith("#/", reference);
        var e = doc;
        foreach (var part in reference[2..].Split('/'))
            Assert.True(e.TryGetProperty(part, out e), $"{reference} is not in the document");
        return e;
    }

    /// <summary>The schema itself when it is a reference.</summary>
    public static JsonElement Deref(JsonElement doc, JsonElement schema) =>
        schema.TryGetProperty("$ref", out var r) ? Deref(doc, Resolve(doc, r.GetString()!)) : schema;

    /// <summary>
    /// A bound may be written as a number or as a string; the invariant culture makes "0.5" read
    /// the same on any machine.
    /// </summary>
    static double Bound(JsonElement e) => e.ValueKind == JsonValueKind.String ? double.Parse(e.GetString()!, CultureInfo.InvariantCulture) : e.GetDouble();

    /// <summary>
    /// "integer" needs a number that fits a 64-bit integer, so 7 passes and 7.5 does not. An
    /// unlisted type name throws, since no value could be judged against it.
    /// </summary>
    static bool IsType(string type, JsonElement v) => type switch
    {
        "object" => v.ValueKind == JsonValueKind.Object,
        "array" => v.ValueKind == JsonValueKind.Array,
        "string" => v.ValueKind == JsonValueKind.String,
        "number" => v.ValueKind == JsonValueKind.Number,
        "integer" => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out _),
        "boolean" => v.ValueKind is JsonValueKind.True or JsonValueKind.False,
        _ => throw new InvalidOperationException($"type {type} is not known to this check"),
    };

    /// <summary>
    /// Keeps fault messages readable by cutting the raw JSON after 60 characters; strings keep
    /// their quotes, so "7" and 7 can be told apart.
    /// </summary>
    static string Short(JsonElement v)
    {
        var t = v.GetRawText();
        return t.Length <= 60 ? t : t[..60] + "…";
    }
}
