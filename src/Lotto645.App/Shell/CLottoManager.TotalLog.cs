namespace Lotto645.App.Shell;

// The statistics cycle's flags, written by the data manager's service client and read by the statistics
// window; nothing resets them, the cycle runs once per run.
public partial class CLottoManager
{
    /// <summary>The totals download (now) has ended, in any way.</summary>
    public bool mIsTotalLog_DownComplete_0;
    /// <summary>The draw statistics download (result) has ended, in any way.</summary>
    public bool mIsTotalLog_DownComplete_1;
    /// <summary>The rank sums download (sum) has ended, in any way.</summary>
    public bool mIsTotalLog_DownComplete_2;
    /// <summary>Cleared when any of the three downloads failed.</summary>
    public bool mIsTotalLog_DownCompleteAll = true;
}
