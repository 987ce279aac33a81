using Lotto645.Desktop.Input;
using Lotto645.Engine;
using Lotto645.Engine.Hosting;

namespace Lotto645.Desktop.Hosting;

/// <summary>With --ui-dump: the dump file kept current after each frame, and written once more at the end.</summary>
internal sealed class UiDumpService(UiDumpWriter writer, Game game, DesktopWindow window) : IFrameService
{
    // The size the frame was laid out at, not the window's size now: a resize that arrived after the frame's
    // layout would otherwise give a dump whose widgets belong to the size before.
    private WindowBox LaidOut() => window.Box with { Width = game.ScreenWidth, Height = game.ScreenHeight };

    public void FrameEnded(in FrameTimes frame) =>
        writer.Tick(frame.Start, game.Roots, game.Stamp, LaidOut, game.FrameIndex, marks: () => DumpMarks.Of(game));

    public double NextDueIn(double now) => writer.NextDueIn(now);

    /// <summary>The scene as the run left it.</summary>
    public void Final(double now) => writer.Tick(now, game.Roots, game.Stamp, LaidOut, game.FrameIndex, force: true, marks: () => DumpMarks.Of(game));
}
