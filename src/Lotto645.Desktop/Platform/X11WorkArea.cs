using System.Runtime.InteropServices;
using Lotto645.Desktop.Input;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The desktop's work area as its window manager publishes it: the root window's _NET_WORKAREA (x, y, width,
/// height per virtual desktop, panels and docks left out), for the current desktop. Null when there is no X
/// display, no libX11, or no window manager that publishes it (a bare Xvfb).
/// </summary>
internal static partial class X11WorkArea
{
    private const string LibX11 = "libX11.so.6";
    private const ulong XaCardinal = 6;
    private const int Success = 0;

    public static WindowBox? Read()
    {
        try
        {
            IntPtr display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            try
            {
                ulong root = XDefaultRootWindow(display);
                var areas = Cardinals(display, root, "_NET_WORKAREA");
                if (areas == null || areas.Length < 4) return null;
                var current = Cardinals(display, root, "_NET_CURRENT_DESKTOP");
                long desktop = current is { Length: > 0 } ? current[0] : 0;
                if (desktop < 0 || (desktop + 1) * 4 > areas.Length) desktop = 0;
                int i = (int)desktop * 4;
                var box = new WindowBox((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
                return box.Width > 0 && box.Height > 0 ? box : null;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A CARDINAL property of format 32: Xlib hands its items over as C longs.</summary>
    private static long[]? Cardinals(IntPtr display, ulong window, string name)
    {
        ulong atom = XInternAtom(display, name, onlyIfExists: 1);
        if (atom == 0) return null;
        if (XGetWindowProperty(display, window, atom, 0, 64, 0, XaCardinal, out ulong type, out int format, out ulong count, out _, out IntPtr data) != Success)
            return null;
        try
        {
            if (data == IntPtr.Zero || type != XaCardinal || format != 32 || count == 0) return null;
            var items = new long[count];
            Marshal.Copy(data, items, 0, (int)count);
            return items;
        }
        finally
        {
            if (data != IntPtr.Zero) _ = XFree(data);
        }
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);

    [LibraryImport(LibX11)]
    private static partial int XFree(IntPtr data);
}
