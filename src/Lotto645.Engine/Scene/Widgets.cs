using System.Numerics;

namespace Lotto645.Engine.Scene;

/// <summary>Shows a sprite, tinted by <see cref="Color"/>; without a sprite, a plain rectangle of that colour.</summary>
public sealed class Image
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;
    /// <summary>Whether a tap on it stops here (panels behind a pop-up are not reached).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Turn of the picture about the rectangle's centre, degrees clockwise on screen (a camera's orientation).</summary>
    public float Rotation { get; set; }
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Label
{
    private string _text = "";
    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 40;
    public Color Color { get; set; } = Color.Black;
    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;
    public bool Wrap { get; set; }
    /// <summary>Lines drawn at most (0: all); a longer text ends its last line with an ellipsis.</summary>
    public int MaxLines { get; set; }
    /// <summary>
    /// 0: lines are laid out as written. Otherwise each paragraph's leading spaces are dropped when laying out,
    /// and a paragraph indented by at least this many spaces is centred: a text that pads its headings with
    /// spaces to centre them on one screen width reads right on every width, the text itself unchanged.
    /// </summary>
    public int CentreIndentedFrom { get; set; }
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1.25f;
    public bool Enabled { get; set; } = true;
    public string PlainText => RichText.Plain(_text);
}

/// <summary>A tappable area. <see cref="Handler"/> names what it calls, as the scene binds it (for dumps and tests).</summary>
public sealed class Button
{
    internal Node? Owner;
    public Action? OnClick { get; set; }
    public string Handler { get; set; } = "";
    public bool Interactable { get; set; } = true;
    /// <summary>A short text shown near the pointer after it rests on the button a moment (icon-only buttons say what they do).</summary>
    public string? Tooltip { get; set; }
    /// <summary>
    /// What a secondary press (a right-click) on the button does, at the window point it came (pixels, top-left
    /// origin); null lets it go on to the behaviours of the nodes above.
    /// </summary>
    public Action<System.Numerics.Vector2>? OnSecondaryClick { get; set; }
    public Node? Node => Owner;
    public bool IsShown => Owner is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>Runs the handler if the button can be used now.</summary>
    public bool Click()
    {
        if (!Interactable || Owner is not { ActiveInHierarchy: true, IsDestroyed: false }) return false;
        OnClick?.Invoke();
        return true;
    }
}

public enum InputContent { Standard, Integer, Name }

/// <summary>
/// A one-line text field: its text, a caret and a selection (both in UTF-16 indices of <see cref="Text"/>), and
/// the edits a keyboard makes at the caret. Setting <see cref="Text"/> from code puts the caret at its end.
/// </summary>
public sealed class InputField
{
    /// <summary>The space kept inside the box on each side of the text, in font sizes; the renderer keeps the same.</summary>
    public const float PaddingPerFontSize = 0.4f;

    private string _text = "";
    private int _caret, _anchor;
    internal Node? Owner;
    public string Text
    {
        get => _text;
        set
        {
            string v = Filter(value ?? "");
            if (v == _text)
            {
                Clamp();
                return;
            }
            Set(v, v.Length, v.Length);
        }
    }
    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; }
    /// <summary>
    /// Keeps the text within the box: typing or pasting stops at what fits between the paddings, as measured by
    /// the platform's <see cref="Platform.ITextMeasure"/> (nothing is cut while there is none, or the box has no width).
    /// </summary>
    public bool LimitToWidth { get; set; }
    public InputContent Content { get; set; } = InputContent.Standard;
    public float FontSize { get; set; } = 44;
    public Color TextColor { get; set; } = Color.Black;
    public Color PlaceholderColor { get; set; } = new(150, 150, 150);
    /// <summary>The colour behind selected text.</summary>
    public Color SelectionColor { get; set; } = new(51, 144, 255, 90);
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; internal set; }
    public Node? Node => Owner;
    public Action<string>? OnValueChanged { get; set; }
    public Action<string>? OnEndEdit { get; set; }
    /// <summary>Enter ended the edit: called after <see cref="OnEndEdit"/>, for a form that Enter sends.</summary>
    public Action<string>? OnSubmit { get; set; }

    /// <summary>Where the caret stands: the number of UTF-16 units before it.</summary>
    public int CaretPosition => _caret;
    /// <summary>The other end of the selection; equal to <see cref="CaretPosition"/> when nothing is selected.</summary>
    public int SelectionAnchor => _anchor;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public string Filter(string s)
    {
        if (Content == InputContent.Integer)
            s = new string(s.Where((c, i) => char.IsAsciiDigit(c) || (c == '-' && i == 0)).ToArray());
        s = new string(s.Where(c => !char.IsControl(c)).ToArray());
        if (CharacterLimit > 0 && s.Length > CharacterLimit) s = s[..Boundary(s, CharacterLimit)];
        while (s.Length > 0 && !Fits(s)) s = s[..Previous(s, s.Length)];
        return s;
    }

    /// <summary>Whether <paramref name="s"/> fits the box, when the field keeps to its width.</summary>
    public bool Fits(string s)
    {
        if (!LimitToWidth || s.Length == 0 || Owner?.Game?.Platform.Get<Platform.ITextMeasure>() is not { } measure) return true;
        float room = Owner.Rect.Size.X - 2 * PaddingPerFontSize * FontSize;
        if (Owner.Rect.Size.X <= 0) return true;
        return measure.Width(s, FontSize) <= room;
    }

    /// <summary>Puts the caret at <paramref name="index"/>; <paramref name="extend"/> keeps the anchor, selecting what lies between.</summary>
    public void SetCaret(int index, bool extend = false)
    {
        _caret = Boundary(_text, Math.Clamp(index, 0, _text.Length));
        if (!extend) _anchor = _caret;
    }

    /// <summary>Selects from <paramref name="anchor"/> to <paramref name="caret"/>.</summary>
    public void Select(int anchor, int caret)
    {
        _anchor = Boundary(_text, Math.Clamp(anchor, 0, _text.Length));
        _caret = Boundary(_text, Math.Clamp(caret, 0, _text.Length));
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>
    /// One character left (-1) or right (+1). Without <paramref name="extend"/> a selection collapses to its end on
    /// that side instead, as text fields do.
    /// </summary>
    public void MoveCaret(int direction, bool extend = false)
    {
        if (!extend && HasSelection)
        {
            SetCaret(direction < 0 ? SelectionStart : SelectionEnd);
            return;
        }
        SetCaret(direction < 0 ? Previous(_text, _caret) : Next(_text, _caret), extend);
    }

    /// <summary>
    /// Types or pastes <paramref name="text"/> over the selection (or at the caret): line breaks and tabs become
    /// spaces, and only as much goes in as the content kind, the character limit and the width let in. True when
    /// the text changed.
    /// </summary>
    public bool Insert(string text)
    {
        var clean = new System.Text.StringBuilder(text.Length);
        foreach (char c in text.Replace("\r\n", "\n"))
            clean.Append(c is '\n' or '\r' or '\t' ? ' ' : c);
        string ins = new string(clean.ToString().Where(c => !char.IsControl(c)).ToArray());
        if (Content == InputContent.Integer) ins = new string(ins.Where(c => char.IsAsciiDigit(c) || c == '-').ToArray());
        string before = _text[..SelectionStart], after = _text[SelectionEnd..];
        for (int n = ins.Length; ; n = Previous(ins, n))
        {
            string candidate = before + ins[..n] + after;
            if (Filter(candidate) == candidate)
            {
                if (candidate == _text && n == 0 && !HasSelection) return false;
                Set(candidate, before.Length + n, before.Length + n);
                return true;
            }
            if (n == 0) return false;
        }
    }

    /// <summary>Backspace: removes the selection, else the character before the caret.</summary>
    public bool DeleteBackward()
    {
        if (HasSelection) return Insert("");
        if (_caret == 0) return false;
        int from = Previous(_text, _caret);
        Set(_text[..from] + _text[_caret..], from, from);
        return true;
    }

    /// <summary>Delete: removes the selection, else the character after the caret.</summary>
    public bool DeleteForward()
    {
        if (HasSelection) return Insert("");
        if (_caret >= _text.Length) return false;
        int to = Next(_text, _caret);
        Set(_text[.._caret] + _text[to..], _caret, _caret);
        return true;
    }

    /// <summary>Ends the edit, as Enter or leaving the field does.</summary>
    public void EndEdit()
    {
        IsFocused = false;
        OnEndEdit?.Invoke(_text);
    }

    private void Set(string text, int caret, int anchor)
    {
        bool changed = text != _text;
        _text = text;
        _caret = caret;
        _anchor = anchor;
        if (changed) OnValueChanged?.Invoke(_text);
    }

    private void Clamp()
    {
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
    }

    // The caret never stands inside a surrogate pair.
    private static int Boundary(string s, int i) => i > 0 && i < s.Length && char.IsLowSurrogate(s[i]) && char.IsHighSurrogate(s[i - 1]) ? i - 1 : i;
    private static int Previous(string s, int i) => i <= 0 ? 0 : Boundary(s, i - 1);
    private static int Next(string s, int i) => i >= s.Length ? s.Length : i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]) ? i + 2 : i + 1;
}

public enum ScrollAxis { Vertical, Horizontal }

/// <summary>
/// A clipping viewport (its node) over a content node that moves. The content's anchored position is the
/// scroll offset: y from 0 (top shown) upwards for a vertical list.
/// </summary>
public sealed class ScrollView
{
    internal Node? Owner;
    public required Node Content { get; init; }
    public ScrollAxis Axis { get; set; } = ScrollAxis.Vertical;
    public bool Clip { get; set; } = true;
    public Action<Vector2>? OnPositionChanged { get; set; }
    /// <summary>The viewport's node.</summary>
    public Node? Node => Owner;

    /// <summary>How far the content can move beyond the viewport, in content units.</summary>
    public float MaxOffset
    {
        get
        {
            if (Owner == null) return 0;
            var view = Owner.Rect.Size;
            var content = Content.Rect.Size;
            return Axis == ScrollAxis.Vertical ? MathF.Max(0, content.Y - view.Y) : MathF.Max(0, content.X - view.X);
        }
    }

    /// <summary>Whether <see cref="ScrollBy"/> with a distance of this sign would move the content.</summary>
    public bool CanScroll(float distance)
    {
        var p = Content.Rect.AnchoredPosition;
        float at = Axis == ScrollAxis.Vertical ? p.Y : -p.X;
        return distance > 0 ? at < MaxOffset : distance < 0 && at > 0;
    }

    /// <summary>Moves the content by a distance in viewport units (positive shows what lies further down or right).</summary>
    public void ScrollBy(float distance)
    {
        var p = Content.Rect.AnchoredPosition;
        if (Axis == ScrollAxis.Vertical)
            p.Y = Math.Clamp(p.Y + distance, 0, MaxOffset);
        else
            p.X = Math.Clamp(p.X - distance, -MaxOffset, 0);
        if (p == Content.Rect.AnchoredPosition) return;
        Content.Rect.AnchoredPosition = p;
        OnPositionChanged?.Invoke(NormalizedPosition);
    }

    /// <summary>1 at the top (or left), 0 at the bottom (or right).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            float max = MaxOffset;
            if (max <= 0) return new Vector2(0, 1);
            var p = Content.Rect.AnchoredPosition;
            return Axis == ScrollAxis.Vertical ? new Vector2(0, 1 - p.Y / max) : new Vector2(-p.X / max, 0);
        }
    }
}

/// <summary>Maps the reference resolution to the window, matching width, height or a blend of both.</summary>
public sealed class CanvasScaler
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height; values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }
    public int SortOrder { get; set; }
    /// <summary>
    /// The widest this canvas lays out, as width over height: in a wider window it is a column of that shape,
    /// centred, and what lies beside it is left to the canvases below. Null lays out over the whole window.
    /// </summary>
    public float? MaxAspect { get; set; }

    /// <summary>The part of a window this canvas lays out in, in window pixels: the whole window, or its column.</summary>
    public RectF Area(int screenWidth, int screenHeight)
    {
        if (MaxAspect is not > 0 || screenWidth <= screenHeight * MaxAspect.Value) return new RectF(0, 0, screenWidth, screenHeight);
        float width = screenHeight * MaxAspect.Value;
        return new RectF(MathF.Round((screenWidth - width) / 2), 0, width, screenHeight);
    }

    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        float lw = MathF.Log2(screenWidth / ReferenceResolution.X);
        float lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0, 1));
    }
}
