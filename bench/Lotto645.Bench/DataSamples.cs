using System.Text;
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
        var file = new StringBuilder("[");
        foreach (var d in list)
            file.Append(file.Length > 1 ? "," : "").Append(RecordJson.ToJson(d));
        DrawJson.ReadArray(Encoding.UTF8.GetBytes(file.Append(']').ToString()));
        return list;
    }
}
