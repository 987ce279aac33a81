using System.Text;
using Lotto645.Engine.Platform;

namespace Lotto645.App.Data;

// The service client: the latest-draw check, the full download, the statistics cycle and the reports of
// produced sets. Every exchange is one GET, waited for as a timed step on the main thread.
public partial class CDataManager
{
    /// <summary>Reports one set: six numbers in decimal joined by "," in the caller's order.</summary>
    public void Send_NumberData(string tNum)
    {
        StartRoutine(Update_Server_Number(SaveAddress(tNum)));
    }

    /// <summary>Reports five sets in one request, in argument order.</summary>
    public void Send_NumberData(string tNum_1, string tNum_2, string tNum_3, string tNum_4, string tNum_5)
    {
        StartRoutine(Update_Server_Number(SaveAddress(tNum_1, tNum_2, tNum_3, tNum_4, tNum_5)));
    }

    /// <summary>Sends a report and waits until it is done, however long that takes; answer and error are not looked at.</summary>
    public IEnumerator<object?> Update_Server_Number(string tURL)
    {
        var request = Game.Http.Get(tURL);
        while (!request.IsDone) yield return null;
    }

    /// <summary>The report's address; the user id is read now, as it stands at the moment of the report.</summary>
    private string SaveAddress(params string[] tSets)
    {
        var query = new StringBuilder("action=save&id=");
        query.Append(QueryValue(CGameInfoManager.instance?.mUniqueID ?? ""));
        foreach (string set in tSets) query.Append("&num[]=").Append(QueryValue(set ?? ""));
        return ServiceEndpoints.Of(Game).Lotte(query.ToString());
    }

    /// <summary>
    /// A value as it may stand in a query: letters, digits, "-._~" and the sets' commas as they are, every
    /// other character percent-encoded as UTF-8, so no id or set can add keys or break the address.
    /// </summary>
    internal static string QueryValue(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            char c = (char)b;
            if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '.' or '_' or '~' or ',')
                sb.Append(c);
            else
                sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }
}
