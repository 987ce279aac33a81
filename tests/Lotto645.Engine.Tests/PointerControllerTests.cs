/*
 * Drives a PointerController with presses, moves, releases and wheel turns over a laid-out test
 * scene, and checks which taps, scrolls and edits result. The constructor builds the same scene
 * for each case: two buttons, a list with a button row, a text field, a reading view that catches
 * no taps, and a hidden popup over the lot. Scrolling is read from the content's anchored position
 * right after a pointer call, while clicks are read after a frame has run. Positions are in scene
 * units with y growing downwards, so dragging upwards gives a positive offset.
 */
using System.Numerics;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Engine.Tests;

public sealed class PointerControllerTests : IDisposable
{
    private readonly TestScene _scene;
    private readonly PointerController _pointer;
    private ScrollView _scroll = null!;
    private Node _content = null!;
    private Node _popup = null!;
    private Node _readingContent = null!;
    private InputField _field = null!;
    /// <summary>
    /// Collects the text of each finished edit, so a test can see both what was entered and how
    /// often the edit ended.
    /// </summary>
    private readonly List<string> _edits = new();

    public PointerControllerTests()
    {
        // The builder fills the null! fields above, which the tests then use without checking.
        _scene = new TestScene(s =>
        {
            var c = s.Canvas;
            TestScene.Box(c, "Background", 0, 0, 1080, 1920);
            s.Button(c, "A", 100, 100, 300, 200);
            s.Button(c, "B", 500, 100, 300, 200);
            var (_, scroll, content) = TestScene.Scroll(c, "List", 100, 1000, 400, 400, 1200);
            s.Button(content, "Row0", 0, 0, 400, 200);
            _scroll = scroll;
            _content = content;
            var field = TestScene.Box(c, "Field", 600, 1000, 300, 100);
            field.Input = new InputField { OnEndEdit = t => _edits.Add(t) };
            _field = field.Input;
            // A reading: a bare view (no picture) whose content is one long label, which catches no taps.
            var reading = TestScene.Box(c, "Reading", 600, 1300, 400, 400, image: false);
            _readingContent = TestScene.Box(reading, "Content", 0, 0, 400, 1600, image: false);
            reading.Scroll = new ScrollView { Content = _readingContent };
            TestScene.Box(_readingContent, "Text", 0, 0, 400, 1600, image: false).Label = new Label { Text = "긴 글", Wrap = true };
            TestScene.Box(_readingContent, "Picture", 0, 0, 400, 300).Image!.RaycastTarget = false;
            _popup = new Node("Popup", c);
            // The popup is the canvas's last child and its Dim box spans the full 1080 by 1920, so
            // once shown it lies over everything else.
            _popup.Rect.Stretch();
            TestScene.Box(_popup, "Dim", 0, 0, 1080, 1920);
            _popup.SetActive(false);
        });
        // A threshold of 10 separates a wobble from a drag: a move by (7, 3) is about 7.6 long and
        // stays a tap, while 20 or more over a list starts scrolling.
        _pointer = new PointerController(_scene.Game, dragThresholdPixels: 10);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Plays one whole gesture, then runs a frame so that a resulting click is delivered before the
    /// caller looks at the scene's clicks.
    /// </summary>
    private void Tap(float x0, float y0, float x1, float y1)
    {
        _pointer.Press(new Vector2(x0, y0));
        _pointer.Move(new Vector2(x1, y1));
        _pointer.Release(new Vector2(x1, y1));
        _scene.Frame();
    }

    /// <summary>
    /// Button A spans x 100 to 400 and y 100 to 300, and B starts at x 500. So (390, 290) is still
    /// on A although the pointer moved far past the threshold, which matters only where there is
    /// something to scroll, and (450, 150) falls in the gap.
    /// </summary>
    [Theory]
    [InlineData(150, 150, 150, 150, "A")]  // press and release on the button
    [InlineData(150, 150, 157, 153, "A")]  // a little wobble is still a tap
    [InlineData(150, 150, 390, 290, "A")]  // moved, but released within the same button
    [InlineData(150, 150, 600, 150, "")]   // released on another button: no tap at all
    [InlineData(150, 150, 450, 150, "")]   // released beside it
    [InlineData(50, 50, 150, 150, "")]     // pressed outside, released on it
    [InlineData(200, 1100, 200, 1100, "Row0")]
    [InlineData(200, 1100, 200, 1060, "")] // a drag over the list scrolls it instead
    public void A_tap_is_a_press_and_release_on_the_same_button(float x0, float y0, float x1, float y1, string clicked)
    {
        Tap(x0, y0, x1, y1);
        Assert.Equal(clicked, string.Join(",", _scene.Clicks));
    }

    [Fact]
    public void Dragging_a_list_moves_its_content_with_the_pointer_and_stops_at_the_ends()
    {
        _pointer.Press(new Vector2(200, 1300));
        _pointer.Move(new Vector2(200, 1280)); // past the threshold: the drag starts from the press point
        _pointer.Move(new Vector2(200, 1150));
        // From 1300 to 1150 is 150. Counting only from the move that crossed the threshold, at
        // 1280, would give 130.
        Assert.Equal(150, _content.Rect.AnchoredPosition.Y, 3);
        // The pointer is now 1100 above the press point, and the offset must stop at MaxOffset
        // instead of following it.
        _pointer.Move(new Vector2(200, 200)); // far beyond the end
        Assert.Equal(_scroll.MaxOffset, _content.Rect.AnchoredPosition.Y, 3);
        _pointer.Release(new Vector2(200, 200));
        _pointer.Press(new Vector2(200, 1100));
        _pointer.Move(new Vector2(200, 1900));
        _pointer.Release(new Vector2(200, 1900));
        Assert.Equal(0, _content.Rect.AnchoredPosition.Y, 3);
        // A frame has to run before the check, or a click wrongly queued by a drag would go
        // unnoticed.
        _scene.Frame();
        Assert.Empty(_scene.Clicks);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_only()
    {
        _pointer.Wheel(new Vector2(150, 150), -1); // over a button, no list there
        Assert.Equal(0, _content.Rect.AnchoredPosition.Y, 3);
        _pointer.Wheel(new Vector2(200, 1200), -1);
        Assert.Equal(PointerController.WheelStep, _content.Rect.AnchoredPosition.Y, 3);
        // Three notches back from one step forward would give a negative offset; it must stop at
        // 0.
        _pointer.Wheel(new Vector2(200, 1200), 3);
        Assert.Equal(0, _content.Rect.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(800, 1500)] // over the text
    [InlineData(800, 1350)] // over the picture on it
    public void A_view_scrolls_by_wheel_and_drag_over_texts_and_pictures_that_catch_no_taps(float x, float y)
    {
        var at = new Vector2(x, y);
        // States the premise of the test: what a tap would hit here does not lead up to the
        // reading view, so scrolling has to find the view in some other way.
        Assert.DoesNotContain(HitTester.ScrollViewsAbove(HitTester.Find(_scene.Game.Roots, x, y).Target), s => s.Content == _readingContent);
        _pointer.Wheel(at, -1);
        Assert.Equal(PointerController.WheelStep, _readingContent.Rect.AnchoredPosition.Y, 3);
        _pointer.Press(at);
        _pointer.Move(at - new Vector2(0, 20));
        // The 20-unit move starts the drag, and the total of 100 from the press point adds to the
        // offset left by the wheel.
        _pointer.Move(at - new Vector2(0, 100));
        _pointer.Release(at - new Vector2(0, 100));
        Assert.Equal(PointerController.WheelStep + 100, _readingContent.Rect.AnchoredPosition.Y, 3);

        _popup.SetActive(true);
        // The popup has only just been shown, and no frame runs before the next pointer call, so
        // its layout is brought up to date by hand.
        _scene.Game.Layout();
        _pointer.Wheel(at, -1);
        Assert.Equal(PointerController.WheelStep + 100, _readingContent.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_open_popup_takes_taps_and_the_wheel_from_what_lies_below()
    {
        _popup.SetActive(true);
        _scene.Game.Layout();
        Tap(150, 150, 150, 150);
        _pointer.Wheel(new Vector2(200, 1200), -1);
        _pointer.Press(new Vector2(200, 1300));
        _pointer.Move(new Vector2(200, 1100));
        _pointer.Release(new Vector2(200, 1100));
        _scene.Frame();
        Assert.Empty(_scene.Clicks);
        Assert.Equal(0, _content.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Tapping_a_field_focuses_it_and_tapping_elsewhere_ends_the_edit()
    {
        Tap(700, 1050, 700, 1050);
        Assert.Same(_field, _scene.Game.Input.Focused);
        _scene.Game.Input.TypeText("홍길동");
        // One tap does two things here: it ends the edit, reporting the text once, and it still
        // clicks button A.
        Tap(150, 150, 150, 150);
        Assert.Null(_scene.Game.Input.Focused);
        Assert.Equal(new[] { "홍길동" }, _edits);
        Assert.Equal("A", string.Join(",", _scene.Clicks));
    }
}
