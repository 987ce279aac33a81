using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Saved;

/// <summary>
/// A ticket bought without a readable QR code, typed in by hand: its draw (the coming one unless the user picks an
/// earlier one) and one to five games, each picked on the number grid or typed as "3 11 19 27 30 41". Saved, it is
/// kept exactly as a scanned ticket is, so the 티켓 list, the ticket view, its ranks and the result reminder see no
/// difference; the same draw with the same games is kept once. A pop-up of the register: the back key closes it.
/// Keyboard: Tab through the fields and buttons, digits typed anywhere go to the game being filled, Enter saves.
/// </summary>
public sealed class CTicketEntry : Behaviour
{
    public static CTicketEntry? instance => SingleInstance.Of<CTicketEntry>();

    public const string HintText = "번호판을 누르거나 번호를 입력하세요";
    public const string FullText = "한 게임에 6개까지 고를 수 있어요";
    public const string DuplicateText = "이미 저장된 티켓이에요";
    public const string SavedToast = "티켓을 저장했어요";

    // ---- set in the scene ----
    public Node? mpTicketEntry_Window;
    public InputField? mpDraw_Input;
    public Label? mpDrawDate_Text;
    public Label? mpDrawTag_Text;
    public Node[] mpGameLetters = [];
    public Label[] mpGameLetter_Texts = [];
    public InputField[] mpGame_Inputs = [];
    public Label? mpGridTitle_Text;
    /// <summary>Index n - 1 holds number n's cell on the grid.</summary>
    public Node[] mpNumberCells = [];
    public Label? mpMessage_Text;

    // ---- state ----
    /// <summary>The draw the ticket is for.</summary>
    public int mDraw;
    /// <summary>The draw on sale when the form opened: the latest a ticket can be for.</summary>
    public int mComingDraw;
    /// <summary>The numbers of each game, ascending; an empty game is left off the ticket.</summary>
    public int[][] mGames = NewGames();
    /// <summary>The game the grid fills.</summary>
    public int mCurrentGame;
    public bool mIsError;

    /// <summary>What the game being typed reads as so far, shown on the grid; the game itself changes when the edit ends.</summary>
    private (int Game, int[] Numbers)? _typing;
    private Engine.Platform.IRandom? _random;
    // While the form writes a game's field itself, its change is not read back as typing.
    private bool _writing;
    // The frame in which a field's text was last refused: a save in that frame (Enter, or the tap on 저장 that
    // ended the edit) stops there, so what the user meant is never swapped for what the field held before.
    private long _refusedInFrame = -1;

    public bool IsOpen => mpTicketEntry_Window?.ActiveSelf == true;

    public override void Awake() => SingleInstance.Claim(this);

    private static int[][] NewGames() => Enumerable.Range(0, TicketCode.MaxGames).Select(_ => Array.Empty<int>()).ToArray();

    // ---- opening and closing ----

    /// <summary>Opens an empty form for the coming draw.</summary>
    public void Btn_Open_TicketEntry()
    {
        mComingDraw = CDataManager.instance is { } data ? HandTicket.ComingDraw(data.NowInstant) : 1;
        mDraw = mComingDraw;
        mGames = NewGames();
        _typing = null;
        mCurrentGame = 0;
        ShowDraw();
        for (int i = 0; i < mGames.Length; i++) WriteGame(i);
        Say(HintText, error: false);
        Refresh();
        CLottoManager.instance?.OpenPopup(PopupNum.TicketEntry);
        mpTicketEntry_Window?.SetActive(true);
        // Game A is in edit at once, so a ticket can be typed straight away; the ring shows when the keyboard opened the form.
        if (mpGame_Inputs.Length > 0 && mpGame_Inputs[0].Node is { } first) Game.Focus.Set(first, Game.Focus.Visible);
    }

    /// <summary>The close and 취소 buttons and the back key: nothing is kept.</summary>
    public void Btn_Close_TicketEntry()
    {
        if (Game.Input.Focused is { } f && IsMine(f)) Game.Input.Focus(null);
        CLottoManager.instance?.ClosePopup(PopupNum.TicketEntry);
        mpTicketEntry_Window?.SetActive(false);
    }

    // ---- the draw ----

    public void Btn_Draw_Prev() => SetDraw(mDraw - 1);
    public void Btn_Draw_Next() => SetDraw(mDraw + 1);

    private void SetDraw(int draw)
    {
        if (HandTicket.DrawError(draw, mComingDraw) is { } error)
        {
            _refusedInFrame = Game.FrameIndex;
            Say(error, error: true);
            ShowDraw();
            return;
        }
        mDraw = draw;
        ShowDraw();
        ClearErrorOf(HandTicket.DrawRangeText(mComingDraw));
    }

    /// <summary>A typed draw outside 1 to the coming one is refused and the draw before stays.</summary>
    public void OnDrawEndEdit(string text)
    {
        if (!IsOpen) return;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int draw)) draw = 0;
        if (draw == mDraw)
        {
            ShowDraw();
            return;
        }
        SetDraw(draw);
    }

    private void ShowDraw()
    {
        if (mpDraw_Input != null) mpDraw_Input.Text = mDraw.ToString(CultureInfo.InvariantCulture);
        var day = ResultCalendar.ResultTime(mDraw).ToOffset(ResultCalendar.KoreaOffset);
        if (mpDrawDate_Text != null) mpDrawDate_Text.Text = day.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture) + " 추첨";
        if (mpDrawTag_Text != null) mpDrawTag_Text.Text = mDraw == mComingDraw ? "이번 회차" : "지난 회차";
    }

    // ---- the games ----

    public void Btn_Select_Game(int game)
    {
        if ((uint)game >= (uint)mGames.Length) return;
        mCurrentGame = game;
        Refresh();
    }

    /// <summary>A tap on the grid: the number goes into the current game, or out of it when it is there; six at most.</summary>
    public void Btn_Pick_Number(int number)
    {
        if (number < TicketCode.MinNumber || number > TicketCode.MaxNumber) return;
        var game = mGames[mCurrentGame];
        if (game.Contains(number)) game = game.Where(n => n != number).ToArray();
        else if (game.Length >= HandTicket.GameSize)
        {
            Say(FullText, error: true);
            return;
        }
        else game = game.Append(number).Order().ToArray();
        SetGame(mCurrentGame, game);
    }

    /// <summary>자동: the numbers already picked stay and the rest are drawn at random; a full game is drawn anew.</summary>
    public void Btn_Auto_Game(int game)
    {
        if ((uint)game >= (uint)mGames.Length) return;
        mCurrentGame = game;
        var kept = mGames[game].Length >= HandTicket.GameSize ? new List<int>() : mGames[game].ToList();
        _random ??= Game.Random.CreateClockSeeded();
        var left = Enumerable.Range(TicketCode.MinNumber, TicketCode.MaxNumber).Except(kept).ToList();
        while (kept.Count < HandTicket.GameSize)
        {
            int k = _random.Next(0, left.Count);
            kept.Add(left[k]);
            left.RemoveAt(k);
        }
        SetGame(game, kept.Order().ToArray());
    }

    public void Btn_Clear_Game(int game)
    {
        if ((uint)game >= (uint)mGames.Length) return;
        mCurrentGame = game;
        SetGame(game, []);
    }

    /// <summary>Typing in a game's field: what reads as a game so far shows on the grid at once.</summary>
    public void OnGameChanged(int game, string text)
    {
        if (_writing || !IsOpen) return;
        mCurrentGame = game;
        if (HandTicket.TryParseGame(text, out var numbers, out _)) _typing = (game, numbers);
        Refresh();
    }

    /// <summary>Leaving a game's field: a bad game is refused with the reason, and the field shows the game as it was.</summary>
    public void OnGameEndEdit(int game, string text)
    {
        if (!IsOpen) return;
        _typing = null;
        if (HandTicket.TryParseGame(text, out var numbers, out var error)) SetGame(game, numbers);
        else
        {
            _refusedInFrame = Game.FrameIndex;
            Say(error!, error: true);
            WriteGame(game);
            Refresh();
        }
    }

    private void SetGame(int game, int[] numbers)
    {
        mGames[game] = numbers;
        WriteGame(game);
        if (mIsError) Say(HintText, error: false);
        Refresh();
    }

    private void WriteGame(int game)
    {
        if (game >= mpGame_Inputs.Length) return;
        _writing = true;
        try { mpGame_Inputs[game].Text = HandTicket.Format(mGames[game]); }
        finally { _writing = false; }
    }

    // ---- saving ----

    /// <summary>Checks the ticket and keeps it as a scanned one is kept; the same ticket kept already is refused.</summary>
    public void Btn_Save_TicketEntry()
    {
        if (!IsOpen || CDataManager.instance is not { } data) return;
        // A field still being edited counts as left: its text is read (or refused) first.
        if (Game.Input.Focused is { } f && IsMine(f)) Game.Input.Focus(null);
        if (_refusedInFrame == Game.FrameIndex) return;
        if (HandTicket.DrawError(mDraw, mComingDraw) is { } drawError)
        {
            Say(drawError, error: true);
            return;
        }
        if (HandTicket.Build(mDraw, mGames, out var error, out int unfinished) is not { } ticket)
        {
            if (unfinished >= 0) mCurrentGame = unfinished;
            Say(error!, error: true);
            Refresh();
            return;
        }
        if (!data.Add_Ticket(ticket, Game.Calendar.Now))
        {
            Say(DuplicateText, error: true);
            return;
        }
        Log.Info($"Ticket kept by hand: draw {ticket.Draw}, {ticket.Games.Count} games");
        Btn_Close_TicketEntry();
        CHistoryTabManager.instance?.Show_Kept_Tickets();
        Bridge.CAndroidPluginManager.instance?.ToastMessage(SavedToast);
    }

    // ---- the keyboard ----

    /// <summary>Enter with no field being edited and no button in focus saves.</summary>
    public override bool OnKey(KeyEvent key)
    {
        if (!IsOpen || !key.Is(InputKey.Enter, KeyModifiers.None)) return false;
        Btn_Save_TicketEntry();
        return true;
    }

    /// <summary>Digits, spaces and commas typed with no field in edit go into the field of the game being filled.</summary>
    public override bool OnText(string text)
    {
        if (!IsOpen || Game.Input.Focused != null || text.Length == 0 || !text.All(c => char.IsAsciiDigit(c) || c is ' ' or ',')) return false;
        if (mCurrentGame >= mpGame_Inputs.Length || mpGame_Inputs[mCurrentGame].Node is not { } node) return false;
        Game.Focus.Set(node, visible: true);
        Game.Input.TypeText(text);
        return true;
    }

    private bool IsMine(InputField f) => f == mpDraw_Input || mpGame_Inputs.Contains(f);

    public override void Update()
    {
        // A game's field being edited is the game the grid fills.
        if (Game.Input.Focused is { } f && Array.IndexOf(mpGame_Inputs, f) is int i and >= 0 && i != mCurrentGame)
        {
            mCurrentGame = i;
            Refresh();
        }
    }

    // ---- what the form shows ----

    private void Say(string text, bool error)
    {
        mIsError = error;
        if (mpMessage_Text == null) return;
        mpMessage_Text.Text = text;
        mpMessage_Text.Color = error ? Theme.Danger : Theme.SubText;
    }

    private void ClearErrorOf(string text)
    {
        if (mIsError && mpMessage_Text?.Text == text) Say(HintText, error: false);
    }

    private void Refresh()
    {
        for (int i = 0; i < mpGameLetters.Length; i++)
        {
            bool on = i == mCurrentGame;
            if (mpGameLetters[i].Image is { } image) image.Sprite = on ? TicketEntryScene.LetterOn : TicketEntryScene.LetterOff;
            if (i < mpGameLetter_Texts.Length) mpGameLetter_Texts[i].Color = on ? Color.White : Theme.Text;
        }
        var game = _typing is { } typing && typing.Game == mCurrentGame ? typing.Numbers : mGames[mCurrentGame];
        if (mpGridTitle_Text != null)
            mpGridTitle_Text.Text = TicketGame.Label(mCurrentGame) + " 게임 번호 고르기  "
                + game.Length.ToString(CultureInfo.InvariantCulture) + " / " + HandTicket.GameSize.ToString(CultureInfo.InvariantCulture);
        for (int n = 1; n <= mpNumberCells.Length; n++)
        {
            var cell = mpNumberCells[n - 1];
            bool picked = game.Contains(n);
            if (cell.Image is { } image) image.Sprite = picked ? Theme.Ball(n, big: true) : TicketEntryScene.CellOff;
            // The ball carries its own number.
            cell.Find("Text")?.SetActive(!picked);
        }
    }

    /// <summary>The numbers a game of the grid shows now, ascending.</summary>
    public IReadOnlyList<int> Picked(int game) => mGames[game];
}
