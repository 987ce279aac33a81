namespace Lotto645.App.Data;

/// <summary>The official draw history, newest draw first (element 0 is the newest).</summary>
public class CLottoHistoryData
{
    public List<CLottoData> LottoData;

    public CLottoHistoryData()
    {
        LottoData = new List<CLottoData>();
    }
}
