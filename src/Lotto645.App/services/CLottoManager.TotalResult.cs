using Lotto645.Engine.Scene;

namespace Lotto645.App;

// The community statistics window, as far as the shell needs it: the figures, the daily rule and the
// switch sheet come with the statistics screen and replace this file.
public partial class CLottoManager
{
    /// <summary>The statistics window (set in the scene).</summary>
    public Node? mpTotal_Result_Window;

    /// <summary>The feature is open, so the record button may open the window.</summary>
    public bool mIsCanOpen_TotalResult;

    public bool IsTotalResultShown => mpTotal_Result_Window?.ActiveInHierarchy == true;

    /// <summary>The close button, and the back key for pop-up number 11: back to the side menu when it is open.</summary>
    public void Btn_Total_Result_OK()
    {
        bool sideMenu = mpSideMenuObject?.ActiveInHierarchy == true;
        mIsPopup_Window = sideMenu;
        mPopup_Window_Num = sideMenu ? 8 : 0;
        mpTotal_Result_Window?.SetActive(false);
    }
}
