/*
 * Supplies the tests with draw records, either made up from chosen numbers or read from the JSON
 * results beside the test binaries.
 */
using Lotto645.App.Data;


namespace Lotto645.App.Tests.Draw;

internal static class Draws
{
    public static CLottoData Make(int drwNo, int n1, int n2, int n3, int n4, int n5, int n6, int bonus) => new()
    {
        drwNo = drwNo,
        drwtNo1 = n1, drwtNo2 = n2, drwtNo3 = n3, drwtNo4 = n4, drwtNo5 = n5, drwtNo6 = n6,
        bnusNo = bonus,
        drwNoDate = "2020-01-04",
        firstWinamnt = 1_234_567_890,
        firstPrzwnerCo = 7,
    };

    /// <summary>
    /// Kept after the first read; Real hands out a new list each time because tests edit theirs in
    /// place.
    /// </summary>
    private static List<CLottoData>? _real;

    /// <summary>The official results shipped with the app, newest draw first.</summary>
    public static List<CLottoData> Real()
    {
        if (_real != null) return new List<CLottoData>(_real);
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "data", "lotto645-draws.json");
        _real = RecordJson.ListFromJson<CLottoData>(File.ReadAllText(path));
        return new List<CLottoData>(_real);
    }

    /// <summary>
    /// Keeps the field order, on which the position codes depend, and leaves out the bonus.
    /// </summary>
    public static int[] Numbers(CLottoData d) => new[] { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6 };
}
