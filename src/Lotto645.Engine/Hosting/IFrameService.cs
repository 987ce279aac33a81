namespace Lotto645.Engine.Hosting;

/// <summary>
/// Something a host runs beside the game in each frame (a UI dump, a screenshot, a frame log): it may want the
/// picture painted, act on the painted picture before it is shown, look at the finished frame, and ask for the
/// next frame by a time of its own. Every part is optional.
/// </summary>
public interface IFrameService
{
    /// <summary>Whether this frame must be painted for the service's sake, though the scene did not change.</summary>
    bool WantsPaint(double now) => false;

    /// <summary>
    /// Called between drawing the picture and showing it, while it is still in the back buffer; true when what it
    /// did changes what the next frame shows, so that frame is painted too.
    /// </summary>
    bool Drawn(double now) => false;

    /// <summary>After each frame, painted or not.</summary>
    void FrameEnded(in FrameTimes frame) { }

    /// <summary>Real seconds until the service next wants a frame; infinity when it waits for nothing.</summary>
    double NextDueIn(double now) => double.PositiveInfinity;
}
