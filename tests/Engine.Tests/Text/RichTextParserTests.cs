/*
 * Checks what RichTextParser makes of a text: the characters to show, each with its source index,
 * colour, weight, underline and link. The tests compare either the plain text, which Plain puts
 * together from the code points, or the values of single characters. Tags that the parser accepts
 * vanish from the characters; others stay in them as written.
 */
namespace Engine.Tests.Text;

public class RichTextParserTests
{
    private static string Plain(ParsedText parsed)
    {
        var text = new StringBuilder();
        // A code point above 0xFFFF becomes two chars here, so a cast to char would not do.
        foreach (var c in parsed.Characters) text.Append(char.ConvertFromUtf32(c.CodePoint));
        return text.ToString();
    }

    [Theory]
    [InlineData("<b>粗</b>体", "粗体")]
    [InlineData("<u>下</u><color=#00baf9>色</color>", "下色")]
    [InlineData("<link=yinsi>《隐私政策》</link>", "《隐私政策》")]
    [InlineData("<LINK=\"a b\">x</Link>", "x")]
    [InlineData("<i>斜</i>", "<i>斜</i>")]
    [InlineData("<color=red>红</color>", "<color=red>红")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<>x<", "<>x<")]
    [InlineData("</b></u></color></link>x", "x")]
    [InlineData("<link=>x</link>", "<link=>x")]
    public void Known_tags_are_read_and_anything_else_is_shown(string text, string shown)
    {
        // An opening tag with a bad value is shown, yet its closing tag is still known and
        // dropped: the color=red case keeps only the opening one.
        Assert.Equal(shown, Plain(RichTextParser.Parse(text, richText: true)));
    }

    [Fact]
    public void Without_rich_text_tags_are_shown_as_written()
    {
        const string text = "<b>粗</b>";
        Assert.Equal(text, Plain(RichTextParser.Parse(text, richText: false)));
    }

    [Fact]
    public void Tags_give_their_characters_colour_underline_weight_and_link()
    {
        var parsed = RichTextParser.Parse("a<color=#00baf9><u><link=yinsi>bc</link></u></color><b>d</b><color=#FF000080>e</color>", true);
        var c = parsed.Characters;
        Assert.Equal(new[] { "yinsi" }, parsed.LinkIds);
        Assert.Equal(new TextCharacter('a', 0, null, false, false, -1), c[0]);
        var blue = Color.FromBytes(0x00, 0xBA, 0xF9);
        // 31 counts the tags too: 1 for a, 15 for the colour tag, 3 for the underline and 12 for
        // the link. The last 0 is an index into LinkIds, where a character without a link has -1.
        Assert.Equal(new TextCharacter('b', 31, blue, false, true, 0), c[1]);
        Assert.Equal(new TextCharacter('c', 32, blue, false, true, 0), c[2]);
        Assert.True(c[3].Bold);
        Assert.Null(c[3].Color);
        // With eight digits the last two are the alpha, here 0x80.
        Assert.Equal(Color.FromBytes(0xFF, 0, 0, 0x80), c[4].Color);
    }

    [Fact]
    public void Nested_colours_and_links_return_to_the_outer_one()
    {
        var parsed = RichTextParser.Parse("<color=#111111>a<color=#222222>b</color>c</color><link=x>d<link=y>e</link>f</link>", true);
        var c = parsed.Characters;
        Assert.Equal(c[0].Color, c[2].Color);
        Assert.NotEqual(c[0].Color, c[1].Color);
        Assert.Equal(new[] { 0, 1, 0 }, new[] { c[3].Link, c[4].Link, c[5].Link });
    }

    [Fact]
    public void Source_indices_count_utf16_units_and_a_surrogate_pair_is_one_character()
    {
        var parsed = RichTextParser.Parse("<b>\U0001F600</b>x\r\ny", true);
        Assert.Equal(new[] { 0x1F600, 'x', '\n', 'y' }, parsed.Characters.Select(c => c.CodePoint).ToArray());
        // The opening tag takes units 0 to 2, the surrogate pair 3 and 4, the closing tag 5 to 8.
        // The \r\n at 10 and 11 becomes one line feed with the index of the \r, so y is at 12.
        Assert.Equal(new[] { 3, 9, 10, 12 }, parsed.Characters.Select(c => c.SourceIndex).ToArray());
    }
}
