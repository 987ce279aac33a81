using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Spending;

/// <summary>
/// What the kept tickets cost and won, over the 티켓 list: the totals, then one card a month, newest first, each
/// with a bar for what was spent and one for what was won on a scale shared by all months, and the net.
/// The list scrolls; its button sits on the 티켓 list beside the delete-all button.
/// </summary>
public sealed class SpendingScene
{
    public const float RowWidth = 920;
    public const float RowHeight = 250;
    public const float RowPitch = RowHeight + 16;
    /// <summary>Where the bars start and how long the longest is, in a month card.</summary>
    public const float BarLeft = 130, BarRoom = 420;

    public static readonly Color SpentColor = Color.Hex("#8A94A8");
    public static readonly Color WonColor = Theme.Accent;
    public static readonly Color Gain = Color.Hex("#1E8E5A");

    private static readonly Sprite Panel = Theme.Rounded("spending_panel", Color.Hex("#EEF3FC"), 26);
    private static readonly Sprite RowSprite = Theme.Rounded("spending_row", Color.White, 24, Theme.Line, 2);
    private static readonly Sprite Track = Theme.Rounded("spending_track", Color.Hex("#F1F3F7"), 10);
    internal static readonly Sprite SpentBar = Theme.Rounded("spending_bar_spent", SpentColor, 10);
    internal static readonly Sprite WonBar = Theme.Rounded("spending_bar_won", WonColor, 10);
    private static readonly Sprite OpenSprite = Theme.Rounded("btn_spending", Color.White, 28, Theme.Primary, 2);

    public required Node mpSpending_Window { get; init; }
    /// <summary>The totals: tickets, spent, won, net.</summary>
    public required Label[] mpTotal_Text { get; init; }
    public required Node mpScroll_Content { get; init; }
    public required Node mpEmpty_Obj { get; init; }
    public required Prefab<SpendingMonthRow> MonthRow { get; init; }
    public required Node CloseButton { get; init; }
    /// <summary>The button on the 티켓 list.</summary>
    public required Node OpenButton { get; init; }

    public static readonly string[] TotalTitles = { "티켓", "지출", "당첨", "손익" };

    public static SpendingScene Build(Node popups, Node ticketPanel)
    {
        // Left of the hand-entry button, which sits left of the list's delete-all button.
        var open = Ui.Box(ticketPanel, "Btn_Open_Spending", -584, -200, 220, 80, sprite: OpenSprite, anchor: new Vector2(1, 1), pivot: Ui.Right);
        Ui.Caption(open, "구매·당첨", 32, Theme.Primary, bold: true);

        var window = Ui.Fill(popups, "mpSpending_Window", Theme.Dim);
        var card = Ui.Fill(window, "Card", sprite: Theme.CardSprite, left: 50, right: 50, top: 110, bottom: 80);
        Ui.Text(card, "Title", "구매·당첨 내역", 54, Theme.Text, 0, -70, 800, 90, anchor: Ui.Top, bold: true);
        Ui.Text(card, "Sub", "저장한 티켓 · 추첨일 기준 · 1게임 1,000원", 30, Theme.SubText, 0, -135, 900, 46, anchor: Ui.Top);

        var panel = Ui.Box(card, "Totals", 0, -175, RowWidth, 250, sprite: Panel, anchor: Ui.Top, pivot: Ui.Top);
        panel.Image!.RaycastTarget = false;
        var totals = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -RowWidth / 4 : RowWidth / 4, y = i < 2 ? -30 : -150;
            Ui.Text(panel, $"Label[{i}]", TotalTitles[i], 30, Theme.SubText, x, y, 420, 44, anchor: Ui.Top, pivot: Ui.Top);
            totals[i] = Ui.Text(panel, $"mpTotal_Text[{i}]", "", 38, Theme.Text, x, y - 44, 430, 56, anchor: Ui.Top, pivot: Ui.Top, bold: true);
        }

        // The key of the two bars.
        var legend = Ui.Box(card, "Legend", 0, -455, RowWidth, 50, anchor: Ui.Top);
        Ui.Box(legend, "Spent", 40, 0, 34, 34, sprite: SpentBar, anchor: Ui.Left).Image!.RaycastTarget = false;
        Ui.Text(legend, "Spent_Text", "지출", 30, Theme.SubText, 70, 0, 120, 44, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        Ui.Box(legend, "Won", 210, 0, 34, 34, sprite: WonBar, anchor: Ui.Left).Image!.RaycastTarget = false;
        Ui.Text(legend, "Won_Text", "당첨", 30, Theme.SubText, 240, 0, 120, 44, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        Ui.Text(legend, "Note", "2·3등은 금액을 몰라 \"이상\"", 30, Theme.SubText, -20, 0, 480, 44, TextAlign.MiddleRight, Ui.Right, pivot: Ui.Right);

        var view = Ui.Fill(card, "mpScrollView_Spending", Color.Clear, left: 20, right: 20, top: 495, bottom: 190);
        var content = new Node("mpScroll_Content", view);
        content.Rect.Anchor = Ui.Top;
        content.Rect.Pivot = Ui.Top;
        content.Rect.SizeDelta = new Vector2(RowWidth, RowPitch);
        view.Scroll = new ScrollView { Content = content };
        var empty = Ui.Box(content, "mpEmpty_Obj", 0, -8, RowWidth, 160, sprite: RowSprite, anchor: Ui.Top, pivot: Ui.Top);
        empty.Image!.RaycastTarget = false;
        Ui.Text(empty, "Text", "저장된 티켓이 없어요", 38, Theme.SubText, 0, 24, 860, 56, bold: true);
        Ui.Text(empty, "Hint", "QR로 읽은 복권을 저장하면 달마다 모아 보여요", 30, Theme.TabOff, 0, -34, 860, 46);

        var close = Ui.Box(card, "Close_Btn", 0, 95, 600, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(close, "닫기", 46, Color.White, bold: true);
        window.SetActive(false);
        return new SpendingScene
        {
            mpSpending_Window = window, mpTotal_Text = totals, mpScroll_Content = content, mpEmpty_Obj = empty,
            MonthRow = new Prefab<SpendingMonthRow>(BuildMonthRow), CloseButton = close, OpenButton = open,
        };
    }

    /// <summary>A month's card: its name and tickets, the spent and won bars with their amounts, and the net.</summary>
    public static SpendingMonthRow BuildMonthRow()
    {
        var row = new Node("SpendingMonth");
        row.Rect.Anchor = Ui.Top;
        row.Rect.Pivot = Ui.Top;
        row.Rect.SizeDelta = new Vector2(RowWidth, RowHeight);
        // The card catches the pointer, so a drag that starts on it scrolls the list.
        row.Image = new Image { Sprite = RowSprite };
        var c = new SpendingMonthRow
        {
            mpMonth_Text = Ui.Text(row, "mpMonth_Text", "", 36, Theme.Text, 30, -40, 300, 54, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left),
            mpCount_Text = Ui.Text(row, "mpCount_Text", "", 30, Theme.SubText, -30, -40, 560, 46, TextAlign.MiddleRight, new Vector2(1, 1), pivot: Ui.Right),
        };
        (c.mpSpent_Bar, c.mpSpent_Text) = Bar(row, "Spent", "지출", -100, SpentBar);
        (c.mpWon_Bar, c.mpWon_Text) = Bar(row, "Won", "당첨", -155, WonBar);
        Ui.Text(row, "Net_Label", "손익", 30, Theme.SubText, 30, -212, 120, 46, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        c.mpNet_Text = Ui.Text(row, "mpNet_Text", "", 34, Theme.Text, -30, -212, 500, 50, TextAlign.MiddleRight, new Vector2(1, 1), bold: true, pivot: Ui.Right);
        row.AddBehaviour(c);
        return c;
    }

    private static (Node Bar, Label Amount) Bar(Node row, string name, string caption, float y, Sprite sprite)
    {
        Ui.Text(row, name + "_Label", caption, 30, Theme.SubText, 30, y, 90, 46, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        var track = Ui.Box(row, name + "_Track", BarLeft, y, BarRoom, 34, sprite: Track, anchor: Ui.TopLeft, pivot: Ui.Left);
        track.Image!.RaycastTarget = false;
        var bar = Ui.Box(track, name + "_Bar", 0, 0, 0, 34, sprite: sprite, anchor: Ui.Left, pivot: Ui.Left);
        bar.Image!.RaycastTarget = false;
        var amount = Ui.Text(row, name + "_Amount", "", 32, Theme.Text, -30, y, 330, 46, TextAlign.MiddleRight, new Vector2(1, 1), bold: true, pivot: Ui.Right);
        return (bar, amount);
    }

    /// <summary>Hands the window to its controller and binds its buttons and the one on the 티켓 list.</summary>
    public CSpendingManager Bind(CSpendingManager c)
    {
        c.Screen = this;
        Ui.Bind(OpenButton, c.Btn_Open_Spending);
        Ui.Bind(CloseButton, c.Btn_Close_Spending);
        return c;
    }
}
