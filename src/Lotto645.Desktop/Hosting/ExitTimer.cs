using Lotto645.Engine.Hosting;

namespace Lotto645.Desktop.Hosting;

/// <summary>With --exit-after: asks for the normal quit once the time has come.</summary>
internal sealed class ExitTimer(double at, Action quit) : IFrameService
{
    public void FrameEnded(in FrameTimes frame)
    {
        if (frame.Start >= at) quit();
    }

    public double NextDueIn(double now) => at - now;
}
