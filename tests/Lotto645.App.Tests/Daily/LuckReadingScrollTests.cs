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
}
