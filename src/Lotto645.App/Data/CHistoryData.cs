namespace Lotto645.App.Data;

/// <summary>The saved sets, one list per kind, each with its newest set at index 0. The lists are not capped.</summary>
public class CHistoryData
{
    /// <summary>Kind 0: sets drawn by the ball machine.</summary>
    public List<CSimulData> SaveDataList;
    /// <summary>Kind 1: the recommended sets of a day.</summary>
    public List<CSimulData> SaveDataList_Daily;
    /// <summary>Kind 2 (and any other kind): sets searched by hand.</summary>
    public List<CSimulData> SaveDataList_Search;
    /// <summary>Tickets read from their QR codes, newest first.</summary>
    public List<CTicketData> SaveDataList_Ticket;

    public CHistoryData()
    {
        SaveDataList = new List<CSimulData>();
        SaveDataList_Daily = new List<CSimulData>();
        SaveDataList_Search = new List<CSimulData>();
        SaveDataList_Ticket = new List<CTicketData>();
    }
}
