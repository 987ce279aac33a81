using System.Runtime.InteropServices;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The window's WM_CLASS, which taskbars group windows by and match to the launcher entry's StartupWMClass.
/// GLFW names it after the title, which here is Korean; raylib neither lets us set it nor hands out the X
/// window, so the window is found by the _NET_WM_PID that GLFW puts on it and the hint is set over a
/// connection of our own. Done while the window is still hidden, before a window manager reads it.
/// </summary>
internal static partial class X11ClassHint
{
    private const string LibX11 = "libX11.so.6";
    private const ulong XaCardinal = 6;

    /// <summary>Sets instance and class to <paramref name="name"/> on this process's top-level windows; false when none was found.</summary>
    public static bool Set(string name)
    {
        try
        {
            IntPtr display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return false;
            try
            {
                ulong pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
                if (pidAtom == 0) return false;
                bool any = false;
                IntPtr text = Marshal.StringToCoTaskMemUTF8(name);
                try
                {
                    var hint = new ClassHint { Name = text, Class = text };
                    // A hidden window has not been reparented yet, but a window manager may have got to it: two levels.
                    foreach (ulong w in Children(display, XDefaultRootWindow(display), depth: 2))
                    {
                        if (Pid(display, w, pidAtom) != Environment.ProcessId) continue;
                        _ = XSetClassHint(display, w, ref hint);
                        any = true;
                    }
                }
                finally
                {
                    Marshal.FreeCoTaskMem(text);
                }
                _ = XSync(display, 0);
                return any;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>This process's top-level windows (and, under a window manager, their frames' children).</summary>
    public static List<ulong> OwnWindows(IntPtr display)
    {
        var own = new List<ulong>();
        ulong pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
        if (pidAtom == 0) return own;
        foreach (ulong w in Children(display, XDefaultRootWindow(display), depth: 2))
            if (Pid(display, w, pidAtom) == Environment.ProcessId) own.Add(w);
        return own;
    }

    private static List<ulong> Children(IntPtr display, ulong window, int depth)
    {
        var all = new List<ulong>();
        if (XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0) return all;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong child = (ulong)Marshal.ReadInt64(children, i * 8);
                all.Add(child);
                if (depth > 1) all.AddRange(Children(display, child, depth - 1));
            }
        }
        finally
        {
            if (children != IntPtr.Zero) _ = XFree(children);
        }
        return all;
    }

    private static long Pid(IntPtr display, ulong window, ulong atom)
    {
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, XaCardinal, out ulong type, out int format, out ulong count, out _, out IntPtr data) != 0)
            return -1;
        try
        {
            return data != IntPtr.Zero && type == XaCardinal && format == 32 && count == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) _ = XFree(data);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public IntPtr Name;
        public IntPtr Class;
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(LibX11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport(LibX11)]
    private static partial int XSetClassHint(IntPtr display, ulong window, ref ClassHint hint);

    [LibraryImport(LibX11)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);

    [LibraryImport(LibX11)]
    private static partial int XFree(IntPtr data);
}
