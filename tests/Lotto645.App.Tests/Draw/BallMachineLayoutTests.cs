/*
 * Starts the app headless and checks what the ball machine tab puts on the screen. The layout test
 * opens it at six screen sizes, upright and landscape, and compares canvas rectangles in which Y
 * grows upward, so YMax is a top edge and Y a bottom edge. The colour test reads both sprite
 * arrays of the running CLottoManager, then a list row instantiated from it.
 */
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Draw;

public class BallMachineLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    [InlineData(600, 800)]
    [InlineData(900, 1440)]
    [InlineData(1366, 768)]
    public void The_drum_sits_clear_of_the_tab_bar_the_heading_and_the_row_of_caught_balls(int w, int h)
    {
        using var host = AppHost.Ready(new HeadlessOptions { ScreenWidth = w, ScreenHeight = h });
        host.Step();
        RectF Rect(string name) => host.Node(name).Rect.CanvasRect;
        var drum = Rect("Drum_Rim");
        var stand = Rect("Stand");
        var heading = host.Node("Heading");

        Assert.True(drum.YMax <= Rect("TopUI").Y, $"drum {drum} runs under the tab bar {Rect("TopUI")}");
        // The heading keeps its place at every shape; the drum makes room for it.
        Assert.True(heading.ActiveInHierarchy, "the heading is hidden");
        foreach (var text in heading.Children)
        {
            // The texts are tested one by one rather than through the heading's own rectangle, so
            // only the space they really take counts against the drum.
            Assert.False(text.Rect.CanvasRect.Overlaps(drum), $"{text.Name} {text.Rect.CanvasRect} over the drum {drum}");
            Assert.True(text.Rect.CanvasRect.YMax <= Rect("TopUI").Y, $"{text.Name} {text.Rect.CanvasRect} under the tab bar");
        }
        var row = Rect("BottomRow");
        Assert.False(row.Overlaps(stand), $"row {row} over the stand {stand}");
        Assert.False(host.Node("mpSimulStart_Btn").Find("Btn")!.Rect.CanvasRect.Overlaps(stand));
        Assert.True(row.Y >= 0, $"row {row} below the screen");
    }
    [Theory]
    [InlineData(1, "#FBC400")]
    [InlineData(10, "#FBC400")]
    [InlineData(11, "#69C8F2")]
    [InlineData(20, "#69C8F2")]
    [InlineData(21, "#FF7272")]
    [InlineData(30, "#FF7272")]
    [InlineData(31, "#AAAAAA")]
    [InlineData(40, "#AAAAAA")]
    [InlineData(41, "#B0D840")]
    [InlineData(45, "#B0D840")]
    public void Ball_sprite_n_minus_1_shows_number_n_in_its_colour_band(int n, string colour)
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        foreach (var sprites in new[] { main.mBall_Sprite, main.mBigBall_Sprite })
        {
            Assert.Equal(45, sprites.Length);
            // Numbers start at 1 and the array at 0, so 45 sits at index 44. The data takes both
            // ends of each band, such as 10 and 11, where the colour changes.
            var sprite = sprites[n - 1]!;
            Assert.Equal(n.ToString(), sprite.Text);
            Assert.Equal(Color.Hex(colour), sprite.Fill);
        }
        // Equal text and fill would not show this: the two arrays must hold separate sprite
        // objects.
        Assert.NotSame(main.mBall_Sprite[n - 1], main.mBigBall_Sprite[n - 1]);
        // The rows of the past-ranks lists draw from the very same interface balls.
        var row = main.mpBeforeRankObject!.Instantiate(main.mpScrollView_BeforeRank_Content_Trans!);
        Assert.Same(main.mBigBall_Sprite, row.mBigBall_Sprite);
    }
}
