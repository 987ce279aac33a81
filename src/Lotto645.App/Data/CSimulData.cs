namespace Lotto645.App.Data;

/// <summary>One set of six numbers the user produced, with the local time it was saved.</summary>
public class CSimulData
{
    public int[] Num_Array;
    public string mTime;

    public CSimulData()
    {
        Num_Array = new int[6];
        mTime = KoreanTime.Earliest;
    }
}
