namespace Lotto645.App.Data;

/// <summary>How many reported sets won each rank over all draws (the service's "sum" answer).</summary>
public class CTotalRankResultData
{
    public int rank1;
    public int rank2;
    public int rank3;
    public int rank4;
    public int rank5;

    public CTotalRankResultData()
    {
        rank1 = 0;
        rank2 = 0;
        rank3 = 0;
        rank4 = 0;
        rank5 = 0;
    }
}
