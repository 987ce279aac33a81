using System.Numerics;
using Lotto645.Engine;
using Lotto645.Engine.Scene;

namespace Lotto645.Testing;

/// <summary>
/// A headless game on a 1080 x 1920 window (one canvas unit = one pixel), with helpers that place nodes by
/// their window rectangle from the top-left, so tests read in the same numbers the hit test uses.
/// </summary>
public sealed class TestScene : IDisposable
{
    public TestScene(Action<TestScene> build)
    {
        Host = new HeadlessHost(game =>
        {
            Canvas = new Node("Canvas") { Canvas = new CanvasScaler() };
            game.AddRoot(Canvas);
            build(this);
        });
        Host.Start();
        Game.Layout();
    }

    public HeadlessHost Host { get; }
    public Node Canvas { get; private set; } = null!;
    public Game Game => Host.Game;
    public List<string> Clicks { get; } = new();

    /// <summary>A node whose rectangle is (x, y, w, h) from its parent's top-left corner, y down.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var n = new Node(name, parent);
        n.Rect.Anchor = new Vector2(0, 1);
        n.Rect.Pivot = new Vector2(0, 1);
        n.Rect.AnchoredPosition = new Vector2(x, -y);
        n.Rect.SizeDelta = new Vector2(w, h);
        if (image) n.Image = new Image { Color = Color.White };
        return n;
    }

    public Node Button(Node parent, string name, float x, float y, float w, float h)
    {
        var n = Box(parent, name, x, y, w, h);
        n.Button = new Button { Handler = $"Btn_{name}()", OnClick = () => Clicks.Add(name) };
        return n;
    }

    /// <summary>A clipping vertical scroll view whose content is as tall as <paramref name="contentHeight"/>.</summary>
    public static (Node View, ScrollView Scroll, Node Content) Scroll(Node parent, string name, float x, float y, float w, float h, float contentHeight)
    {
        var view = Box(parent, name, x, y, w, h);
        var content = Box(view, "Content", 0, 0, w, contentHeight, image: false);
        var scroll = new ScrollView { Content = content };
        view.Scroll = scroll;
        return (view, scroll, content);
    }

    public void Frame()
    {
        Host.Step();
        Game.Layout();
    }

    public void Dispose() => Host.Dispose();
}
