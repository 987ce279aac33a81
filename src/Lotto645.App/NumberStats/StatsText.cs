using System.Globalization;

namespace Lotto645.App.NumberStats;

/// <summary>How the statistics screen writes its numbers: counts with commas, odds as "1/45", shares as "12.3%".</summary>
public static class StatsText
{
    private static readonly CultureInfo Ko = CultureInfo.InvariantCulture;

    public static string Count(long n) => n.ToString("N0", Ko);

    public static string Won(long amount) => Count(amount) + "원";

    /// <summary>"1/8,145,060" for rank 1, "1/45" for rank 5: one in so many games, rounded.</summary>
    public static string Odds(int rank) =>
        "1/" + Count((long)Math.Round((double)SetReport.Combinations / SetReport.WinningCombinations[rank - 1], MidpointRounding.AwayFromZero));

    /// <summary>The exact fraction, "228/8,145,060".</summary>
    public static string Fraction(int rank) => Count(SetReport.WinningCombinations[rank - 1]) + "/" + Count(SetReport.Combinations);

    /// <summary>A share 0..1 as a percentage with three significant digits, never in exponent form: "0.0000123%", "2.24%".</summary>
    public static string Percent(double share)
    {
        double p = share * 100;
        if (p <= 0) return "0%";
        // Shares of draws read best with one fixed decimal; small chances keep three digits.
        if (p >= 10) return p.ToString("0.0", Ko) + "%";
        int decimals = 2 - (int)Math.Floor(Math.Log10(p));
        return Math.Round(p, decimals, MidpointRounding.AwayFromZero).ToString("0." + new string('#', decimals), Ko) + "%";
    }
}
