using Lotto645.Desktop.Rendering;
using Lotto645.Engine;
using Lotto645.Engine.Hosting;

namespace Lotto645.Desktop.Hosting;

/// <summary>The text caret's blinking: a picture of its own beside the scene, painted when its phase turns.</summary>
internal sealed class CaretBlink(Game game) : IFrameService
{
    private bool _painted;

    private bool Shown(double now) => game.Input.Focused != null && Renderer.CaretShown(now);

    public bool WantsPaint(double now) => Shown(now) != _painted;

    public bool Drawn(double now)
    {
        _painted = Shown(now);
        return false;
    }

    public double NextDueIn(double now) =>
        game.Input.Focused != null ? Renderer.NextCaretChange(now) - now : double.PositiveInfinity;
}
