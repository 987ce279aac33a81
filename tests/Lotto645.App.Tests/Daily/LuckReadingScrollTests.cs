using System.Numerics;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Daily;

/// <summary>The whole fortune ("전체") scrolls by wheel and by drag wherever the pointer is over its text.</summary>
public class LuckReadingScrollTests
{
    private static string Long(string topic) => string.Concat(Enumerable.Range(1, 12).Select(i => $" {topic} 이야기 {i}번째 문장입니다."));

    private static readonly string LongAnswer = LuckApp.Answer(Long("총운"), Long("금전"), Long("소망"), Long("애정"), Long("방위"), Long("사업"));

    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    public void The_whole_reading_scrolls_over_its_text(string how)
    {
        var http = new ScriptedHttp().On("action=luck", LongAnswer);
        using var app = new LuckApp(http);
        app.AskFortune();
        app.Host.Press("Show_LuckReward_Result()");
        Assert.True(app.ResultShown);
        var view = app.Windows.mpLuckResult_View;
        var content = app.Windows.mpLuckResult_transform;
        Assert.True(view.Scroll!.MaxOffset > 0, "the reading fits its view, nothing to scroll");

        // A point on the text, in the view: neither the text nor the picture behind it catches taps.
        var text = app.Host.Node("mpLuckResultText_Total");
        var r = view.Rect.ScreenRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.4f);
        Assert.True(SceneWalk.Contains(text.Rect.ScreenRect, at.X, at.Y));
        var hit = app.Host.HitAt(at);
        Assert.Null(hit.Button);
        Assert.DoesNotContain(view.Scroll, HitTester.ScrollViewsAbove(hit.Target)); // a tap there goes past the view

        Assert.Equal(0, content.Rect.AnchoredPosition.Y);
        if (how == "wheel")
        {
            app.Host.Wheel(at, -2);
            Assert.Equal(2 * PointerController.WheelStep, content.Rect.AnchoredPosition.Y, 1);
            app.Host.Wheel(at, 1);
            Assert.Equal(PointerController.WheelStep, content.Rect.AnchoredPosition.Y, 1);
        }
        else
        {
            // Dragging up by a quarter of the view shows what lies below by as much, in the content's units.
            float pixels = r.Height / 4;
            app.Host.Drag(at, at - new Vector2(0, pixels));
            float unitsPerPixel = view.Rect.Size.Y / r.Height;
            Assert.Equal(pixels * unitsPerPixel, content.Rect.AnchoredPosition.Y, 1);
            // Far past the end: it stops at the end.
            app.Host.Drag(at, new Vector2(at.X, -5000));
            Assert.Equal(view.Scroll.MaxOffset, content.Rect.AnchoredPosition.Y, 1);
        }
        Assert.True(app.ResultShown); // no tap went through to close anything
    }

    [Fact]
    public void The_indicator_follows_the_reading_as_the_wheel_turns_and_is_hidden_for_a_short_one()
    {
        var http = new ScriptedHttp().On("action=luck", LongAnswer);
        using var app = new LuckApp(http);
        app.AskFortune();
        app.Host.Press("Show_LuckReward_Result()");
        var view = app.Windows.mpLuckResult_View;
        var thumb = view.Find("ScrollIndicator")!;
        Assert.True(thumb.ActiveInHierarchy, "no indicator over a reading taller than its view");
        var r = view.Rect.ScreenRect;
        var top = thumb.Rect.ScreenRect;
        Assert.True(top.Height < r.Height / 2 && top.Y - r.Y < 10, $"indicator {top} not at the top of the view {r}");

        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.4f);
        app.Host.Wheel(at, -2);
        var moved = thumb.Rect.ScreenRect;
        Assert.True(moved.Y > top.Y + 1, $"indicator did not move down: {top.Y} -> {moved.Y}");
        app.Host.Drag(at, new Vector2(at.X, -5000));
        var end = thumb.Rect.ScreenRect;
        Assert.InRange(r.YMax - end.YMax, 0, 10); // at the end of the reading, at the bottom of the view

        // A reading that fits its view has nothing to show.
        var shortHttp = new ScriptedHttp().On("action=luck", LuckApp.Answer("좋은 날", "무난", "이뤄짐", "맑음", "동쪽", "순조"));
        app.Dispose();
        using var fits = new LuckApp(shortHttp);
        fits.AskFortune();
        fits.Host.Press("Show_LuckReward_Result()");
        Assert.Equal(0, fits.Windows.mpLuckResult_View.Scroll!.MaxOffset);
        Assert.False(fits.Windows.mpLuckResult_View.Find("ScrollIndicator")!.ActiveInHierarchy);
    }
}
