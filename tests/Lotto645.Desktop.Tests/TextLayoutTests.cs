using Lotto645.Desktop.Rendering;
using Lotto645.Engine.Scene;

namespace Lotto645.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every glyph is 10 pixels wide, a space 5, so widths can be worked out by hand.
    private static float Advance(int cp) => cp == ' ' ? 5 : 10;

    private static string Lines(string text, float width, bool wrap) =>
        string.Join("|", TextLayout.Layout(text, Advance, width, wrap).Select(l => string.Concat(l.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)))));

    [Theory]
    [InlineData("추첨기", 100, true, "추첨기")]
    [InlineData("오늘의 번호를 확인하세요", 1000, true, "오늘의 번호를 확인하세요")]
    [InlineData("오늘의 번호를 확인하세요", 10, false, "오늘의 번호를 확인하세요")]   // no wrapping: one line however narrow
    [InlineData("첫 줄\n둘째 줄", 1000, false, "첫 줄|둘째 줄")]                   // a line break always breaks
    [InlineData("a\n\nb", 1000, true, "a||b")]                                  // an empty line stays
    [InlineData("오늘의 번호를 확인하세요", 75, true, "오늘의 번호를|확인하세요")]     // breaks at the space that fits
    [InlineData("aaa bbb ccc", 75, true, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 64, true, "aaa|bbb|ccc")]
    [InlineData("가나다라마바사", 35, true, "가나다|라마바|사")]                   // one long word breaks between characters
    [InlineData("ab 가나다라마바사", 50, true, "ab|가나다라마|바사")]
    [InlineData("a  b", 20, true, "a|b")]                                       // spaces at the break disappear
    [InlineData("", 100, true, "")]
    public void Text_breaks_at_line_ends_spaces_and_then_characters(string text, float width, bool wrap, string expected) =>
        Assert.Equal(expected, Lines(text, width, wrap));

    // Each case: text, width, lines. Words that fit a line are never cut, Korean ones included (between 어절, as
    // Korean is set); only a word wider than any line breaks inside, a web address where addresses part.
    [Theory]
    [InlineData("당첨 번호를 확인하려면 아래 주소를 여세요", 120, "당첨 번호를 확인하려면|아래 주소를 여세요")]
    [InlineData("서울특별시 강남구 테헤란로 152 강남파이낸스센터 1층", 150, "서울특별시 강남구 테헤란로|152 강남파이낸스센터 1층")]
    [InlineData("[ 06, 07, 19, 30, 32, 41]\n[ 01, 03, 04, 08, 25, 27]", 200, "[ 06, 07, 19, 30, 32,|41]|[ 01, 03, 04, 08, 25,|27]")]
    [InlineData("https://play.google.com/store/apps/details?id=com.kelp.lotto645", 300,
        "https://play.google.com/store|/apps/details?id=com.kelp|.lotto645")]
    [InlineData("https://play.google.com/store/apps/details?id=com.kelp.lotto645", 640,
        "https://play.google.com/store/apps/details?id=com.kelp.lotto645")]
    [InlineData("주소: https://example.com/a/b", 200, "주소:|https://example.com|/a/b")]
    [InlineData("https://abcdefghij.kr", 100, "https://|abcdefghij|.kr")]                      // after "//", never inside it
    [InlineData("https://play.google.com/store/apps/details?id=com.kelp.lotto645", 450,
        "https://play.google.com/store/apps/details|?id=com.kelp.lotto645")]                   // between its parts first
    [InlineData("https://lotto.kr/?a=1&b=2", 130, "https://|lotto.kr|/?a=1&b=2")]
    [InlineData("https://lotto.kr/?a=1&b=2", 100, "https://|lotto.kr|/?a=1&b=2")]
    [InlineData("www.example-site.co.kr", 100, "www|.example|-site.co|.kr")]                    // no parts: the lesser places
    [InlineData("ab/cdefghijklmno", 100, "ab|/cdefghijk|lmno")]
    public void Lines_break_between_words_and_a_word_too_wide_for_a_line_where_an_address_parts(string text, float width, string expected)
    {
        var lines = TextLayout.Layout(text, Advance, width, wrap: true);
        Assert.Equal(expected, string.Join("|", lines.Select(l => string.Concat(l.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))))));
        Assert.All(lines, l => Assert.True(l.Width <= width, $"a line of {l.Width} in {width}"));
        // Put back together, the lines hold the words as written: every word narrower than the line stays whole on one.
        foreach (string paragraph in text.Split('\n'))
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => w.Length * 10 <= width))
                Assert.Contains(lines, l => string.Concat(l.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))).Split(' ').Contains(word));
    }

    // Each case: text, width, lines with a centred one marked by "^"; paragraphs indented by 4 or more are centred.
    [Theory]
    [InlineData("      ◈ 총운 ◈\n\n좋은 날.\n 다음 문장.", 1000, "^◈ 총운 ◈||좋은 날.|다음 문장.")]
    [InlineData("   짧은 들여쓰기", 1000, "짧은 들여쓰기")]                          // under four spaces: trimmed, not centred
    [InlineData("        aaa bbb ccc", 64, "^aaa|^bbb|^ccc")]                     // a centred paragraph's wrapped lines stay centred
    [InlineData("    ", 1000, "")]
    public void Indented_paragraphs_lay_out_trimmed_and_centred_when_asked(string text, float width, string expected)
    {
        var lines = TextLayout.Layout(text, Advance, width, wrap: true, centreIndentedFrom: 4);
        Assert.Equal(expected, string.Join("|", lines.Select(l => (l.Centred ? "^" : "") + string.Concat(l.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))))));
        Assert.All(lines.Where(l => l.Glyphs.Count > 0), l => Assert.Equal(0, l.Glyphs[0].X));
        // Without the option the text lays out as written.
        Assert.StartsWith(" ", string.Concat(TextLayout.Layout(text, Advance, width, wrap: true)[0].Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
    }

    [Fact]
    public void Glyphs_are_placed_from_the_left_and_trailing_spaces_do_not_widen_a_line()
    {
        var lines = TextLayout.Layout("ab cd ef", Advance, 50, wrap: true);
        Assert.Equal(2, lines.Count);
        Assert.Equal(new float[] { 0, 10, 20, 25, 35 }, lines[0].Glyphs.Select(g => g.X));
        Assert.Equal(45, lines[0].Width);
        Assert.Equal(20, lines[1].Width);
        Assert.Equal(0, lines[1].Glyphs[0].X);
    }

    [Fact]
    public void Colour_markup_colours_its_glyphs_and_is_not_drawn()
    {
        var lines = TextLayout.Layout("<color=#FF0000>1등</color> 당첨", Advance, 1000, wrap: false);
        var glyphs = lines.Single().Glyphs;
        Assert.Equal("1등 당첨", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.Equal(new Color(255, 0, 0), glyphs[0].Color);
        Assert.Equal(new Color(255, 0, 0), glyphs[1].Color);
        Assert.All(glyphs.Skip(2), g => Assert.Null(g.Color));
    }

    [Theory]
    [InlineData("가나다라마바사아자차카타파하", 50, 2, "가나다라마|바사아자…")]   // the last kept line makes room for the ellipsis
    [InlineData("aaa bbb ccc ddd", 75, 1, "aaa bbb…")]                         // just fits beside the ellipsis
    [InlineData("aaa bbb ccc ddd", 70, 1, "aaa bb…")]
    [InlineData("가나다라마바사", 50, 2, "가나다라마|바사")]                     // fits: nothing cut
    [InlineData("가나다", 50, 0, "가나다")]                                     // no limit
    public void A_text_longer_than_its_lines_ends_with_an_ellipsis_within_the_width(string text, float width, int maxLines, string expected)
    {
        var lines = TextLayout.Clip(TextLayout.Layout(text, Advance, width, wrap: true), maxLines, width, Advance);
        Assert.Equal(expected, string.Join("|", lines.Select(l => string.Concat(l.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))))));
        Assert.All(lines, l => Assert.True(l.Width <= width, $"a line of {l.Width} in {width}"));
    }

    [Fact]
    public void A_two_thousand_character_code_stays_within_two_lines_of_its_card()
    {
        string text = "https://example.com/" + new string('x', 2000);
        var lines = TextLayout.Clip(TextLayout.Layout(text, Advance, 720, wrap: true), 2, 720, Advance);
        Assert.Equal(2, lines.Count);
        Assert.Equal(TextLayout.Ellipsis, lines[^1].Glyphs[^1].Codepoint);
    }
}
