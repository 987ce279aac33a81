using System.Globalization;
using Lotto645.Engine.Hosting;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// With --frame-log: one log line for every frame whose work took longer than a 60 Hz frame, split into the
/// game's frame (input, steps, layout) and the drawing.
/// </summary>
internal sealed class FrameLog(PlatformLog log) : IFrameService
{
    public const double LongFrameSeconds = 1.0 / 60;

    public int LongFrames { get; private set; }

    public void FrameEnded(in FrameTimes frame) => Ended(frame.Frame, frame.Start, frame.Ran, frame.End);

    /// <param name="frame">the game's frame number</param>
    /// <param name="start">when the frame began, seconds</param>
    /// <param name="ran">when the game's frame was done</param>
    /// <param name="end">when drawing was done</param>
    public void Ended(long frame, double start, double ran, double end)
    {
        double total = end - start;
        if (total <= LongFrameSeconds) return;
        LongFrames++;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Long frame {frame}: {total * 1000:F1} ms (game {(ran - start) * 1000:F1} ms, drawing {(end - ran) * 1000:F1} ms)"));
    }
}
