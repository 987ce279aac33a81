using System.Numerics;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Daily;

/// <summary>
/// The daily tab: a switch between the luck and the numbers sub-tabs at the top; on the numbers sub-tab the
/// date, the five sets A to E as balls and the share button; a loading card that covers the tab while a new
/// day's sets are made; and the marks on the tab button, the sub-tab button and the luck sub-tab's banner
/// that invite a look while the day's sets are not made yet. On a screen wider than 9:16 the screen adapter
/// has the date line and the five sets stacked closer (<see cref="FitWideScreen"/>).
/// </summary>
public sealed class DailyTabScene
{
    public const float BallSize = 100;
    public const float BallPitch = 124;
    public const float RowHeight = 116;
    /// <summary>Height of the luck sub-tab's content: the date, the banner, the form and the fortune button.</summary>
    public const float LuckHeight = 1330;
    /// <summary>How far the date line of the numbers sub-tab reaches above the tab's middle.</summary>
    public const float NumbersTop = 555;
    /// <summary>Room the sub-tab switch takes at the top of the tab.</summary>
    public const float SwitchRoom = 170;
    /// <summary>How far apart the sets stand on a 9:16 phone, and on a screen wider than that.</summary>
    public const float SetPitch = 170;
    public const float WideSetPitch = 120;
    public static readonly string[] SetNames = { "A", "B", "C", "D", "E" };

    public required Node mpDaily_Tab { get; init; }
    public required Node mpDailyNumber_Tab { get; init; }
    public required Node mpDailyLuck_Tab { get; init; }
    public required Image mpDaily_TabBtn_Img { get; init; }
    public required Sprite[] mpDaily_TabBtn_Spr { get; init; }
    public required Node LuckTabButton { get; init; }
    public required Node NumberTabButton { get; init; }
    /// <summary>Set k's six balls are element k.</summary>
    public required Image[][] mpToday_Ball { get; init; }
    public required Node[] mpNewImage { get; init; }
    public required Node mpDaily_Loading_Window { get; init; }
    public required Image mpDaily_Loading_Img { get; init; }
    public required Sprite[] mpDaily_Loading_Spr { get; init; }
    public required Label mpToday_Text { get; init; }
    public required Label mpToday_Text_2 { get; init; }
    /// <summary>The banner of the luck sub-tab that leads to the numbers.</summary>
    public required Node GotoNumberBanner { get; init; }
    public required Node ShareButton { get; init; }
    /// <summary>The date line and the cards of the five sets, top to bottom.</summary>
    public required Node[] NumberParts { get; init; }
    /// <summary>The places of the date line and the five sets, top to bottom, which the screen adapter moves.</summary>
    public required Node[] mpTodayUI_Trans { get; init; }
    /// <summary>The profile form of the luck sub-tab and its choice windows.</summary>
    public required LuckFormScene LuckForm { get; init; }

    private static readonly Sprite Track = Theme.Rounded("daily_switch", Color.Hex("#E4E8F0"), 50);
    private static readonly Sprite Mark = Theme.Circle("new_mark", Theme.Danger);

    /// <param name="tab">The daily tab's panel.</param>
    /// <param name="tabButton">The daily tab's button on the main bar, which carries the first mark.</param>
    public static DailyTabScene Build(Node tab, Node tabButton)
    {
        var daily = Ui.Fill(tab, "mpDaily_Tab");

        // The switch: a white thumb slides over the grey track under the chosen sub-tab's caption.
        var sw = Ui.Box(daily, "DailyTabSwitch", 0, -36, 1000, 112, sprite: Track, anchor: Ui.Top, pivot: Ui.Top);
        var spr = new[] { Theme.Rounded("daily_switch_luck", Color.White, 46), Theme.Rounded("daily_switch_number", Color.White, 46) };
        var thumb = Ui.Box(sw, "mpDaily_TabBtn_Img", -250, 0, 492, 100, sprite: spr[0]);
        thumb.Image!.RaycastTarget = false;
        var luckBtn = Ui.Box(sw, "Btn_DailyLuck_Tab", -250, 0, 500, 112);
        var luckCaption = Ui.Caption(luckBtn, "오늘의 운세", 42, Theme.Text, bold: true);
        var numberBtn = Ui.Box(sw, "Btn_DailyNumber_Tab", 250, 0, 500, 112);
        var numberCaption = Ui.Caption(numberBtn, "오늘의 번호", 42, Theme.TabOff, bold: true);
        var marks = new Node[3];
        marks[1] = MarkOn(numberBtn, "mpNewImage[1]", 130, 26);
        sw.AddBehaviour(new DailySwitchLook
        {
            mpThumb = thumb, mpSprites = spr, mpCaptions = new[] { luckCaption, numberCaption },
        });

        // The luck sub-tab: the date, the banner to the numbers, and the place of the profile form.
        // It scrolls where the tab is too short for it at (nearly) full size, so it keeps the window's width.
        var luck = Ui.Fill(daily, "mpDailyLuck_Tab", top: SwitchRoom);
        var luckColumn = new Node("LuckColumn", luck);
        luckColumn.Rect.Anchor = Ui.Top;
        luckColumn.Rect.Pivot = Ui.Top;
        luckColumn.Rect.SizeDelta = new Vector2(1080, LuckHeight);
        luck.Scroll = new ScrollView { Content = luckColumn };
        var luckBody = Ui.Box(luckColumn, "LuckBody", 0, 0, 1080, LuckHeight, anchor: Ui.Top, pivot: Ui.Top);
        var luckHead = Ui.Box(luckBody, "LuckHead", 0, 0, 1000, 120, anchor: Ui.Top, pivot: Ui.Top);
        var today2 = Ui.Text(luckHead, "mpToday_Text_2", "", 40, Theme.Primary, 0, 22, 1000, 56, bold: true);
        Ui.Text(luckHead, "Sub", "오늘의 운세와 추천 번호를 확인해 보세요", 32, Theme.SubText, 0, -30, 1000, 48);
        var banner = Ui.Box(luckBody, "GotoDailyNumber_Banner", 0, -140, 1000, 170,
            sprite: Theme.Gradient("daily_banner", Theme.Primary, Theme.PrimaryDark), anchor: Ui.Top, pivot: Ui.Top);
        for (int n = 0; n < 3; n++)
            Ui.Box(banner, $"Ball[{n}]", -410 + 62 * n, 0, 80, 80, sprite: Theme.Ball(new[] { 7, 19, 34 }[n], big: true)).Image!.RaycastTarget = false;
        Ui.Text(banner, "Title", "오늘의 추천 번호 5세트", 42, Color.White, 90, 26, 560, 60, align: TextAlign.MiddleLeft, bold: true);
        Ui.Text(banner, "Sub", "하루 한 번, 새 번호가 준비돼요", 30, Color.Hex("#DCE6FA"), 90, -30, 560, 48, align: TextAlign.MiddleLeft);
        Ui.Box(banner, "Arrow", 430, 0, 56, 56, sprite: Theme.Icon("right", Color.White)).Image!.RaycastTarget = false;
        marks[2] = MarkOn(banner, "mpNewImage[2]", 470, 56);
        var form = Ui.Fill(luckBody, "LuckForm", top: 340);

        // The numbers sub-tab, top to bottom: the date line and the five sets, in places stacked so that the
        // wide-screen layout (closer under set 1) still fits.
        var numbers = Ui.Fill(daily, "mpDailyNumber_Tab");
        var todayUI = new Node[6];
        todayUI[0] = Ui.Box(numbers, "mpTodayUI_Trans[0]", 0, 470, 1000, 140);
        for (int i = 1; i < 6; i++) todayUI[i] = Ui.Box(numbers, $"mpTodayUI_Trans[{i}]", 0, 300 - SetPitch * (i - 1), 1000, 110);
        var head = todayUI[0];
        var today = Ui.Text(head, "mpToday_Text", "", 46, Theme.Primary, 0, 24, 1000, 64, bold: true);
        var todayLine = head.Children[^1];
        Ui.Text(head, "Sub", "오늘의 추천 번호", 34, Theme.SubText, 0, -36, 1000, 50);
        var balls = new Image[5][];
        var parts = new Node[6];
        parts[0] = todayLine;
        for (int k = 0; k < 5; k++)
        {
            // No taller than the place, which the wide-screen layout stacks closer.
            var row = Ui.Box(todayUI[k + 1], $"DailySet[{k}]", 0, 0, 1000, RowHeight, sprite: Theme.CardSprite);
            parts[k + 1] = row;
            var badge = Ui.Box(row, "Badge", 70, 0, 76, 76, sprite: Theme.Circle("set_badge", Color.Hex("#EAF0FB")), anchor: Ui.Left);
            Ui.Caption(badge, SetNames[k], 38, Theme.Primary, bold: true);
            balls[k] = new Image[6];
            for (int i = 0; i < 6; i++)
            {
                var b = Ui.Box(row, $"mpToday_Ball_{k}[{i}]", 60 + BallPitch * (i - 2.5f), 0, BallSize, BallSize);
                b.Image = new Image { Enabled = false, RaycastTarget = false };
                balls[k][i] = b.Image;
            }
        }
        var share = Ui.Box(numbers, "Share_Btn", 0, 150, 1000, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Box(share, "Icon", -170, 0, 56, 56, sprite: Theme.Icon("share", Color.White)).Image!.RaycastTarget = false;
        Ui.Text(share, "Text", "번호 공유하기", 46, Color.White, 30, 0, 360, 100, bold: true);
        Ui.Text(numbers, "Note", "추천 번호는 내 번호의 '오늘의 번호'에도 저장돼요", 30, Theme.SubText, 0, 50, 1000, 50, anchor: Ui.Bottom);
        numbers.SetActive(false);

        // The form's choice windows cover the whole tab; the loading card comes after them, on top.
        var luckForm = LuckFormScene.Build(form, daily);

        // The loading card covers the whole tab, the switch included, while the sets are made.
        var loading = Ui.Fill(daily, "mpDaily_Loading_Window", Color.Hex("#F6F8FCEE"));
        var card = Ui.Box(loading, "Card", 0, 80, 760, 520, sprite: Theme.CardSprite);
        var frames = new Sprite[4];
        for (int f = 0; f < 4; f++)
            frames[f] = new Sprite
            {
                Name = "daily_loading_" + f, Shape = SpriteShape.Ball, Fill = Theme.BallColor(new[] { 5, 15, 25, 35 }[f]),
                Text = "?", TextColor = Theme.Text,
            };
        var img = Ui.Box(card, "mpDaily_Loading_Img", 0, 70, 200, 200, sprite: frames[0]);
        img.Image!.RaycastTarget = false;
        Ui.Text(card, "Text", "오늘의 번호를 뽑고 있어요", 42, Theme.Text, 0, -110, 700, 60, bold: true);
        Ui.Text(card, "Sub", "잠시만 기다려 주세요", 32, Theme.SubText, 0, -170, 700, 50);
        loading.SetActive(false);

        tab.AddBehaviour(new DailyTabFit
        {
            mpNumbers = numbers, mpLuck = luck.Scroll, mpLuckBody = luckBody, mpTodayUI = todayUI,
            mpShare = share, mpNote = numbers.Find("Note")!,
        });

        // The main bar's mark sits at the top right of the tab's caption, just clear of its line.
        marks[0] = MarkOn(tabButton, "mpNewImage[0]", 90, 40);

        return new DailyTabScene
        {
            mpDaily_Tab = daily, mpDailyNumber_Tab = numbers, mpDailyLuck_Tab = luck,
            mpDaily_TabBtn_Img = thumb.Image!, mpDaily_TabBtn_Spr = spr, LuckTabButton = luckBtn, NumberTabButton = numberBtn,
            mpToday_Ball = balls, mpNewImage = marks, mpDaily_Loading_Window = loading, mpDaily_Loading_Img = img.Image!,
            mpDaily_Loading_Spr = frames, mpToday_Text = today, mpToday_Text_2 = today2, GotoNumberBanner = banner,
            ShareButton = share, NumberParts = parts, LuckForm = luckForm, mpTodayUI_Trans = todayUI,
        };
    }

    /// <summary>
    /// On a screen wider than 9:16: the date line a little higher, sets 2 to 5 stacked closer under set 1,
    /// which stays where it is.
    /// </summary>
    public static void FitWideScreen(RectTransform?[] todayUI)
    {
        if (todayUI[0] is { } head) CCanvasManager.MoveTo(head, 0, head.LocalPosition.Y + 15);
        float y = todayUI[1]?.LocalPosition.Y ?? 0;
        for (int i = 2; i < 6; i++)
        {
            y -= WideSetPitch;
            CCanvasManager.MoveTo(todayUI[i], 0, y);
        }
    }

    /// <summary>Hands the screen adapter the places it moves on a wide screen.</summary>
    public CCanvasManager Bind(CCanvasManager c)
    {
        c.mpTodayUI_Trans = mpTodayUI_Trans.Select(n => (RectTransform?)n.Rect).ToArray();
        return c;
    }

    /// <summary>A small red "N" at (x, y) from the centre of <paramref name="parent"/>; taps pass through.</summary>
    private static Node MarkOn(Node parent, string name, float x, float y)
    {
        var mark = Ui.Box(parent, name, x, y, 44, 44, sprite: Mark);
        mark.Image!.RaycastTarget = false;
        Ui.Caption(mark, "N", 30, Color.White, bold: true);
        return mark;
    }

    /// <summary>
    /// Fits the two sub-tabs under the switch to the tab's height. The numbers keep the phone's layout where it
    /// fits; on a shorter tab (a 3:4 window) the share button and its note move up under the sets and the whole
    /// shrinks only as far as that column needs, from under the switch. The luck sub-tab shrinks a little
    /// at most and scrolls for the rest, so its form keeps the window's width. Follows the tab's height and the
    /// places the screen adapter gives the sets.
    /// </summary>
    public sealed class DailyTabFit : Behaviour
    {
        public Node mpNumbers = null!;
        public ScrollView mpLuck = null!;
        public Node mpLuckBody = null!;
        public Node[] mpTodayUI = null!;
        public Node mpShare = null!;
        public Node mpNote = null!;
        private (float Height, float Top, float Last) mFittedFor = (-1, 0, 0);
        private Vector2 mShareBuilt, mNoteBuilt;

        /// <summary>The least size of the luck form before it scrolls instead.</summary>
        public const float MinLuckScale = 0.95f;
        // Half heights of the date line and of a set, the share button's and the note's, and the gaps under the sets.
        private const float HeadHalf = 70, SetHalf = 55, ShareHalf = 65, NoteHalf = 25, ShareGap = 30, NoteGap = 10;

        public override void Start()
        {
            mShareBuilt = mpShare.Rect.AnchoredPosition;
            mNoteBuilt = mpNote.Rect.AnchoredPosition;
            Fit();
        }

        public override void Update() => Fit();

        public void Fit()
        {
            float h = Node.Rect.Height;
            float top = mpTodayUI[0].Rect.LocalPosition.Y + HeadHalf;
            float last = mpTodayUI[5].Rect.LocalPosition.Y - SetHalf;
            if (mFittedFor == (h, top, last) || h <= 0) return;
            mFittedFor = (h, top, last);

            float n = (h / 2 - SwitchRoom + 10) / NumbersTop;
            mpShare.Rect.AnchoredPosition = mShareBuilt;
            mpNote.Rect.AnchoredPosition = mNoteBuilt;
            if (n >= 1)
            {
                mpNumbers.Rect.LocalScale = Vector2.One;
                mpNumbers.Rect.AnchoredPosition = Vector2.Zero;
            }
            else
            {
                // The column in the numbers' own units, from the tab's middle: date line, sets, button, note.
                float share = last - ShareGap - ShareHalf;
                float note = share - ShareHalf - NoteGap - NoteHalf;
                float span = top - (note - NoteHalf);
                float room = h - SwitchRoom - 20;
                n = Math.Clamp(room / span, 0.6f, 1f);
                mpShare.Rect.AnchoredPosition = new Vector2(mShareBuilt.X, h / 2 + share);
                mpNote.Rect.AnchoredPosition = new Vector2(mNoteBuilt.X, h / 2 + note);
                mpNumbers.Rect.LocalScale = new Vector2(n, n);
                // Its top just under the switch.
                mpNumbers.Rect.AnchoredPosition = new Vector2(0, h / 2 - SwitchRoom - 5 - top * n);
            }

            float l = Math.Clamp((h - SwitchRoom - 20) / LuckHeight, MinLuckScale, 1f);
            mpLuckBody.Rect.LocalScale = new Vector2(l, l);
            var column = mpLuck.Content.Rect;
            column.SizeDelta = new Vector2(column.SizeDelta.X, LuckHeight * l + 20);
            column.AnchoredPosition = new Vector2(0, Math.Clamp(column.AnchoredPosition.Y, 0, mpLuck.MaxOffset));
        }
    }

    /// <summary>Puts the switch's thumb under the sub-tab its sprite names and colours the two captions.</summary>
    public sealed class DailySwitchLook : Behaviour
    {
        public Node mpThumb = null!;
        public Sprite[] mpSprites = null!;
        public Label[] mpCaptions = null!;

        public override void Update()
        {
            int chosen = mpThumb.Image?.Sprite == mpSprites[1] ? 1 : 0;
            mpThumb.Rect.AnchoredPosition = new Vector2(chosen == 1 ? 250 : -250, 0);
            mpCaptions[0].Color = chosen == 0 ? Theme.Text : Theme.TabOff;
            mpCaptions[1].Color = chosen == 1 ? Theme.Text : Theme.TabOff;
        }
    }

    /// <summary>Hands the cards of the five sets to the tab's keyboard and right-click controller.</summary>
    public CDailyKeys Bind(CDailyKeys c)
    {
        c.mpSet_Rows = NumberParts.Skip(1).ToArray();
        return c;
    }

    /// <summary>Hands the daily tab, its five sets and its luck form to the daily controller and binds their buttons.</summary>
    public CDailyTabManager Bind(CDailyTabManager c)
    {
        c.mpDaily_Tab = mpDaily_Tab;
        c.mpDailyNumber_Tab = mpDailyNumber_Tab;
        c.mpDailyLuck_Tab = mpDailyLuck_Tab;
        c.mpDaily_TabBtn_Img = mpDaily_TabBtn_Img;
        c.mpDaily_TabBtn_Spr = mpDaily_TabBtn_Spr;
        c.mpToday_Ball_0 = mpToday_Ball[0];
        c.mpToday_Ball_1 = mpToday_Ball[1];
        c.mpToday_Ball_2 = mpToday_Ball[2];
        c.mpToday_Ball_3 = mpToday_Ball[3];
        c.mpToday_Ball_4 = mpToday_Ball[4];
        c.mpNewImage = mpNewImage;
        c.mpDaily_Loading_Window = mpDaily_Loading_Window;
        c.mpDaily_Loading_Img = mpDaily_Loading_Img;
        c.mpDaily_Loading_Spr = mpDaily_Loading_Spr;
        c.mpToday_Text = mpToday_Text;
        c.mpToday_Text_2 = mpToday_Text_2;
        LuckForm.Bind(c);
        Ui.Bind(LuckTabButton, c.Btn_DailyLuck_Tab);
        Ui.Bind(NumberTabButton, c.Btn_DailyNumber_Tab);
        Ui.Bind(GotoNumberBanner, c.Btn_DailyNumber_Tab);
        return c;
    }
}
