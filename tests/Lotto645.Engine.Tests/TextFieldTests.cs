/*
 * Drives one input field in a headless scene and compares its text, caret and selection with a
 * short notation. Edit sets the text and focuses the field by a tap, Press turns a string of words
 * into key events, and Shown renders the outcome. Edit has to come before Press, because it checks
 * that the field has the focus the keys go to. The clipboard is a fake registered while the scene
 * is built, so tests can read it and preset it.
 */
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Engine.Tests;

/// <summary>
/// Editing a text field with the keyboard, through Game.Keys: the caret, the selection, the clipboard, and the
/// limits by characters and by the width of the box. Results are written with the caret as '|' and, when text
/// is selected, the selection's other end as '^'.
/// </summary>
public sealed class TextFieldTests : IDisposable
{
    private readonly TestScene _scene;
    private readonly FakeClipboard _clipboard = new();
    private readonly Node _box;
    private InputField Field => _box.Input!;

    public TextFieldTests()
    {
        // The build callback has to run inside the TestScene constructor, because box is read
        // straight after it.
        Node box = null!;
        _scene = new TestScene(s =>
        {
            s.Canvas.Game!.Platform.With<Lotto645.Engine.Platform.IClipboard>(_clipboard);
            box = TestScene.Box(s.Canvas, "Name", 100, 100, 400, 100);
            box.Input = new InputField { FontSize = 40 };
        });
        _box = box;
    }

    public void Dispose() => _scene.Dispose();

    private HeadlessHost Host => _scene.Host;

    private void Edit(string start)
    {
        // The expected strings count from a caret at the end of the text after the tap; the row
        // with no keys, "abc" to "abc|", pins that.
        Field.Text = start;
        Host.Tap(_box);
        Assert.Same(Field, _scene.Game.Input.Focused);
    }

    // Keys as words: L R H E (Left, Right, Home, End), S+ for Shift, C+ for Ctrl, BS, DEL, and t:text typed.
    private void Press(string keys)
    {
        foreach (var word in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.StartsWith("t:", StringComparison.Ordinal))
            {
                // Words are split at spaces, so a typed space has to be written as an underscore:
                // "t:_" types one space.
                Host.TypeKeys(word[2..].Replace('_', ' '));
                continue;
            }
            var mods = KeyModifiers.None;
            string k = word;
            // Strips one modifier per round, so prefixes can be stacked. "S+L" gives Shift and
            // leaves "L"; a prefix letter other than S counts as Ctrl. The length check keeps at
            // least one character as the key's name.
            while (k.Length > 2 && k[1] == '+')
            {
                mods |= k[0] == 'S' ? KeyModifiers.Shift : KeyModifiers.Ctrl;
                k = k[2..];
            }
            // Names outside this table, such as the A, C, X and V of the clipboard keys, must
            // match an InputKey member, or Enum.Parse throws and the test fails.
            var key = k switch
            {
                "L" => InputKey.Left, "R" => InputKey.Right, "H" => InputKey.Home, "E" => InputKey.End,
                "BS" => InputKey.Backspace, "DEL" => InputKey.Delete,
                _ => Enum.Parse<InputKey>(k),
            };
            Host.Key(key, mods);
        }
    }

    private string Shown()
    {
        var f = Field;
        var marks = new List<(int At, char Mark)> { (f.CaretPosition, '|') };
        if (f.HasSelection) marks.Add((f.SelectionAnchor, '^'));
        var s = f.Text;
        // Marks go in from the highest position down, so that the first one does not shift the
        // place of the second. With "abc", the caret at 0 and the anchor at 2, '^' gives "ab^c"
        // and then '|' gives "|ab^c".
        foreach (var (at, mark) in marks.OrderByDescending(m => m.At)) s = s.Insert(at, mark.ToString());
        return s;
    }

    /// <summary>
    /// Left or Right without Shift on a selection goes to that end of it and no further. After "S+L
    /// S+L" on "abc" the caret is at 1 and the anchor at 3, and R lands on 3, not 2. Shift moves
    /// the caret alone, so "H S+R S+R S+L" leaves the anchor at 0 and the caret at 1. Moves and
    /// deletions past either end do nothing.
    /// </summary>
    [Theory]
    [InlineData("abc", "", "abc|")]
    [InlineData("abc", "L L", "a|bc")]
    [InlineData("abc", "H t:X", "X|abc")]
    [InlineData("abc", "L L t:_", "a |bc")]
    [InlineData("abc", "H R R R R", "abc|")]
    [InlineData("abc", "L S+L S+L", "|ab^c")]
    [InlineData("abc", "S+H BS", "|")]
    [InlineData("abc", "C+A t:Z", "Z|")]
    [InlineData("abc", "L L DEL", "a|c")]
    [InlineData("abc", "H DEL DEL DEL DEL", "|")]
    [InlineData("ab", "H BS", "|ab")]
    [InlineData("abc", "S+L L", "ab|c")]
    [InlineData("abc", "S+L S+L R", "abc|")]
    [InlineData("abcd", "H R S+R S+R BS", "a|d")]
    [InlineData("abcd", "H R S+E DEL", "a|")]
    [InlineData("abcd", "H S+R S+R S+L", "^a|bcd")]
    [InlineData("한글", "L t:가", "한가|글")]
    [InlineData("한글", "C+A C+L", "|한글")]
    [InlineData("abc", "E S+E", "abc|")]
    public void Keys_move_the_caret_select_and_edit(string start, string keys, string shown)
    {
        Edit(start);
        Press(keys);
        Assert.Equal(shown, Shown());
    }

    [Fact]
    public void The_character_limit_lets_in_what_fits_of_what_is_typed_at_the_caret()
    {
        Field.CharacterLimit = 5;
        Edit("abc");
        // Three of the five places are taken, so X and Y go in at the start and Z is dropped; the
        // text behind the caret is not pushed out.
        Press("H t:XYZ");
        Assert.Equal("XY|abc", Shown());
        // The field is full, but the selected "a" is removed first, which frees the one place that
        // Q needs.
        Press("S+R t:Q");
        Assert.Equal("XYQ|bc", Shown()); // typing over a selection
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_platform_clipboard()
    {
        Edit("hello world");
        Press("C+C");
        Assert.Equal(0, _clipboard.Writes); // nothing selected, nothing copied
        Press("C+A C+C");
        Assert.Equal("hello world", _clipboard.Text);
        Assert.Equal("hello world", Field.Text);

        // End drops the selection left by Ctrl+A, and five steps back then select "world" without
        // the space before it.
        Press("E S+L S+L S+L S+L S+L C+X");
        Assert.Equal("world", _clipboard.Text);
        Assert.Equal("hello |", Shown());

        // The pair \r\n must give one space, not two; the tab gives the other.
        _clipboard.Text = "홍길\r\n동\t";
        Press("H C+V");
        Assert.Equal("홍길 동 |hello ", Shown()); // line breaks and tabs become spaces

        _clipboard.Text = "X";
        Press("C+A C+V");
        Assert.Equal("X|", Shown());

        Field.CharacterLimit = 4;
        _clipboard.Text = "123456";
        Press("C+A C+V");
        Assert.Equal("1234|", Shown());
    }

    [Fact]
    public void A_field_kept_to_its_box_takes_no_more_than_fits_between_its_paddings()
    {
        var measure = new FakeTextMeasure();
        // The padding grows with the font size and is taken off on both sides. The sums hold only
        // while the field measures text as FakeTextMeasure does.
        float room = _box.Rect.Size.X - 2 * InputField.PaddingPerFontSize * Field.FontSize;
        // Bounds the text from both sides: it must fit, and one more Hangul letter must not. The
        // second check catches a field that refuses too early or takes nothing.
        void AssertFull(string what)
        {
            Assert.True(measure.Width(Field.Text, Field.FontSize) <= room, $"{what}: '{Field.Text}' is wider than the box");
            Assert.True(measure.Width(Field.Text + "가", Field.FontSize) > room, $"{what}: '{Field.Text}' stopped short");
        }

        string twenty = string.Concat(Enumerable.Repeat("가나다라마", 4));
        // Without the width limit the box overflows.
        Edit("");
        Press("t:" + twenty);
        Assert.Equal(twenty, Field.Text);
        Assert.True(measure.Width(Field.Text, Field.FontSize) > room);

        Field.LimitToWidth = true;
        Field.Text = "";
        // Letters typed after the box is full must be refused without touching those already in,
        // so the text stays a prefix of what was typed.
        foreach (char c in twenty) Press("t:" + c);
        AssertFull("typed");
        Assert.Equal(Field.Text, twenty[..Field.Text.Length]);

        Field.Text = "";
        _clipboard.Text = twenty;
        Press("C+V");
        AssertFull("pasted");

        Field.Text = twenty; // set from code: cut at the end
        AssertFull("set");
        Assert.StartsWith(Field.Text, twenty);

        // A wider box takes more; narrow letters more than Hangul.
        int hangul = Field.Text.Length;
        // The limit follows the box's present width. The text has to be set again after the
        // change, because the last assignment already dropped the letters that did not fit.
        _box.Rect.SizeDelta = new System.Numerics.Vector2(800, 100);
        Field.Text = twenty;
        Assert.True(Field.Text.Length > hangul);
        Field.Text = new string('a', 60);
        Assert.True(Field.Text.Length > twenty.Length && Field.Text.Length < 60, $"{Field.Text.Length} letters");
    }

    [Fact]
    public void A_caret_move_changes_the_picture()
    {
        Edit("abc");
        // Left changes no text, so the stamp must take in the caret's position as well; one built
        // from the text alone would stay equal here.
        ulong before = _scene.Game.Stamp;
        Press("L");
        Assert.NotEqual(before, _scene.Game.Stamp);
    }
}
