/*
 * Builds the form for typing in a paper ticket and connects it to its controller, in two steps.
 * The static Build lays out the nodes, leaves the window hidden and returns a scene object holding
 * the handles; Bind then passes the handles the controller works with to a CTicketEntry and points
 * the buttons and fields at its methods. No handler is attached before Bind runs. The scene keeps
 * no draw or numbers of its own: typed text and taps go straight to the controller. Games are
 * counted from 0 throughout, while the grid's numbers are passed on as 1 to 45.
 */
using System.Globalization;
using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Saved;

/// <summary>
/// The form of a ticket typed in by hand: the draw with its − and + buttons, the games A to E each as a line of
/// text with 자동 and 지우기, the 1 to 45 number grid of the game being filled, a line for what is wrong, and
/// 취소 and 저장. Laid out for a tall phone and scaled down whole where the canvas is shorter. Its opening button
/// sits in the 티켓 list's heading.
/// </summary>
public sealed class TicketEntryScene
{
    /// <summary>
    /// The offsets in Build are fixed numbers chosen for this size. Only the grid works out its
    /// left edge from CardWidth, and 취소 and 저장 hang from the card's bottom while the rest hangs
    /// from its top, so a new height changes the gap between the message line and those two
    /// buttons.
    /// </summary>
    public const float CardWidth = 1000, CardHeight = 1680;
    public const int Columns = 9;
    /// <summary>
    /// A cell of 84 in a pitch of 104 by 96 leaves gaps of 20 across and 12 down.
    /// </summary>
    public const float CellPitchX = 104, CellPitchY = 96, CellSize = 84;
    /// <summary>
    /// Offsets from the card's top are negative going down. Rows are 88 high, so a pitch of 104
    /// leaves 16 between games.
    /// </summary>
    public const float GamePitch = 104, FirstGameY = -360;

    public static readonly Sprite Field = Theme.Rounded("entry_field", Color.Hex("#F4F6FA"), 24, Theme.Line, 2);
    public static readonly Sprite LetterOn = Theme.Rounded("entry_letter_on", Theme.Primary, 24);
    public static readonly Sprite LetterOff = Theme.Rounded("entry_letter_off", Color.Hex("#EEF1F6"), 24);
    /// <summary>
    /// A corner radius of half the cell's size turns the square into a circle.
    /// </summary>
    public static readonly Sprite CellOff = Theme.Rounded("entry_cell", Color.White, CellSize / 2, Color.Hex("#CBD2DE"), 2);
    private static readonly Sprite SmallGrey = Theme.Rounded("btn_small_grey", Color.Hex("#EEF1F6"), 24);
    private static readonly Sprite OpenSprite = Theme.Rounded("btn_ticket_entry", Theme.Primary, 28);

    /// <summary>
    /// Sits in the list's heading, outside the window, so hiding the window does not hide it.
    /// </summary>
    public required Node OpenButton { get; init; }
    public required Node mpTicketEntry_Window { get; init; }
    public required Node Card { get; init; }
    public required Node CloseButton { get; init; }
    public required Node DrawMinus { get; init; }
    public required Node DrawPlus { get; init; }
    public required InputField DrawInput { get; init; }
    public required Label DrawDate { get; init; }
    public required Label DrawTag { get; init; }
    /// <summary>
    /// This array and the four after it run in step: index i is the same game in each, and Bind
    /// walks them all by the length of GameInputs.
    /// </summary>
    public required Node[] Letters { get; init; }
    public required Label[] LetterTexts { get; init; }
    public required InputField[] GameInputs { get; init; }
    public required Node[] AutoButtons { get; init; }
    public required Node[] ClearButtons { get; init; }
    public required Label GridTitle { get; init; }
    /// <summary>Index n - 1 holds number n's cell.</summary>
    public required Node[] Cells { get; init; }
    public required Label Message { get; init; }
    public required Node CancelButton { get; init; }
    public required Node SaveButton { get; init; }

    /// <param name="ticketPanel">The 티켓 list, whose heading gets the opening button.</param>
    /// <param name="popups">The layer the form covers the screen from.</param>
    public static TicketEntryScene Build(Node ticketPanel, Node popups)
    {
        // Left of the list's delete-all button, on its line.
        var open = Ui.Box(ticketPanel, "TicketEntry_Btn", -280, -200, 290, 80, sprite: OpenSprite, anchor: new Vector2(1, 1), pivot: Ui.Right);
        Ui.Caption(open, "티켓 직접 입력", 32, Color.White, bold: true);

        var window = Ui.Fill(popups, "mpTicketEntry_Window", Theme.Dim);
        var card = Ui.Box(window, "Card", 0, 0, CardWidth, CardHeight, sprite: Theme.CardSprite);
        // Scales the card as a whole, so the positions below can stay in the card's own units on
        // any canvas.
        card.AddBehaviour(new FitInParent { mMargin = 30 });

        Ui.Text(card, "Title", "티켓 직접 입력", 54, Theme.Text, 0, -70, 700, 80, anchor: Ui.Top, bold: true);
        Ui.Text(card, "Sub", "종이 복권의 회차와 번호를 옮겨 적어 주세요", 32, Theme.SubText, 0, -135, 860, 50, anchor: Ui.Top);
        var close = Ui.Box(card, "Close_Btn", -16, -16, 100, 100, anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));
        // The icon lies over its button; with its raycast off, a tap on it reaches the 100 by 100
        // box behind, which carries the handler. The other icons on this form do the same.
        Ui.Box(close, "Icon", 0, 0, 40, 40, sprite: Theme.Icon("close", Theme.TabOff)).Image!.RaycastTarget = false;

        // The draw.
        const float drawY = -235;
        Ui.Text(card, "DrawCaption", "회차", 38, Theme.SubText, 50, drawY, 120, 80, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var minus = Ui.Box(card, "DrawMinus_Btn", 170, drawY, 100, 100, sprite: Theme.GreyButton, anchor: Ui.TopLeft, pivot: Ui.Left);
        Ui.Box(minus, "Icon", 0, 0, 44, 44, sprite: Theme.Icon("minus", Theme.Text)).Image!.RaycastTarget = false;
        var drawBox = Ui.Box(card, "mpDraw_Input", 284, drawY, 220, 100, sprite: Field, anchor: Ui.TopLeft, pivot: Ui.Left);
        drawBox.Input = new InputField
        {
            Content = InputContent.Integer, CharacterLimit = TicketCode.DrawDigits, FontSize = 46,
            TextColor = Theme.Text, PlaceholderColor = Theme.TabOff, Placeholder = "회차",
        };
        var plus = Ui.Box(card, "DrawPlus_Btn", 518, drawY, 100, 100, sprite: Theme.GreyButton, anchor: Ui.TopLeft, pivot: Ui.Left);
        Ui.Box(plus, "Icon", 0, 0, 44, 44, sprite: Theme.Icon("plus", Theme.Text)).Image!.RaycastTarget = false;
        // The date and the tag share the space right of the plus button, 22 above and 24 below the
        // row's middle line. Both start empty and are handed to the controller by Bind.
        var date = Ui.Text(card, "mpDrawDate_Text", "", 32, Theme.Text, 650, drawY + 22, 320, 46, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var tag = Ui.Text(card, "mpDrawTag_Text", "", 32, Theme.Primary, 650, drawY - 24, 320, 42, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        Ui.Box(card, "Line_Draw", 0, -300, 920, 2, Theme.Line, anchor: Ui.Top);

        // The games.
        var letters = new Node[TicketCode.MaxGames];
        var letterTexts = new Label[TicketCode.MaxGames];
        var inputs = new InputField[TicketCode.MaxGames];
        var autos = new Node[TicketCode.MaxGames];
        var clears = new Node[TicketCode.MaxGames];
        for (int i = 0; i < TicketCode.MaxGames; i++)
        {
            // Game C, i = 2, lands at -360 - 208 = -568.
            float y = FirstGameY - GamePitch * i;
            var letter = Ui.Box(card, $"GameLetter_Btn[{i}]", 40, y, 96, 88, sprite: LetterOff, anchor: Ui.TopLeft, pivot: Ui.Left);
            letterTexts[i] = Ui.Caption(letter, TicketGame.Label(i), 40, Theme.Text, bold: true);
            letters[i] = letter;
            var box = Ui.Box(card, $"mpGame_Input[{i}]", 152, y, 560, 88, sprite: Field, anchor: Ui.TopLeft, pivot: Ui.Left);
            // No integer content here, unlike the draw's field: a line needs separators between
            // its numbers. Six two-digit numbers with single spaces take 17 characters, so the
            // limit of 40 leaves room for looser typing.
            box.Input = new InputField
            {
                Placeholder = i == 0 ? "예: 3 11 19 27 30 41" : "번호 6개", CharacterLimit = 40, FontSize = 38,
                TextColor = Theme.Text, PlaceholderColor = Theme.TabOff, LimitToWidth = true,
            };
            inputs[i] = box.Input;
            var auto = Ui.Box(card, $"GameAuto_Btn[{i}]", 726, y, 120, 88, sprite: SmallGrey, anchor: Ui.TopLeft, pivot: Ui.Left);
            Ui.Caption(auto, "자동", 32, Theme.Primary, bold: true);
            autos[i] = auto;
            var clear = Ui.Box(card, $"GameClear_Btn[{i}]", 858, y, 100, 88, anchor: Ui.TopLeft, pivot: Ui.Left);
            Ui.Box(clear, "Icon", 0, 0, 30, 30, sprite: Theme.Icon("close", Theme.TabOff)).Image!.RaycastTarget = false;
            clears[i] = clear;
        }
        // Placed 60 below the last game's row: with five games, -360 - 416 - 60 = -836, just above
        // the grid's title at -880.
        Ui.Box(card, "Line_Games", 0, FirstGameY - GamePitch * (TicketCode.MaxGames - 1) - 60, 920, 2, Theme.Line, anchor: Ui.Top);

        // The number grid of the game being filled.
        var gridTitle = Ui.Text(card, "mpGridTitle_Text", "", 36, Theme.Text, 50, -880, 900, 56, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var cells = new Node[TicketCode.MaxNumber];
        // Centres the grid: nine columns take 936 of the 1000, leaving 32 on each side.
        float left = (CardWidth - Columns * CellPitchX) / 2;
        for (int n = 1; n <= TicketCode.MaxNumber; n++)
        {
            // Counting from n - 1 keeps the last column right: 9 gives column 8, row 0; 10 gives
            // column 0, row 1; 45 gives column 8, row 4.
            int col = (n - 1) % Columns, row = (n - 1) / Columns;
            // The added half pitch aims at the middle of a cell's place: number 1 goes to x 84, y
            // -978, and number 45 to x 916, y -1362.
            var cell = Ui.Box(card, $"EntryNumber[{n}]", left + CellPitchX * (col + 0.5f), -930 - CellPitchY * (row + 0.5f), CellSize, CellSize,
                sprite: CellOff, anchor: Ui.TopLeft);
            Ui.Caption(cell, n.ToString(CultureInfo.InvariantCulture), 34, Theme.Text, bold: true);
            cells[n - 1] = cell;
        }

        var message = Ui.Text(card, "mpEntryMessage_Text", "", 32, Theme.SubText, 0, -1455, 920, 56, anchor: Ui.Top);

        var cancel = Ui.Box(card, "Btn_Cancel", -245, 100, 440, 130, sprite: Theme.GreyButton, anchor: Ui.Bottom);
        Ui.Caption(cancel, "취소", 46, Theme.Text, bold: true);
        var save = Ui.Box(card, "Btn_Save", 245, 100, 440, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(save, "저장", 46, Color.White, bold: true);

        // The form starts hidden; the opening button's handler is what asks the controller for it.
        window.SetActive(false);
        return new TicketEntryScene
        {
            OpenButton = open, mpTicketEntry_Window = window, Card = card, CloseButton = close,
            DrawMinus = minus, DrawPlus = plus, DrawInput = drawBox.Input, DrawDate = date, DrawTag = tag,
            Letters = letters, LetterTexts = letterTexts, GameInputs = inputs, AutoButtons = autos, ClearButtons = clears,
            GridTitle = gridTitle, Cells = cells, Message = message, CancelButton = cancel, SaveButton = save,
        };
    }

    /// <summary>Hands the form to its controller and binds its buttons and fields.</summary>
    public CTicketEntry Bind(CTicketEntry c)
    {
        c.mpTicketEntry_Window = mpTicketEntry_Window;
        c.mpDraw_Input = DrawInput;
        c.mpDrawDate_Text = DrawDate;
        c.mpDrawTag_Text = DrawTag;
        c.mpGameLetters = Letters;
        c.mpGameLetter_Texts = LetterTexts;
        c.mpGame_Inputs = GameInputs;
        c.mpGridTitle_Text = GridTitle;
        c.mpNumberCells = Cells;
        c.mpMessage_Text = Message;

        Ui.Bind(OpenButton, c.Btn_Open_TicketEntry);
        Ui.Bind(CloseButton, c.Btn_Close_TicketEntry).Tooltip = "닫기";
        // The same handler as the close button, so both ways out behave alike and neither calls
        // the save.
        Ui.Bind(CancelButton, c.Btn_Close_TicketEntry);
        Ui.Bind(SaveButton, c.Btn_Save_TicketEntry);
        Ui.Bind(DrawMinus, c.Btn_Draw_Prev).Tooltip = "이전 회차";
        Ui.Bind(DrawPlus, c.Btn_Draw_Next).Tooltip = "다음 회차";
        DrawInput.OnEndEdit = c.OnDrawEndEdit;
        // Submitting from the draw's field or from a game's line runs the same method as 저장; the
        // submitted text is ignored here.
        DrawInput.OnSubmit = _ => c.Btn_Save_TicketEntry();
        for (int i = 0; i < GameInputs.Length; i++)
        {
            // The lambdas below need their own copy: a for loop has one variable for all its
            // turns, so capturing i would make every field report the value after the loop, 5 with
            // five games. The Ui.Bind calls take i as an argument at once and need no copy.
            int game = i;
            Ui.Bind(Letters[i], c.Btn_Select_Game, i);
            Ui.Bind(AutoButtons[i], c.Btn_Auto_Game, i).Tooltip = TicketGame.Label(i) + " 게임 자동 채우기";
            Ui.Bind(ClearButtons[i], c.Btn_Clear_Game, i).Tooltip = TicketGame.Label(i) + " 게임 지우기";
            GameInputs[i].OnValueChanged = text => c.OnGameChanged(game, text);
            GameInputs[i].OnEndEdit = text => c.OnGameEndEdit(game, text);
            GameInputs[i].OnSubmit = _ => c.Btn_Save_TicketEntry();
        }
        // The controller receives the number itself, not the index: Cells[0] sends 1.
        for (int n = 1; n <= Cells.Length; n++) Ui.Bind(Cells[n - 1], c.Btn_Pick_Number, n);
        return c;
    }
}
