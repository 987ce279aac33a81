using System.Numerics;
using System.Runtime.CompilerServices;
using Lotto645.Desktop.Input;
using Lotto645.Engine.Input;
using Lotto645.Engine;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Raylib_cs;
using EColor = Lotto645.Engine.Scene.Color;
using EImage = Lotto645.Engine.Scene.Image;
using RColor = Raylib_cs.Color;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// Draws the node tree into the window: canvases in order, each depth first, the shown nodes only; images,
/// then labels and input fields, then children. Clipping scroll views narrow the scissor for their content.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly FontCache _fonts;
    private readonly ShapeTextures _shapes;
    private readonly TextureCache _textures;
    private Game _game = null!;
    /// <summary>
    /// Set once per Draw, so every caret in a frame is judged at the same moment.
    /// </summary>
    private double _time;

    public Renderer(string fontDir, PlatformLog log, ShapePixels? shapes = null, Task<(byte[] Disc, byte[] Bar)>? preparedShapes = null,
        IEnumerable<int>? fixedTexts = null)
    {
        _fonts = new FontCache(fontDir, log, fixedTexts) { FirstPicture = true };
        _shapes = new ShapeTextures(shapes ?? new ShapePixels(null), preparedShapes);
        _textures = new TextureCache(log);
    }

    /// <summary>The font atlases, rasterised on workers: <see cref="FontCache.Rasterised"/> says when one waits for its upload.</summary>
    public FontCache Fonts => _fonts;

    /// <summary>Whether the picture must be drawn again though the scene did not change: a font atlas is ready.</summary>
    public bool WantsPaint => _fonts.UploadWaiting || _uploadedWhileDrawing;

    // An atlas uploaded while the picture was drawn: text drawn before it, or kept from before, may lack glyphs.
    private bool _uploadedWhileDrawing;

    /// <summary>
    /// Draws the scene; <paramref name="realTime"/> drives the caret's blink. The picture is kept in a texture of
    /// the window's size, where only the places whose nodes changed since the last frame are drawn again (all the
    /// nodes over such a place, in order, under a scissor); the whole texture is then copied to the window.
    /// </summary>
    public void Draw(Game game, double realTime)
    {
        _game = game;
        _time = realTime;
        _hovered = game.Pointer.IsDragging ? null : game.Pointer.Hovered;
        _focused = game.Focus.Visible ? game.Focus.Current : null;
        WarmFonts(game);
        if (_fonts.FirstPicture) _fonts.UploadAllStarted();
        else _fonts.UploadOne();
        long uploads = _fonts.Uploads;
        Prepare(game);
        DrawPicture(game);
        // The next frame is drawn whole, with the new atlas throughout.
        _uploadedWhileDrawing = _fonts.Uploads != uploads && !_fonts.FirstPicture;
        _fonts.FirstPicture = false;
    }

    private void DrawPicture(Game game)
    {
        int width = game.ScreenWidth, height = game.ScreenHeight;
        if (!Retains || !_retained.Begin(width, height))
        {
            // Straight to the window, which holds the last picture when it keeps its back buffer.
            if (_retained.InWindow) Raylib.ClearBackground(RColor.White);
            _still.Forget();
            DrawScene(game);
            Drawn = null;
            return;
        }
        var boxes = _retained.Changed(_items, Overlay(game), _fonts.Uploads, width, height, out int first);
        Drawn = boxes;
        if (boxes == null)
        {
            _still.Forget();
            _still.Warm(_retained.Framebuffer);
            Raylib.ClearBackground(RColor.White);
            DrawScene(game);
        }
        else if (boxes.Count > 0)
        {
            PartialFrames++;
            // The focus ring and the tooltip are drawn over all the nodes, so not into the still ones.
            bool overlays = _focused != null || game.Pointer.Tooltip is { Length: > 0 };
            var (serves, make) = overlays ? (false, false) : _still.Look(first, width, height);
            if (make) serves = _still.Begin(_still.MakeUnder, width, height, _retained.Framebuffer);
            if (serves) StillFrames++;
            foreach (var box in boxes)
            {
                if (serves)
                {
                    // What of the still nodes this place needs and the texture lacks is drawn into it first.
                    foreach (var place in _still.Unfilled(box))
                    {
                        _still.BeginFilling();
                        _box = place;
                        _range = (0, _still.Split);
                        SetScissor(null);
                        Raylib.ClearBackground(RColor.White);
                        DrawScene(game, overlays: false);
                        RetainedFrame.DrawInto(_retained.Framebuffer);
                    }
                    _still.CopyTo(_retained.Framebuffer, box, height);
                }
                _box = box;
                _range = (serves ? _still.Split : 0, int.MaxValue);
                SetScissor(null);
                if (!serves) Raylib.ClearBackground(RColor.White);
                DrawScene(game);
            }
            _box = null;
            _range = (0, int.MaxValue);
            SetScissor(null);
        }
        _retained.End(width, height);
    }

    /// <summary>
    /// The places of the last picture drawn (window pixels), null when it was drawn whole, empty when nothing
    /// changed: what a window that keeps its back buffer shows of it.
    /// </summary>
    public IReadOnlyList<RectF>? Drawn { get; private set; }

    /// <summary>At rest: the still nodes' texture of an animation gives its memory back.</summary>
    public void Rest() => _still.Release();

    private void DrawScene(Game game, bool overlays = true)
    {
        _focusSeen = false;
        _nodeIndex = 0;
        foreach (var root in game.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            DrawNode(root, null, game.ScaleFactor(root));
        }
        if (!overlays) return;
        if (_focusSeen && _focused != null) DrawFocusRing(_focused, _focusClip, _focusUnit);
        if (game.Pointer.Tooltip is { Length: > 0 } tip && _hovered != null) DrawTooltip(tip, game.Pointer.TooltipPoint, game.ScaleFactor(_hovered.Root));
    }

    /// <summary>Whether the picture is kept between frames (else every frame is drawn whole, straight to the window).</summary>
    public bool Retains
    {
        get => _retains;
        set
        {
            _retains = value;
            _retained.Invalidate();
        }
    }

    private bool _retains = true;

    /// <summary>Frames that drew only places of the picture again.</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Of those, the frames that copied the still nodes under what moved instead of drawing them.</summary>
    public long StillFrames { get; private set; }

    /// <summary>The window keeps its back buffer between frames: the picture is drawn in it, with no texture of its own.</summary>
    public bool DrawsInWindow
    {
        get => _retained.InWindow;
        init => _retained = new RetainedFrame { InWindow = value };
    }

    private readonly RetainedFrame _retained = new();
    private readonly StillLayers _still = new();
    // The nodes drawn this pass, by their index in the draw order: [from, to).
    private (int From, int To) _range = (0, int.MaxValue);
    private int _nodeIndex;
    private readonly List<RetainedFrame.Item> _items = new();
    // The place being drawn again this pass, in window pixels; null while the whole picture is.
    private RectF? _box;

    /// <summary>What is drawn over the scene's nodes: the hover shade, the focus ring, the tooltip.</summary>
    private long Overlay(Game game)
    {
        var tip = game.Pointer.Tooltip;
        var at = game.Pointer.TooltipPoint;
        return HashCode.Combine(_hovered?.Button != null ? RuntimeHelpers.GetHashCode(_hovered) : 0, _focused != null ? RuntimeHelpers.GetHashCode(_focused) : 0,
            tip is { Length: > 0 } && _hovered != null ? tip.GetHashCode() ^ at.GetHashCode() : 0);
    }

    // The sizes the scene's texts are drawn at, by weight, when the fonts were last warmed.
    private (int Width, int Height) _warmedFor;

    /// <summary>
    /// Before the first frame and at each new window size: every text of the built scene, shown or not, notes its
    /// characters, and the atlases of the sizes the texts are drawn at start rasterising together on workers.
    /// </summary>
    public void WarmFonts(Game game)
    {
        if (_warmedFor == (game.ScreenWidth, game.ScreenHeight)) return;
        _warmedFor = (game.ScreenWidth, game.ScreenHeight);
        var sizes = new HashSet<(bool, int)>();
        foreach (var root in game.Roots)
        {
            float k = game.ScaleFactor(root);
            foreach (var n in root.DescendantsAndSelf())
            {
                // From the scales on the way down, which hold before the first layout too.
                float sy = 1;
                for (var p = n; p != null && p != root; p = p.Parent) sy *= p.Rect.LocalScale.Y;
                if (n.Label is { } l && l.Text.Length > 0)
                {
                    _fonts.Require(l.PlainText, l.Bold);
                    int size = FontCache.SizeFor(l.FontSize * k * sy);
                    _fonts.RequireAt(l.PlainText, l.Bold, size);
                    sizes.Add((l.Bold, size));
                }
                if (n.Input is { } f)
                {
                    _fonts.Require(f.Text, false);
                    _fonts.Require(f.Placeholder, false);
                    int size = FontCache.SizeFor(f.FontSize * k * sy);
                    _fonts.RequireAt(f.Text, false, size);
                    _fonts.RequireAt(f.Placeholder, false, size);
                    sizes.Add((false, size));
                }
                if (n.Image?.Sprite is { Text: { Length: > 0 } t } sprite)
                {
                    _fonts.Require(t, true);
                    float side = n.Rect.ScreenRect.Height;
                    int size = FontCache.SizeFor(sprite.Shape == SpriteShape.Ball ? side * 0.46f : side * 0.5f);
                    _fonts.RequireAt(t, true, size);
                    sizes.Add((true, size));
                }
            }
        }
        foreach (var (bold, size) in sizes) _fonts.Prepare(bold, size);
    }

    // What is drawn over the scene this frame: the widget under the pointer, the one with a shown focus and the
    // viewport that clips it.
    private Node? _hovered, _focused;
    private bool _focusSeen;
    private bool _caret;
    private RectF? _focusClip;
    private float _focusUnit;

    private readonly List<EColor> _newBalls = new();

    // Every text about to be drawn announces its codepoints first, so an atlas is rebuilt at most once a frame;
    // the balls not made yet are made together.
    private void Prepare(Game game)
    {
        _newBalls.Clear();
        _items.Clear();
        _caret = CaretShown(_time);
        foreach (var v in SceneWalk.Visible(game.Roots))
        {
            var n = v.Node;
            _items.Add(ItemOf(v));
            if (n.Image is { Enabled: true, Sprite: { Shape: SpriteShape.Ball } ball } && !_shapes.HasBall(ball.Fill)) _newBalls.Add(ball.Fill);
            if (n.Label is { Enabled: true } l && l.Text.Length > 0) _fonts.Require(l.PlainText, l.Bold);
            if (n.Input is { } f)
            {
                _fonts.Require(f.Text, false);
                _fonts.Require(f.Placeholder, false);
            }
            if (n.Image is { Enabled: true, Sprite.Text: { } t }) _fonts.Require(t, true);
        }
        if (_newBalls.Count > 0) _shapes.PrepareBalls(_newBalls);
    }

    /// <summary>
    /// A node as the retained picture compares it: its digest, with the caret's phase for a focused field, and
    /// where it draws. A node with text may draw beyond its rectangle, so its place counts as unknown.
    /// </summary>
    private RetainedFrame.Item ItemOf(in VisibleNode v)
    {
        var n = v.Node;
        ulong digest = SceneStamp.Of(v, out _);
        if (n.Input is { IsFocused: true }) digest ^= _caret ? 0x9E3779B97F4A7C15UL : 0;
        return new RetainedFrame.Item(n, digest, BoundsOf(n, v.Clip));
    }

    /// <summary>Where a node draws in window pixels; null when it has text, which may reach outside its rectangle.</summary>
    private static RectF? BoundsOf(Node n, RectF? clip)
    {
        bool text = n.Label is { Enabled: true, Text.Length: > 0 } || n.Input != null
                    || n.Image is { Enabled: true, Sprite: { Text.Length: > 0, Shape: not SpriteShape.Ball } };
        if (text) return null;
        var r = n.Rect.ScreenRect;
        if (n.Image is { Rotation: not 0 })
        {
            // Turned about its centre: within the circle through its corners.
            float half = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
            r = new RectF(r.X + r.Width / 2 - half, r.Y + r.Height / 2 - half, 2 * half, 2 * half);
        }
        if (clip is { } c) r = SceneWalk.Intersect(r, c);
        return r;
    }

    private void DrawNode(Node node, RectF? clip, float k)
    {
        var rect = node.Rect.ScreenRect;
        int index = _nodeIndex++;
        // Drawing a box again, a node known to draw elsewhere is left out.
        bool skip = _box is { } box && BoundsOf(node, clip) is { } bounds && !Overlaps(bounds, box);
        if (!skip && (clip is not { } c || SceneWalk.Touches(rect, c)))
        {
            if (node == _focused)
            {
                _focusSeen = true;
                _focusClip = clip;
                _focusUnit = k * node.Rect.ToCanvas.Sx;
            }
            if (index >= _range.From && index < _range.To)
            {
                if (node.Image is { } image) DrawImage(node, image, rect, k);
                if (node == _hovered && node.Button != null) DrawHover(node, rect, k);
                if (node.Label is { Enabled: true } label) DrawLabel(node, label, rect, k);
                if (node.Input is { } input) DrawInput(node, input, rect, k, clip);
            }
        }

        var inner = SceneWalk.ClipForChildren(node, clip);
        bool scissor = inner != clip;
        if (scissor) SetScissor(inner);
        foreach (var child in node.Children)
            if (child.ActiveSelf && !child.IsDestroyed) DrawNode(child, inner, k);
        if (scissor) SetScissor(clip);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax + 2 && b.X < a.XMax + 2 && a.Y < b.YMax + 2 && b.Y < a.YMax + 2;

    // Straight to GL in the framebuffer's pixels: raylib's scissor scales by the monitor's scale, which the
    // scene's pixels already are.
    private void SetScissor(RectF? clip)
    {
        Rlgl.DrawRenderBatchActive();
        if (_box is { } box) clip = clip is { } inner ? SceneWalk.Intersect(inner, box) : box;
        if (clip is not { } c)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var (x, y, w, h) = Hosting.PixelDensity.ScissorBox(c.X, c.Y, c.XMax, c.YMax, _game.ScreenHeight);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    // ---- images ----

    private void DrawImage(Node node, EImage image, RectF r, float k)
    {
        if (!image.Enabled) return;
        var sprite = image.Sprite;
        // Without a sprite the image is a plain rectangle in its own colour; with one, that colour
        // becomes a tint multiplied into the sprite's colours.
        if (sprite == null)
        {
            if (image.Color.A > 0) Raylib.DrawRectangleRec(ToRect(r), ToRl(image.Color));
            return;
        }
        var tint = image.Color;
        if (tint.A == 0) return;
        float unit = k * node.Rect.ToCanvas.Sx; // window pixels per canvas unit of this node
        switch (sprite.Shape)
        {
            case SpriteShape.Panel:
                DrawPanel(r, sprite.CornerRadius * unit, sprite.Fill.Multiply(tint), sprite.Border.Multiply(tint), sprite.BorderWidth * unit);
                break;
            case SpriteShape.Circle:
                DrawCircle(r, sprite.Fill.Multiply(tint), sprite.Border.Multiply(tint), sprite.BorderWidth * unit);
                break;
            case SpriteShape.Ball:
                DrawBall(r, sprite, tint);
                break;
            case SpriteShape.Gradient:
                Raylib.DrawRectangleGradientV((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height),
                    ToRl(sprite.Fill.Multiply(tint)), ToRl(sprite.Fill2.Multiply(tint)));
                break;
            case SpriteShape.Icon:
                Icons.Draw(_shapes, sprite.Icon ?? "", r, ToRl(sprite.Fill.Multiply(tint)));
                break;
            case SpriteShape.Texture:
                if (sprite.TexturePath != null && _textures.Get(sprite.TexturePath) is { } tex)
                    DrawPicture(tex, r, image.Rotation, ToRl(sprite.Fill.Multiply(tint)));
                break;
            case SpriteShape.Live:
                if (sprite.Live != null && _textures.Get(sprite.Live) is { } live)
                    DrawPicture(live, r, image.Rotation, ToRl(sprite.Fill.Multiply(tint)));
                break;
        }
        // A ball is left out because DrawBall writes its own text, sized to the round box and not
        // to the whole rectangle.
        if (sprite.Shape != SpriteShape.Ball && !string.IsNullOrEmpty(sprite.Text))
            DrawCentredText(sprite.Text, r, r.Height * 0.5f, sprite.TextColor.Multiply(tint), bold: true);
    }

    /// <summary>A picture filling the rectangle, turned about its centre (a turn of 90 or 270 swaps its sides).</summary>
    private static void DrawPicture(Texture2D tex, RectF r, float rotation, RColor tint)
    {
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (rotation == 0)
        {
            Raylib.DrawTexturePro(tex, src, ToRect(r), Vector2.Zero, 0, tint);
            return;
        }
        // The remainder also covers 270 and negative turns: 270 % 180 is 90, and -90 gives -90,
        // whose absolute value is 90.
        bool sideways = MathF.Abs(rotation % 180) == 90;
        // For a 300 x 200 rectangle turned by 90, the picture is drawn 200 x 300, so that after
        // the turn it covers 300 x 200.
        float w = sideways ? r.Height : r.Width, h = sideways ? r.Width : r.Height;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // DrawTexturePro puts the origin point at the target's x and y and turns about it. With
        // half the size as origin, x and y must therefore be the centre, not the corner.
        Raylib.DrawTexturePro(tex, src, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), rotation, tint);
    }

    /// <summary>A rectangle with rounded corners (radius in pixels) and an optional border inside its edge.</summary>
    private void DrawPanel(RectF r, float radius, EColor fill, EColor border, float borderWidth)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        bool hasBorder = border.A > 0 && borderWidth > 0;
        if (hasBorder && fill.A == 255)
        {
            // Opaque fill: the border is the outer shape showing around an inset one.
            RoundedRect(r, radius, border);
            // The border is capped at half the shorter side, where the inset shape shrinks to
            // nothing and RoundedRect skips it. The inner radius loses the border's width to keep
            // the corners concentric: radius 8 with a border of 2 gives 6.
            float bw = MathF.Min(borderWidth, MathF.Min(r.Width, r.Height) / 2);
            RoundedRect(new RectF(r.X + bw, r.Y + bw, r.Width - 2 * bw, r.Height - 2 * bw), MathF.Max(0, radius - bw), fill);
            return;
        }
        // A see-through fill cannot be laid over a border-coloured shape, as that colour would
        // show through it. So the fill goes down first and the border is drawn as an outline.
        if (fill.A > 0) RoundedRect(r, radius, fill);
        if (hasBorder)
        {
            float half = borderWidth / 2;
            var rr = new Rectangle(r.X + half, r.Y + half, r.Width - borderWidth, r.Height - borderWidth);
            // Raylib takes roundness as the radius over half the shorter side: radius 8 on a side
            // of 40 is 8 / 20 = 0.4. The Max keeps the divisor from reaching zero on tiny panels.
            float roundness = Math.Clamp(radius / MathF.Max(1, MathF.Min(rr.Width, rr.Height) / 2), 0, 1);
            Raylib.DrawRectangleRoundedLinesEx(rr, roundness, 0, borderWidth, ToRl(border));
        }
    }

    private void RoundedRect(RectF r, float radius, EColor color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var c = ToRl(color);
        // A radius above half the shorter side would make the corners overlap; at the cap the
        // shape has fully round ends.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        if (radius < 0.75f)
        {
            Raylib.DrawRectangleRec(ToRect(r), c);
            return;
        }
        // Corners are quarters of the smooth disc texture; the rest is three plain rectangles.
        var disc = _shapes.Disc;
        // Half the disc's side; the four source rectangles below are its quarters, each shrunk or
        // stretched to radius x radius.
        float h = disc.Width / 2f;
        Raylib.DrawTexturePro(disc, new Rectangle(0, 0, h, h), new Rectangle(r.X, r.Y, radius, radius), Vector2.Zero, 0, c);
        Raylib.DrawTexturePro(disc, new Rectangle(h, 0, h, h), new Rectangle(r.XMax - radius, r.Y, radius, radius), Vector2.Zero, 0, c);
        Raylib.DrawTexturePro(disc, new Rectangle(0, h, h, h), new Rectangle(r.X, r.YMax - radius, radius, radius), Vector2.Zero, 0, c);
        Raylib.DrawTexturePro(disc, new Rectangle(h, h, h, h), new Rectangle(r.XMax - radius, r.YMax - radius, radius, radius), Vector2.Zero, 0, c);
        // A full-height middle and two side strips between the corners. None of the pieces
        // overlap, so a translucent colour is not blended twice. With radius 8 in 100 x 40 they
        // are 84 x 40 and twice 8 x 24.
        Raylib.DrawRectangleRec(new Rectangle(r.X + radius, r.Y, r.Width - 2 * radius, r.Height), c);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + radius, radius, r.Height - 2 * radius), c);
        Raylib.DrawRectangleRec(new Rectangle(r.XMax - radius, r.Y + radius, radius, r.Height - 2 * radius), c);
    }

    private void DrawCircle(RectF r, EColor fill, EColor border, float borderWidth)
    {
        var disc = _shapes.Disc;
        var src = new Rectangle(0, 0, disc.Width, disc.Height);
        if (border.A > 0 && borderWidth > 0)
        {
            Raylib.DrawTexturePro(disc, src, ToRect(r), Vector2.Zero, 0, ToRl(border));
            r = new RectF(r.X + borderWidth, r.Y + borderWidth, r.Width - 2 * borderWidth, r.Height - 2 * borderWidth);
        }
        // When the border takes up the whole shape, the inset size is zero or less and only the
        // border's disc remains.
        if (fill.A > 0 && r.Width > 0 && r.Height > 0) Raylib.DrawTexturePro(disc, src, ToRect(r), Vector2.Zero, 0, ToRl(fill));
    }

    private void DrawBall(RectF r, Sprite sprite, EColor tint)
    {
        // A ball stays round inside a stretched rectangle.
        float d = MathF.Min(r.Width, r.Height);
        // The largest square that fits, centred: in 60 x 40 the ball is 40 wide and starts 10 from
        // the left.
        var box = new RectF(r.X + (r.Width - d) / 2, r.Y + (r.Height - d) / 2, d, d);
        // Normally made already by Prepare; a colour not made yet is shaded and uploaded on the
        // spot.
        var tex = _shapes.Ball(sprite.Fill);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRect(box), Vector2.Zero, 0, ToRl(tint));
        if (!string.IsNullOrEmpty(sprite.Text))
        {
            // Longer text gets a smaller size so it fits the disc: on a ball of 50 pixels, "7" is
            // 23 pixels high and "45" is 20.
            float size = d * (sprite.Text.Length > 1 ? 0.4f : 0.46f);
            DrawCentredText(sprite.Text, box, size, sprite.TextColor.Multiply(tint), bold: true);
        }
    }

    // ---- text ----

    private void DrawLabel(Node node, Label label, RectF r, float k)
    {
        if (label.Text.Length == 0 || label.Color.A == 0) return;
        float px = label.FontSize * k * node.Rect.ToCanvas.Sy;
        if (px < 1) return;
        var atlas = _fonts.Get(label.Bold, px, label.PlainText);
        var lines = TextLayout.Layout(label.Text, cp => atlas.Advance(cp, px), r.Width, label.Wrap, label.CentreIndentedFrom);
        if (label.MaxLines > 0) lines = TextLayout.Clip(lines, label.MaxLines, r.Width, cp => atlas.Advance(cp, px));
        float lineHeight = px * MathF.Max(0.5f, label.LineSpacing);
        DrawLines(atlas, lines, r, px, lineHeight, label.Align, label.Color);
    }

    private void DrawCentredText(string text, RectF r, float px, EColor color, bool bold)
    {
        if (px < 1) return;
        var atlas = _fonts.Get(bold, px, text);
        var lines = TextLayout.Layout(new[] { new TextRun(text, null) }, cp => atlas.Advance(cp, px), r.Width, false);
        DrawLines(atlas, lines, r, px, px, TextAlign.MiddleCenter, color);
    }

    private static void DrawLines(FontCache.Atlas atlas, List<TextLine> lines, RectF r, float px, float lineHeight, TextAlign align, EColor color)
    {
        float blockHeight = lines.Count == 1 ? px : lineHeight * (lines.Count - 1) + px;
        int col = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) / 2,
            _ => r.YMax - blockHeight,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float left = line.Centred ? r.X + (r.Width - line.Width) / 2 : col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) / 2,
                _ => r.XMax - line.Width,
            };
            float y = MathF.Round(top + i * lineHeight);
            foreach (var g in line.Glyphs)
            {
                // A glyph its atlas does not hold yet comes with the atlas being rasterised, a frame or two later.
                if (g.Codepoint == ' ' || !atlas.Has(g.Codepoint)) continue;
                var c = g.Color is { } run ? run with { A = (byte)(run.A * color.A / 255) } : color;
                Raylib.DrawTextCodepoint(atlas.Font, g.Codepoint, new Vector2(MathF.Round(left + g.X), y), px, ToRl(c));
            }
        }
    }

    private void DrawInput(Node node, InputField field, RectF r, float k, RectF? clip)
    {
        float px = field.FontSize * k * node.Rect.ToCanvas.Sy;
        if (px < 1) return;
        bool empty = field.Text.Length == 0;
        string text = empty ? field.Placeholder : field.Text;
        var color = empty ? field.PlaceholderColor : field.TextColor;
        var atlas = _fonts.Get(false, px, text);
        float pad = px * InputField.PaddingPerFontSize;
        var inner = new RectF(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        var lines = TextLayout.Layout(new[] { new TextRun(text, null) }, cp => atlas.Advance(cp, px), float.PositiveInfinity, false);
        float width = lines.Count > 0 ? lines[0].Width : 0;
        float At(int index) => empty ? 0 : PrefixWidth(atlas, field.Text, index, px);
        float caretX = At(field.CaretPosition);
        // Text longer than the box scrolls left so the caret stays in view.
        float shift = field.IsFocused && !empty ? Math.Clamp(caretX - inner.Width + 2, 0, MathF.Max(0, width - inner.Width + 2)) : 0;
        var textRect = new RectF(inner.X - shift, inner.Y, MathF.Max(inner.Width, width), inner.Height);

        var fieldClip = clip is { } c ? SceneWalk.Intersect(c, r) : r;
        SetScissor(fieldClip);
        float cy = r.Y + r.Height / 2;
        if (field.IsFocused && field.HasSelection && !empty)
            DrawSelection(inner.X - shift + At(field.SelectionStart), inner.X - shift + At(field.SelectionEnd), cy, px, field.SelectionColor);
        if (text.Length > 0) DrawLines(atlas, lines, textRect, px, px, TextAlign.MiddleLeft, color);
        if (field.IsFocused && CaretShown(_time))
            DrawCaret(MathF.Round(inner.X - shift + caretX + 1), cy, px, field.TextColor);
        SetScissor(clip);
    }

    /// <summary>How far the first <paramref name="length"/> UTF-16 units of a text reach, in pixels.</summary>
    private static float PrefixWidth(FontCache.Atlas atlas, string text, int length, float px)
    {
        float x = 0;
        foreach (var rune in text.AsSpan(0, Math.Clamp(length, 0, text.Length)).EnumerateRunes()) x += atlas.Advance(rune.Value, px);
        return x;
    }

    private static void DrawSelection(float x0, float x1, float cy, float px, EColor color)
    {
        if (x1 <= x0 || color.A == 0) return;
        Raylib.DrawRectangleRec(new Rectangle(x0, cy - px * 0.6f, x1 - x0, px * 1.2f), ToRl(color));
    }

    private static void DrawCaret(float x, float cy, float px, EColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, cy - px * 0.55f, MathF.Max(1.5f, px * 0.07f), px * 1.1f), ToRl(color));

    // ---- hover, focus, tooltip ----

    private static readonly EColor HoverShade = new(0, 0, 0, 22);
    private static readonly EColor FocusColor = Lotto645.Engine.Scene.Color.Hex("#1A73E8");

    /// <summary>A light shade over a button under the pointer, in the shape of its picture.</summary>
    private void DrawHover(Node node, RectF r, float k)
    {
        float unit = k * node.Rect.ToCanvas.Sx;
        switch (node.Image is { Enabled: true } image ? image.Sprite : null)
        {
            case { Shape: SpriteShape.Circle or SpriteShape.Ball }:
                float d = MathF.Min(r.Width, r.Height);
                DrawCircle(new RectF(r.X + (r.Width - d) / 2, r.Y + (r.Height - d) / 2, d, d), HoverShade, default, 0);
                break;
            case { Shape: SpriteShape.Panel } panel:
                RoundedRect(r, panel.CornerRadius * unit, HoverShade);
                break;
            default:
                RoundedRect(r, MathF.Min(r.Width, r.Height) * 0.2f, HoverShade);
                break;
        }
    }

    /// <summary>The keyboard focus: a ring just inside the widget's edge, in its shape, within its list's viewport.</summary>
    private void DrawFocusRing(Node node, RectF? clip, float unit)
    {
        var r = node.Rect.ScreenRect;
        if (r.Width < 4 || r.Height < 4) return;
        float radius = node.Image is { Enabled: true, Sprite: { } sprite }
            ? sprite.Shape is SpriteShape.Circle or SpriteShape.Ball ? MathF.Min(r.Width, r.Height) / 2 : sprite.Shape == SpriteShape.Panel ? sprite.CornerRadius * unit : 0
            : 0;
        float thick = Math.Clamp(MathF.Min(r.Width, r.Height) * 0.06f, 2, 4);
        if (node.Image is { Enabled: true, Sprite.Shape: SpriteShape.Circle or SpriteShape.Ball })
        {
            float d = MathF.Min(r.Width, r.Height);
            r = new RectF(r.X + (r.Width - d) / 2, r.Y + (r.Height - d) / 2, d, d);
        }
        SetScissor(clip);
        Ring(r, radius, thick, FocusColor);
        // A white line inside keeps the ring apart from a button of the same colour.
        var inner = new RectF(r.X + thick, r.Y + thick, r.Width - 2 * thick, r.Height - 2 * thick);
        if (inner.Width > 2 && inner.Height > 2) Ring(inner, MathF.Max(0, radius - thick), 1, Lotto645.Engine.Scene.Color.White);
        SetScissor(null);
    }

    private static void Ring(RectF r, float radius, float thick, EColor color)
    {
        var rr = new Rectangle(r.X + thick / 2, r.Y + thick / 2, r.Width - thick, r.Height - thick);
        float roundness = Math.Clamp(radius / MathF.Max(1, MathF.Min(rr.Width, rr.Height) / 2), 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(rr, roundness, 12, thick, ToRl(color));
    }

    /// <summary>A tooltip below and right of the pointer, moved so that it stays inside the window.</summary>
    private void DrawTooltip(string text, Vector2 at, float k)
    {
        float px = Math.Clamp(30 * k, 12, 28);
        _fonts.Require(text, false);
        var atlas = _fonts.Get(false, px);
        var lines = TextLayout.Layout(new[] { new TextRun(text, null) }, cp => atlas.Advance(cp, px), float.PositiveInfinity, false);
        float pad = px * 0.5f;
        float w = (lines.Count > 0 ? lines[0].Width : 0) + 2 * pad, h = px * 1.7f;
        int screenW = _game.ScreenWidth, screenH = _game.ScreenHeight;
        float x = at.X + px * 0.6f, y = at.Y + px * 1.2f;
        if (x + w > screenW - 2) x = screenW - 2 - w;
        if (y + h > screenH - 2) y = at.Y - h - px * 0.4f;
        x = MathF.Max(2, x);
        y = MathF.Max(2, y);
        var box = new RectF(MathF.Round(x), MathF.Round(y), MathF.Ceiling(w), MathF.Ceiling(h));
        RoundedRect(box, px * 0.3f, new EColor(50, 50, 50, 235));
        DrawLines(atlas, lines, new RectF(box.X + pad, box.Y, box.Width - 2 * pad, box.Height), px, px, TextAlign.MiddleLeft, Lotto645.Engine.Scene.Color.White);
    }

    // The caret of a focused field blinks: shown for the first 0.55 s of every second.
    private const double CaretOnSeconds = 0.55;

    /// <summary>
    /// Shown at 12.3, hidden at 12.7. NextCaretChange uses the same limit, and the two must agree
    /// or the window wakes at the wrong moment.
    /// </summary>
    internal static bool CaretShown(double realTime) => realTime % 1.0 < CaretOnSeconds;

    /// <summary>When the caret next appears or goes, so a resting window wakes to draw it.</summary>
    internal static double NextCaretChange(double realTime)
    {
        double second = Math.Floor(realTime);
        // At 12.3 the caret next goes at 12.55; at 12.7 it next appears at 13.
        return realTime - second < CaretOnSeconds ? second + CaretOnSeconds : second + 1;
    }

    internal static RColor ToRl(EColor c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        _retained.Dispose();
        _still.Dispose();
        _fonts.Dispose();
        _shapes.Dispose();
        _textures.Dispose();
    }
}
