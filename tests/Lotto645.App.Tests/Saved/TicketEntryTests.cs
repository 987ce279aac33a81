/*
 * Drives the form for typing in a ticket by hand, from filling its games and draw to the record
 * that is saved. OpenForm starts the app on a fixed Sunday with a known draw history, opens the
 * ticket list and then the form; the helpers type into a game's field and read back the grid, the
 * message and the ranks. A game's numbers appear in its text field, in Entry.Picked and on the
 * shared grid, so the tests compare these with each other after typing, picking, clearing and
 * automatic filling. Saving is then checked against the stored tickets, the file, the list and the
 * reminder.
 */
using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Reminders;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Tests.Saved;

/// <summary>A ticket typed in by hand from the 티켓 list: the form, as a user fills it, and the ticket it keeps.</summary>
public class TicketEntryTests
{
    // Sunday after draw 1215 (2026-03-14: 13 15 19 21 44 45 + 39): the coming draw is 1216.
    private static readonly DateTime Sunday = new(2026, 3, 15, 10, 0, 0);
    /// <summary>
    /// One past the newest draw in the history; the form starts on it and accepts none later.
    /// </summary>
    private const int Coming = 1216;

    /// <summary>
    /// The clock is set before the tab opens because the draw and the saved time depend on it. The
    /// before hook also runs ahead of opening, so a test can store a ticket that the list then
    /// finds.
    /// </summary>
    private static SavedApp OpenForm(List<CLottoData>? history = null, Action<SavedApp>? before = null)
    {
        var app = new SavedApp(history: history ?? Draws.Real());
        app.Host.Calendar.Now = Sunday;
        before?.Invoke(app);
        app.Open();
        app.Host.Press("Btn_Show_TicketList()");
        app.Host.Press("Btn_Open_TicketEntry()");
        Assert.True(Entry.IsOpen);
        return app;
    }

    /// <summary>
    /// Read anew at each use, so it refers to the form of the app now running and not to one left
    /// from an earlier test. It needs OpenForm first.
    /// </summary>
    private static CTicketEntry Entry => CTicketEntry.instance!;

    /// <summary>
    /// Games count from 0: index 0 is game A and index 2 is game C.
    /// </summary>
    private static Node Field(SavedApp app, int game) => app.Host.Node($"mpGame_Input[{game}]");

    /// <summary>Taps a game's field, types on the keyboard and leaves it with Tab.</summary>
    private static void TypeGame(SavedApp app, int game, string text)
    {
        var field = Field(app, game);
        app.Host.Tap(field);
        Assert.Same(field.Input, app.Host.Game.Input.Focused);
        // Selecting everything makes the typed text replace the old text instead of adding to it.
        field.Input!.SelectAll();
        app.Host.TypeKeys(text);
        // Leaving the field is what makes the form read the text, sort it or refuse it.
        app.Host.Key(InputKey.Tab);
        Assert.NotSame(field.Input, app.Host.Game.Input.Focused);
    }

    /// <summary>The numbers whose cell on the grid shows a ball: the picks of the game the grid fills.</summary>
    private static int[] BallsOnGrid(SavedApp app) => Enumerable.Range(1, 45)
        .Where(n => app.Host.Node($"EntryNumber[{n}]").Image!.Sprite!.Name!.StartsWith("bigball_", StringComparison.Ordinal)).ToArray();

    private static string Message(SavedApp app) => app.Host.Node("mpEntryMessage_Text").Label!.Text;

    /// <summary>
    /// Inactive lines are skipped, so the result has one rank for each game shown.
    /// </summary>
    private static string[] Ranks(CTicketRowControl row) =>
        row.mpLines.Where(l => l.Node!.ActiveSelf).Select(l => l.Rank!.Text).ToArray();

    /// <summary>The published rule, counted here apart from the app.</summary>
    private static string RankByRule(int[] row, CLottoData d)
    {
        var main = Draws.Numbers(d);
        int hits = row.Count(main.Contains);
        // The bonus number matters only with five hits, so that case must come before the plain
        // five. Against draw 1215, 1 2 3 13 15 19 has three hits and gives 5등.
        return hits switch { 6 => "1등", 5 when row.Contains(d.bnusNo) => "2등", 5 => "3등", 4 => "4등", 3 => "5등", _ => "낙첨" };
    }

    // ---- a game as text ----

    public static TheoryData<string, int[]?, string?> TypedGames() => new()
    {
        { "3 11 19 27 30 41", new[] { 3, 11, 19, 27, 30, 41 }, null },
        { "3,11,19,27,30,41", new[] { 3, 11, 19, 27, 30, 41 }, null },
        { "41, 3  30,11 ,19 27", new[] { 3, 11, 19, 27, 30, 41 }, null },
        { "03 7 45 1 09 22", new[] { 1, 3, 7, 9, 22, 45 }, null },
        // A game still being filled: the grid finishes it.
        { "8 16", new[] { 8, 16 }, null },
        { "3 11 19 27 30 46", null, HandTicket.OutOfRangeText },
        { "0 11 19 27 30 41", null, HandTicket.OutOfRangeText },
        { "3 11 19 27 30 123456789012345", null, HandTicket.OutOfRangeText },
        { "3 11 19 27 30 4l", null, HandTicket.BadCharacterText },
        { "3 11 19.5 27", null, HandTicket.BadCharacterText },
        { "삼 11 19 27 30 41", null, HandTicket.BadCharacterText },
        { "3 11 19 27 30 11", null, HandTicket.RepeatText },
        { "1 2 3 4 5 6 7", null, HandTicket.TooManyText },
    };

    [Theory]
    [MemberData(nameof(TypedGames))]
    public void A_typed_game_reads_as_its_numbers_sorted_or_is_refused_with_the_reason(string typed, int[]? numbers, string? refusal)
    {
        using var app = OpenForm();
        Assert.Equal(CTicketEntry.HintText, Message(app));
        // Types into game 1, not game 0 where the form starts, so the grid has to follow the
        // field.
        TypeGame(app, 1, typed);

        var field = Field(app, 1).Input!;
        if (numbers is { } want)
        {
            Assert.Equal(want, Entry.Picked(1));
            // The field is rewritten in one tidy form: "41, 3  30,11 ,19 27" becomes "3 11 19 27
            // 30 41", and a leading zero as in "03" is dropped.
            Assert.Equal(string.Join(' ', want), field.Text);
            Assert.Equal(CTicketEntry.HintText, Message(app));
            Assert.False(Entry.mIsError);
        }
        else
        {
            // This game held nothing before, so a refusal leaves it empty.
            Assert.Empty(Entry.Picked(1));
            Assert.Equal("", field.Text);
            Assert.Equal(refusal, Message(app));
            Assert.True(Entry.mIsError);
        }
        // The grid shows the game that was typed into.
        Assert.Equal(1, Entry.mCurrentGame);
        // A refused game must leave the grid without a ball, not with the numbers that could be
        // read.
        Assert.Equal(numbers ?? [], BallsOnGrid(app));
        Assert.True(Entry.IsOpen);
    }

    [Fact]
    public void A_refused_game_keeps_what_the_game_held_before()
    {
        using var app = OpenForm();
        TypeGame(app, 0, "1 2 3 4 5 6");
        // Five of the six numbers are valid, yet 99 refuses the whole entry; nothing is taken over
        // in part.
        TypeGame(app, 0, "1 2 3 4 5 99");
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Entry.Picked(0));
        Assert.Equal("1 2 3 4 5 6", Field(app, 0).Input!.Text);
        Assert.Equal(HandTicket.OutOfRangeText, Message(app));
    }

    // ---- the grid ----

    [Fact]
    public void The_grid_toggles_numbers_of_the_chosen_game_at_most_six_shown_sorted()
    {
        using var app = OpenForm();
        // Picked out of order on purpose: the field and the grid have to show them ascending.
        foreach (int n in new[] { 41, 3, 27, 11, 30, 19 }) app.Host.Press($"Btn_Pick_Number({n})");
        Assert.Equal("3 11 19 27 30 41", Field(app, 0).Input!.Text);
        Assert.Equal(new[] { 3, 11, 19, 27, 30, 41 }, BallsOnGrid(app));
        Assert.Equal("A 게임 번호 고르기  6 / 6", app.Host.Node("mpGridTitle_Text").Label!.Text);

        // With six numbers held, a seventh is refused with a message, and none of the six gives
        // way to it.
        app.Host.Press("Btn_Pick_Number(7)");
        Assert.Equal(CTicketEntry.FullText, Message(app));
        Assert.Equal(new[] { 3, 11, 19, 27, 30, 41 }, Entry.Picked(0));

        // Pressing a number already held takes it out. That makes room for the 7 refused before
        // and also clears the message.
        app.Host.Press("Btn_Pick_Number(27)");
        Assert.Equal("3 11 19 30 41", Field(app, 0).Input!.Text);
        Assert.Equal(CTicketEntry.HintText, Message(app));
        app.Host.Press("Btn_Pick_Number(7)");
        Assert.Equal("3 7 11 19 30 41", Field(app, 0).Input!.Text);

        // Another game has a grid of its own; the first keeps its numbers.
        app.Host.Press("Btn_Select_Game(2)");
        Assert.Empty(BallsOnGrid(app));
        app.Host.Press("Btn_Pick_Number(45)");
        Assert.Equal("45", Field(app, 2).Input!.Text);
        Assert.Equal(new[] { 3, 7, 11, 19, 30, 41 }, Entry.Picked(0));
        app.Host.Press("Btn_Select_Game(0)");
        Assert.Equal(new[] { 3, 7, 11, 19, 30, 41 }, BallsOnGrid(app));

        app.Host.Press("Btn_Clear_Game(0)");
        Assert.Empty(Entry.Picked(0));
        Assert.Equal("", Field(app, 0).Input!.Text);
        Assert.Empty(BallsOnGrid(app));
    }

    [Fact]
    public void Auto_keeps_the_picked_numbers_and_fills_the_game_to_six_and_draws_a_full_game_anew()
    {
        using var app = OpenForm();
        app.Host.Press("Btn_Pick_Number(7)");
        app.Host.Press("Btn_Pick_Number(8)");
        var seen = new HashSet<string>();
        // Only the first round starts from a part-filled game, so 7 and 8 must survive just that
        // one. From the second round the game is full and all six are drawn again.
        for (int round = 0; round < 20; round++)
        {
            app.Host.Press("Btn_Auto_Game(0)");
            var game = Entry.Picked(0).ToArray();
            Assert.Equal(6, game.Distinct().Count());
            Assert.All(game, n => Assert.InRange(n, 1, 45));
            Assert.Equal(game.Order(), game);
            Assert.Equal(string.Join(' ', game), Field(app, 0).Input!.Text);
            if (round == 0) Assert.Contains(7, game);
            if (round == 0) Assert.Contains(8, game);
            seen.Add(string.Join(' ', game));
        }
        // A full game is drawn again each time, not kept.
        Assert.True(seen.Count > 10, $"only {seen.Count} different games in 20 draws");
    }

    // ---- the draw ----

    [Fact]
    public void The_draw_is_the_coming_one_and_stays_between_the_first_and_the_coming_draw()
    {
        var history = Draws.Real();
        using var app = OpenForm(history);
        var draw = app.Host.Node("mpDraw_Input").Input!;
        Assert.Equal(Coming, Entry.mDraw);
        Assert.Equal("1216", draw.Text);
        Assert.Equal("2026.03.21 추첨", app.Host.Node("mpDrawDate_Text").Label!.Text);
        Assert.Equal("이번 회차", app.Host.Node("mpDrawTag_Text").Label!.Text);

        // Stepping past the coming draw changes nothing but the message, and the next valid step
        // restores the hint.
        app.Host.Press("Btn_Draw_Next()");
        Assert.Equal(Coming, Entry.mDraw);
        Assert.Equal(HandTicket.DrawRangeText(Coming), Message(app));
        app.Host.Press("Btn_Draw_Prev()");
        Assert.Equal(1215, Entry.mDraw);
        Assert.Equal(CTicketEntry.HintText, Message(app));
        Assert.Equal("지난 회차", app.Host.Node("mpDrawTag_Text").Label!.Text);

        // Typed: refused outside 1 to the coming draw, the draw before kept; each day as the history has it.
        foreach (var (typed, want, ok) in new[] { ("0", 1215, false), ("1217", 1215, false), ("9999", 1215, false), ("1", 1, true), ("1000", 1000, true), ("", 1000, false) })
        {
            app.Host.Tap(app.Host.Node("mpDraw_Input"));
            draw.SelectAll();
            // Backspace empties the field by itself, so that the empty case is really tested and
            // does not keep the old text.
            app.Host.Key(InputKey.Backspace);
            if (typed != "") app.Host.TypeKeys(typed);
            app.Host.Key(InputKey.Tab);
            Assert.Equal(want, Entry.mDraw);
            Assert.Equal(want.ToString(CultureInfo.InvariantCulture), draw.Text);
            Assert.Equal(ok ? CTicketEntry.HintText : HandTicket.DrawRangeText(Coming), Message(app));
            // The accepted draws are past ones, so each has a record in the history to take its
            // date from.
            var held = history.Single(d => d.drwNo == want);
            Assert.Equal(held.drwNoDate.Replace('-', '.') + " 추첨", app.Host.Node("mpDrawDate_Text").Label!.Text);
        }
        // Stepping continues from the kept draw, 1000 to 999, even though the last entry was
        // refused.
        app.Host.Press("Btn_Draw_Prev()");
        Assert.Equal(999, Entry.mDraw);
    }

    // ---- saving ----

    [Fact]
    public void A_saved_ticket_is_kept_as_a_scanned_one_and_shows_in_the_list_ranked_against_the_history()
    {
        var history = Draws.Real();
        using var app = OpenForm(history);
        app.Host.Press("Btn_Draw_Prev()");
        TypeGame(app, 0, "13,15,19,21,44,45");
        app.Host.Press("Btn_Select_Game(1)");
        foreach (int n in new[] { 19, 1, 13, 2, 15, 3 }) app.Host.Press($"Btn_Pick_Number({n})");
        // Game C left empty: the kept ticket's rows close up.
        app.Host.Press("Btn_Auto_Game(3)");
        // The automatic numbers are random, so they are copied before saving closes the form.
        var auto = Entry.Picked(3).ToArray();
        app.Host.Press("Btn_Save_TicketEntry()");

        Assert.False(Entry.IsOpen);
        Assert.DoesNotContain(PopupNum.TicketEntry, app.Main.OpenPopups);
        var kept = Assert.Single(app.Data.Tickets);
        Assert.Equal(1215, kept.drwNo);
        // The saved time comes from the host's calendar, set to the fixed Sunday, and not from the
        // real clock.
        Assert.Equal(KoreanTime.Format(Sunday), kept.mTime);
        var ticket = kept.ToTicket()!;
        Assert.Equal(new[] { new[] { 13, 15, 19, 21, 44, 45 }, new[] { 1, 2, 3, 13, 15, 19 }, auto },
            ticket.PlayedGames().Select(g => g.Game.Numbers));
        Assert.True(RecordCheck.IsPossible(kept));

        // On disk as the scanner's tickets are, and read back at the next start.
        var stored = RecordJson.FromJson<CHistoryData>(File.ReadAllText(app.Data.FilePath(app.Data.GameDataFileName)));
        Assert.True(Assert.Single(stored.SaveDataList_Ticket!).SameAs(ticket));

        // The list shows it first, ranked by the rule.
        Assert.Equal(CHistoryTabManager.TicketKind, app.Tab.mHistoryTab_Type);
        var row = Assert.Single(app.Tab.mpTicketRow_List);
        Assert.Equal("제 1215회  2026.03.14", row.mpDraw_Text!.Text);
        // Letters follow the order of the kept games: the one filled as D is listed as C because
        // the empty game was dropped.
        Assert.Equal(new[] { "A", "B", "C" }, row.mpLines.Where(l => l.Node!.ActiveSelf).Select(l => l.Letter!.Text));
        var d1215 = history.Single(d => d.drwNo == 1215);
        Assert.Equal(ticket.PlayedGames().Select(g => RankByRule(g.Game.Numbers, d1215)), Ranks(row));
        // Fixed answers to back up the computed ones: the first game has all six numbers and the
        // second has three. The third is random, so it is left out here.
        Assert.Equal(new[] { "1등", "5등" }, Ranks(row).Take(2));

        // The ticket view marks a typed game; the result reminder counts its games for its draw.
        app.Host.Tap(row.Node.Find("TicketLine[1]/Ticket_Btn")!);
        // The check marks are stored from 0, so number n is at n - 1.
        Assert.Equal(new[] { 1, 2, 3, 13, 15, 19 }, Enumerable.Range(1, 45).Where(n => app.Ticket.mpTicketNumber_Check_Obj[n - 1]!.ActiveSelf));
        app.Host.Back();
        Assert.False(app.Ticket.mIsTicket_Open);
        var forReminder = DrawResultSummary.KeptFor(app.Data.GameData, 1215, TimeZoneInfo.Utc);
        Assert.Equal(ticket.PlayedGames().Select(g => g.Game.Numbers), forReminder);
    }

    [Fact]
    public void Unfinished_or_missing_games_are_refused_on_save_and_nothing_is_kept()
    {
        using var app = OpenForm();
        app.Host.Press("Btn_Save_TicketEntry()");
        Assert.Equal(HandTicket.NoGameText, Message(app));

        TypeGame(app, 0, "1 2 3 4 5 6");
        app.Host.Press("Btn_Select_Game(2)");
        foreach (int n in new[] { 10, 20, 30, 40 }) app.Host.Press($"Btn_Pick_Number({n})");
        // The grid is moved away from the unfinished game first, so that only the save can bring
        // it back to game 2.
        app.Host.Press("Btn_Select_Game(0)");
        app.Host.Press("Btn_Save_TicketEntry()");
        Assert.Equal(HandTicket.UnfinishedText(2), Message(app));
        Assert.Equal("C 게임의 번호 6개를 모두 골라 주세요", Message(app));
        // The grid turns to the game to finish.
        Assert.Equal(2, Entry.mCurrentGame);
        Assert.Equal(new[] { 10, 20, 30, 40 }, BallsOnGrid(app));
        Assert.Empty(app.Data.Tickets);
        Assert.True(Entry.IsOpen);

        // A game refused as it is left is not saved as what the field held before, in the same tap on 저장.
        app.Host.Press("Btn_Clear_Game(2)");
        var field = Field(app, 0);
        app.Host.Tap(field);
        field.Input!.SelectAll();
        app.Host.TypeKeys("1 2 3 4 5 66");
        // Pressed while the field is still in edit: leaving it refuses the 66, and that refusal
        // must stop the save too.
        app.Host.Press("Btn_Save_TicketEntry()");
        Assert.Equal(HandTicket.OutOfRangeText, Message(app));
        Assert.Empty(app.Data.Tickets);
        // The refusal put back 1 2 3 4 5 6, so a second press finds a valid game and saves it.
        app.Host.Press("Btn_Save_TicketEntry()");
        Assert.Single(app.Data.Tickets);
    }

    // The same draw and games, whether scanned (automatic rows, a blank row, a serial) or typed before, are kept once.
    private static readonly LottoTicket Scanned = Parse("1215q131519214445n000000000000q010203131519" + "123456789");

    private static LottoTicket Parse(string v)
    {
        // The assertion makes a code that cannot be read fail here, instead of handing an unusable
        // ticket to the tests.
        Assert.True(TicketCode.TryParse("https://m.dhlottery.co.kr/qr.do?method=winQr&v=" + v, out var t));
        return t;
    }

    /// <summary>
    /// The last value says whether the typed ticket is kept. Only the first case matches the
    /// scanned one; another draw, the games in another order, a missing game or a single changed
    /// number each make a different ticket.
    /// </summary>
    public static TheoryData<int, string, string, bool> SecondTickets() => new()
    {
        { 1215, "13 15 19 21 44 45", "1 2 3 13 15 19", false },
        { 1214, "13 15 19 21 44 45", "1 2 3 13 15 19", true },
        { 1215, "1 2 3 13 15 19", "13 15 19 21 44 45", true },
        { 1215, "13 15 19 21 44 45", "", true },
        { 1215, "13 15 19 21 44 45", "1 2 3 13 15 20", true },
    };

    [Theory]
    [MemberData(nameof(SecondTickets))]
    public void The_same_draw_and_games_are_kept_once_whether_scanned_or_typed(int draw, string a, string b, bool kept)
    {
        // The stored ticket is an hour older than the typed one, so a difference in time alone
        // must not make them different.
        using var app = OpenForm(before: x => Assert.True(x.Data.Add_Ticket(Scanned, Sunday.AddHours(-1))));
        // Steps back from the draw the form starts on: one press for 1215, two for 1214.
        for (int i = Entry.mDraw; i > draw; i--) app.Host.Press("Btn_Draw_Prev()");
        TypeGame(app, 0, a);
        if (b != "") TypeGame(app, 1, b);
        app.Host.Press("Btn_Save_TicketEntry()");

        Assert.Equal(kept ? 2 : 1, app.Data.Tickets.Count);
        // A refused duplicate leaves the form open with its message, while a kept ticket closes
        // it.
        Assert.Equal(!kept, Entry.IsOpen);
        if (!kept)
        {
            Assert.Equal(CTicketEntry.DuplicateText, Message(app));
            Assert.Equal("이미 저장된 티켓이에요", Message(app));
            return;
        }
        // Typed once more, the same ticket is refused too.
        Assert.Equal(2, app.Tab.mpTicketRow_List.Count);
        app.Host.Press("Btn_Open_TicketEntry()");
        // The reopened form starts again on the coming draw, so the steps back are repeated.
        for (int i = Entry.mDraw; i > draw; i--) app.Host.Press("Btn_Draw_Prev()");
        TypeGame(app, 0, a);
        if (b != "") TypeGame(app, 1, b);
        app.Host.Press("Btn_Save_TicketEntry()");
        Assert.Equal(CTicketEntry.DuplicateText, Message(app));
        Assert.Equal(2, app.Data.Tickets.Count);
    }

    // ---- the keyboard ----

    [Fact]
    public void The_form_is_filled_from_the_keyboard_tab_through_its_fields_enter_saves_escape_closes()
    {
        using var app = OpenForm();
        var focus = app.Host.Game.Focus;
        // Tab reaches the draw and every game's field, in the order they read, and 저장 last of all.
        var order = focus.Order().Select(n => n.Name).ToList();
        int drawAt = order.IndexOf("mpDraw_Input");
        var games = Enumerable.Range(0, 5).Select(i => order.IndexOf($"mpGame_Input[{i}]")).ToArray();
        // IndexOf gives -1 for a missing field, so requiring each game to come after a draw field
        // that was found also proves that they are all there.
        Assert.True(drawAt >= 0 && games.All(g => g > drawAt), string.Join(", ", order));
        Assert.Equal(games.Order(), games);
        Assert.Equal("Btn_Save", order[^1]);
        // The list's own tabs lie behind the form and must be out of reach of Tab while it is
        // open.
        Assert.DoesNotContain(order, n => n.StartsWith("HistoryType_Btn", StringComparison.Ordinal));

        // The form opens with game A in edit: a ticket is typed straight away.
        Assert.Same(Field(app, 0).Input, app.Host.Game.Input.Focused);
        app.Host.TypeKeys("3 11 19 27 30 41");
        // Other controls may come between two fields, so Tab is pressed until game B has the
        // focus, at most ten times.
        for (int i = 0; i < 10 && focus.Current != Field(app, 1); i++) app.Host.Key(InputKey.Tab);
        Assert.Same(Field(app, 1), focus.Current);
        Assert.Equal(new[] { 3, 11, 19, 27, 30, 41 }, Entry.Picked(0));
        app.Host.TypeKeys("1,2,3,4,5,6");
        // Enter is pressed with game B still in edit, so it has to take in the typed text before
        // it saves.
        app.Host.Key(InputKey.Enter);

        Assert.False(Entry.IsOpen);
        var ticket = Assert.Single(app.Data.Tickets).ToTicket()!;
        Assert.Equal(Coming, ticket.Draw);
        Assert.Equal(new[] { new[] { 3, 11, 19, 27, 30, 41 }, new[] { 1, 2, 3, 4, 5, 6 } }, ticket.PlayedGames().Select(g => g.Game.Numbers));
        // Draw 1216 is not in the history yet, so the games show as waiting for the draw instead
        // of a rank.
        Assert.Equal(new[] { "추첨 전", "추첨 전" }, Ranks(app.Tab.mpTicketRow_List[0]));

        // After a tap on the grid no field is in edit: digits typed then go on in the field of the game the grid fills.
        app.Host.Press("Btn_Open_TicketEntry()");
        app.Host.Press("Btn_Pick_Number(7)");
        Assert.Null(app.Host.Game.Input.Focused);
        // The leading space separates the new digits from the 7 already in the field; without it
        // the text would begin with 78.
        app.Host.TypeKeys(" 8 9");
        Assert.Same(Field(app, 0).Input, app.Host.Game.Input.Focused);
        Assert.Equal("7 8 9", Field(app, 0).Input!.Text);
        // The grid shows 8 and 9 while the field is still in edit, before it is left.
        Assert.Equal(new[] { 7, 8, 9 }, BallsOnGrid(app));

        // Escape closes the form alone, with nothing kept; the list stays.
        app.Host.Back();
        Assert.False(Entry.IsOpen);
        Assert.DoesNotContain(PopupNum.TicketEntry, app.Main.OpenPopups);
        // Still the one ticket saved earlier; the half-filled game is dropped.
        Assert.Single(app.Data.Tickets);
        Assert.True(app.Host.Node("mpHistoryTab_Ticket_Object").ActiveInHierarchy);

        // Reopened, the form is empty again; Enter saves (and here refuses).
        app.Host.Press("Btn_Open_TicketEntry()");
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal("", Field(app, i).Input!.Text));
        app.Host.Key(InputKey.Enter);
        Assert.Equal(HandTicket.NoGameText, Message(app));
        Assert.True(Entry.IsOpen);
    }
}
