/*
 * Starts the service as a separate process and checks its output streams: a failed start gives one
 * plain reason, and a run with --json-log writes only JSON objects to standard output. The last
 * test feeds JsonConsoleLines directly, with a fixed clock, to pin down how loose console text is
 * wrapped. ParseEveryLine is the shared check that each line is one JSON object.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Lotto645.Service.Hosting;

namespace Lotto645.Service.Tests;

/// <summary>What the service's own program writes on its console, run as a process of its own.</summary>
public class ConsoleOutputTests
{
    /// <summary>
    /// Returns one entry per line in the same order, so callers can match entries to lines by
    /// index. An empty line fails too, since it is not JSON.
    /// </summary>
    static List<JsonElement> ParseEveryLine(IReadOnlyList<string> lines)
    {
        var entries = new List<JsonElement>();
        foreach (var line in lines)
        {
            JsonElement e;
            try
            {
                using var doc = JsonDocument.Parse(line);
                // The clone outlives the document, which is disposed at the end of this block.
                e = doc.RootElement.Clone();
            }
            catch (JsonException)
            {
                Assert.Fail($"not JSON: {line}");
                // Assert.Fail has already thrown; this line shows the compiler that e is set
                // whenever the code below runs.
                throw;
            }
            Assert.True(e.ValueKind == JsonValueKind.Object, $"not a JSON object: {line}");
            entries.Add(e);
        }
        return entries;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_port_in_use_is_told_in_one_line_without_a_stack_trace(bool jsonLog)
    {
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so
        // the service cannot bind to it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var address = $"127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";
        var dir = ServiceUnderTest.NewDataDir();
        await using var service = ServiceProcess.Start(["--urls", "http://" + address, "--data", dir, .. jsonLog ? new[] { "--json-log" } : []]);

        Assert.NotEqual(0, await service.WaitForExitAsync());
        var said = service.Stdout.Concat(service.Stderr).ToArray();
        Assert.DoesNotContain(said, l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        // The reason is plain text on standard error even with --json-log; only standard output
        // has to stay JSON.
        var reason = Assert.Single(service.Stderr, l => l.Length > 0);
        Assert.StartsWith("the service cannot start: ", reason);
        Assert.Contains(address, reason);
        Assert.Contains("address already in use", reason);
        if (jsonLog)
            ParseEveryLine(service.Stdout);
        // A folder that cannot be deleted yet is left behind rather than failing the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task With_json_log_every_line_on_standard_output_is_a_json_object_stamped_in_utc()
    {
        await using var source = await ResultsSource.StartAsync();
        source.Serve(1216, ResultsSource.Kind.Status500);
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        // Written before the start so that the service finds it. With $$ only double braces insert
        // a value, and the single braces stay JSON.
        File.WriteAllText(Path.Combine(dir, "config.json"), $$"""{ "upstream": { "drawUrl": "{{source.Template}}" } }""");
        // Korea time on the machine: the log still says the UTC instant.
        // At Debug: each request's own line comes too.
        await using var service = ServiceProcess.Start(["--urls", "http://127.0.0.1:0", "--data", dir, "--json-log", "--log-level", "Debug"],
            new Dictionary<string, string> { ["TZ"] = "Asia/Seoul" });

        var started = await service.WaitForLineAsync(l => l.Contains("lotto service  http://", StringComparison.Ordinal), "start-up line");
        var lotto = ParseEveryLine([started])[0].GetProperty("Message").GetString()!["lotto service  ".Length..];
        using var http = new HttpClient { BaseAddress = new Uri(lotto[..lotto.IndexOf("lotte/", StringComparison.Ordinal)]), Timeout = TimeSpan.FromSeconds(30) };
        // Good, refused and unknown requests each have to leave proper log lines. The unknown path
        // is expected as "GET other - 404" and not by its own name.
        foreach (var (path, status) in new[]
                 {
                     ("lotte/?action=list&limit=2", HttpStatusCode.OK), ("lotte/?action=save&id=json-log&num[]=1,2,3,4,5,6", HttpStatusCode.OK),
                     ("lotte/?action=luck&name=%ED%99%8D%EA%B8%B8%EB%8F%99&gender=%EB%82%A8&y=1985&m=3&d=7&sol=solar&yun=0&h=08", HttpStatusCode.OK),
                     ("lotte/?action=nope", HttpStatusCode.BadRequest), ("no/such/page", HttpStatusCode.NotFound), ("healthz", HttpStatusCode.OK),
                     ("sheets/version.csv", HttpStatusCode.OK),
                 })
        {
            using var res = await http.GetAsync(path);
            Assert.Equal(status, res.StatusCode);
        }
        // The round at start re-checks the newest draws, then meets the fault of the next one.
        await service.WaitForLineAsync(l => l.Contains("results sync: draw 1216: the source answered status 500", StringComparison.Ordinal), "sync fault");
        // This is the last request sent, so waiting for its line keeps the process from being
        // stopped before it is logged.
        await service.WaitForLineAsync(l => l.Contains("GET /sheets/version.csv - 200", StringComparison.Ordinal), "request line");
        service.Terminate();
        // Being told to stop is a normal end, so the exit code must be 0.
        Assert.Equal(0, await service.WaitForExitAsync());

        var entries = ParseEveryLine(service.Stdout);
        Assert.Empty(service.Stderr);
        var messages = entries.Select(e => e.GetProperty("Message").GetString()!).ToArray();
        foreach (var expected in new[] { "lotto service  ", "version sheet  ", "ad sheet ", "stats sheet ", "listening on ", "GET /lotte/ save 200 ", "GET other - 404 ", "results sync: draw 1216:" })
            Assert.Contains(messages, m => m.StartsWith(expected, StringComparison.Ordinal));
        foreach (var e in entries)
        {
            var stamp = e.GetProperty("Timestamp").GetString()!;
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", stamp);
            var at = DateTimeOffset.ParseExact(stamp, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            // Seoul time marked with Z by mistake would be nine hours off, far beyond the minute
            // allowed.
            Assert.True((DateTimeOffset.UtcNow - at).Duration() < TimeSpan.FromMinutes(1), $"{stamp} is not the UTC time now ({DateTimeOffset.UtcNow:O})");
        }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // What is written to standard output -> the messages of the lines that come out, null where a line passes as it is.
    public static TheoryData<string[], string?[]> Writes => new()
    {
        { ["plain line\n"], ["plain line"] },
        { ["""{"Timestamp":"x","Message":"from the log"}""" + "\n"], [null] },
        { ["""  {"nested":{"a":[1,2]}}""" + "\n"], [null] },
        { ["""{"a":1} and more""" + "\n"], ["""{"a":1} and more"""] },
        { ["{not json\n"], ["{not json"] },
        { ["[1,2]\n"], ["[1,2]"] },
        { ["part", "ly ", "written\n"], ["partly written"] },
        { ["two\nlines\n"], ["two", "lines"] },
        { ["windows\r\n"], ["windows"] },
        { ["\n"], [""] },
        { ["quote \" backslash \\ tab \t 홍길동\n"], ["quote \" backslash \\ tab \t 홍길동"] },
        { ["no line end"], ["no line end"] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Console_lines_under_json_log_each_become_one_json_object(string[] writes, string?[] expected)
    {
        var output = new StringWriter();
        // 20:01:58.540 at nine hours ahead of UTC is 11:01:58.540Z, the stamp expected below.
        var at = new DateTimeOffset(2027, 1, 3, 20, 1, 58, 540, TimeSpan.FromHours(9));
        var lines = new JsonConsoleLines(output, new ManualTime(at));
        // One row splits a line over several writes, so a line must end at its line break and not
        // at the end of a write.
        foreach (var w in writes)
            lines.Write(w);
        // Brings out a last line that has no line end, as in the "no line end" row.
        lines.Complete();

        var written = output.ToString();
        Assert.EndsWith("\n", written);
        // The final line break is cut off first; otherwise the split would give an extra empty
        // entry.
        var outLines = written[..^1].Split('\n');
        Assert.Equal(expected.Length, outLines.Length);
        var entries = ParseEveryLine(outLines);
        for (var i = 0; i < expected.Length; i++)
        {
            if (expected[i] is null)
            {
                // Rows expecting null have a single write. It must come out exactly as written,
                // leading spaces included, with no stamp or category added.
                Assert.Equal(writes[0].TrimEnd('\n'), outLines[i]);
                continue;
            }
            Assert.Equal(expected[i], entries[i].GetProperty("Message").GetString());
            Assert.Equal("2027-01-03T11:01:58.540Z", entries[i].GetProperty("Timestamp").GetString());
            Assert.Equal(JsonConsoleLines.Category, entries[i].GetProperty("Category").GetString());
        }
    }
}
