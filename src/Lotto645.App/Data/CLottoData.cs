namespace Lotto645.App.Data;

/// <summary>
/// One official draw, with the lotto service's key names. A value record: lists hold copies, and a copy
/// carries every field. The six winning numbers keep the service's order; nothing here sorts them.
/// </summary>
public record struct CLottoData
{
    public int drwNo;
    public int drwtNo1;
    public int drwtNo2;
    public int drwtNo3;
    public int drwtNo4;
    public int drwtNo5;
    public int drwtNo6;
    public string drwNoDate;
    public double firstWinamnt;
    public int firstPrzwnerCo;
    public int bnusNo;

    public CLottoData()
    {
        drwNo = 0;
        drwtNo1 = 0;
        drwtNo2 = 0;
        drwtNo3 = 0;
        drwtNo4 = 0;
        drwtNo5 = 0;
        drwtNo6 = 0;
        drwNoDate = "";
        firstWinamnt = 0;
        firstPrzwnerCo = 0;
        bnusNo = 0;
    }
}
