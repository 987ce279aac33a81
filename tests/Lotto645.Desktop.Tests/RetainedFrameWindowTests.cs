using Lotto645.App;
using Lotto645.App.Shell;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine;
using Lotto645.Testing;
using Raylib_cs;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// The window keeps its picture and draws again only where nodes changed: in the middle of a draw, with the
/// balls flying, that picture is the one drawing the whole scene again gives.
/// </summary>
[Collection(RealWindow.First)]
public sealed unsafe class RetainedFrameWindowTests
{
    private const int W = 540, H = 960;
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    [WindowFact]
    public void Mid_draw_the_picture_drawn_where_it_moved_is_the_whole_picture_drawn_again()
    {
        using var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = W, ScreenHeight = H, Seed = 29 });
        var main = CLottoManager.instance!;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "lotto645 retained");
        try
        {
            using var renderer = new Renderer(Fonts, host.Log, fixedTexts: FixedTexts.Codepoints(typeof(LottoApp).Assembly, typeof(Game).Assembly));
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
            for (int frame = 1; frame <= 600 && compared < 4; frame++)
            {
                host.Step();
                long partial = renderer.PartialFrames;
                bool check = frame % 60 == 0;
                var kept = Frame(check);
                if (!check) continue;
                Assert.True(renderer.PartialFrames == partial + 1, $"frame {frame} was drawn whole");
                // The same scene drawn whole, straight to the window, as every frame was before.
                renderer.Retains = false;
                var whole = Frame(true);
                renderer.Retains = true;
                var (worst, share) = Difference(kept, whole);
                Assert.True(worst <= 2 && share < 0.0005, $"frame {frame}: {share:P3} of the pixels differ, by up to {worst}");
                compared++;
            }
            Assert.Equal(4, compared);
            Assert.True(main.mGetBall_Count < 6, "the draw ended before the pictures were compared");
            int moved = main.mBall.Select(b => b!.Node.Rect.ScreenRect).Zip(start).Count(p => p.First != p.Second);
            Assert.True(moved > 30, $"only {moved} balls moved: no draw under way");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static byte[] Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }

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
