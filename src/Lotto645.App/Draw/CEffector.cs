using Lotto645.Engine.Physics;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Draw;

/// <summary>One air jet of the machine: switches its force on and off at its own rhythm while a draw runs.</summary>
public sealed class CEffector : Behaviour
{
    public AreaForce mEffector;
    /// <summary>Seconds the jet blows.</summary>
    public float mDelay_Float_0;
    /// <summary>Seconds the jet rests.</summary>
    public float mDelay_Float_1;
    public WaitSeconds mDelay_0 = null!;
    public WaitSeconds mDelay_1 = null!;
    public bool mIsOn;
    /// <summary>The glow over the nozzle, lit while the jet blows.</summary>
    public Image? mAir_Image;

    private RoutineHandle? _loop;
    private IRandom _random = null!;

    public CEffector(AreaForce effector, float onSeconds, float offSeconds)
    {
        mEffector = effector;
        mDelay_Float_0 = onSeconds;
        mDelay_Float_1 = offSeconds;
    }

    public bool IsRunning => _loop is { IsRunning: true };

    public override void Awake()
    {
        mDelay_0 = Wait.Seconds(mDelay_Float_0);
        mDelay_1 = Wait.Seconds(mDelay_Float_1);
        _random = Game.Random.CreateClockSeeded();
        ShowAir();
    }

    public void Start_Simulation()
    {
        StopRoutine(_loop);
        _loop = StartRoutine(Loop());
    }

    public void End_Simulation()
    {
        StopRoutine(_loop);
        _loop = null;
    }

    private IEnumerator<object?> Loop()
    {
        // Each jet starts a little apart from the others, so they never blow in step.
        yield return Wait.Seconds(_random.Range(0.2f, 0.5f));
        while (true)
        {
            if (!mIsOn)
            {
                mEffector.ForceEnabled = true;
                mIsOn = true;
                ShowAir();
                yield return mDelay_0;
            }
            else
            {
                mEffector.ForceEnabled = false;
                mIsOn = false;
                ShowAir();
                yield return mDelay_1;
            }
        }
    }

    private void ShowAir()
    {
        if (mAir_Image != null) mAir_Image.Enabled = mEffector.ForceEnabled;
    }
}
