namespace Lotto645.App.Data;

/// <summary>How many reported sets won each rank in one draw (the service's "result" answer).</summary>
public class CTargetRankResultData
{
    public string result;
    public string message;
    public int rank1;
    public int rank2;
    public int rank3;
    public int rank4;
    public int rank5;

    public CTargetRankResultData()
    {
        result = "";
        message = "";
        rank1 = 0;
        rank2 = 0;
        rank3 = 0;
        rank4 = 0;
        rank5 = 0;
    }
}
