/*
 * Reads a metrics page line by line into a table of samples that tests can query by name and
 * labels. TYPE lines fill the table of families, and each sample is checked against it, so the
 * lines must be taken in page order. Histograms are checked once the whole page is in. Reading and
 * querying build their keys with the same method, which is what makes a sample findable whatever
 * order its labels are given in.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lotto645.Service.Tests;

/// <summary>
/// A page in the Prometheus text format (0.0.4), read strictly: every line is a comment, a HELP or
/// TYPE line, or a sample of a family whose TYPE came before it; a histogram's buckets rise and end
/// at +Inf with its count. A line it cannot read fails the test with the line.
/// </summary>
public sealed partial class PrometheusText
{
    /// <summary>
    /// Keys have the form Key builds, such as name or name{a="x",b="y"}, with the labels in ordinal
    /// order.
    /// </summary>
    readonly Dictionary<string, double> _samples = [];

    /// <summary>
    /// From family name to its kind, for example "histogram"; filled as the TYPE lines are read.
    /// </summary>
    public Dictionary<string, string> Types { get; } = [];

    [GeneratedRegex(@"^[a-zA-Z_:][a-zA-Z0-9_:]*$")]
    private static partial Regex MetricName();

    /// <summary>
    /// Unlike a metric name, a label name may hold no colon.
    /// </summary>
    [GeneratedRegex(@"^[a-zA-Z_][a-zA-Z0-9_]*$")]
    private static partial Regex LabelName();

    public static PrometheusText Parse(string page)
    {
        var p = new PrometheusText();
        Assert.EndsWith("\n", page);
        // The page ends in a newline, so the split leaves an empty last piece, which is dropped.
        // An empty line elsewhere reaches Sample and fails there as a bad name.
        foreach (var line in page.Split('\n')[..^1])
        {
            if (line.StartsWith("# TYPE ", StringComparison.Ordinal))
            {
                var parts = line[7..].Split(' ');
                // The "or" words all belong to the "is" pattern, so the name is checked for every
                // kind. The length test comes first and guards parts[1].
                Assert.True(parts.Length == 2 && MetricName().IsMatch(parts[0]) && parts[1] is "counter" or "gauge" or "histogram" or "summary" or "untyped", $"bad TYPE line: {line}");
                Assert.True(p.Types.TryAdd(parts[0], parts[1]), $"TYPE given twice: {line}");
            }
            else if (line.StartsWith('#'))
                Assert.True(!line.StartsWith("# HELP ", StringComparison.Ordinal) || MetricName().IsMatch(line[7..].Split(' ')[0]), $"bad HELP line: {line}");
            else
                p.Sample(line);
        }
        // Has to wait for the last line, as a family's buckets and count are separate samples.
        p.CheckHistograms();
        return p;
    }

    /// <summary>
    /// Walks the line with one index: the name, the labels in braces if there are any, then a value
    /// and an optional timestamp. For a{b="x"} 5 it stores 5 under a{b="x"}.
    /// </summary>
    void Sample(string line)
    {
        var i = 0;
        while (i < line.Length && line[i] is not ('{' or ' '))
            i++;
        var name = line[..i];
        Assert.True(MetricName().IsMatch(name), $"bad metric name: {line}");
        var labels = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (i < line.Length && line[i] == '{')
        {
            i++;
            while (line[i] != '}')
            {
                // The label runs up to the equals sign, the opening quote follows it, and the
                // value starts two places after it.
                var eq = line.IndexOf('=', i);
                var label = line[i..eq];
                Assert.True(LabelName().IsMatch(label) && line[eq + 1] == '"', $"bad label: {line}");
                var value = new StringBuilder();
                i = eq + 2;
                for (; line[i] != '"'; i++)
                {
                    // Escapes are resolved here, so a query gives the plain value. A backslash
                    // before any other character is an error.
                    if (line[i] == '\\')
                    {
                        i++;
                        value.Append(line[i] switch { 'n' => '\n', '\\' => '\\', '"' => '"', _ => throw new InvalidDataException($"bad escape: {line}") });
                    }
                    else
                        value.Append(line[i]);
                }
                Assert.True(labels.TryAdd(label, value.ToString()), $"label given twice: {line}");
                i++;
                // A comma after the last label is accepted too, since the loop then meets the
                // closing brace.
                if (line[i] == ',')
                    i++;
            }
            i++;
        }
        Assert.True(i < line.Length && line[i] == ' ', $"no value: {line}");
        // A double space gives an empty piece, which is not a number, so it fails.
        var rest = line[(i + 1)..].Split(' ');
        Assert.True(rest.Length is 1 or 2, $"bad value: {line}");
        Assert.True(Number(rest[0], out var v), $"bad value: {line}");
        // The timestamp must be a whole number; it is checked and not kept.
        Assert.True(rest.Length == 1 || long.TryParse(rest[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _), $"bad timestamp: {line}");
        Assert.True(Types.ContainsKey(Family(name)), $"sample before its TYPE: {line}");
        Assert.True(_samples.TryAdd(Key(name, labels), v), $"sample given twice: {line}");
    }

    /// <summary>
    /// Finds the name under which the sample's TYPE was given. With a histogram h, h_count belongs
    /// to h; a counter named jobs_count stays itself unless jobs is a histogram or summary.
    /// </summary>
    string Family(string name)
    {
        foreach (var suffix in new[] { "_bucket", "_count", "_sum" })
            if (name.EndsWith(suffix, StringComparison.Ordinal) && Types.TryGetValue(name[..^suffix.Length], out var t) && t is "histogram" or "summary")
                return name[..^suffix.Length];
        return name;
    }

    /// <summary>
    /// Starts from each _count sample, so every label set of a histogram is checked against its own
    /// buckets.
    /// </summary>
    void CheckHistograms()
    {
        foreach (var (family, _) in Types.Where(t => t.Value == "histogram"))
            foreach (var (key, count) in _samples.Where(s => s.Key.StartsWith(family + "_count{", StringComparison.Ordinal) || s.Key == family + "_count"))
            {
                // Either empty or the braces with the labels, as in {a="x"}.
                var labels = key[(family.Length + "_count".Length)..];
                // Sorted by limit, so the order of the buckets on the page does not matter and
                // +Inf comes last.
                var buckets = _samples.Where(s => s.Key.StartsWith(family + "_bucket{", StringComparison.Ordinal) && SameLabelsBesideLe(s.Key, labels))
                    .Select(s => (Le: LeOf(s.Key), s.Value)).OrderBy(b => b.Le).ToList();
                Assert.True(buckets.Count > 0 && double.IsPositiveInfinity(buckets[^1].Le), $"{key}: no +Inf bucket");
                // Buckets are cumulative: 1, 3, 3 passes and 3, 2 fails.
                for (var i = 1; i < buckets.Count; i++)
                    Assert.True(buckets[i].Value >= buckets[i - 1].Value, $"{key}: buckets fall at le={buckets[i].Le}");
                Assert.Equal(count, buckets[^1].Value);
            }
    }

    /// <summary>
    /// Both keys hold their labels in the same order, so taking le out is enough to compare them:
    /// a="x",le="1" matches {a="x"}. Without labels, only buckets with le alone match.
    /// </summary>
    static bool SameLabelsBesideLe(string bucketKey, string labels)
    {
        var inner = bucketKey[(bucketKey.IndexOf('{') + 1)..^1].Split(',').Where(l => !l.StartsWith("le=", StringComparison.Ordinal));
        var want = labels.Length == 0 ? "" : labels[1..^1];
        return string.Join(',', inner) == want;
    }

    /// <summary>
    /// Takes 0.5 out of le="0.5". Single throws unless the bucket has exactly one le.
    /// </summary>
    static double LeOf(string bucketKey)
    {
        var le = bucketKey.Split(['{', ',', '}']).Single(l => l.StartsWith("le=", StringComparison.Ordinal))[4..^1];
        Assert.True(Number(le, out var v), $"bad le: {bucketKey}");
        return v;
    }

    /// <summary>
    /// The format's +Inf and -Inf are spellings that double.TryParse does not take, so they are
    /// matched by hand.
    /// </summary>
    static bool Number(string s, out double v)
    {
        switch (s)
        {
            case "+Inf": v = double.PositiveInfinity; return true;
            case "-Inf": v = double.NegativeInfinity; return true;
            case "NaN": v = double.NaN; return true;
            default: return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
        }
    }

    /// <summary>
    /// Sorts the labels itself, so callers may pass them in any order. The tripled braces print one
    /// literal pair around the list.
    /// </summary>
    static string Key(string name, IEnumerable<KeyValuePair<string, string>> labels)
    {
        var l = string.Join(',', labels.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}=\"{p.Value}\""));
        return l.Length == 0 ? name : $"{name}{{{l}}}";
    }

    /// <summary>A sample's value; 0 when the page has no such sample (a counter not moved yet has none).</summary>
    public double Value(string name, params (string Label, string Value)[] labels) =>
        _samples.TryGetValue(Key(name, labels.Select(l => KeyValuePair.Create(l.Label, l.Value))), out var v) ? v : 0;

    /// <summary>
    /// Tells a sample that is missing from one that is 0, which Value cannot.
    /// </summary>
    public bool Has(string name, params (string Label, string Value)[] labels) =>
        _samples.ContainsKey(Key(name, labels.Select(l => KeyValuePair.Create(l.Label, l.Value))));
}
