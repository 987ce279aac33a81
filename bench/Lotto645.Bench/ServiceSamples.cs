using Lotto645.Service.Draws;

namespace Lotto645.Bench;

internal static class ServiceSamples
{
    /// <summary>Made-up draws after the 1,215 real ones, up to draw <paramref name="last"/>, for a long list.</summary>
    public static List<DrawRecord> DrawsAfterTheReal(int last) =>
        Enumerable.Range(1216, last - 1215)
            .Select(n => new DrawRecord(n, [1 + n % 40, 2 + n % 40, 3 + n % 40, 4 + n % 40, 5 + n % 40, 6 + n % 40], DrawCalendar.DrawDay(n).ToString("yyyy-MM-dd"), 2_000_000_000 + n, n % 20, 45))
            .ToList();
}
