using System.Runtime.InteropServices;
using Lotto645.Engine.Scene;

namespace Lotto645.Desktop.Hosting;

/// <summary>
/// The window's back buffer kept as the picture between frames, with only the places drawn again copied to the
/// screen (GLX_MESA_copy_sub_buffer). Used on a software GL only: there a swap copies the whole window from
/// memory every frame and the back buffer is plain memory that nothing else writes; a GPU's swap is cheap and
/// synchronised with the screen, which a copy of a part is not. What the screen loses of the window (another
/// window was over it) the X server reports as an exposure, read over a connection of our own, since GLFW keeps
/// its events: the next picture is then shown whole.
/// </summary>
internal sealed unsafe partial class KeptBackBuffer
{
    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copy;

    // Our own X connection, which hears of the window's exposures; zero when none could be opened.
    private readonly IntPtr _watch;

    private KeptBackBuffer(IntPtr display, IntPtr drawable, IntPtr copy, IntPtr watch)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
        _watch = watch;
    }

    /// <summary>Whether the screen lost part of the window since the last look.</summary>
    public bool Exposed()
    {
        if (_watch == IntPtr.Zero) return false;
        bool exposed = false;
        var e = stackalloc long[24];
        while (XPending(_watch) > 0)
        {
            _ = XNextEvent(_watch, e);
            exposed |= (int)e[0] == ExposeEvent;
        }
        return exposed;
    }

    /// <summary>The X connection and the GL's drawable the picture is shown from.</summary>
    internal (IntPtr Display, IntPtr Drawable) Target => (_display, _drawable);

    /// <summary>Renderers that draw in software, as GL names them.</summary>
    private static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast" };

    /// <summary>
    /// With the window's GL context current: the kept back buffer when the GL draws in software and the X server's
    /// GL offers the partial copy; else null, and the window swaps whole pictures as usual.
    /// </summary>
    public static KeptBackBuffer? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            string renderer = Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? "";
            if (!SoftwareRenderers.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase))) return null;
            IntPtr display = CurrentDisplay(), drawable = CurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
            string extensions = Marshal.PtrToStringUTF8(QueryExtensionsString(display, DefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            IntPtr copy = ProcAddress("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero) return null;
            // Without word of exposures a covered part would stay lost while only changed places are shown.
            IntPtr watch = XOpenDisplay(null);
            if (watch == IntPtr.Zero) return null;
            var windows = Platform.X11ClassHint.OwnWindows(watch);
            if (windows.Count == 0)
            {
                _ = XCloseDisplay(watch);
                return null;
            }
            foreach (ulong w in windows) _ = XSelectInput(watch, w, ExposureMask);
            _ = XSync(watch, 0);
            return new KeptBackBuffer(display, drawable, copy, watch);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Shows the boxes (window pixels, top-left origin) of the back buffer on the screen, or all of it when
    /// <paramref name="boxes"/> is null. The copy flushes the GL first.
    /// </summary>
    public void Show(IReadOnlyList<RectF>? boxes, int width, int height)
    {
        if (boxes == null)
        {
            _copy(_display, _drawable, 0, 0, width, height);
            return;
        }
        foreach (var b in boxes)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(b.X)), x1 = Math.Min(width, (int)MathF.Ceiling(b.XMax));
            int y0 = Math.Max(0, (int)MathF.Floor(b.Y)), y1 = Math.Min(height, (int)MathF.Ceiling(b.YMax));
            // GL counts rows from the bottom.
            if (x1 > x0 && y1 > y0) _copy(_display, _drawable, x0, height - y1, x1 - x0, y1 - y0);
        }
    }

    private const uint GlRenderer = 0x1F01;
    private const long ExposureMask = 1 << 15;
    private const int ExposeEvent = 12;

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", EntryPoint = "XSelectInput")]
    private static partial int XSelectInput(IntPtr display, ulong window, long mask);

    [LibraryImport("libX11.so.6", EntryPoint = "XSync")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6", EntryPoint = "XPending")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6", EntryPoint = "XNextEvent")]
    private static partial int XNextEvent(IntPtr display, long* e);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr CurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial IntPtr CurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial IntPtr QueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr ProcAddress(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int DefaultScreen(IntPtr display);
}
