using Lotto645.App.Data;
using Lotto645.Service.Draws;

namespace Lotto645.Bench;

internal static class DataSamples
{
    /// <summary>
    /// The shipped official results, repeated and renumbered up to <paramref name="count"/> draws, newest first, each
    /// dated on its new number's Saturday. The list is checked the way <c>import</c> checks a file, so it holds only
    /// draws the service would take.
    /// </summary>
    public static List<CLottoData> Draws(int count)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "data", "lotto645-draws.json");
        var real = RecordJson.ListFromJson<CLottoData>(File.ReadAllText(path));
        var list = new List<CLottoData>(count);
        for (int i = 0; list.Count < count; i++)
        {
            int no = count - list.Count;
            list.Add(real[i % real.Count] with { drwNo = no, drwNoDate = DrawCalendar.DrawDayText(no) });
        }
        // Written by the service's writer, not the app's: the first-save benchmark's process must not have run the app's.
        ServiceSamples.AsImported(list.Select(d => new DrawRecord(d.drwNo, [d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6],
            d.drwNoDate, d.firstWinamnt, d.firstPrzwnerCo, d.bnusNo)));
        return list;
    }
}
