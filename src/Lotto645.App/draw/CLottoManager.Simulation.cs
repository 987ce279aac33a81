using Lotto645.Engine.Scene;

namespace Lotto645.App;

// The ball machine and its result window, as far as the shell needs them: the machine itself comes
// with the draw simulation and replaces this file.
public partial class CLottoManager
{
    /// <summary>The simulation result window (set in the scene).</summary>
    public Node? mpSimulResult_Window;

    public bool IsSimulResultShown => mpSimulResult_Window?.ActiveInHierarchy == true;

    /// <summary>Shuffles the 45 numbers onto the balls.</summary>
    public void RanList() { }

    /// <summary>Puts the ball machine into its start state.</summary>
    public void ReSet_Simulation_1() { }

    /// <summary>Closes the result window; every completed draw ends with an interstitial.</summary>
    public void Btn_Result_Window_OK()
    {
        mIsPopup_Window = false;
        mpSimulResult_Window?.SetActive(false);
        ReSet_Simulation_1();
        mAD_MoveCount = 0;
        CGoogleManager.instance?.ShowInterstitialAd();
    }
}
