namespace Lotto645.App.Data;

/// <summary>The fortune of the day as the service's "luck" answer gives it; held in memory only.</summary>
public class CLuckInfoData
{
    public string result;
    public string message;
    public string total;
    public string love;
    public string business;
    public string hope;
    public string place;
    public string rich;

    public CLuckInfoData()
    {
        result = "";
        message = "";
        total = "";
        love = "";
        business = "";
        hope = "";
        place = "";
        rich = "";
    }
}
