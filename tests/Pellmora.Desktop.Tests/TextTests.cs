/*
 * Checks how marked-up text becomes styled runs and how those runs become placed letters. Text
 * goes through RichTextParser first, and TextLayout then places the runs with a made-up font whose
 * widths can be reckoned in the head. Show and Lines turn the results into short strings, so the
 * expected values can be read in the test rows.
 */
using Pellmora.Desktop.Text;
using Pellmora.Engine;

namespace Pellmora.Desktop.Tests;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Writes each run as its colour in brackets, a star for bold, an x with the scale if it is not
    /// 1, then the text. Alpha is left out, so it has a test of its own.
    /// </summary>
    private static string Show(List<StyledRun> runs) => string.Join("|", runs.Select(r =>
        (r.Color is { } c ? FormattableString.Invariant($"[{(int)MathF.Round(c.R * 255)},{(int)MathF.Round(c.G * 255)},{(int)MathF.Round(c.B * 255)}]") : "") +
        (r.Bold ? "*" : "") + (r.SizeScale != 1 ? $"x{r.SizeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : "") + r.Text));

    /// <summary>
    /// With a base size of 10, size 20 gives a scale of 2 and 50% gives 0.5. Closing a nested
    /// colour brings back the outer one. The italic and sprite tags are dropped, while unknown tags
    /// and bad values stay as text; a closing tag with nothing to close vanishes.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <color=#ff0000>red</color> b", "a |[255,0,0]red| b")]
    [InlineData("<color=red>R</color><color=#00ff0080>G</color>", "[255,0,0]R|[0,255,0]G")]
    [InlineData("<color=#0000ff>x<color=red>y</color>z</color>", "[0,0,255]x|[255,0,0]y|[0,0,255]z")]
    [InlineData("<COLOR=\"#FFFFFF\">w</COLOR>", "[255,255,255]w")]
    [InlineData("<b>bold</b> thin", "*bold| thin")]
    [InlineData("<size=20>big</size>", "x2big")]
    [InlineData("<size=50%>small</size>", "x0.5small")]
    [InlineData("<i>lean</i>", "lean")]
    [InlineData("<sprite=0>hint", "hint")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<color=nope>x</color>", "<color=nope>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<unknown>tag", "<unknown>tag")]
    [InlineData("</color>stray", "stray")]
    [InlineData("<color=red>unclosed", "[255,0,0]unclosed")]
    [InlineData("", "")]
    public void Tags_become_styled_runs_and_anything_else_stays_text(string input, string expected)
    {
        Assert.Equal(expected, Show(RichTextParser.Parse(input, baseSize: 10)));
    }

    [Fact]
    public void A_colour_with_alpha_keeps_it()
    {
        // The last two of eight digits are the alpha: 0x80 is 128, so 128 / 255.
        var run = Assert.Single(RichTextParser.Parse("<color=#11223380>x</color>"));
        Assert.Equal(0x80 / 255f, run.Color!.Value.A, 3);
    }
}

public sealed class TextLayoutTests
{
    /// <summary>Every glyph is as wide as the size (bold ones half again), the baseline at 0.8 of the line.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(int codepoint, bool bold, float size) => bold ? size * 1.5f : size;
        public float AscentRatio => 0.8f;
    }

    private static readonly Monospace Metrics = new();

    /// <summary>
    /// Parses with the same size it lays out with, so untagged text has a scale of 1 and each
    /// letter is 10 wide by default.
    /// </summary>
    private static List<PlacedGlyph> Lay(string text, float width, float height = 100, TextAlign align = TextAlign.UpperLeft, bool wrap = true, float size = 10) =>
        TextLayout.Layout(RichTextParser.Parse(text, size), size, width, height, align, wrap, Metrics);

    /// <summary>
    /// Letters with the same height on the page form a line. Spaces give no glyphs, and so an empty
    /// line leaves no entry.
    /// </summary>
    private static List<string> Lines(List<PlacedGlyph> glyphs) =>
        glyphs.GroupBy(g => MathF.Round(g.Y, 2)).OrderBy(g => g.Key).Select(g => string.Concat(g.Select(x => char.ConvertFromUtf32(x.Codepoint)))).ToList();

    /// <summary>
    /// "one two" is 7 x 10 = 70 wide: it fits in 75 but not in 55. A word of 80 in a box of 30
    /// breaks after every third letter.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000, new[] { "onetwothree" })]
    [InlineData("one two three", 75, new[] { "onetwo", "three" })]
    [InlineData("one two three", 55, new[] { "one", "two", "three" })]
    [InlineData("abcdefgh", 30, new[] { "abc", "def", "gh" })]
    [InlineData("a\nb\n\nc", 1000, new[] { "a", "b", "c" })]
    public void Words_wrap_at_the_box_edge_and_long_words_break_between_letters(string text, float width, string[] lines)
    {
        Assert.Equal(lines, Lines(Lay(text, width)));
    }

    [Fact]
    public void Without_wrapping_a_line_overflows_the_box()
    {
        Assert.Equal(new[] { "onetwothree" }, Lines(Lay("one two three", 45, wrap: false)));
    }

    /// <summary>
    /// The free space is 70 across and 90 down: none of it goes before the text at the upper left,
    /// half when centred, the whole when right or low.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 0, 0)]
    [InlineData(TextAlign.UpperCenter, 35, 0)]
    [InlineData(TextAlign.UpperRight, 70, 0)]
    [InlineData(TextAlign.MiddleCenter, 35, 45)]
    [InlineData(TextAlign.LowerRight, 70, 90)]
    public void A_line_is_placed_by_the_alignment(TextAlign align, float x, float y)
    {
        // "abc" is 30 wide and 10 tall in a 100 x 100 box.
        var g = Lay("abc", 100, 100, align);
        Assert.Equal(x, g[0].X, 3);
        Assert.Equal(y, g[0].Y, 3);
    }

    [Fact]
    public void Each_line_is_aligned_on_its_own_and_trailing_spaces_do_not_count()
    {
        var g = Lay("aaaa bb", 45, 100, TextAlign.UpperRight);
        var second = g.Where(p => p.Codepoint == 'b').ToList();
        // "aaaa" is 40 wide. Counting the space after it would make 50 and push the line out of
        // the box to -5.
        Assert.Equal(45 - 40, g[0].X, 3);
        Assert.Equal(45 - 20, second[0].X, 3);
        Assert.Equal(10 * TextLayout.LineSpacing, second[0].Y, 3);
    }

    [Fact]
    public void Runs_keep_their_colours_and_bold_letters_are_wider()
    {
        var g = Lay("a<b>b</b><color=red>c</color>", 1000);
        // The bold b is 15 wide, so c starts at 10 + 15 = 25. A letter outside any colour tag has
        // a null colour.
        Assert.Equal(new[] { 0f, 10f, 25f }, g.Select(p => p.X));
        Assert.True(g[1].Bold);
        Assert.Equal(Color.Red, g[2].Color);
        Assert.Null(g[0].Color);
    }

    [Fact]
    public void Larger_letters_share_the_baseline_of_the_line()
    {
        // The baseline is at 0.8 x 20 = 16. The small letter rises 8 above it, so its top is at 8,
        // while the large one starts at 0.
        var g = Lay("a<size=20>B</size>", 1000);
        // The baseline sits at 0.8 of the tallest size on the line.
        Assert.Equal(16 - 8, g[0].Y, 3);
        Assert.Equal(0, g[1].Y, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(float.NaN)]
    public void A_size_that_is_not_positive_lays_out_nothing(float size)
    {
        // The text is parsed with the default size, so the bad size reaches the layout alone. NaN
        // counts as not positive.
        Assert.Empty(TextLayout.Layout(RichTextParser.Parse("abc"), size, 100, 100, TextAlign.UpperLeft, true, Metrics));
    }
}
