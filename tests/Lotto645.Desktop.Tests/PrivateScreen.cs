using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// An Xvfb server of a chosen screen size that one test starts for itself on a free display number, with no
/// window manager, as a bare laptop screen: bounded in time by timeout(1) should the test host die, killed at
/// the end.
/// </summary>
internal sealed class PrivateScreen : WindowDisplay
{
    private readonly Process _server;

    private PrivateScreen(string name, Process server, int width, int height) : base(name)
    {
        _server = server;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public static bool Installed => File.Exists("/usr/bin/Xvfb") || File.Exists("/usr/local/bin/Xvfb");

    /// <summary>
    /// Starts a screen of <paramref name="width"/> x <paramref name="height"/>; with <paramref name="dpi"/> its desktop
    /// says that density (Xft.dpi, as desktops with a scale factor do: 192 is "200 %").
    /// </summary>
    public static PrivateScreen Start(int width, int height, int? dpi = null)
    {
        for (int n = 170; n < 230; n++)
        {
            if (!Free(n)) continue;
            var info = new ProcessStartInfo("timeout")
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            // -noreset: the server keeps its root's properties when its last client leaves.
            foreach (var a in new[] { "--kill-after=5", "600", "Xvfb", $":{n}", "-noreset", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(a);
            var server = Process.Start(info)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (dpi is { } d) SetResources($":{n}", $"Xft.dpi:\t{d}\n");
                return new PrivateScreen($":{n}", server, width, height);
            }
            // Another server took the number first.
            Stop(server);
        }
        Assert.Fail("No free display number for a private Xvfb.");
        return null!;
    }

    public override void Dispose()
    {
        Stop(_server);
        base.Dispose();
    }

    /// <summary>
    /// Whether display <paramref name="n"/> can be had: no server holds its lock. What a server killed outright left
    /// behind (its lock naming a process that is gone, or a socket with no lock) is cleared, so the numbers are not
    /// used up by runs that ended badly.
    /// </summary>
    private static bool Free(int n)
    {
        string socket = $"/tmp/.X11-unix/X{n}", lockFile = $"/tmp/.X{n}-lock";
        if (File.Exists(lockFile))
        {
            string text;
            try { text = File.ReadAllText(lockFile).Trim(); }
            catch (IOException) { return false; }
            if (!int.TryParse(text, out int pid) || Directory.Exists($"/proc/{pid}")) return false;
            TryDelete(lockFile);
        }
        if (File.Exists(socket)) TryDelete(socket);
        return !File.Exists(socket) && !File.Exists(lockFile);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // A plain stop first, passed on by timeout to the server, which then removes its socket and lock; a kill only
    // when it does not end.
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
                    term?.WaitForExit(5_000);
                if (!server.WaitForExit(5_000)) server.Kill(entireProcessTree: true);
            }
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    /// <summary>A PNG of the whole screen as X shows it, windows in their places.</summary>
    public unsafe void SaveShot(string path)
    {
        IntPtr display = XOpenDisplay(Name);
        Assert.True(display != IntPtr.Zero, $"cannot open {Name}");
        try
        {
            IntPtr image = XGetImage(display, XDefaultRootWindow(display), 0, 0, (uint)Width, (uint)Height, ulong.MaxValue, ZPixmap);
            Assert.True(image != IntPtr.Zero, "no picture of the screen");
            try
            {
                // XImage on 64-bit Linux: width, height, xoffset, format, data, ..., bytes_per_line at 44, bits_per_pixel at 48.
                byte* data = *(byte**)(image + 16);
                int stride = *(int*)(image + 44), bits = *(int*)(image + 48);
                Assert.Equal(32, bits);
                byte* rgba = (byte*)Raylib.MemAlloc((uint)(Width * Height * 4));
                for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    byte* src = data + y * stride + x * 4, dst = rgba + (y * Width + x) * 4;
                    dst[0] = src[2];
                    dst[1] = src[1];
                    dst[2] = src[0];
                    dst[3] = 255;
                }
                var picture = new Image { Data = rgba, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                try { Assert.True(Raylib.ExportImage(picture, path), $"{path} not written"); }
                finally { Raylib.UnloadImage(picture); }
            }
            finally
            {
                _ = XDestroyImage(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private const int ZPixmap = 2;
    private const ulong XaResourceManager = 23, XaString = 31;

    /// <summary>The X resources every client reads at connection, where desktops publish their font density.</summary>
    private static void SetResources(string name, string resources)
    {
        IntPtr display = XOpenDisplay(name);
        Assert.True(display != IntPtr.Zero, $"cannot open {name}");
        try
        {
            byte[] bytes = System.Text.Encoding.ASCII.GetBytes(resources);
            _ = XChangeProperty(display, XDefaultRootWindow(display), XaResourceManager, XaString, 8, 0, bytes, bytes.Length);
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")] private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int count);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    // XDestroyImage is a macro over the image's own destroy function; Xlib exports it as XDestroyImage too.
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);
}
