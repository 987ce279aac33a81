/*
 * Checks the arithmetic that turns anchors, pivots, sizes and scales into window pixels, along
 * with the canvas scale factor, colour markup and scroll limits. Node positions count upwards, so
 * a negative y moves a node down, while ScreenRect counts down from the top of the window. The
 * canvas is 1080 by 1920 units, and the expected numbers follow from that size.
 */
using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Tests;

public class LayoutTests
{
    [Fact]
    public void Anchors_pivot_and_scale_place_nodes_in_window_pixels()
    {
        using var f = new EngineFixture();
        f.Game.SetScreenSize(540, 960); // half the reference size
        var panel = new Node("Panel", f.Canvas);
        panel.Rect.Stretch(left: 40, right: 40, top: 300, bottom: 100);
        var box = new Node("Box", panel);
        box.Rect.Anchor = new Vector2(0.5f, 1);
        box.Rect.Pivot = new Vector2(0.5f, 1);
        box.Rect.SizeDelta = new Vector2(200, 100);
        box.Rect.AnchoredPosition = new Vector2(0, -20);
        box.Rect.LocalScale = new Vector2(0.5f, 0.5f);
        f.Host.Start();

        // At scale 0.5: x = 40 / 2, y = 300 / 2, width = (1080 - 80) / 2 and height = (1920 - 400)
        // / 2.
        Assert.Equal(new RectF(20, 150, 500, 760), panel.Rect.ScreenRect);
        // 200 x 100 units scaled by 0.5 around its top-centre pivot, half size on screen.
        var r = box.Rect.ScreenRect;
        // The panel's centre is at 20 + 250 = 270, and half of the box's 50 px lies to the left of
        // it.
        Assert.Equal(270 - 25, r.X, 3);
        Assert.Equal(150 + 10, r.Y, 3); // the top stays 20 units (10 px) under the panel top
        Assert.Equal(50, r.Width, 3);
        Assert.Equal(25, r.Height, 3);
    }

    [Fact]
    public void Local_position_is_the_pivot_relative_to_the_parent_pivot()
    {
        using var f = new EngineFixture();
        var content = new Node("Content", f.Canvas);
        content.Rect.Anchor = new Vector2(0.5f, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(1000, 585);
        var row = new Node("Row", content);
        row.Rect.Anchor = new Vector2(0.5f, 1);
        row.Rect.Pivot = new Vector2(0.5f, 1);
        row.Rect.LocalPosition = new Vector2(0, -105);
        // The row's anchor and the parent's pivot are both the top centre, so the two positions
        // are equal.
        Assert.Equal(new Vector2(0, -105), row.Rect.AnchoredPosition);

        var centred = new Node("Centred", content); // anchored at the middle of a top-pivoted parent
        centred.Rect.LocalPosition = new Vector2(10, -10);
        Assert.Equal(new Vector2(10, -10), centred.Rect.LocalPosition);
        // The anchor lies 585 / 2 = 292.5 below the parent's pivot. Measured from there, the local
        // -10 becomes 282.5.
        Assert.Equal(new Vector2(10, -10 + 585 / 2f), centred.Rect.AnchoredPosition);
    }

    /// <summary>
    /// A match of 0 takes width / 1080 and 1 takes height / 1920, so the same 1536 by 2048 window
    /// gives about 1.422 or 1.067.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1536, 2048, 0f, 1536 / 1080f)]
    [InlineData(1536, 2048, 1f, 2048 / 1920f)]
    [InlineData(1080, 2340, 1f, 2340 / 1920f)]
    public void Canvas_scaler_matches_width_or_height(int w, int h, float match, float expected)
    {
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ScaleFactor(w, h), 4);
    }

    /// <summary>
    /// Just colour tags count as markup, by hex code or by name. Other tags and loose angle
    /// brackets stay in the text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>3</color>등 당첨", "3등 당첨")]
    [InlineData("a<color=#00ff00>b<color=red>c</color>d</color>e", "abcde")]
    [InlineData("<b>not a colour</b>", "<b>not a colour</b>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    public void Colour_markup_is_removed_from_the_plain_text(string text, string plain)
    {
        Assert.Equal(plain, RichText.Plain(text));
    }

    [Fact]
    public void Colour_runs_carry_their_colours_and_nest()
    {
        var runs = RichText.Parse("a<color=#00ff00>b<color=#ff0000>c</color>d</color>e");
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, runs.Select(r => r.Text));
        Assert.Null(runs[0].Color);
        Assert.Equal(new Color(0, 255, 0), runs[1].Color);
        Assert.Equal(new Color(255, 0, 0), runs[2].Color);
        // Closing the inner tag goes back to the outer green, not to no colour, so open colours
        // have to be kept as a stack.
        Assert.Equal(new Color(0, 255, 0), runs[3].Color);
        Assert.Null(runs[4].Color);
    }

    [Fact]
    public void Scrolling_stays_within_the_content()
    {
        using var f = new EngineFixture();
        var view = new Node("View", f.Canvas).Sized(800, 400);
        var content = new Node("Content", view);
        content.Rect.Anchor = new Vector2(0.5f, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(800, 1000);
        var positions = new List<float>();
        view.Scroll = new ScrollView { Content = content, OnPositionChanged = p => positions.Add(p.Y) };
        view.Scroll.ScrollBy(250);
        view.Scroll.ScrollBy(10_000);
        view.Scroll.ScrollBy(-10_000);
        // The content can move 1000 - 400 = 600. Position 1 is the top and 0 the bottom, so 250
        // down gives 1 - 250 / 600, about 0.583, and both oversized scrolls stop at an end.
        Assert.Equal(new[] { 1 - 250 / 600f, 0f, 1f }, positions);
        Assert.Equal(0, content.Rect.AnchoredPosition.Y);
    }
}
