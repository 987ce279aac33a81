using System.Globalization;
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Daily;

/// <summary>
/// The luck profile form of the daily tab: a card of six lines (name, calendar kind, leap month, birth date,
/// birth time, gender) with the fortune button under it, and the five choice windows the lines open. The
/// date and time windows hold scrolling lists of 70-unit rows, five rows in view; a tap beside an open
/// list closes it.
/// </summary>
public sealed class LuckFormScene
{
    /// <summary>
    /// Feeds the line positions, the card height and the fortune button's offset, so a new value
    /// moves all three together: the card is 150 + 6 * 110 = 810 high.
    /// </summary>
    public const float RowHeight = 110;
    /// <summary>
    /// Sets the row offsets, the length of the scrolled content and the height of the open list,
    /// which keeps five whole rows in view whatever the value.
    /// </summary>
    public const float ListRow = 70;
    public const int NameLimit = 20;

    public required InputField NameInput { get; init; }
    /// <summary>The lines of the form that open a choice window, in the order calendar kind, leap month, birth date, birth time, gender.</summary>
    public required Node[] LineButtons { get; init; }
    /// <summary>
    /// Value labels at the right of the lines, index for index with LineButtons. Build leaves them
    /// empty, and Bind passes them to the controller.
    /// </summary>
    public required Label[] LineTexts { get; init; }
    public required Node mpLuckReward_Btn { get; init; }

    /// <summary>Calendar kind, leap month, gender: the window, its two option buttons and their looks (selected, unselected).</summary>
    public required OptionWindow[] Options { get; init; }
    public required Node mpDayChoice_Window { get; init; }
    public required Node mpTimeChoice_Window { get; init; }
    /// <summary>The list buttons in the order of the lists: hour, minute, year, month, day.</summary>
    public required Node[] SelecterButtons { get; init; }
    /// <summary>
    /// Captions of the list buttons, in the same order as SelecterButtons and empty after Build.
    /// </summary>
    public required Label[] SelecterTexts { get; init; }
    /// <summary>The list panels (each also the tap area that closes it), hour, minute, year, month, day.</summary>
    public required Node[] Selecters { get; init; }
    /// <summary>
    /// The node that scrolls inside each list, in list order; its height is the row count times
    /// ListRow.
    /// </summary>
    public required Node[] SelecterContents { get; init; }
    /// <summary>Rows of each list with the value they pass, in list order.</summary>
    public required (Node Row, int Value)[][] SelecterRows { get; init; }
    public required Node DontKnowTimeButton { get; init; }
    public required Node DateOkButton { get; init; }
    public required Node TimeOkButton { get; init; }
    /// <summary>
    /// Exactly three rows, for the days 29, 30 and 31 in that order; Bind reads indexes 0 to 2
    /// without checking the length.
    /// </summary>
    public required Node[] DayRows29To31 { get; init; }

    /// <summary>
    /// One window with two options. The three arrays run in parallel: index 0 or 1 names the same
    /// option in Buttons, Selected and UnSelected, and is also the number Bind sends to the
    /// controller.
    /// </summary>
    public sealed class OptionWindow
    {
        public required Node Window { get; init; }
        public required Node[] Buttons { get; init; }
        public required Node[] Selected { get; init; }
        public required Node[] UnSelected { get; init; }
        public required Node Ok { get; init; }
    }

    /// <summary>
    /// Captions of the five lines below the name line, indexed like LineButtons rather than by
    /// position on the card.
    /// </summary>
    public static readonly string[] LineNames = { "양력 / 음력", "평달 / 윤달", "생년월일", "태어난 시간", "성별" };
    /// <summary>
    /// Indexed by window, then by option. The option index is what the controller receives on a
    /// press, so swapping two captions here would change the meaning of the number sent.
    /// </summary>
    private static readonly string[][] OptionTexts = { new[] { "양력", "음력" }, new[] { "평달", "윤달" }, new[] { "남성", "여성" } };
    private static readonly string[] OptionTitles = { "양력 / 음력", "평달 / 윤달", "성별" };
    private static readonly Sprite OptionOn = Theme.Rounded("option_on", Theme.Primary, 30);
    private static readonly Sprite OptionOff = Theme.Rounded("option_off", Color.White, 30, Color.Hex("#CBD2DE"), 3);
    private static readonly Sprite Field = Theme.Rounded("luck_field", Color.Hex("#F4F6FA"), 24, Theme.Line, 2);
    private static readonly Sprite ListBack = Theme.Rounded("luck_list", Color.White, 20, Theme.Primary, 3);

    /// <param name="form">Where the card and the fortune button go.</param>
    /// <param name="windows">The layer the choice windows cover.</param>
    public static LuckFormScene Build(Node form, Node windows)
    {
        var card = Ui.Box(form, "LuckInfo_Card", 0, 0, 1000, 150 + 6 * RowHeight, sprite: Theme.CardSprite, anchor: Ui.Top, pivot: Ui.Top);
        Ui.Text(card, "Title", "내 정보", 42, Theme.Text, 40, -50, 400, 60, anchor: Ui.TopLeft, pivot: new Vector2(0, 0.5f),
            align: TextAlign.MiddleLeft, bold: true);
        Ui.Text(card, "Sub", "입력한 정보로 오늘의 운세를 알려 드려요", 30, Theme.SubText, -40, -50, 560, 50, anchor: new Vector2(1, 1),
            pivot: new Vector2(1, 0.5f), align: TextAlign.MiddleRight);

        Node Line(int i, string caption)
        {
            var line = Ui.Box(card, $"LuckInfo_Line[{i}]", 0, -120 - RowHeight * i, 920, RowHeight, anchor: Ui.Top, pivot: Ui.Top);
            Ui.Text(line, "Caption", caption, 38, Theme.SubText, 0, 0, 260, RowHeight, anchor: Ui.Left, pivot: new Vector2(0, 0.5f),
                align: TextAlign.MiddleLeft);
            if (i < 5) Ui.Box(line, "Line", 0, 0, 920, 2, Theme.Line, anchor: Ui.Bottom, pivot: new Vector2(0.5f, 0));
            return line;
        }

        var nameLine = Line(0, "이름");
        var nameBox = Ui.Box(nameLine, "mpLuckInfoText_NameInput", 0, 0, 640, 84, sprite: Field, anchor: Ui.Right, pivot: new Vector2(1, 0.5f));
        nameBox.Input = new InputField
        {
            Placeholder = "이름을 입력해 주세요", CharacterLimit = NameLimit, Content = InputContent.Name, FontSize = 40,
            TextColor = Theme.Text, PlaceholderColor = Theme.TabOff,
            // A long name in wide letters stops where the box ends rather than running out of it.
            LimitToWidth = true,
        };

        var lineButtons = new Node[5];
        var lineTexts = new Label[5];
        for (int i = 0; i < 5; i++)
        {
            var line = Line(i + 1, LineNames[i]);
            lineButtons[i] = line;
            lineTexts[i] = Ui.Text(line, "Value", "", 40, Theme.Text, -70, 0, 560, RowHeight, anchor: Ui.Right,
                pivot: new Vector2(1, 0.5f), align: TextAlign.MiddleRight, bold: true);
            Ui.Box(line, "Chevron", -10, 0, 44, 44, sprite: Theme.Icon("chevron", Theme.TabOff), anchor: Ui.Right,
                pivot: new Vector2(1, 0.5f)).Image!.RaycastTarget = false;
        }

        var fortune = Ui.Box(form, "mpLuckReward_Btn", 0, -(150 + 6 * RowHeight) - 40, 1000, 140, sprite: Theme.PrimaryButton,
            anchor: Ui.Top, pivot: Ui.Top);
        Ui.Box(fortune, "Icon", -210, 0, 60, 60, sprite: Theme.Icon("star", Color.White)).Image!.RaycastTarget = false;
        Ui.Text(fortune, "Text", "오늘의 운세 보기", 48, Color.White, 30, 0, 420, 100, bold: true);
        fortune.AddBehaviour(new EnabledLook { mpOn = Theme.PrimaryButton, mpOff = Theme.Rounded("btn_disabled", Color.Hex("#C5CCD8"), 36) });

        // The three two-way choices.
        var options = new OptionWindow[3];
        for (int w = 0; w < 3; w++)
        {
            var (window, box) = Ui.Popup(windows, new[] { "mpDateChoice_Window_Type1", "mpDateChoice_Window_Type2", "mpSexChoice_Window" }[w], 860, 520);
            Ui.Text(box, "Title", OptionTitles[w], 46, Theme.Text, 0, -70, 760, 70, anchor: Ui.Top, bold: true);
            var buttons = new Node[2];
            var on = new Node[2];
            var off = new Node[2];
            for (int o = 0; o < 2; o++)
            {
                var b = Ui.Box(box, $"Option[{o}]", -195 + 390 * o, 20, 360, 150);
                on[o] = Ui.Fill(b, "Selected", sprite: OptionOn);
                on[o].Image!.RaycastTarget = false;
                Ui.Caption(on[o], OptionTexts[w][o], 46, Color.White, bold: true);
                off[o] = Ui.Fill(b, "UnSelected", sprite: OptionOff);
                off[o].Image!.RaycastTarget = false;
                Ui.Caption(off[o], OptionTexts[w][o], 46, Theme.SubText, bold: true);
                // Until an option is pressed the first one looks chosen.
                on[o].SetActive(o == 0);
                off[o].SetActive(o != 0);
                buttons[o] = b;
            }
            var ok = Ui.Box(box, "Btn_OK", 0, 90, 760, 120, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
            Ui.Caption(ok, "확인", 46, Color.White, bold: true);
            window.SetActive(false);
            options[w] = new OptionWindow { Window = window, Buttons = buttons, Selected = on, UnSelected = off, Ok = ok };
        }

        // The birth date and birth time windows: list buttons on top, their lists open under them.
        var selButtons = new Node[5];
        var selTexts = new Label[5];
        var selecters = new Node[5];
        var contents = new Node[5];
        var rows = new (Node, int)[5][];
        Node[] days = Array.Empty<Node>();

        Node ListWindow(string name, string title, out Node box)
        {
            var (window, b) = Ui.Popup(windows, name, 900, 900);
            Ui.Text(b, "Title", title, 46, Theme.Text, 0, -70, 800, 70, anchor: Ui.Top, bold: true);
            window.SetActive(false);
            box = b;
            return window;
        }

        void List(Node box, int index, string name, float x, float w, IEnumerable<int> values, Func<int, string> text)
        {
            var button = Ui.Box(box, $"Btn_Open_Selecter({index})", x, -200, w, 110, sprite: Field, anchor: Ui.Top);
            selTexts[index] = Ui.Caption(button, "", 42, Theme.Text, bold: true);
            Ui.Box(button, "Down", -16, 0, 36, 36, sprite: Theme.Icon("down", Theme.TabOff), anchor: Ui.Right,
                pivot: new Vector2(1, 0.5f)).Image!.RaycastTarget = false;
            selButtons[index] = button;

            var panel = Ui.Fill(box, name);
            var list = Ui.Box(panel, "List", x, -270, w, 5 * ListRow + 8, sprite: ListBack, anchor: Ui.Top, pivot: Ui.Top);
            var view = Ui.Fill(list, "View", left: 4, right: 4, top: 4, bottom: 4);
            var content = new Node(new[] { "mpTransformSelecter_Time", "mpTransformSelecter_minute", "mpTransformSelecter_Year", "Month_Content", "mpTransformSelecter_Day" }[index], view);
            content.Rect.Anchor = Ui.Top;
            content.Rect.Pivot = Ui.Top;
            var vs = values.ToArray();
            content.Rect.SizeDelta = new Vector2(w - 8, vs.Length * ListRow);
            content.Image = new Image { Color = Color.White };
            view.Scroll = new ScrollView { Content = content };
            rows[index] = new (Node, int)[vs.Length];
            for (int r = 0; r < vs.Length; r++)
            {
                var row = Ui.Box(content, $"Row[{vs[r].ToString(CultureInfo.InvariantCulture)}]", 0, -ListRow * r, w - 8, ListRow,
                    anchor: Ui.Top, pivot: Ui.Top);
                Ui.Caption(row, text(vs[r]), 38, Theme.Text);
                if (r > 0) Ui.Box(row, "Line", 0, 0, w - 48, 1, Theme.Line, anchor: Ui.Top).Image!.RaycastTarget = false;
                rows[index][r] = (row, vs[r]);
            }
            panel.SetActive(false);
            selecters[index] = panel;
            contents[index] = content;
        }

        var dateWindow = ListWindow("mpDayChoice_Window", "생년월일", out var dateBox);
        List(dateBox, 2, "mpDay_Year_Selecter", -255, 300, Enumerable.Range(CDailyTabManager.FirstYear, CDailyTabManager.LastYear - CDailyTabManager.FirstYear + 1),
            CDailyTabManager.YearText);
        List(dateBox, 3, "mpDay_Month_Selecter", 35, 250, Enumerable.Range(1, 12), v => CDailyTabManager.TwoDigits(v, "월"));
        List(dateBox, 4, "mpDay_Day_Selecter", 300, 250, Enumerable.Range(1, 31), v => CDailyTabManager.TwoDigits(v, "일"));
        days = rows[4].Skip(28).Select(r => r.Item1).ToArray();
        var dateOk = Ui.Box(dateBox, "Btn_OK", 0, 90, 800, 120, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(dateOk, "확인", 46, Color.White, bold: true);
        // The lists draw over the OK button while open; the list buttons stay over the lists' tap-away cover,
        // so with one list open a tap on another opens that one.
        foreach (int i in new[] { 2, 3, 4 }) selecters[i].SetAsLastSibling();
        foreach (int i in new[] { 2, 3, 4 }) selButtons[i].SetAsLastSibling();

        var timeWindow = ListWindow("mpTimeChoice_Window", "태어난 시간", out var timeBox);
        List(timeBox, 0, "mpTime_Hour_Selecter", -140, 260, Enumerable.Range(0, 24), v => CDailyTabManager.TwoDigits(v, "시"));
        List(timeBox, 1, "mpTime_Minute_Selecter", 140, 260, Enumerable.Range(0, 60), v => CDailyTabManager.TwoDigits(v, "분"));
        var dontKnow = Ui.Box(timeBox, "DontKnowTime_Btn", -205, 90, 390, 120, sprite: Theme.GreyButton, anchor: Ui.Bottom);
        Ui.Caption(dontKnow, "시간 모름", 44, Theme.Text, bold: true);
        var timeOk = Ui.Box(timeBox, "Btn_OK", 205, 90, 390, 120, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(timeOk, "확인", 46, Color.White, bold: true);
        foreach (int i in new[] { 0, 1 }) selecters[i].SetAsLastSibling();
        foreach (int i in new[] { 0, 1 }) selButtons[i].SetAsLastSibling();

        return new LuckFormScene
        {
            NameInput = nameBox.Input, LineButtons = lineButtons, LineTexts = lineTexts, mpLuckReward_Btn = fortune,
            Options = options, mpDayChoice_Window = dateWindow, mpTimeChoice_Window = timeWindow,
            SelecterButtons = selButtons, SelecterTexts = selTexts, Selecters = selecters, SelecterContents = contents,
            SelecterRows = rows, DontKnowTimeButton = dontKnow, DateOkButton = dateOk, TimeOkButton = timeOk, DayRows29To31 = days,
        };
    }

    /// <summary>Gives a button the grey look while it cannot be used.</summary>
    public sealed class EnabledLook : Behaviour
    {
        public Sprite mpOn = null!;
        public Sprite mpOff = null!;

        /// <summary>
        /// Sets the sprite again on every update, so a sprite assigned elsewhere to this node does
        /// not last. A node without a button counts as usable and gets mpOn; a node without an
        /// image is left alone.
        /// </summary>
        public override void Update()
        {
            if (Node.Image is { } image) image.Sprite = Node.Button is { Interactable: false } ? mpOff : mpOn;
        }
    }

    /// <summary>Runs an action when its field takes the focus, as a tap on it does.</summary>
    public sealed class FocusWatch : Behaviour
    {
        public InputField mpField = null!;
        public Action mOnFocus = () => { };
        /// <summary>
        /// Focus state at the end of the last update. It starts false, so a field already focused
        /// at the first update also triggers the action.
        /// </summary>
        private bool mWasFocused;

        public override void Update()
        {
            // Fires only on the change from unfocused to focused: for the states no, yes, yes, no,
            // yes it runs at the second and the fifth.
            if (mpField.IsFocused && !mWasFocused) mOnFocus();
            // Reads the focus anew after the action, so if the action itself drops the focus, the
            // next tap on the field counts as a new one.
            mWasFocused = mpField.IsFocused;
        }
    }

    /// <summary>Hands the form's lines, choice windows and wheels to the daily controller and binds every one of them.</summary>
    public CDailyTabManager Bind(CDailyTabManager c)
    {
        // The numeric indexes from here on repeat the orders laid down in Build and have to be
        // kept in step with them.
        var option = Options;
        c.mpDateChoice_Window_Type1 = option[0].Window;
        c.mpDateChoice_Window_Type2 = option[1].Window;
        c.mpSexChoice_Window = option[2].Window;
        c.mpTimeChoice_Window = mpTimeChoice_Window;
        c.mpDayChoice_Window = mpDayChoice_Window;
        c.mpTime_Hour_Selecter = Selecters[0];
        c.mpTime_Minute_Selecter = Selecters[1];
        c.mpDay_Year_Selecter = Selecters[2];
        c.mpDay_Month_Selecter = Selecters[3];
        c.mpDay_Day_Selecter = Selecters[4];
        c.mpLuckInfoText_NameInput = NameInput;
        // Follows LineNames: calendar kind, leap month, birth date, then birth time at 3 and
        // gender at 4.
        c.mpLuckInfoText_Date_1 = LineTexts[0];
        c.mpLuckInfoText_Date_2 = LineTexts[1];
        c.mpLuckInfoText_Date_3 = LineTexts[2];
        c.mpLuckInfoText_Time = LineTexts[3];
        c.mpLuckInfoText_Sex = LineTexts[4];
        c.mpSelecterText_Time_Hour = SelecterTexts[0];
        c.mpSelecterText_Time_Minute = SelecterTexts[1];
        c.mpSelecterText_Date_Year = SelecterTexts[2];
        c.mpSelecterText_Date_Month = SelecterTexts[3];
        c.mpSelecterText_Date_Day = SelecterTexts[4];
        (c.mpLuckInfoDate_1_0_Selected, c.mpLuckInfoDate_1_0_UnSelected) = (option[0].Selected[0], option[0].UnSelected[0]);
        (c.mpLuckInfoDate_1_1_Selected, c.mpLuckInfoDate_1_1_UnSelected) = (option[0].Selected[1], option[0].UnSelected[1]);
        (c.mpLuckInfoDate_2_0_Selected, c.mpLuckInfoDate_2_0_UnSelected) = (option[1].Selected[0], option[1].UnSelected[0]);
        (c.mpLuckInfoDate_2_1_Selected, c.mpLuckInfoDate_2_1_UnSelected) = (option[1].Selected[1], option[1].UnSelected[1]);
        (c.mpLuckInfoSex_0_Selected, c.mpLuckInfoSex_0_UnSelected) = (option[2].Selected[0], option[2].UnSelected[0]);
        (c.mpLuckInfoSex_1_Selected, c.mpLuckInfoSex_1_UnSelected) = (option[2].Selected[1], option[2].UnSelected[1]);
        c.mpTransformSelecter_Time = SelecterContents[0];
        c.mpTransformSelecter_minute = SelecterContents[1];
        c.mpTransformSelecter_Year = SelecterContents[2];
        c.mpTransformSelecter_Day = SelecterContents[4];
        (c.mpSelecterDay_29, c.mpSelecterDay_30, c.mpSelecterDay_31) = (DayRows29To31[0], DayRows29To31[1], DayRows29To31[2]);
        c.mpLuckReward_Btn = mpLuckReward_Btn;
        // The leap month line is handed over as a node as well; the other lines are only bound to
        // their tap action below.
        c.mpLuckInfoLine_Date_2 = LineButtons[1];

        // The text argument is dropped in both handlers, as the controller was given the field
        // itself above.
        NameInput.OnEndEdit = _ => c.CheckEnterName();
        NameInput.OnValueChanged = _ => c.NameTyped();
        // Adds a new watcher on each call, so Bind is meant to run once per scene; a second call
        // would run Btn_InputName twice for one focus.
        NameInput.Node!.AddBehaviour(new FocusWatch { mpField = NameInput, mOnFocus = c.Btn_InputName });
        // Order has to match LineButtons, as the loop pairs the two by index.
        var opens = new Action[] { c.Btn_Input_Date_1, c.Btn_Input_Date_2, c.Btn_Input_Date_3, c.Btn_Input_Time, c.Btn_Input_Sex };
        for (int i = 0; i < opens.Length; i++) Ui.Bind(LineButtons[i], opens[i]);

        // The three two-way choice windows: solar/lunar, plain/leap month, and sex; each OK names its line.
        var sets = new Action<int>[] { c.Set_Date_1_Btn, c.Set_Date_2_Btn, c.Set_Sex_Btn };
        var okTypes = new[] { 0, 1, 4 };
        for (int w = 0; w < sets.Length; w++)
        {
            // Passes the option index, so the second gender button calls Set_Sex_Btn(1).
            for (int o = 0; o < 2; o++) Ui.Bind(option[w].Buttons[o], sets[w], o);
            Ui.Bind(option[w].Ok, c.SelectWindow_OK_Btn, okTypes[w]);
        }
        Ui.Bind(DateOkButton, c.SelectWindow_OK_Btn, 2);
        Ui.Bind(TimeOkButton, c.SelectWindow_OK_Btn, 3);
        // Has its own handler without a line number, apart from the shared OK handler.
        Ui.Bind(DontKnowTimeButton, c.DontKnowTime_Btn);

        // In list order, hour, minute, year, month, day, because the loop uses one index for
        // buttons, panels, rows and handlers.
        var selects = new Action<int>[]
        {
            c.Selecter_Select_TimeHour, c.Selecter_Select_TimeMinute, c.Selecter_Select_DateYear,
            c.Selecter_Select_DateMonth, c.Selecter_Select_DateDay,
        };
        for (int list = 0; list < selects.Length; list++)
        {
            // The controller gets the list index, so the year button calls Open_Selecter(2).
            Ui.Bind(SelecterButtons[list], c.Open_Selecter, list);
            Ui.Bind(Selecters[list], c.Selecter_CancleSelect);
            // Passes the stored value, not the position: the seventh month row calls
            // Selecter_Select_DateMonth(7).
            foreach (var (row, value) in SelecterRows[list]) Ui.Bind(row, selects[list], value);
        }
        Ui.Bind(mpLuckReward_Btn, c.Btn_LuckReward);
        // Returns the controller it was given, now filled in, so calls can be chained.
        return c;
    }
}
