using Lotto645.App.Data;


namespace Lotto645.Bench;

internal static class DataSamples
{
    /// <summary>The shipped official results, repeated and renumbered up to <paramref name="count"/> draws, newest first.</summary>
    public static List<CLottoData> Draws(int count)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "data", "lotto645-draws.json");
        var real = RecordJson.ListFromJson<CLottoData>(File.ReadAllText(path));
        var list = new List<CLottoData>(count);
        for (int i = 0; list.Count < count; i++) list.Add(real[i % real.Count] with { drwNo = count - list.Count });
        return list;
    }
}
