using System.Numerics;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Engine.Tests;

/// <summary>
/// The keyboard focus on a small scene, driven by keys through Game.Keys as the window feeds them: the order of
/// Tab, the arrows, pressing with Enter and Space, the paging keys, what a pop-up does to the focus, and what is
/// left over for the behaviours.
/// </summary>
public sealed class FocusTests : IDisposable
{
    private readonly TestScene _scene;
    private Node _popup = null!;
    private ScrollView _list = null!;
    private InputField _field = null!;
    private readonly List<string> _edits = new();
    private readonly Heard _screenHears = new("screen"), _topHears = new("top");

    public FocusTests()
    {
        _scene = new TestScene(s =>
        {
            var c = s.Canvas;
            TestScene.Box(c, "Background", 0, 0, 1080, 1920);
            c.AddBehaviour(_screenHears);
            // One row, though its tops differ a little; drawn out of reading order.
            s.Button(c, "C", 700, 100, 200, 100);
            s.Button(c, "A", 100, 110, 200, 100);
            s.Button(c, "B", 400, 90, 200, 100);
            s.Button(c, "D", 100, 400, 300, 100);
            var field = TestScene.Box(c, "Field", 500, 405, 400, 100);
            field.Input = _field = new InputField { OnEndEdit = _edits.Add };
            s.Button(c, "Off", 100, 700, 200, 100).Button!.Interactable = false;
            TestScene.Box(c, "Caption", 400, 700, 300, 100, image: false).Label = new Label { Text = "글" };
            s.Button(c, "Hidden", 800, 700, 200, 100).SetActive(false);
            var (_, list, content) = TestScene.Scroll(c, "List", 100, 1000, 400, 400, 1200);
            for (int i = 0; i < 6; i++) s.Button(content, $"R{i}", 0, 200 * i, 400, 200);
            _list = list;
            s.Button(c, "E", 600, 1000, 300, 100);
            s.Button(c, "Bottom", 100, 1600, 300, 100);
            _popup = new Node("Popup", c);
            _popup.Rect.Stretch();
            TestScene.Box(_popup, "Dim", 0, 0, 1080, 1920);
            s.Button(_popup, "P1", 200, 800, 300, 100);
            s.Button(_popup, "P2", 600, 800, 300, 100);
            _popup.AddBehaviour(_topHears);
            _popup.SetActive(false);
        });
    }

    public void Dispose() => _scene.Dispose();

    private HeadlessHost Host => _scene.Host;
    private FocusController Focus => _scene.Game.Focus;
    private string? Focused => Focus.Current?.Name;

    private List<string> TabNames(int presses, KeyModifiers modifiers = KeyModifiers.None)
    {
        var seen = new List<string>();
        for (int i = 0; i < presses; i++)
        {
            Host.Key(InputKey.Tab, modifiers);
            seen.Add(Focused ?? "-");
        }
        return seen;
    }

    private static readonly string[] ReadingOrder = { "A", "B", "C", "D", "Field", "R0", "R1", "R2", "R3", "R4", "R5", "E", "Bottom" };

    [Fact]
    public void Tab_goes_through_the_usable_widgets_in_reading_order_a_list_where_it_stands_and_round_again()
    {
        Assert.Equal(ReadingOrder.Append("A"), TabNames(ReadingOrder.Length + 1));
        Assert.True(Focus.Visible);
    }

    [Fact]
    public void Shift_Tab_goes_the_other_way()
    {
        Assert.Equal(ReadingOrder.Reverse().Append("Bottom"), TabNames(ReadingOrder.Length + 1, KeyModifiers.Shift));
    }

    [Fact]
    public void A_row_out_of_its_lists_view_is_scrolled_in_when_the_focus_comes_to_it()
    {
        TabNames(Array.IndexOf(ReadingOrder, "R4") + 1);
        Assert.Equal("R4", Focused);
        var row = Focus.Current!.Rect.ScreenRect;
        var view = _list.Node!.Rect.ScreenRect;
        Assert.True(row.Y >= view.Y && row.YMax <= view.YMax, $"R4 at {row} lies outside the list's view {view}");
        // A tap at its centre reaches it now.
        Assert.Same(Focus.Current, Host.HitAt(HeadlessHost.Centre(Focus.Current)).Button?.Node);
    }

    [Fact]
    public void A_pop_up_keeps_the_focus_to_itself_and_gives_it_back_when_it_closes()
    {
        TabNames(4);
        Assert.Equal("D", Focused);
        _popup.SetActive(true);
        _scene.Frame();
        Assert.Null(Focused); // what lies below the dim cannot be reached
        Assert.Equal(new[] { "P1", "P2", "P1" }, TabNames(3));

        _popup.SetActive(false);
        _scene.Frame();
        Assert.Equal("D", Focused);
        Assert.True(Focus.Visible);

        // Opened again, the pop-up's own focus comes back with it.
        _popup.SetActive(true);
        _scene.Frame();
        Assert.Equal("P1", Focused);
    }

    [Theory]
    [InlineData(InputKey.Enter)]
    [InlineData(InputKey.Space)]
    public void Enter_and_Space_press_the_widget_in_focus_through_its_click(InputKey key)
    {
        TabNames(2);
        Host.Key(key);
        Assert.Equal(new[] { "B" }, _scene.Clicks);
        // A row scrolled out of view is brought in and pressed.
        TabNames(Array.IndexOf(ReadingOrder, "R5") - 1);
        Host.Key(key);
        Assert.Equal(new[] { "B", "R5" }, _scene.Clicks);
        // Under a pop-up nothing is pressed by keys that cannot reach it.
        _popup.SetActive(true);
        _scene.Frame();
        Host.Key(InputKey.Tab);
        Host.Key(key);
        Assert.Equal(new[] { "B", "R5", "P1" }, _scene.Clicks);
    }

    [Fact]
    public void Tab_onto_a_field_starts_its_edit_and_Tab_away_ends_it()
    {
        TabNames(5);
        Assert.Same(_field, _scene.Game.Input.Focused);
        Host.TypeKeys("ab c");
        Assert.Equal("ab c", _field.Text); // the space typed, not pressed
        Assert.Empty(_scene.Clicks);
        Host.Key(InputKey.Tab);
        Assert.Equal("R0", Focused);
        Assert.Null(_scene.Game.Input.Focused);
        Assert.Equal(new[] { "ab c" }, _edits);
    }

    [Fact]
    public void A_tap_moves_the_focus_without_its_ring_and_Tab_goes_on_from_there()
    {
        Host.Tap(Host.Node("D"));
        Assert.Equal(new[] { "D" }, _scene.Clicks);
        Assert.Equal("D", Focused);
        Assert.False(Focus.Visible);
        // Enter without a shown focus does not press the tapped button again; the behaviours hear it.
        Host.Key(InputKey.Enter);
        Assert.Equal(new[] { "D" }, _scene.Clicks);
        Assert.Equal(new[] { "screen:Enter" }, _screenHears.Keys);
        Host.Key(InputKey.Tab);
        Assert.Equal("Field", Focused);
        Assert.True(Focus.Visible);
        // A tap on nothing usable takes the focus away.
        Host.Tap(new Vector2(1000, 1800));
        Assert.Null(Focused);
    }

    // The 45 numbers of a picker, seven to a row, and where the arrows take the focus from one of them.
    [Theory]
    [InlineData(1, "Right", 2)]
    [InlineData(7, "Right", 7)]
    [InlineData(8, "Left", 8)]
    [InlineData(1, "Down", 8)]
    [InlineData(22, "Up Up", 8)]
    [InlineData(1, "Right Right Right Down", 11)]
    [InlineData(40, "Down", 40)]
    [InlineData(38, "Down", 45)]
    [InlineData(45, "Right", 45)]
    [InlineData(45, "Up", 38)]
    [InlineData(44, "Down", 44)]
    [InlineData(36, "Down Right Right Right", 45)]
    [InlineData(14, "Right Down", 21)]
    public void Arrows_move_to_the_nearest_number_that_way(int from, string arrows, int to)
    {
        using var grid = new TestScene(s =>
        {
            for (int n = 1; n <= 45; n++)
                s.Button(s.Canvas, $"N{n}", 60 + (n - 1) % 7 * 140, 300 + (n - 1) / 7 * 140, 120, 120);
        });
        grid.Game.Focus.Set(grid.Host.Node($"N{from}"), true);
        foreach (var arrow in arrows.Split(' ')) grid.Host.Key(Enum.Parse<InputKey>(arrow));
        Assert.Equal($"N{to}", grid.Game.Focus.Current?.Name);
    }

    [Fact]
    public void An_arrow_without_a_focus_starts_at_the_first_widget_and_stays_out_from_under_a_pop_up()
    {
        Host.Key(InputKey.Down);
        Assert.Equal("A", Focused);
        Host.Keys(InputKey.Down, InputKey.Right);
        Assert.Equal("Field", Focused);
        Host.Key(InputKey.Tab); // into the list
        Host.Keys(InputKey.Down, InputKey.Down, InputKey.Down);
        Assert.Equal("R3", Focused); // on down the list, out of its view
        _popup.SetActive(true);
        _scene.Frame();
        Host.Key(InputKey.Up);
        Assert.Equal("P1", Focused);
        Host.Key(InputKey.Right);
        Assert.Equal("P2", Focused);
    }

    [Fact]
    public void The_paging_keys_scroll_the_list_under_the_pointer_else_the_one_in_focus()
    {
        float Offset() => _list.Content.Rect.AnchoredPosition.Y;
        Host.Hover(HeadlessHost.Centre(_list.Node!));
        Host.Key(InputKey.PageDown);
        Assert.Equal(400 * 0.9f, Offset(), 3);
        Host.Key(InputKey.End);
        Assert.Equal(_list.MaxOffset, Offset(), 3);
        Host.Key(InputKey.PageUp);
        Assert.Equal(_list.MaxOffset - 400 * 0.9f, Offset(), 3);
        Host.Key(InputKey.Home);
        Assert.Equal(0, Offset(), 3);

        // Pointer away from any list, focus in it.
        Host.Hover(new Vector2(1000, 50));
        Host.Key(InputKey.PageDown);
        Assert.Equal(0, Offset(), 3);
        Assert.Equal(new[] { "screen:PageDown" }, _screenHears.Keys); // no list to scroll: the behaviours hear it
        Focus.Set(Host.Node("R1"), true);
        Host.Key(InputKey.End);
        Assert.Equal(_list.MaxOffset, Offset(), 3);
    }

    [Fact]
    public void Keys_that_neither_field_nor_focus_use_reach_the_behaviours_topmost_first()
    {
        Host.Key(InputKey.D4, KeyModifiers.Ctrl);
        Host.Key(InputKey.Tab); // used by the focus
        Host.Key(InputKey.Q, KeyModifiers.Ctrl);
        Assert.Equal(new[] { "screen:Ctrl+4", "screen:Ctrl+Q" }, _screenHears.Keys);

        _popup.SetActive(true);
        _scene.Frame();
        _topHears.Takes = e => e.Ctrl;
        Host.Key(InputKey.D2, KeyModifiers.Ctrl);
        Host.Key(InputKey.Backspace); // the top one lets it go on
        Assert.Equal(new[] { "top:Ctrl+2" }, _topHears.Keys);
        Assert.Equal(new[] { "screen:Ctrl+4", "screen:Ctrl+Q", "screen:Backspace" }, _screenHears.Keys);

        // Typing with no field in edit is text for the behaviours; with a field in edit it is the field's.
        Host.TypeKeys("3 11");
        Assert.Equal(new[] { "3", " ", "1", "1" }, _topHears.Texts);
        _popup.SetActive(false);
        _scene.Frame();
        Host.Tap(Host.Node("Field"));
        int heard = _screenHears.Keys.Count;
        Host.TypeKeys("xy");
        Host.Key(InputKey.C, KeyModifiers.Ctrl);
        Assert.Equal("xy", _field.Text);
        Assert.Empty(_screenHears.Texts);
        Assert.Equal(heard, _screenHears.Keys.Count);
    }

    [Fact]
    public void The_focus_ring_changes_the_picture_once_and_then_the_game_rests()
    {
        var game = _scene.Game;
        _scene.Frame();
        ulong before = game.Stamp;
        Host.Key(InputKey.Tab);
        Assert.NotEqual(before, game.Stamp);
        ulong ring = game.Stamp;
        Host.Step();
        Assert.Equal(ring, game.Stamp);
        Assert.Equal(double.PositiveInfinity, game.NextFrameIn());
    }

    /// <summary>Records what keys and text reach it; takes what <see cref="Takes"/> says, else everything.</summary>
    private sealed class Heard(string name) : Behaviour
    {
        public readonly List<string> Keys = new();
        public readonly List<string> Texts = new();
        public Func<KeyEvent, bool> Takes { get; set; } = _ => true;

        public override bool OnKey(KeyEvent key)
        {
            if (!Takes(key)) return false;
            Keys.Add($"{name}:{key}");
            return true;
        }

        public override bool OnText(string text)
        {
            Texts.Add(text);
            return true;
        }
    }
}
