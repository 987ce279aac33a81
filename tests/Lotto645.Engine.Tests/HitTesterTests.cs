/*
 * Checks HitTester.Find, which takes a window point and returns the topmost target node together
 * with the button or input field the tap belongs to. The constructor builds one canvas of
 * overlapping boxes, a scrolled list and a closed popup, and xUnit makes a new instance for each
 * test case, so popup and scroll changes do not leak between cases. After opening or closing the
 * popup or scrolling, a test calls Layout before it searches again.
 */
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Engine.Tests;

public sealed class HitTesterTests : IDisposable
{
    private readonly TestScene _scene;
    /// <summary>
    /// Filled in by the scene callback in the constructor, for tests that change these nodes later.
    /// </summary>
    private Node _popup = null!;
    private Node _dim = null!;
    private ScrollView _scroll = null!;

    public HitTesterTests()
    {
        _scene = new TestScene(s =>
        {
            var c = s.Canvas;
            // Covers the whole canvas, so a tap that passes through or misses everything else
            // still has a target to report.
            TestScene.Box(c, "Background", 0, 0, 1080, 1920);
            var a = s.Button(c, "A", 100, 100, 300, 200);
            s.Button(c, "B", 300, 200, 300, 200); // drawn after A, overlaps its lower right
            // Lies over the whole of A but has no image, and a tap there must still report A as
            // its target, not the caption.
            var caption = TestScene.Box(a, "Caption", 0, 0, 300, 200, image: false);
            caption.Label = new Label { Text = "A" };
            // The icon spans 750 to 850 across and 150 to 250 down inside C. So (800, 200) hits
            // the icon while (720, 120) hits C beside it.
            TestScene.Box(s.Button(c, "C", 700, 100, 200, 200), "Icon", 50, 50, 100, 100);
            s.Button(c, "Off", 700, 400, 200, 200).Button!.Interactable = false;
            var decor = TestScene.Box(c, "Decor", 100, 700, 200, 200);
            decor.Image!.RaycastTarget = false;
            var field = TestScene.Box(c, "Field", 400, 700, 300, 100);
            field.Input = new InputField();

            // The viewport shows 1000 to 1400 of a content 1200 high. Row3 starts 600 into it, at
            // 1600, and is out of view.
            var (_, scroll, content) = TestScene.Scroll(c, "List", 100, 1000, 400, 400, 1200);
            s.Button(content, "Row0", 0, 0, 400, 200);
            s.Button(content, "Row3", 0, 600, 400, 200); // below the viewport until scrolled
            _scroll = scroll;

            _popup = new Node("Popup", c);
            _popup.Rect.Stretch();
            _dim = TestScene.Box(_popup, "Dim", 0, 0, 1080, 1920);
            s.Button(_popup, "Ok", 400, 1500, 300, 150);
            _popup.SetActive(false);
        });
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A covers 100..400 by 100..300 and B 300..600 by 200..400, so (350, 250) lies in both. The
    /// disabled button stays the target but yields no button, so nothing behind it is tapped
    /// either.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "A", "A")]            // only A
    [InlineData(350, 250, "B", "B")]            // the overlap: B is drawn later, so it is on top
    [InlineData(550, 350, "B", "B")]
    [InlineData(800, 200, "Icon", "C")]         // a picture inside a button taps the button
    [InlineData(720, 120, "C", "C")]
    [InlineData(800, 500, "Off", null)]         // a disabled button swallows the tap
    [InlineData(150, 750, "Background", null)]  // a decoration without raycast lets the tap through to what is behind
    [InlineData(1000, 1800, "Background", null)]
    [InlineData(200, 1050, "Row0", "Row0")]
    [InlineData(200, 1650, "Background", null)] // Row3 lies there, but the viewport hides it
    public void The_topmost_target_decides_where_a_tap_goes(float x, float y, string target, string? button)
    {
        var hit = HitTester.Find(_scene.Game.Roots, x, y);
        Assert.Equal(target, hit.Target?.Name);
        Assert.Equal(button, hit.Button?.Node?.Name);
    }

    [Fact]
    public void An_input_field_is_reached_as_a_field()
    {
        var hit = HitTester.Find(_scene.Game.Roots, 500, 750);
        Assert.Equal("Field", hit.Field?.Node?.Name);
        Assert.Null(hit.Button);
    }

    [Fact]
    public void A_popup_blocks_what_lies_below_and_stops_blocking_when_closed()
    {
        _popup.SetActive(true);
        // The popup was closed until now, so its nodes need a layout before their rectangles can
        // be searched.
        _scene.Game.Layout();
        var blocked = HitTester.Find(_scene.Game.Roots, 150, 150);
        Assert.Equal("Dim", blocked.Target?.Name);
        Assert.Null(blocked.Button);
        Assert.Equal("Ok", HitTester.Find(_scene.Game.Roots, 500, 1550).Button?.Node?.Name);

        // The flag counts at the next search without a layout. The popup node has no image of its
        // own, so the tap falls through to A although the popup is still open.
        _dim.Image!.RaycastTarget = false;
        Assert.Equal("A", HitTester.Find(_scene.Game.Roots, 150, 150).Button?.Node?.Name);

        _dim.Image!.RaycastTarget = true;
        _popup.SetActive(false);
        _scene.Game.Layout();
        Assert.Equal("A", HitTester.Find(_scene.Game.Roots, 150, 150).Button?.Node?.Name);
    }

    [Fact]
    public void A_row_scrolled_into_the_viewport_can_be_tapped()
    {
        // Within the scroll range of 1200 - 400 = 800, so the full 500 is applied.
        _scroll.ScrollBy(500);
        _scene.Game.Layout();
        // Row3 now spans 1100..1300 in the window; Row0 has left the viewport upwards.
        Assert.Equal("Row3", HitTester.Find(_scene.Game.Roots, 200, 1150).Button?.Node?.Name);
        // Row0 now spans 500 to 700, so the point lies inside it but above the viewport's top at
        // 1000, where it is clipped.
        Assert.Equal("Background", HitTester.Find(_scene.Game.Roots, 200, 600).Target?.Name);
    }
}
