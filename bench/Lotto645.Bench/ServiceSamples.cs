using System.Buffers;
using System.Text.Json;
using Lotto645.Service.Draws;

namespace Lotto645.Bench;

internal static class ServiceSamples
{
    /// <summary>
    /// Makes <paramref name="dir"/> a data folder whose service takes no results from anywhere: a benchmark's service
    /// must not ask the official source (the guard refuses it anyway), and a round that fails costs time beside the figures.
    /// </summary>
    public static string WithoutResultsSource(string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), """{"upstream":{"drawUrl":""}}""");
        return dir;
    }

    /// <summary>
    /// Made-up draws after the 1,215 real ones, up to draw <paramref name="last"/>, for a long list: six different
    /// numbers and a bonus apart from them, on the draw's own Saturday, as <c>import</c> would take them.
    /// </summary>
    public static List<DrawRecord> DrawsAfterTheReal(int last)
    {
        var random = new Random(1216);
        var made = Enumerable.Range(1216, last - 1215).Select(n =>
        {
            var balls = Enumerable.Range(1, 45).OrderBy(_ => random.Next()).Take(7).ToArray();
            return new DrawRecord(n, [.. balls[..6].Order()], DrawCalendar.DrawDayText(n), 2_000_000_000 + n, n % 20, balls[6]);
        });
        return AsImported(made);
    }

    /// <summary>
    /// The draws as <c>import</c> reads them from a file: written in the served keys and read back by its own reader,
    /// which refuses the whole list over one draw it would not take.
    /// </summary>
    public static List<DrawRecord> AsImported(IEnumerable<DrawRecord> draws)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var d in draws)
                DrawJson.Write(w, d);
            w.WriteEndArray();
        }
        return DrawJson.ReadArray(buffer.WrittenMemory);
    }
}
