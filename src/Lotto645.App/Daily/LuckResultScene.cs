using System.Numerics;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Daily;

/// <summary>
/// The two windows of the fortune of the day. The waiting window: a card that says the fortune is being told,
/// with a button that goes on to the result. The result window: a row of topic chips over the reading, which
/// is either the whole fortune in one scrolling text (the first chip) or one topic's text; a close button and
/// a button that goes on to the day's numbers.
/// </summary>
public sealed class LuckResultScene
{
    /// <summary>Captions of the topic chips: the whole fortune first, then the five single topics.</summary>
    /// <summary>Spaces before a line from which it reads as a heading to centre.</summary>
    public const int HeadingIndent = 8;
    public static readonly string[] TopicCaptions = { "전체", "금전운", "소망운", "애정운", "방위운", "사업운" };
    private static readonly string[] TopicTitles = { "", "오늘의 금전운", "오늘의 소망운", "오늘의 애정운", "오늘의 방위운", "오늘의 사업운" };
    private static readonly string[] TopicBadges = { "", "금", "소", "애", "방", "사" };
    private static readonly Color[] TopicColors =
    {
        Theme.Primary, Color.Hex("#E0A100"), Color.Hex("#2E9D6A"), Color.Hex("#E5587A"), Color.Hex("#3A86D8"), Color.Hex("#7B5CC9"),
    };

    /// <summary>What the texts show until a fortune has come.</summary>
    public const string NoFortuneText = "\n아직 운세를 받아 오지 못했어요.\n\n네트워크 연결을 확인한 뒤\n잠시 후 다시 시도해 주세요.";
    /// <summary>Width of the reading's text column.</summary>
    public const float ColumnWidth = 760;
    public const float ReadingFontSize = 30;

    public required Node mpLuckReward_Result_Window_1 { get; init; }
    public required Node mpLuckReward_Result_Window_2 { get; init; }
    public required Node GoToResultButton { get; init; }
    public required Node CloseButton { get; init; }
    public required Node CloseIconButton { get; init; }
    public required Node GotoNumberButton { get; init; }
    public required Node mpLuckResult_View { get; init; }
    public required Node mpLuckResult_transform { get; init; }
    public required Label mpLuckResultText_Total { get; init; }
    public required Label mpLuckResultText_Money { get; init; }
    public required Label mpLuckResultText_Wish { get; init; }
    public required Label mpLuckResultText_Love { get; init; }
    public required Label mpLuckResultText_Place { get; init; }
    public required Label mpLuckResultText_Business { get; init; }
    public required Node[] TopicChips { get; init; }
    public required LuckTopics Topics { get; init; }
    /// <summary>The card of the waiting window, which the screen adapter scales on wide screens.</summary>
    public required Node mpDailyLuckReward_Trans { get; init; }
    /// <summary>The card of the result window, likewise.</summary>
    public required Node mpDailyLuckResult_Trans { get; init; }

    /// <summary>Builds both windows, each a dim with its card, into the pop-up layer.</summary>
    public static LuckResultScene Build(Node popups)
    {
        var waitWindow = Ui.Fill(popups, "DailyLuckReward_Window", Theme.Dim);
        var waitCard = Ui.Box(waitWindow, "mpDailyLuckReward_Trans", 0, -40, 900, 1000, sprite: Theme.CardSprite);
        var resultWindow = Ui.Fill(popups, "DailyLuckResult_Window", Theme.Dim);
        var resultCard = Ui.Box(resultWindow, "mpDailyLuckResult_Trans", 0, -40, 960, 1500, sprite: Theme.CardSprite);
        // Made for a tall phone: on a 3:4 canvas the cards shrink to stay whole, close buttons included.
        waitCard.AddBehaviour(new FitInParent());
        resultCard.AddBehaviour(new FitInParent());
        BuildWaitCard(waitCard, out var goOn);

        // The result: title, topic chips, the reading, two buttons.
        var head = Ui.Box(resultCard, "Head", 0, 0, 960, 250, sprite: Theme.Rounded("luck_head", Color.Hex("#EEF3FB"), 32), anchor: Ui.Top, pivot: Ui.Top);
        head.Image!.RaycastTarget = false;
        Ui.Box(head, "Badge", 110, -20, 120, 120, sprite: Theme.Rounded("luck_badge", Theme.Accent, 30), anchor: Ui.Left).Image!.RaycastTarget = false;
        Ui.Box(head, "Star", 110, -20, 64, 64, sprite: Theme.Icon("star", Color.White), anchor: Ui.Left).Image!.RaycastTarget = false;
        Ui.Text(head, "Title", "오늘의 운세", 56, Theme.Text, 200, 10, 560, 80, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        Ui.Text(head, "Sub", "오늘 하루의 흐름을 미리 살펴보세요", 32, Theme.SubText, 200, -50, 600, 50, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        var closeIcon = Ui.Box(resultCard, "Btn_Close_Icon", -70, -70, 110, 110, anchor: new Vector2(1, 1));
        Ui.Box(closeIcon, "Icon", 0, 0, 52, 52, sprite: Theme.Icon("close", Theme.SubText)).Image!.RaycastTarget = false;

        var chips = new Node[TopicCaptions.Length];
        var chipOn = Theme.Rounded("luck_chip_on", Theme.Primary, 34);
        var chipOff = Theme.Rounded("luck_chip_off", Color.White, 34, Theme.Line, 2);
        var chipLabels = new Label[chips.Length];
        for (int i = 0; i < chips.Length; i++)
        {
            // One row, centred: the short first chip, then five of the same width, 14 apart.
            float w = i == 0 ? 120 : 140;
            float x = i == 0 ? -385 : -241 + 154 * (i - 1);
            chips[i] = Ui.Box(resultCard, $"LuckTopic[{i}]", x, -295, w, 72, sprite: i == 0 ? chipOn : chipOff, anchor: Ui.Top);
            chipLabels[i] = Ui.Caption(chips[i], TopicCaptions[i], 32, i == 0 ? Color.White : Theme.SubText, bold: true);
        }

        // The reading, under the chips and above the buttons; the whole fortune scrolls.
        var reading = Ui.Fill(resultCard, "Reading", sprite: Theme.Rounded("luck_reading", Color.Hex("#FAFBFD"), 24, Theme.Line, 2),
            left: 40, right: 40, top: 350, bottom: 210);
        reading.Image!.RaycastTarget = false;
        var view = Ui.Fill(reading, "mpLuckResult_View", left: 10, right: 10, top: 10, bottom: 10);
        var content = new Node("mpLuckResult_transform", view);
        content.Rect.Anchor = Ui.Top;
        content.Rect.Pivot = Ui.Top;
        content.Rect.SizeDelta = new Vector2(ColumnWidth + 40, 900);
        view.Scroll = new ScrollView { Content = content };
        view.AddBehaviour(new ScrollIndicator());
        var totalNode = Ui.Fill(content, "mpLuckResultText_Total", left: 20, right: 20, top: 30, bottom: 0);
        totalNode.Label = new Label
        {
            Text = NoFortuneText, FontSize = ReadingFontSize, Color = Theme.Text, Align = TextAlign.UpperLeft, Wrap = true,
            // The service's reading pads its headings with spaces and starts each sentence after its stop with
            // one: laid out trimmed, with the headings centred.
            CentreIndentedFrom = HeadingIndent,
        };

        var singles = new Label[5];
        var topicPanels = new Node[5];
        for (int i = 0; i < 5; i++)
        {
            var panel = Ui.Fill(reading, $"LuckTopic_Panel[{i + 1}]", left: 30, right: 30, top: 40, bottom: 30);
            var color = TopicColors[i + 1];
            var badge = Ui.Box(panel, "Badge", 0, 0, 150, 150, sprite: Theme.Circle("luck_topic_" + (i + 1), color), anchor: Ui.Top, pivot: Ui.Top);
            badge.Image!.RaycastTarget = false;
            Ui.Caption(badge, TopicBadges[i + 1], 64, Color.White, bold: true);
            Ui.Text(panel, "Title", "◈ " + TopicTitles[i + 1] + " ◈", 44, color, 0, -190, 800, 70, anchor: Ui.Top, bold: true, pivot: Ui.Top);
            Ui.Box(panel, "Line", 0, -280, 120, 6, color, anchor: Ui.Top, pivot: Ui.Top).Image!.RaycastTarget = false;
            singles[i] = Ui.Text(panel, "Text", NoFortuneText, 38, Theme.Text, 0, -320, ColumnWidth, 560, TextAlign.UpperCenter,
                Ui.Top, wrap: true, pivot: Ui.Top);
            panel.SetActive(false);
            topicPanels[i] = panel;
        }

        var close = Ui.Box(resultCard, "Btn_Close", -225, 100, 420, 130, sprite: Theme.GreyButton, anchor: Ui.Bottom);
        Ui.Caption(close, "닫기", 46, Theme.Text, bold: true);
        var numbers = Ui.Box(resultCard, "Btn_GotoDailyNumber", 225, 100, 420, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(numbers, "오늘의 번호 보기", 42, Color.White, bold: true);

        // On the window's parent, which stays active, so it sees the window being shown again.
        var topics = popups.AddBehaviour(new LuckTopics
        {
            mpWindow = resultWindow, mpChips = chips, mpChipLabels = chipLabels, mpOn = chipOn, mpOff = chipOff,
            mpWhole = view, mpPanels = topicPanels,
        });
        for (int i = 0; i < chips.Length; i++)
        {
            int topic = i;
            Ui.Bind(chips[i], $"Select_LuckTopic({topic})", () => topics.Select(topic));
        }

        waitWindow.SetActive(false);
        resultWindow.SetActive(false);
        return new LuckResultScene
        {
            mpLuckReward_Result_Window_1 = waitWindow, mpLuckReward_Result_Window_2 = resultWindow,
            GoToResultButton = goOn, CloseButton = close, CloseIconButton = closeIcon, GotoNumberButton = numbers,
            mpLuckResult_View = view, mpLuckResult_transform = content, mpLuckResultText_Total = totalNode.Label,
            mpLuckResultText_Money = singles[0], mpLuckResultText_Wish = singles[1], mpLuckResultText_Love = singles[2],
            mpLuckResultText_Place = singles[3], mpLuckResultText_Business = singles[4],
            TopicChips = chips, Topics = topics, mpDailyLuckReward_Trans = waitCard, mpDailyLuckResult_Trans = resultCard,
        };
    }

    /// <summary>On a screen wider than 9:16 both cards are scaled down and moved up a little.</summary>
    public static void FitWideScreen(RectTransform? result, RectTransform? reward)
    {
        if (result != null)
        {
            result.LocalScale = new Vector2(0.88f, 0.88f);
            CCanvasManager.MoveTo(result, 0, result.LocalPosition.Y + 60);
        }
        if (reward != null)
        {
            reward.LocalScale = new Vector2(0.95f, 0.95f);
            CCanvasManager.MoveTo(reward, 0, reward.LocalPosition.Y + 20);
        }
    }

    /// <summary>Hands the screen adapter the two cards it scales on a wide screen.</summary>
    public CCanvasManager Bind(CCanvasManager c)
    {
        c.mpDailyLuckResult_Trans = mpDailyLuckResult_Trans.Rect;
        c.mpDailyLuckReward_Trans = mpDailyLuckReward_Trans.Rect;
        return c;
    }

    private static void BuildWaitCard(Node card, out Node goOn)
    {
        // Rounded like the card it tops (a gradient would stick out of the card's corners).
        var head = Ui.Box(card, "Head", 0, 0, card.Rect.SizeDelta.X, 360,
            sprite: Theme.Rounded("luck_wait_head", Theme.Primary, 32), anchor: Ui.Top, pivot: Ui.Top);
        head.Image!.RaycastTarget = false;
        // Square lower corners, where the head meets the white of the card.
        Ui.Box(head, "Base", 0, 0, card.Rect.SizeDelta.X, 40, Theme.Primary, anchor: Ui.Bottom, pivot: Ui.Bottom).Image!.RaycastTarget = false;
        Ui.Box(head, "Halo", 0, 40, 190, 190, sprite: Theme.Circle("luck_wait_halo", Color.Hex("#FFFFFF30"))).Image!.RaycastTarget = false;
        Ui.Box(head, "Badge", 0, 40, 140, 140, sprite: Theme.Circle("luck_wait_badge", Theme.Accent)).Image!.RaycastTarget = false;
        Ui.Box(head, "Star", 0, 40, 76, 76, sprite: Theme.Icon("star", Color.White)).Image!.RaycastTarget = false;
        Ui.Text(head, "Title", "오늘의 운세", 56, Color.White, 0, -115, 800, 80, bold: true);

        Ui.Text(card, "Message", "운세를 풀어 보고 있어요", 46, Theme.Text, 0, -450, 820, 70, anchor: Ui.Top, bold: true);
        Ui.Text(card, "Sub", "이름과 생년월일, 태어난 시간으로\n오늘 하루의 운세를 알려 드려요", 34, Theme.SubText, 0, -560, 820, 110, anchor: Ui.Top);

        var dots = new Node[3];
        for (int i = 0; i < 3; i++)
        {
            dots[i] = Ui.Box(card, $"Dot[{i}]", -90 + 90 * i, -680, 44, 44, sprite: Theme.Ball(new[] { 7, 19, 34 }[i], big: true), anchor: Ui.Top);
            dots[i].Image!.RaycastTarget = false;
        }
        card.AddBehaviour(new WaitingDots { mpDots = dots, mBaseY = -680 });

        goOn = Ui.Box(card, "Btn_Show_LuckReward_Result", 0, 110, card.Rect.SizeDelta.X - 100, 140, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(goOn, "운세 보기", 48, Color.White, bold: true);
    }

    /// <summary>The three balls of the waiting card hop one after another while it is shown.</summary>
    public sealed class WaitingDots : Behaviour
    {
        public Node[] mpDots = null!;
        public float mBaseY;
        private float mTime;

        public override void Update()
        {
            mTime += Time.UnscaledDeltaTime;
            for (int i = 0; i < mpDots.Length; i++)
            {
                float phase = (mTime * 2.4f - i * 0.35f) % 1f;
                float hop = phase is > 0 and < 0.5f ? MathF.Sin(phase * 2 * MathF.PI) * 22 : 0;
                var p = mpDots[i].Rect.AnchoredPosition;
                mpDots[i].Rect.AnchoredPosition = new Vector2(p.X, mBaseY + hop);
            }
        }
    }

    /// <summary>
    /// The topic chips of the result window: the first shows the whole fortune, each other one a single
    /// topic. Every time the window is shown it starts on the whole fortune.
    /// </summary>
    public sealed class LuckTopics : Behaviour
    {
        public Node mpWindow = null!;
        public Node[] mpChips = null!;
        public Label[] mpChipLabels = null!;
        public Sprite mpOn = null!, mpOff = null!;
        public Node mpWhole = null!;
        public Node[] mpPanels = null!;
        public int mSelected;
        private bool mWasShown;

        public override void Update()
        {
            bool shown = mpWindow.ActiveInHierarchy;
            if (shown && !mWasShown) Select(0);
            mWasShown = shown;
        }

        public void Select(int tTopic)
        {
            if (tTopic < 0 || tTopic >= mpChips.Length) return;
            mSelected = tTopic;
            mpWhole.SetActive(tTopic == 0);
            for (int i = 0; i < mpPanels.Length; i++) mpPanels[i].SetActive(tTopic == i + 1);
            for (int i = 0; i < mpChips.Length; i++)
            {
                mpChips[i].Image!.Sprite = i == tTopic ? mpOn : mpOff;
                mpChipLabels[i].Color = i == tTopic ? Color.White : Theme.SubText;
            }
        }
    }

    /// <summary>Hands both luck windows to the daily controller and binds their buttons.</summary>
    public CDailyTabManager Bind(CDailyTabManager c)
    {
        c.mpLuckReward_Result_Window_1 = mpLuckReward_Result_Window_1;
        c.mpLuckReward_Result_Window_2 = mpLuckReward_Result_Window_2;
        c.mpLuckResult_transform = mpLuckResult_transform;
        c.mpLuckResultText_Total = mpLuckResultText_Total;
        c.mpLuckResultText_Money = mpLuckResultText_Money;
        c.mpLuckResultText_Wish = mpLuckResultText_Wish;
        c.mpLuckResultText_Love = mpLuckResultText_Love;
        c.mpLuckResultText_Place = mpLuckResultText_Place;
        c.mpLuckResultText_Business = mpLuckResultText_Business;
        Ui.Bind(GoToResultButton, c.Show_LuckReward_Result);
        Ui.Bind(CloseButton, c.Btn_Close_LuckRewardResultWindow);
        Ui.Bind(CloseIconButton, c.Btn_Close_LuckRewardResultWindow).Tooltip = "닫기";
        Ui.Bind(GotoNumberButton, c.Btn_GotoDailyNumber);
        return c;
    }
}
