/*
 * Draws a headless game host into a real raylib window and checks that redrawing only the changed
 * places gives the same pixels as drawing the scene afresh. The two mid-draw tests step the game,
 * draw a retained frame, turn Retains off to draw the same step whole, and hand both pictures to
 * Difference. One takes the retained picture from the back buffer with Read, the other from the X
 * server with Screen. The third test needs no renderer: it covers and uncovers the window from a
 * second X connection and waits for Exposed to report it.
 */
using Lotto645.App;
using Lotto645.App.Shell;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine;
using Lotto645.Testing;
using Raylib_cs;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// The window keeps its picture and draws again only where nodes changed: in the middle of a draw, with the
/// balls flying, that picture is the one drawing the whole scene again gives, whether it is kept in a texture
/// and swapped whole or kept in the window's back buffer with only the changed places shown on the screen.
/// </summary>
[Collection(RealWindow.First)]
public sealed unsafe class RetainedFrameWindowTests
{
    private const int W = 540, H = 960;
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>
    /// Compares on the frame where StillFrames first leaves zero and on each multiple of 60. If the
    /// still texture begins before frame 60, the five comparisons are that frame, 60, 120, 180 and
    /// 240.
    /// </summary>
    [WindowFact]
    public void Mid_draw_the_picture_drawn_where_it_moved_is_the_whole_picture_drawn_again()
    {
        using var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = W, ScreenHeight = H, Seed = 29 });
        var main = CLottoManager.instance!;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "lotto645 retained");
        try
        {
            // Declared inside the try so that it is disposed before CloseWindow takes away the GL
            // context.
            using var renderer = new Renderer(Fonts, host.Log, fixedTexts: FixedTexts.Codepoints(typeof(LottoApp).Assembly, typeof(Game).Assembly));
            // Pixels are read before EndDrawing, because the buffer swap there leaves the back
            // buffer's content undefined.
            byte[] Frame(bool read)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.White);
                renderer.Draw(host.Game, host.Game.Clock.RealtimeSinceStartup);
                byte[] pixels = read ? Read() : Array.Empty<byte>();
                Raylib.EndDrawing();
                return pixels;
            }
            Frame(false);
            // The user's tap on the start button, through the engine's hit-testing.
            host.Press("DoStart_Simulation_1()");
            var start = main.mBall.Select(b => b!.Node.Rect.ScreenRect).ToArray();

            int compared = 0;
            // The frame that begins the still texture, and then one a second.
            for (int frame = 1; frame <= 600 && compared < 5; frame++)
            {
                host.Step();
                // Both counters are taken before drawing. The partial count must rise by exactly
                // one, and whether this frame begins the still texture is known only after the
                // draw, so pixels are read on each frame until it has begun.
                long partial = renderer.PartialFrames;
                bool early = renderer.StillFrames == 0;
                var kept = Frame(early || frame % 60 == 0);
                bool begun = early && renderer.StillFrames > 0;
                if (!begun && frame % 60 != 0) continue;
                Assert.True(renderer.PartialFrames == partial + 1, $"frame {frame} was drawn whole");
                // The same scene drawn whole, straight to the window, as every frame was before.
                renderer.Retains = false;
                // No Step comes between the two draws, so both show the same moment of the game.
                var whole = Frame(true);
                renderer.Retains = true;
                var (worst, share) = Difference(kept, whole);
                // Of 540 x 960 = 518,400 pixels at most 259 may differ, and none by more than 2 of
                // 255 levels in a channel.
                Assert.True(worst <= 2 && share < 0.0005, $"frame {frame}: {share:P3} of the pixels differ, by up to {worst}");
                compared++;
            }
            Assert.Equal(5, compared);
            Assert.True(renderer.StillFrames > 0, "the drum under the balls was drawn again each frame");
            Assert.True(main.mGetBall_Count < 6, "the draw ended before the pictures were compared");
            // Pairs each ball's rectangle now with the one taken after the tap. A still scene
            // would pass the comparisons without testing partial drawing.
            int moved = main.mBall.Select(b => b!.Node.Rect.ScreenRect).Zip(start).Count(p => p.First != p.Second);
            Assert.True(moved > 30, $"only {moved} balls moved: no draw under way");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Compares at frames 60, 120, 180 and 240, taking the retained picture from the screen itself,
    /// so a changed place that was drawn but not shown makes the test fail.
    /// </summary>
    [WindowFact]
    public void Mid_draw_the_screen_showing_only_the_changed_places_shows_the_whole_picture()
    {
        using var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = W, ScreenHeight = H, Seed = 31 });
        var main = CLottoManager.instance!;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "lotto645 kept");
        try
        {
            // The window tests run on Xvfb with Mesa's software GL, where the back buffer is kept.
            var kept = Lotto645.Desktop.Hosting.KeptBackBuffer.Open();
            Assert.NotNull(kept);
            using var renderer = new Renderer(Fonts, host.Log, fixedTexts: FixedTexts.Codepoints(typeof(LottoApp).Assembly, typeof(Game).Assembly))
            {
                DrawsInWindow = true,
            };
            // While set, Show gets null instead of the renderer's changed places, since the screen
            // does not yet hold the picture those changes build on.
            bool first = true;
            // EndDrawing is left out because it would swap the buffers itself. The batch flush and
            // the input polling it normally does are therefore made by hand, with the flush before
            // Show so that queued drawing is in the back buffer.
            void Frame()
            {
                Raylib.BeginDrawing();
                Rlgl.LoadIdentity();
                renderer.Draw(host.Game, host.Game.Clock.RealtimeSinceStartup);
                Rlgl.DrawRenderBatchActive();
                kept!.Show(first ? null : renderer.Drawn, W, H);
                first = false;
                Raylib.PollInputEvents();
            }
            Frame();
            host.Press("DoStart_Simulation_1()");

            int compared = 0;
            for (int frame = 1; frame <= 600 && compared < 4; frame++)
            {
                host.Step();
                long partial = renderer.PartialFrames, still = renderer.StillFrames;
                Frame();
                if (frame % 60 != 0) continue;
                Assert.True(renderer.PartialFrames == partial + 1, $"frame {frame} was drawn whole");
                Assert.True(renderer.StillFrames == still + 1, $"frame {frame} drew the drum under the balls again");
                var shown = Screen(kept!);
                // The same scene drawn whole into the back buffer, read before anything of it is shown.
                renderer.Retains = false;
                Raylib.BeginDrawing();
                Rlgl.LoadIdentity();
                renderer.Draw(host.Game, host.Game.Clock.RealtimeSinceStartup);
                var whole = Read();
                renderer.Retains = true;
                // The back buffer now holds a whole redraw that the screen never got, so the next
                // Show must not be limited to changed places.
                first = true;
                var (worst, share) = Difference(shown, whole);
                Assert.True(worst <= 2 && share < 0.0005, $"frame {frame}: {share:P3} of the pixels on the screen differ, by up to {worst}");
                // Draws and shows the same step again with Retains back on, before the game moves.
                // The counters are sampled anew at the top of the loop, so this extra frame does
                // not upset the checks for a rise of one.
                Frame();
                compared++;
            }
            Assert.Equal(4, compared);
            Assert.True(main.mGetBall_Count < 6, "the draw ended before the pictures were compared");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Exposed is expected to report an uncovering once and then return false until the next one,
    /// so the order of its calls matters throughout.
    /// </summary>
    [WindowFact]
    public void A_window_that_covered_the_kept_picture_and_went_away_is_heard_of()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W / 2, H / 2, "lotto645 exposed");
        try
        {
            var kept = Lotto645.Desktop.Hosting.KeptBackBuffer.Open();
            Assert.NotNull(kept);
            // The cover is placed from this position: 100 x 100 at an offset of 10, which lies
            // wholly inside the 270 x 480 window.
            var at = Raylib.GetWindowPosition();
            // Whatever the mapping of the window itself said.
            for (int i = 0; i < 5; i++)
            {
                Raylib.PollInputEvents();
                Thread.Sleep(20);
                _ = kept!.Exposed();
            }
            Assert.False(kept!.Exposed());

            // A separate connection makes the cover another client's window. A null name opens the
            // display named by the DISPLAY variable.
            IntPtr other = XOpenDisplay(null);
            Assert.True(other != IntPtr.Zero);
            try
            {
                ulong cover = XCreateSimpleWindow(other, XDefaultRootWindow(other), (int)at.X + 10, (int)at.Y + 10, 100, 100, 0, 0, 0);
                _ = XMapRaised(other, cover);
                // XSync returns once the server has handled the mapping; the pause then gives a
                // wrongly sent event time to arrive before the check.
                _ = XSync(other, 0);
                Thread.Sleep(100);
                Assert.False(kept.Exposed(), "exposed while still covered");
                _ = XDestroyWindow(other, cover);
                _ = XSync(other, 0);
            }
            finally
            {
                _ = XCloseDisplay(other);
            }
            bool heard = false;
            // Waits up to about a second, 50 tries of 20 ms, as the event arrives asynchronously.
            for (int i = 0; i < 50 && !heard; i++)
            {
                Thread.Sleep(20);
                heard = kept.Exposed();
            }
            Assert.True(heard, "the uncovered part was not reported");
            Assert.False(kept.Exposed());
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern ulong XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XMapRaised(IntPtr display, ulong window);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(IntPtr display, ulong window);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    /// <summary>The window as the X server shows it on the screen, RGBA, top row first.</summary>
    private static byte[] Screen(Lotto645.Desktop.Hosting.KeptBackBuffer kept)
    {
        // Reads the root window at the window's position, so the result is what the screen shows
        // there, including anything lying on top. The whole rectangle must be on the screen, or
        // XGetImage fails. Format 2 is ZPixmap, whole pixels rather than separate planes.
        var display = kept.Target.Display;
        var at = Raylib.GetWindowPosition();
        IntPtr image = XGetImage(display, XDefaultRootWindow(display), (int)at.X, (int)at.Y, W, H, ulong.MaxValue, 2);
        Assert.True(image != IntPtr.Zero, "no picture of the window");
        try
        {
            // XImage on 64-bit Linux: data at 16, bytes_per_line at 44, bits_per_pixel at 48.
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44);
            Assert.Equal(32, *(int*)(image + 48));
            var rgba = new byte[W * H * 4];
            for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Rows are stepped by the image's own stride, which may be padded. Bytes lie blue,
                // green, red, so they are reordered to match Read, with alpha set to 255.
                byte* src = data + y * stride + x * 4;
                int i = (y * W + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (src[2], src[1], src[0], 255);
            }
            return rgba;
        }
        finally
        {
            // Frees the pixel data along with the structure, which is why the pixels are copied
            // out first.
            _ = XDestroyImage(image);
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    /// <summary>
    /// Flushes raylib's queued drawing first, or the latest shapes would be missing, and copies the
    /// pixels to a managed array before the image is unloaded.
    /// </summary>
    private static byte[] Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Takes the largest red, green or blue gap of each pixel and ignores alpha. For (10, 20, 30)
    /// against (10, 21, 28) the gaps are 0, 1 and 2, so the pixel counts once as differing and the
    /// worst is at least 2.
    /// </summary>
    private static (int Worst, double Share) Difference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int worst = 0, differing = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
        }
        return (worst, differing / (a.Length / 4.0));
    }
}
