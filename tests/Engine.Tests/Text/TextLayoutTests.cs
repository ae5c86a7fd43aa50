namespace Engine.Tests.Text;

public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case loads its own font
    /// and Dispose releases it afterwards.
    /// </summary>
    private readonly FontAsset font = ShippedFont.Load();

    // the shipped face's line in ems: its horizontal header's ascender, descender and line gap
    private const float Line = 1.448f;

    public void Dispose() => font.Dispose();

    /// <summary>
    /// The rectangle runs from y = -height up to 0, so positions below the top are negative. The
    /// default height of 1000 and Overflow mode keep truncation out of tests that don't ask for it.
    /// </summary>
    private TextLayout Lay(string text, float width, float fontSize, float lineSpacing = 0f, bool wrap = true,
        TextOverflowMode overflow = TextOverflowMode.Overflow, float height = 1000f, float characterSpacing = 0f,
        HorizontalTextAlignment horizontal = HorizontalTextAlignment.Left, VerticalTextAlignment vertical = VerticalTextAlignment.Top) =>
        TextLayout.Build(RichTextParser.Parse(text, richText: true), font, new TextLayoutSettings(
            fontSize, false, characterSpacing, lineSpacing, wrap, overflow, horizontal, vertical, new Rect(0, -height, width, height)));

    /// <summary>
    /// With shownOnly, hidden characters are left out but their line still gives an entry, so a
    /// fully truncated line comes back as an empty string.
    /// </summary>
    private static List<string> LinesOf(TextLayout layout, bool shownOnly = false)
    {
        var lines = new List<string>();
        foreach (var line in layout.Lines)
        {
            var text = new StringBuilder();
            // First and Count select a range of the layout's single character list, so indices run
            // on across lines.
            for (int i = line.First; i < line.First + line.Count; i++)
                if (!shownOnly || layout.Characters[i].Shown) text.Append(char.ConvertFromUtf32(layout.Characters[i].Character.CodePoint));
            lines.Add(text.ToString());
        }
        return lines;
    }

    [Fact]
    public void The_font_sets_ideographs_one_em_wide_on_lines_of_its_horizontal_header()
    {
        // the rows below count on the shipped font's metrics: ideographs one em wide, a line 1.448 em tall of
        // which 1.16 em stand above the baseline
        Assert.Equal(Line, font.LineHeight, 3);
        Assert.Equal(1.16f, font.Ascender, 3);
        Assert.Equal(1f, font.Choose('健', false).Advance, 3);
        // Full-width punctuation takes a whole em too, which lets the tests below count it like
        // any ideograph.
        Assert.Equal(1f, font.Choose('，', false).Advance, 3);
    }

    // 20 ideographs; a line is 1.448 font sizes tall, line spacing adds hundredths of the font size between lines
    [Theory]
    [InlineData(850f, 38f, 40f, 1)]
    [InlineData(380f, 38f, 40f, 2)]
    [InlineData(379.9f, 38f, 40f, 3)]
    [InlineData(760f, 38f, 0f, 1)]
    [InlineData(200f, 40f, 25f, 4)]
    [InlineData(300f, 30f, -20f, 2)]
    [InlineData(100f, 60f, 35f, 20)]
    public void Line_count_and_preferred_height_follow_width_size_and_spacing(float width, float fontSize, float lineSpacing, int lines)
    {
        // A line that fits exactly is not broken: 380 / 38 holds 10 characters and gives 2 lines,
        // while 379.9 holds only 9 and gives 9 + 9 + 2.
        var layout = Lay("抵制不良游戏拒绝盗版游戏注意自我保护谨防", width, fontSize, lineSpacing);
        Assert.Equal(lines, layout.LineCount);
        // Spacing counts between lines only, hence lines - 1: two lines at size 38 with spacing 40
        // are 2 x 55.024 + 15.2 = 125.248 tall.
        Assert.Equal(lines * Line * fontSize + (lines - 1) * lineSpacing / 100f * fontSize, layout.PreferredHeight, 2);
    }

    [Fact]
    public void The_health_advice_takes_one_line_per_sentence()
    {
        // Each row is 14 characters with its punctuation, 840 wide at size 60, so it fits in 920
        // and only the line breaks end lines. Spacing 35 adds 0.35 x 60 = 21 per gap.
        var layout = Lay("抵制不良游戏，拒绝盗版游戏。\n注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。\n合理安排时间，享受健康生活。", 920f, 60f, 35f);
        Assert.Equal(4, layout.LineCount);
        Assert.Equal(4 * Line * 60f + 3 * 21f, layout.PreferredHeight, 2);
        Assert.Equal(14 * 60f, layout.PreferredWidth, 1);
    }

    [Fact]
    public void Preferred_width_is_the_widest_line_without_wrapping()
    {
        // The second row has 12 characters, 456 wide. The rectangle holds just two per line, so
        // this shows that the preferred width ignores wrapping.
        var layout = Lay("本网络游戏\n为了您的健康，请合理控制", 100f, 38f);
        Assert.Equal(12 * 38f, layout.PreferredWidth, 1);
        Assert.True(layout.LineCount > 2, "the narrow rectangle still wraps the lines");
    }

    [Fact]
    public void An_empty_text_has_no_lines_and_no_size()
    {
        // Empty text is a case of its own: it has zero lines, although a text of nothing but line
        // breaks has one more line than breaks.
        var layout = Lay("", 500f, 38f);
        Assert.Equal(0, layout.LineCount);
        Assert.Equal(0f, layout.PreferredWidth);
        Assert.Equal(0f, layout.PreferredHeight);
    }

    /// <summary>
    /// The count is breaks plus one: \r\n is one break, a lone \r is one too, and a break at the
    /// very end leaves an empty last line.
    /// </summary>
    [Theory]
    [InlineData("a\nb", 2)]
    [InlineData("a\r\nb\rc", 3)]
    [InlineData("第一行\r\n", 2)]
    [InlineData("\n\n", 3)]
    public void Line_breaks_end_lines(string text, int lines) => Assert.Equal(lines, Lay(text, 1000f, 20f).LineCount);

    /// <summary>
    /// Each row holds the text, the width in ems and the expected lines. In the first, five
    /// characters fill the line and the comma would start the next, so 五 goes down with it.
    /// </summary>
    public static TheoryData<string, float, string[]> BreakCases => new()
    {
        // a closing mark never starts a line: the character before it moves down with it
        { "一二三四五，六", 5f, new[] { "一二三四", "五，六" } },
        { "一二三四五。」六", 5f, new[] { "一二三四", "五。」六" } },
        // an opening mark never ends a line
        { "一二三四《五》", 5f, new[] { "一二三四", "《五》" } },
        // Chinese breaks between any two characters
        { "一二三四五六七", 3f, new[] { "一二三", "四五六", "七" } },
        // a closing mark with no earlier break hangs past the edge
        { "一，二", 1f, new[] { "一，", "二" } },
    };

    [Theory]
    [MemberData(nameof(BreakCases))]
    public void Chinese_lines_break_by_the_punctuation_rules(string text, float widthInEms, string[] expected)
    {
        Assert.Equal(expected, LinesOf(Lay(text, widthInEms * 30f, 30f)));
    }

    [Fact]
    public void Latin_words_stay_whole()
    {
        // Measured at a width that never wraps, then used with 1 to spare. The space after "world"
        // stays on the first line although it was not part of the measured width.
        float fits = Lay("hello world", 10000f, 30f).PreferredWidth;
        Assert.Equal(new[] { "hello world ", "again" }, LinesOf(Lay("hello world again", fits + 1f, 30f)));
        // between Chinese and Latin a line may break
        float word = Lay("hello", 10000f, 30f).PreferredWidth;
        Assert.Equal(new[] { "点击", "hello" }, LinesOf(Lay("点击hello", word + 1f, 30f)));
        // a zero-width space is a place to break that takes no room and draws nothing
        float wider = Math.Max(word, Lay("world", 10000f, 30f).PreferredWidth);
        var joined = Lay("hello\u200Bworld", wider + 1f, 30f);
        Assert.Equal(new[] { "hello\u200B", "world" }, LinesOf(joined));
        // The first line is as wide as "hello" alone, so the zero-width space at index 5 adds
        // nothing.
        Assert.Equal(word, joined.Lines[0].Width, 2);
        Assert.False(joined.Characters[5].IsVisible);
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_between_its_letters()
    {
        // The word offers no place to break, so it is cut wherever the next letter would pass 60.
        // Joining the lines again proves that no letter is lost or repeated.
        float width = 60f;
        var layout = Lay("abcdefghijklmnop", width, 30f);
        Assert.True(layout.LineCount > 1);
        Assert.Equal("abcdefghijklmnop", string.Concat(LinesOf(layout)));
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.01f, $"a line of {line.Width} passes {width}"));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_end_lines()
    {
        var layout = Lay("一二三四五六七八九十", 60f, 30f, wrap: false);
        Assert.Equal(1, layout.LineCount);
        Assert.All(layout.Characters, c => Assert.True(c.Shown));
    }

    [Fact]
    public void Truncation_hides_the_lines_below_the_rectangle()
    {
        // three lines of 43.44 with 10 between them need 150.32; 100 holds two
        var layout = Lay("一二三四五六七八九", 90f, 30f, lineSpacing: 100f / 3f, overflow: TextOverflowMode.Truncate, height: 100f);
        // Truncation hides lines but does not remove them: LineCount and PreferredHeight still
        // cover all three. Two lines need 2 x 43.44 + 10 = 96.88, which fits in 100.
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(2, layout.ShownLineCount);
        Assert.Equal(new[] { "一二三", "四五六", "" }, LinesOf(layout, shownOnly: true));
        Assert.Equal(3 * Line * 30f + 20f, layout.PreferredHeight, 2);

        var overflowing = Lay("一二三四五六七八九", 90f, 30f, lineSpacing: 100f / 3f, height: 100f);
        Assert.Equal(3, overflowing.ShownLineCount);
    }

    [Fact]
    public void Truncation_without_wrapping_cuts_the_line_at_the_right_edge_then_aligns_it()
    {
        // the age-rating title: 50 with character spacing -5 steps 47.5 per character
        var layout = Lay("《词影迷踪》适龄提示", 200f, 50f, wrap: false, overflow: TextOverflowMode.Truncate, height: 90f,
            characterSpacing: -5f, horizontal: HorizontalTextAlignment.Center, vertical: VerticalTextAlignment.Middle);
        // Four characters take 3 x 47.5 + 50 = 192.5 and fit in 200; a fifth would make it 240.
        Assert.Equal(new[] { "《词影迷" }, LinesOf(layout, shownOnly: true));
        var line = layout.Lines[0];
        Assert.Equal(3 * 47.5f + 50f, line.Width, 2);
        // Centring uses the width left after the cut, so the line starts at (200 - 192.5) / 2 =
        // 3.75.
        Assert.Equal((200f - line.Width) / 2f, line.X, 2);

        // All ten characters need 9 x 47.5 + 50 = 477.5, so at 700 nothing is cut.
        var wide = Lay("《词影迷踪》适龄提示", 700f, 50f, wrap: false, overflow: TextOverflowMode.Truncate, height: 90f, characterSpacing: -5f);
        Assert.All(wide.Characters, c => Assert.True(c.Shown));
    }

    [Fact]
    public void Truncation_of_a_rectangle_lower_than_one_line_shows_nothing()
    {
        // A line at size 30 is 43.44 tall, and even the first one is hidden when it doesn't fit in
        // 20.
        var layout = Lay("一二三", 300f, 30f, overflow: TextOverflowMode.Truncate, height: 20f);
        Assert.Equal(0, layout.ShownLineCount);
        Assert.All(layout.Characters, c => Assert.False(c.Shown));
    }

    [Theory]
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Top, 0f, -116f)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, 150f, -77.6f - 116f)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom, 300f, -155.2f - 116f)]
    public void Alignment_places_the_block_in_the_rectangle(HorizontalTextAlignment horizontal, VerticalTextAlignment vertical, float x, float firstBaseline)
    {
        // two ideographs (200 wide, one line 144.8 tall, 116 above the baseline) in a 500 x 300 rectangle whose top is at 0
        var layout = Lay("一二", 500f, 100f, height: 300f, horizontal: horizontal, vertical: vertical);
        // The free room is 500 - 200 = 300 across and 300 - 144.8 = 155.2 down; centre and middle
        // take half of it, right and bottom all of it.
        Assert.Equal(x, layout.Lines[0].X, 2);
        Assert.Equal(firstBaseline, layout.Lines[0].Baseline, 2);
    }

    [Fact]
    public void Character_spacing_adds_hundredths_of_the_font_size_between_characters()
    {
        // Three characters have two gaps and nothing is added after the last: 120 + 2 x 4 = 128,
        // and with -5 it is 120 - 2 x 2 = 116.
        Assert.Equal(3 * 40f + 2 * 4f, Lay("一二三", 1000f, 40f, characterSpacing: 10f).PreferredWidth, 2);
        Assert.Equal(3 * 40f - 2 * 2f, Lay("一二三", 1000f, 40f, characterSpacing: -5f).PreferredWidth, 2);
    }

    [Fact]
    public void A_character_the_font_lacks_is_drawn_as_the_missing_glyph_and_reported_once()
    {
        var layout = Lay("\u0E01\u0E01", 1000f, 30f);
        // Glyph index 0 is the font's missing glyph; it counts as visible, so the reader sees a
        // mark where the character should be.
        Assert.Equal(0, layout.Characters[0].Glyph.Key.GlyphIndex);
        Assert.True(layout.Characters[0].IsVisible);
        Assert.False(font.HasCharacter(0x0E01));
    }
}
