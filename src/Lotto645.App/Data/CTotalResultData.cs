namespace Lotto645.App.Data;

/// <summary>Community user and set counts, as the service's "now" answer gives them.</summary>
public class CTotalResultData
{
    public int last_user;
    public int last_log;
    public int now_user;
    public int now_log;
    public int total_user;
    public int total_log;

    public CTotalResultData()
    {
        last_user = 0;
        last_log = 0;
        now_user = 0;
        now_log = 0;
        total_user = 0;
        total_log = 0;
    }
}
