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

public sealed class InputField
{
    private string _text = "";
    internal Node? Owner;
    public string Text
    {
        get => _text;
        set
        {
            string v = Filter(value ?? "");
            if (v == _text) return;
            _text = v;
            OnValueChanged?.Invoke(_text);
        }
    }
    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; }
    public InputContent Content { get; set; } = InputContent.Standard;
    public float FontSize { get; set; } = 44;
    public Color TextColor { get; set; } = Color.Black;
    public Color PlaceholderColor { get; set; } = new(150, 150, 150);
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; internal set; }
    public Node? Node => Owner;
    public Action<string>? OnValueChanged { get; set; }
    public Action<string>? OnEndEdit { get; set; }

    public string Filter(string s)
    {
        if (Content == InputContent.Integer)
            s = new string(s.Where((c, i) => char.IsAsciiDigit(c) || (c == '-' && i == 0)).ToArray());
        s = new string(s.Where(c => !char.IsControl(c)).ToArray());
        if (CharacterLimit > 0 && s.Length > CharacterLimit) s = s[..CharacterLimit];
        return s;
    }

    /// <summary>Ends the edit, as Enter or leaving the field does.</summary>
    public void EndEdit()
    {
        IsFocused = false;
        OnEndEdit?.Invoke(_text);
    }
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
