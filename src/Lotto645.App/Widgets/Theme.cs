using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>The app's colours and the sprites drawn from them.</summary>
public static class Theme
{
    public static readonly Color Primary = Color.Hex("#1F4E9E");
    public static readonly Color PrimaryDark = Color.Hex("#163A78");
    public static readonly Color Accent = Color.Hex("#FFB400");
    public static readonly Color Background = Color.Hex("#F2F4F8");
    public static readonly Color Card = Color.White;
    public static readonly Color Text = Color.Hex("#1F2430");
    public static readonly Color SubText = Color.Hex("#6B7280");
    public static readonly Color Line = Color.Hex("#E3E7EE");
    public static readonly Color TabOff = Color.Hex("#9AA3B2");
    /// <summary>
    /// Ui.Popup fills its window with this colour, behind the card.
    /// </summary>
    public static readonly Color Dim = new(10, 14, 24, 150);
    public static readonly Color Danger = Color.Hex("#E5484D");

    /// <summary>
    /// The colours of the ranks, 1등 first: from a vivid red down to a muted slate, each less vivid than the one
    /// above, so a 1등 stands out of a list of 5등 at a glance; all dark enough to read as bold text on white and
    /// to carry white text as a badge.
    /// </summary>
    public static readonly Color[] RankColors =
    {
        Color.Hex("#EB0A2A"), Color.Hex("#D35400"), Color.Hex("#A68500"), Color.Hex("#2F6BC4"), Color.Hex("#6A7FA3"),
    };

    /// <summary>The colour a rank is shown in everywhere; no rank (낙첨, not drawn yet) is plain sub text.</summary>
    public static Color RankColor(int rank) => rank is >= 1 and <= 5 ? RankColors[rank - 1] : SubText;

    /// <summary>The official colour bands of the balls: 1-10, 11-20, 21-30, 31-40, 41-45.</summary>
    public static Color BallColor(int number) => number switch
    {
        <= 10 => Color.Hex("#FBC400"),
        <= 20 => Color.Hex("#69C8F2"),
        <= 30 => Color.Hex("#FF7272"),
        <= 40 => Color.Hex("#AAAAAA"),
        _ => Color.Hex("#B0D840"),
    };

    /// <summary>
    /// Without a border argument the border is clear and 0 wide; a radius of 0 gives the square
    /// corners the tab sprites use.
    /// </summary>
    public static Sprite Rounded(string name, Color fill, float radius = 28, Color? border = null, float borderWidth = 0) => new()
    {
        Name = name, Shape = SpriteShape.Panel, Fill = fill, CornerRadius = radius,
        Border = border ?? Color.Clear, BorderWidth = borderWidth,
    };

    public static Sprite Circle(string name, Color fill) => new() { Name = name, Shape = SpriteShape.Circle, Fill = fill };

    /// <summary>
    /// The name comes from the icon alone, so the same icon in two colours has one name: Icon("x",
    /// Primary) and Icon("x", Accent) are both "icon_x".
    /// </summary>
    public static Sprite Icon(string icon, Color color) => new() { Name = "icon_" + icon, Shape = SpriteShape.Icon, Icon = icon, Fill = color };

    public static Sprite Gradient(string name, Color top, Color bottom) => new() { Name = name, Shape = SpriteShape.Gradient, Fill = top, Fill2 = bottom };

    /// <summary>A ball showing <paramref name="number"/>; <paramref name="big"/> for the user interface, else the machine's ball.</summary>
    public static Sprite Ball(int number, bool big) => new()
    {
        Name = (big ? "bigball_" : "ball_") + number,
        Shape = SpriteShape.Ball,
        Fill = BallColor(number),
        Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        TextColor = Text,
    };

    public static readonly Sprite TabOn = Rounded("tab_on", Primary, 0);
    public static readonly Sprite TabOffSprite = Rounded("tab_off", Color.White, 0);
    /// <summary>
    /// Changing a property of this shared object would show on each card that uses it, Ui.Popup's
    /// included.
    /// </summary>
    public static readonly Sprite CardSprite = Rounded("card", Card, 32, Line, 2);
    /// <summary>
    /// Ui.Button falls back to this sprite when its caller passes none.
    /// </summary>
    public static readonly Sprite PrimaryButton = Rounded("btn_primary", Primary, 36);
    public static readonly Sprite AccentButton = Rounded("btn_accent", Accent, 36);
    public static readonly Sprite GreyButton = Rounded("btn_grey", Color.Hex("#E9ECF2"), 36);
}
