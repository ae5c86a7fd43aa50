/*
 * Checks HtmlDepthLimit.Apply, which bounds how deep a page's elements nest, first on its own with
 * a limit of 3 and then through WebPageReader.Read on input nested far deeper. A page within the
 * limit must come back as the same string instance.
 */
using Engine.WebView;

namespace Engine.Tests.WebView;

public sealed class HtmlDepthLimitTests
{
    // pages no deeper than 3 as the scan counts them: void, self-closed and raw-text elements, comments and left-open
    // list items and paragraphs do not add depth
    [Theory]
    [InlineData("<div><p>a</p><p>b</p></div>")]
    [InlineData("<ul><li>a<li>b<li>c<li>d<li>e</ul>")]
    [InlineData("<p>a<p>b<p>c<p>d<p>e")]
    [InlineData("<div><br><img src=x><hr><input><svg/><b>x</b></div>")]
    [InlineData("<div><script>if (a<b) { '<div><div><div><div>' }</script><style>p>q{}</style></div>")]
    [InlineData("<div><!-- <div><div><div><div> --><a title=\"<div><div><div>\">x</a></div>")]
    public void A_page_within_the_limit_is_left_exactly_as_it_is(string html) =>
        Assert.Same(html, HtmlDepthLimit.Apply(html, 3));

    [Fact]
    public void Tags_deeper_than_the_limit_are_dropped_and_every_text_is_kept()
    {
        // The letters mark depth: d sits at level 4 and e at level 5, so those two start tags go,
        // together with the two end tags that match them. The third remaining end tag from the
        // right then closes c's div, after "cdefg".
        string html = "<div>a<div>b<div>c<div>d<div>e</div>f</div>g</div>h</div>i</div>j";

        Assert.Equal("<div>a<div>b<div>cdefg</div>h</div>i</div>j", HtmlDepthLimit.Apply(html, 3));
    }

    [Fact]
    public void A_page_nested_a_hundred_thousand_deep_reads_to_its_text()
    {
        // This opens 200,000 elements, since each repeat adds a div and a b.
        string html = string.Concat(Enumerable.Repeat("<div><b>", 100_000)) + "深处" + string.Concat(Enumerable.Repeat("</b></div>", 100_000));

        var page = WebPageReader.Read(html);

        Assert.Contains("深处", Assert.Single(page.Blocks).Text);
    }
}
