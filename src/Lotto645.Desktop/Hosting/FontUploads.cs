using Lotto645.Desktop.Rendering;
using Lotto645.Engine.Hosting;

namespace Lotto645.Desktop.Hosting;

/// <summary>A font atlas rasterised on a worker is uploaded by the next painted frame: one is painted for it.</summary>
internal sealed class FontUploads(Renderer renderer) : IFrameService
{
    public bool WantsPaint(double now) => renderer.WantsPaint;
}
