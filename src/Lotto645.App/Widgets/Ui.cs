using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>Short hands for building widgets at the 1080 x 1920 reference size. Positions are y up.</summary>
public static class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A node filling its parent (inset by margins), optionally with a background.</summary>
    public static Node Fill(Node parent, string name, Color? color = null, Sprite? sprite = null,
        float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var n = new Node(name, parent);
        n.Rect.Stretch(left, right, top, bottom);
        if (color != null || sprite != null) n.Image = new Image { Color = color ?? Color.White, Sprite = sprite };
        // A pop-up's dim darkens the whole window, the sides beside the app's column too.
        if (color == Theme.Dim && sprite == null) n.Rect.SpansWindowWidth = true;
        return n;
    }

    /// <summary>
    /// Stretches a node over its parent's rectangle inset by margins, drawn at <paramref name="scale"/>: its own
    /// units grow by 1 / scale so that, scaled about its centre, it covers the same room. A list shrunk this
    /// way shows smaller rows, and more of them, with the same scrolling and clipping.
    /// </summary>
    public static void StretchScaled(Node node, float scale, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        node.Rect.Stretch(left, right, top, bottom);
        node.Rect.LocalScale = new Vector2(scale, scale);
        if (scale == 1) return;
        var room = node.Rect.Size;
        node.Rect.SizeDelta += room / scale - room;
    }

    /// <summary>A rectangle of size w x h whose pivot sits at (x, y) from the anchor point of the parent.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h,
        Color? color = null, Sprite? sprite = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var n = new Node(name, parent);
        n.Rect.Anchor = anchor ?? Center;
        n.Rect.Pivot = pivot ?? Center;
        n.Rect.AnchoredPosition = new Vector2(x, y);
        n.Rect.SizeDelta = new Vector2(w, h);
        if (color != null || sprite != null) n.Image = new Image { Color = color ?? Color.White, Sprite = sprite };
        return n;
    }

    /// <summary>A text of its own node; taps pass through it to what lies behind.</summary>
    public static Label Text(Node parent, string name, string text, float size, Color color,
        float x = 0, float y = 0, float w = 600, float h = 80, TextAlign align = TextAlign.MiddleCenter,
        Vector2? anchor = null, bool bold = false, bool wrap = false, Vector2? pivot = null)
    {
        var n = Box(parent, name, x, y, w, h, anchor: anchor, pivot: pivot);
        n.Label = new Label { Text = text, FontSize = size, Color = color, Align = align, Bold = bold, Wrap = wrap };
        return n.Label;
    }

    /// <summary>A label filling its node's parent, for text on buttons and bars.</summary>
    public static Label Caption(Node parent, string text, float size, Color color, bool bold = false, TextAlign align = TextAlign.MiddleCenter)
    {
        var n = Fill(parent, "Text");
        n.Label = new Label { Text = text, FontSize = size, Color = color, Bold = bold, Align = align };
        return n.Label;
    }

    /// <summary>Makes a node tappable: <paramref name="handler"/> names the call as the scene binds it, for example "Btn_TopUI(3)".</summary>
    public static Button Bind(Node node, string handler, Action onClick)
    {
        node.Image ??= new Image { Color = Color.Clear };
        node.Button = new Button { Handler = handler, OnClick = onClick };
        return node.Button;
    }

    /// <summary>Binds a controller's method; the UI dump names the call after it, "Btn_Search()".</summary>
    public static Button Bind(Node node, Action onClick) => Bind(node, HandlerName(onClick.Method.Name), onClick);

    /// <summary>Binds a controller's method with its argument; the UI dump names the call "Btn_TopUI(3)".</summary>
    public static Button Bind(Node node, Action<int> onClick, int argument) =>
        Bind(node, HandlerName(onClick.Method.Name, argument), () => onClick(argument));

    /// <summary>How the UI dump and the tests name a bound call: the method with its argument, if any.</summary>
    public static string HandlerName(string method, int? argument = null) =>
        argument is { } a ? $"{method}({a.ToString(System.Globalization.CultureInfo.InvariantCulture)})" : method + "()";

    /// <summary>A rounded button with a caption.</summary>
    public static Node Button(Node parent, string name, string caption, string handler, Action onClick,
        float x, float y, float w, float h, Sprite? sprite = null, Color? textColor = null, float fontSize = 46, Vector2? anchor = null)
    {
        var n = Box(parent, name, x, y, w, h, sprite: sprite ?? Theme.PrimaryButton, anchor: anchor);
        Bind(n, handler, onClick);
        Caption(n, caption, fontSize, textColor ?? Color.White, bold: true);
        return n;
    }

    /// <summary>A full-screen dimmed layer that blocks taps to what lies below, with a centred card.</summary>
    public static (Node Window, Node Card) Popup(Node parent, string name, float w, float h, float y = 0)
    {
        var window = Fill(parent, name, Theme.Dim);
        var card = Box(window, "Card", 0, y, w, h, sprite: Theme.CardSprite);
        return (window, card);
    }
}
