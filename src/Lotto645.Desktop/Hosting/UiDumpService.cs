using Lotto645.Desktop.Input;
using Lotto645.Engine;
using Lotto645.Engine.Hosting;

namespace Lotto645.Desktop.Hosting;

/// <summary>With --ui-dump: the dump file kept current after each frame, and written once more at the end.</summary>
internal sealed class UiDumpService(UiDumpWriter writer, Game game, DesktopWindow window) : IFrameService
{
    public void FrameEnded(in FrameTimes frame) =>
        writer.Tick(frame.Start, game.Roots, game.Stamp, () => window.Box, game.FrameIndex, marks: () => DumpMarks.Of(game));

    public double NextDueIn(double now) => writer.NextDueIn(now);

    /// <summary>The scene as the run left it.</summary>
    public void Final(double now) => writer.Tick(now, game.Roots, game.Stamp, () => window.Box, game.FrameIndex, force: true, marks: () => DumpMarks.Of(game));
}
