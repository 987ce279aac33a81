using System.Globalization;
using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Shell;

// The ball machine: shuffling the numbers onto the balls, the start state, the draw, catching balls at the
// outlet and the end of a draw, which saves, reports and ranks the six numbers.
public partial class CLottoManager
{
    public const string SameNumberLog = "동일번호 체크 에러";
    /// <summary>Seconds of game time between the sixth ball and the result window.</summary>
    public const float ResultWindowDelay = 2f;

    // ---- set in the scene ----
    public CBall?[] mBall = new CBall?[45];
    /// <summary>The balls in the machine; sprite n - 1 shows number n.</summary>
    public Sprite?[] mBall_Sprite = new Sprite?[45];
    /// <summary>The balls every screen shows; sprite n - 1 shows number n.</summary>
    public Sprite?[] mBigBall_Sprite = new Sprite?[45];
    public CEffector? mpEffector, mpEffector_2, mpEffector_3, mpEffector_4, mpEffector_5;
    public Node? mpStopper_Obj, mpStopper_BlockEffector;
    public Node? mpSimulStart_Btn;
    public Image?[] mBottom_Ball = new Image?[6];

    // ---- state ----
    public List<int> mList = new();
    /// <summary>The last shuffle: ball k shows number mBaseArray[k] + 1.</summary>
    public int[] mBaseArray = new int[45];
    public int mGetBall_Count;
    /// <summary>Caught numbers in catch order, 0 for a free slot; sorted once the draw is complete.</summary>
    public int[] mResult_Ball = new int[6];

    private RoutineHandle? _resultStep;

    /// <summary>A draw has ended and its result window is waiting out its delay.</summary>
    public bool IsSimulResultPending => _resultStep is { IsRunning: true };

    private IEnumerable<CEffector> Effectors()
    {
        foreach (var e in new[] { mpEffector, mpEffector_2, mpEffector_3, mpEffector_4, mpEffector_5 })
            if (e != null) yield return e;
    }

    /// <summary>Shuffles 0 to 44 into <see cref="mBaseArray"/>, filling it from the last slot down.</summary>
    public void RanList()
    {
        mList.Clear();
        for (int i = 0; i < 45; i++) mList.Add(i);
        var random = Game.Random.CreateClockSeeded();
        while (mList.Count > 0)
        {
            int index = random.Next(0, mList.Count);
            int value = mList[index];
            mList.RemoveAt(index);
            mBaseArray[mList.Count] = value;
        }
    }

    /// <summary>Gives ball k the number mBaseArray[k] + 1 and its sprite.</summary>
    public void SetBall_Numbers()
    {
        for (int k = 0; k < 45; k++)
        {
            int n = mBaseArray[k];
            if (mBall[k] is { } ball && mBall_Sprite[n] is { } sprite) ball.SetBall_Type(n, sprite);
        }
    }

    /// <summary>The start state: a fresh shuffle, the balls back in their grid, no fields, no stoppers, an empty row.</summary>
    public void ReSet_Simulation_1()
    {
        mGetBall_Count = 0;
        mpStopper_Obj?.SetActive(false);
        mpStopper_BlockEffector?.SetActive(false);
        mpSimulStart_Btn?.SetActive(true);
        foreach (var e in Effectors()) e.Node.SetActive(false);

        // A result still on its way would open over a machine that no longer shows it.
        StopRoutine(_resultStep);
        _resultStep = null;
        ClearBeforeRank();

        RanList();
        SetBall_Numbers();

        for (int i = 0; i < 6; i++)
        {
            mResult_Ball[i] = 0;
            if (mBottom_Ball[i] is { } image)
            {
                image.Enabled = false;
                image.Sprite = null;
            }
        }

        for (int k = 0; k < 45; k++)
            mBall[k]?.SetPosition(new Vector2(-1.56f + 0.35f * (k % 9), 1.25f - 0.35f * (k / 9)));
    }

    /// <summary>The start button: the jets appear and start blowing, each at its own rhythm.</summary>
    public void DoStart_Simulation_1()
    {
        mpSimulStart_Btn?.SetActive(false);
        foreach (var e in Effectors())
        {
            e.Node.SetActive(true);
            e.Start_Simulation();
        }
    }

    /// <summary>A ball reached the outlet.</summary>
    public void GetBall_Cal(int tBall_Num)
    {
        for (int i = 0; i < 6; i++)
        {
            if (mResult_Ball[i] != tBall_Num) continue;
            Log.Info(SameNumberLog);
            return;
        }
        if (mGetBall_Count > 5 || mGetBall_Count < 0) return;

        mResult_Ball[mGetBall_Count] = tBall_Num;
        if (mBottom_Ball[mGetBall_Count] is { } image)
        {
            image.Sprite = BigBall(tBall_Num);
            image.Enabled = true;
        }
        mGetBall_Count++;
        if (mGetBall_Count == 6) End_Simulation_1();
    }

    public void End_Simulation_1()
    {
        mpStopper_Obj?.SetActive(true);
        mpStopper_BlockEffector?.SetActive(true);
        foreach (var e in Effectors()) e.End_Simulation();
        foreach (var e in Effectors()) e.Node.SetActive(false);
        Sort_Result_Number();
    }

    public void Sort_Result_Number()
    {
        Array.Sort(mResult_Ball);
        for (int i = 0; i < 6; i++)
            if (mpSimulResult_Window_BallImg[i] is { } image) image.Sprite = BigBall(mResult_Ball[i]);

        var now = Game.Calendar.Now;
        CDataManager.instance?.Add_Data(0, mResult_Ball, now);

        var inv = CultureInfo.InvariantCulture;
        CDataManager.instance?.Send_NumberData(string.Join(",", mResult_Ball.Select(n => n.ToString(inv))));

        mShareNumber = "\n[ " + string.Join(", ", mResult_Ball.Select(n => n.ToString("00", inv))) + "]\n";

        if (mResult_Simul_Time_Txt != null)
        {
            mResult_Simul_Time_Txt.Text = now.Year.ToString(inv) + " - " + now.Month.ToString(inv) + " - " + now.Day.ToString(inv)
                + "    " + now.Hour.ToString("00", inv) + ":" + now.Minute.ToString("00", inv);
        }

        CheckHistoryResult();
        _resultStep = StartRoutine(ResultWindow_Pop());
    }

    /// <summary>Sprite of number <paramref name="n"/>, none for a number no ball carries.</summary>
    private Sprite? BigBall(int n) => n >= 1 && n <= mBigBall_Sprite.Length ? mBigBall_Sprite[n - 1] : null;
}
