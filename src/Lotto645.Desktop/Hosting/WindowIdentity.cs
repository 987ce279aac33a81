using Lotto645.Desktop.Platform;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine.Platform;
using Raylib_cs;

namespace Lotto645.Desktop.Hosting;

/// <summary>What names the window to the desktop: its WM_CLASS and its icon, the same as the launcher entry's.</summary>
internal static class WindowIdentity
{
    /// <summary>The WM_CLASS instance and class, and the entry's StartupWMClass and icon name.</summary>
    public const string ClassName = "lotto645";

    /// <summary>The icons' pixels, drawn on a worker while the window opens (the 256 px one alone is a million samples).</summary>
    public static Task<byte[][]> PrepareIcons() => Task.Run(() => AppIcon.Sizes.Select(AppIcon.Pixels).ToArray());

    /// <summary>The window's icons at every size up to 256 px, so the desktop never scales a small one up.</summary>
    public static unsafe void Apply(PlatformLog log, Task<byte[][]>? icons = null)
    {
        if (!X11ClassHint.Set(ClassName)) log.Warning("Window class not set: no X window of this process found");
        var pixels = (icons ?? PrepareIcons()).GetAwaiter().GetResult();
        var handles = pixels.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[pixels.Length];
            for (int i = 0; i < images.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(), Width = AppIcon.Sizes[i], Height = AppIcon.Sizes[i],
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // GLFW copies the pixels into the window's property at once.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
