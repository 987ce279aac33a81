/*
 * Builds the reminder settings window and the separate question about reminders after closing,
 * then connects both to the alarm manager. Build lays out the card from top to bottom with Row and
 * Line, adds the day and hour buttons, and returns the nodes with both windows hidden. Bind then
 * gives the controller the images and selection dots it changes, and attaches the taps to the rows
 * and buttons. Days and hours are known by their index throughout, so captions, buttons, dots and
 * handler arguments have to keep the same order.
 */
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Reminders;

/// <summary>
/// The reminder settings window: a card with the three reminders as rows with a switch (a tap anywhere on a
/// row flips it), the buying reminder's weekday and hour buttons in a box of their own under its row, and
/// the OK button; under them the switch for reminders after the app is closed. A chosen day or hour shows its filled look (the selection dot) over the plain button.
/// </summary>
public sealed class AlarmWindowScene
{
    public const float CardWidth = 980;
    /// <summary>
    /// The last row ends 1390 below the top, and the hint and OK button take up the lowest 260,
    /// which leaves 50 free. Another row of 170 needs a taller card.
    /// </summary>
    public const float CardHeight = 1700;

    /// <summary>
    /// The index is the day handed to the controller: 0 is Monday and 5 is Saturday, with no entry
    /// for Sunday. Build makes a fixed six buttons, so a longer list alone adds none and a shorter
    /// one fails on the missing index.
    /// </summary>
    public static readonly string[] DayCaptions = { "월", "화", "수", "목", "금", "토" };
    /// <summary>
    /// Indexed like the days: 0 is noon and 4 is eight in the evening. Build counts to a fixed five
    /// here.
    /// </summary>
    public static readonly string[] TimeCaptions = { "낮 12시", "오후 2시", "오후 4시", "오후 6시", "오후 8시" };

    public required Node mpAlarmWindow { get; init; }
    public required Node Card { get; init; }
    /// <summary>The rows that flip the draw result, buying and fortune reminders.</summary>
    public required Node ResultRow { get; init; }
    public required Node BuyRow { get; init; }
    public required Node LuckRow { get; init; }
    public required Node BackgroundRow { get; init; }
    /// <summary>
    /// The picture of the switch, not something to tap: the tap is bound to the whole row, and the
    /// controller shows the state through this image.
    /// </summary>
    public required Image mpBackground_Btn { get; init; }
    /// <summary>The question at the first close, with its two answers.</summary>
    public required Node mpBackgroundAsk_Window { get; init; }
    public required Node BackgroundYesButton { get; init; }
    public required Node BackgroundNoButton { get; init; }
    public required Image mpLottoResult_Btn { get; init; }
    public required Image mpLottoBuyTime_Btn { get; init; }
    public required Image mpDailyLuck_Btn { get; init; }
    /// <summary>
    /// Off comes at index 0 and on at index 1.
    /// </summary>
    public required Sprite[] mLottoPushOnOff_Sprite { get; init; }
    public required Node[] DayButtons { get; init; }
    public required Node[] TimeButtons { get; init; }
    /// <summary>
    /// Build hides none of the dots, so it is up to the controller to set which ones show.
    /// </summary>
    public required Node[] mpLottoBuy_DotImg_Day { get; init; }
    public required Node[] mpLottoBuy_DotImg_Time { get; init; }
    public required Node OkButton { get; init; }

    /// <summary>
    /// The radius of 42 is half the switch's height of 84, which makes its ends round.
    /// </summary>
    private static readonly Sprite SwitchOff = Theme.Rounded("alarm_switch_off", Color.Hex("#C9CED8"), 42);
    /// <summary>
    /// This one instance goes both to the controller, as the picture for on, and to each row's
    /// SwitchKnob, as the picture that means on. The two have to stay the same.
    /// </summary>
    private static readonly Sprite SwitchOn = Theme.Rounded("alarm_switch_on", Theme.Primary, 42);
    private static readonly Sprite IconBack = Theme.Circle("alarm_icon_bg", Color.Hex("#EAF0FB"));
    private static readonly Sprite BoxSprite = Theme.Rounded("alarm_box", Color.Hex("#F4F6FA"), 28);
    private static readonly Sprite DayOff = new() { Name = "alarm_day_off", Shape = SpriteShape.Circle, Fill = Color.White, Border = Color.Hex("#D5DAE3"), BorderWidth = 3 };
    private static readonly Sprite DayOn = Theme.Circle("alarm_day_on", Theme.Primary);
    private static readonly Sprite TimeOff = Theme.Rounded("alarm_time_off", Color.White, 48, Color.Hex("#D5DAE3"), 3);
    private static readonly Sprite TimeOn = Theme.Rounded("alarm_time_on", Theme.Primary, 48);

    public static AlarmWindowScene Build(Node popups)
    {
        var (window, card) = Ui.Popup(popups, "mpAlarmWindow", CardWidth, CardHeight);
        // A 3:4 tablet's canvas is less tall than the card: it shrinks to fit there.
        card.AddBehaviour(new FitInParent());

        // Head: the bell, the title and what the window is for.
        Ui.Box(card, "IconBg", 110, -110, 120, 120, sprite: IconBack, anchor: Ui.TopLeft);
        Ui.Box(card, "Icon", 110, -110, 64, 64, sprite: Theme.Icon("bell", Theme.Primary), anchor: Ui.TopLeft);
        Ui.Text(card, "Title", "알림 설정", 56, Theme.Text, 200, -82, 640, 76, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        Ui.Text(card, "Sub", "받고 싶은 알림을 골라 주세요", 34, Theme.SubText, 200, -142, 640, 56, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        // The sections follow on from each other by hand-set offsets: rows of 170 at -220 and
        // -390, the box from -570 to -1040, and rows at -1050 and -1220. Making one taller means
        // moving all that come below it, lines included.
        Line(card, -220);

        var (resultRow, resultSwitch) = Row(card, "Btn_LottoResult_Push", -220, "당첨 결과 알림", "매주 토요일 오후 9시, 추첨 결과를 알려 드려요");
        Line(card, -390);
        var (buyRow, buySwitch) = Row(card, "Btn_LottoBuy_Push", -390, "구매 시간 알림", "고른 요일, 고른 시간에 구매를 알려 드려요");

        // The buying reminder's days and hour.
        var box = Ui.Box(card, "BuyTime_Box", 0, -570, 900, 470, sprite: BoxSprite, anchor: Ui.Top, pivot: Ui.Top);
        Ui.Text(box, "Day_Label", "요일", 36, Theme.SubText, 40, -52, 400, 56, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var days = new Node[6];
        var dayDots = new Node[6];
        for (int i = 0; i < 6; i++)
        {
            // Saturday in blue, as Korean calendars print it.
            var captionColor = i == 5 ? Theme.Primary : Theme.Text;
            // Six buttons around the middle of the box: the centres run from -345 to -345 + 138 *
            // 5 = 345, and a width of 116 leaves 22 between them.
            var b = Ui.Box(box, $"Btn_Push_Day[{i}]", -345 + 138 * i, -150, 116, 116, sprite: DayOff, anchor: Ui.Top);
            Ui.Caption(b, DayCaptions[i], 42, captionColor, bold: true);
            // The dot covers the whole button and its caption, so it carries the caption again in
            // white. Taps are bound to the button underneath, not to the dot.
            var dot = Ui.Fill(b, $"mpLottoBuy_DotImg_Day[{i}]", sprite: DayOn);
            Ui.Caption(dot, DayCaptions[i], 42, Color.White, bold: true);
            days[i] = b;
            dayDots[i] = dot;
        }
        Ui.Text(box, "Time_Label", "시간", 36, Theme.SubText, 40, -272, 400, 56, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var times = new Node[5];
        var timeDots = new Node[5];
        for (int n = 0; n < 5; n++)
        {
            // Five buttons with centres from -336 to 336, the third at 0; a width of 156 leaves 12
            // between them.
            var b = Ui.Box(box, $"Btn_Push_Time[{n}]", -336 + 168 * n, -372, 156, 100, sprite: TimeOff, anchor: Ui.Top);
            Ui.Caption(b, TimeCaptions[n], 34, Theme.Text, bold: true);
            var dot = Ui.Fill(b, $"mpLottoBuy_DotImg_Time[{n}]", sprite: TimeOn);
            Ui.Caption(dot, TimeCaptions[n], 34, Color.White, bold: true);
            times[n] = b;
            timeDots[n] = dot;
        }

        Line(card, -1050);
        var (luckRow, luckSwitch) = Row(card, "Btn_DailyLuck_Push", -1050, "오늘의 운세 알림", "매일 아침 8시 30분, 오늘의 운세를 알려 드려요");

        Line(card, -1220);
        var (backgroundRow, backgroundSwitch) = Row(card, "Btn_Background_Push", -1220, BackgroundTitle, "창을 닫은 뒤에도 예약한 알림을 보여 드려요");
        // Hangs from the popups node and not from this window, so the question can be shown while
        // the settings are closed.
        var ask = BuildAsk(popups);

        Ui.Text(card, "Hint", "바뀐 설정은 바로 저장되고, 확인을 누르면 알림이 새로 예약돼요", 30, Theme.SubText, 0, 230, 900, 60, anchor: Ui.Bottom);
        var ok = Ui.Box(card, "Btn_AlarmWindow_OK", 0, 110, 860, 140, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(ok, "확인", 48, Color.White, bold: true);

        window.SetActive(false);
        return new AlarmWindowScene
        {
            mpAlarmWindow = window, Card = card,
            ResultRow = resultRow, BuyRow = buyRow, LuckRow = luckRow,
            BackgroundRow = backgroundRow, mpBackground_Btn = backgroundSwitch,
            mpBackgroundAsk_Window = ask.Window, BackgroundYesButton = ask.Yes, BackgroundNoButton = ask.No,
            mpLottoResult_Btn = resultSwitch, mpLottoBuyTime_Btn = buySwitch, mpDailyLuck_Btn = luckSwitch,
            mLottoPushOnOff_Sprite = new[] { SwitchOff, SwitchOn },
            DayButtons = days, TimeButtons = times, mpLottoBuy_DotImg_Day = dayDots, mpLottoBuy_DotImg_Time = timeDots,
            OkButton = ok,
        };
    }

    /// <summary>A reminder's row (170 high, from <paramref name="top"/> down): its name, when it comes, and its switch.</summary>
    private static (Node Row, Image Switch) Row(Node card, string name, float top, string title, string description)
    {
        // As wide as the card, so the full width takes the tap.
        var row = Ui.Box(card, name, 0, top, CardWidth, 170, anchor: Ui.Top, pivot: Ui.Top);
        Ui.Text(row, "Title", title, 46, Theme.Text, 60, 32, 640, 66, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        Ui.Text(row, "Text", description, 30, Theme.SubText, 60, -34, 720, 52, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        var sw = Ui.Box(row, "Switch", -120, 0, 150, 84, sprite: SwitchOff, anchor: Ui.Right);
        // Starts on the left, the off side. Its left edge is at -33 - 34 = -67 against the
        // switch's -75, a margin of 8, the same as above and below it (84 less 68, halved).
        var knob = Ui.Box(sw, "Knob", -33, 0, 68, 68, sprite: Theme.Circle("alarm_switch_knob", Color.White));
        // The knob takes its side from the switch's picture, so the controller only has to swap
        // the sprite and never touches the knob.
        sw.AddBehaviour(new SwitchKnob { mpSwitch = sw.Image, mOn_Sprite = SwitchOn, mpKnob = knob });
        return (row, sw.Image!);
    }

    public const string BackgroundTitle = "앱을 닫아도 알림 받기";
    public const string AskText = "앱을 닫아도 알림을 받을까요?";

    /// <summary>The question at the first close: what it means, 받지 않기 and 받기.</summary>
    private static (Node Window, Node Yes, Node No) BuildAsk(Node popups)
    {
        // Has no closing cross: the two answers are the only buttons made here.
        var window = Ui.Fill(popups, "mpBackgroundAsk_Window", Theme.Dim);
        var card = Ui.Box(window, "Card", 0, 0, 860, 480, sprite: Theme.CardSprite);
        card.AddBehaviour(new FitInParent());
        Ui.Text(card, "Text", AskText, 50, Theme.Text, 0, 110, 780, 90, bold: true, wrap: true);
        Ui.Text(card, "Note", "받기를 고르면 로그인할 때 알림 도우미가 함께 시작돼요", 32, Theme.SubText, 0, 10, 780, 100, wrap: true);
        // The answers are 370 wide at -205 and 205, so they span 20 to 390 on either side, 40
        // apart, within the card's half width of 430.
        var no = Ui.Box(card, "Btn_Background_No", -205, 90, 370, 130, sprite: Theme.GreyButton, anchor: Ui.Bottom);
        Ui.Caption(no, "받지 않기", 46, Theme.Text, bold: true);
        var yes = Ui.Box(card, "Btn_Background_Yes", 205, 90, 370, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(yes, "받기", 46, Color.White, bold: true);
        window.SetActive(false);
        return (window, yes, no);
    }

    /// <summary>
    /// 860 long, which leaves 60 on either side, in line with the left edge of the rows' texts.
    /// </summary>
    private static void Line(Node card, float y) =>
        Ui.Box(card, "Line", 0, y, CardWidth - 120, 2, Theme.Line, anchor: Ui.Top);

    /// <summary>Hands the reminder window to its controller and binds its switches, days, hours and OK.</summary>
    public CAlarmManager Bind(CAlarmManager c)
    {
        c.mpLottoResult_Btn = mpLottoResult_Btn;
        c.mpLottoBuyTime_Btn = mpLottoBuyTime_Btn;
        c.mpDailyLuck_Btn = mpDailyLuck_Btn;
        c.mLottoPushOnOff_Sprite = mLottoPushOnOff_Sprite;
        c.mpLottoBuy_DotImg_Day = mpLottoBuy_DotImg_Day;
        c.mpLottoBuy_DotImg_Time = mpLottoBuy_DotImg_Time;
        c.mpLottoBuy_Btn_Day = DayButtons;
        c.mpLottoBuy_Btn_Time = TimeButtons;
        c.mpAlarmWindow = mpAlarmWindow;
        c.mpBackground_Btn = mpBackground_Btn;
        c.mpBackgroundAsk_Window = mpBackgroundAsk_Window;
        // The rows are bound rather than the switches, so a tap on the title or description counts
        // as well.
        Ui.Bind(ResultRow, c.Btn_LottoResult_Push);
        Ui.Bind(BuyRow, c.Btn_LottoBuy_Push);
        Ui.Bind(LuckRow, c.Btn_DailyLuck_Push);
        Ui.Bind(BackgroundRow, c.Btn_Background_Push);
        Ui.Bind(BackgroundYesButton, c.Btn_Background_Yes);
        Ui.Bind(BackgroundNoButton, c.Btn_Background_No);
        for (int day = 0; day < DayButtons.Length; day++) Ui.Bind(DayButtons[day], c.Btn_Push_Day, day);
        // Here hour is the button's index and not a time of day: the button for two in the
        // afternoon passes 1.
        for (int hour = 0; hour < TimeButtons.Length; hour++) Ui.Bind(TimeButtons[hour], c.Btn_Push_Time, hour);
        Ui.Bind(OkButton, c.Btn_AlarmWindow_OK);
        return c;
    }
}
