namespace Lotto645.App.Data;

/// <summary>The community statistics as stored in "TotalLog.json": the three answers of the last full cycle.</summary>
public class CTotalLogData
{
    public CTotalResultData TotalResultData;
    public CTotalRankResultData RankResultData;
    public CTargetRankResultData LastRankResultData;
    public string LogLoadTime;
    public int LastRoundNumber;
    /// <summary>Kept for the file layout; always 0.</summary>
    public int IsNull;

    public CTotalLogData()
    {
        TotalResultData = new CTotalResultData();
        RankResultData = new CTotalRankResultData();
        LastRankResultData = new CTargetRankResultData();
        LogLoadTime = KoreanTime.Earliest;
        LastRoundNumber = 0;
        IsNull = 0;
    }
}
