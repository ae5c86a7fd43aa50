/*
 * Checks the privacy summary dialog on a live scene, together with the policy page inside it that
 * loads documents from a local PolicyServer. NewDialog builds the dialog and steps one frame,
 * since link areas and text heights come from the layout. ClickLink then turns a link id into a
 * screen point and clicks it through the pointer, as a player would. Page loads end some frames
 * later, so tests check the state right after the click first and step the host until the load
 * shows.
 */
using entry.ui;

namespace Launcher.Tests.Screens;

public sealed class YinSiGaiYaoUITests : IDisposable
{
    /// <summary>
    /// The server starts before the scene and is disposed after it, so it outlives any page the
    /// scene still has loading.
    /// </summary>
    private readonly PolicyServer server = PolicyServer.Start();
    private readonly ScreenScene scene = new();

    public YinSiGaiYaoUITests() => scene.LoadFont();

    public void Dispose()
    {
        scene.Dispose();
        server.Dispose();
    }

    private YinSiGaiYaoUI NewDialog(int type = 0)
    {
        var dialog = scene.Show<YinSiGaiYaoUI>("YinSiGaiYaoUI", d => d.Create(type));
        scene.Host.Step();
        return dialog;
    }

    private static SdfText TextOf(Component root, string path) => ScreenScene.Node(root, path).GetComponent<SdfText>()!;

    private static CommonLoadingUI Spinner(YinSiGaiYaoUI dialog) => ScreenScene.Node(dialog, "YinSiDiaUI/LoadingUI").GetComponent<CommonLoadingUI>()!;

    /// <summary>Clicks the middle of a link of the link line through the pointer.</summary>
    private void ClickLink(YinSiGaiYaoUI dialog, string id)
    {
        var linkText = TextOf(dialog, "LinkText");
        // Single throws when the id is missing or occurs twice, so a changed link line fails here
        // and not at a wrong click.
        var link = linkText.Links.Single(l => l.Id == id);
        // A link can have several areas, for instance when it wraps; the middle of the first one
        // is sure to lie on the link, while the middle of all of them might not.
        var area = link.Areas[0];
        scene.Pointer.Click(ScreenScene.ScreenPointOf(linkText.Transform, area.Center));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_new_dialog_matches_its_node_table(int type)
    {
        var dialog = NewDialog(type);

        // The expected text is joined from the launcher's own parts; the test of the summary's
        // wording checks what they say.
        string summary = string.Concat(YinSiZhengCeTextUtil.XIE_YI_STR1);
        NodeTable.Check(dialog.SceneObject, ScreenTables.YinSiGaiYaoUI(type, summary, GameLauncherUtil.CANVAS_W, GameLauncherUtil.CANVAS_H), ScreenScene.AppPictures);
    }

    [Fact]
    public void The_summary_reads_as_an_opening_and_four_numbered_lines_and_the_content_fits_it_with_ten_to_spare()
    {
        var dialog = NewDialog();

        string summary = TextOf(dialog, "Scroller/BaseViewport/BaseContent/UiText").Text;
        string[] lines = summary.Split('\n');
        // The opening line and four numbered ones, so the index in the loop below equals the
        // printed number.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("感谢您选择青禾游戏。", lines[0]);
        Assert.Contains("《用户协议》 、《隐私政策》", lines[0]);
        for (int i = 1; i <= 4; i++) Assert.StartsWith($"{i}、", lines[i]);
        Assert.Contains("“不承担责任”“免责”", lines[3]);

        var text = TextOf(dialog, "Scroller/BaseViewport/BaseContent/UiText");
        var content = ScreenScene.Node(dialog, "Scroller/BaseViewport/BaseContent").RectTransform;
        Assert.True(text.PreferredHeight > 500f, $"the summary is only {text.PreferredHeight} high");
        Assert.Equal(text.PreferredHeight + 10f, content.Rect.Height, 0.01f);
        Assert.Equal(680f, content.Rect.Width, 0.01f);
    }

    [Theory]
    [InlineData("yinsi", "迷雾小镇·隐私政策", "/tarn/html/mobileyinsi2022531.html")]
    [InlineData("xieyi", "迷雾小镇·用户协议", "/tarn/html/mobilexieyi.html")]
    [InlineData("child", "江城青禾·儿童隐私保护指引", "/tarn/html/childernYinsi2022531.html")]
    [InlineData("third", "江城青禾·第三方服务共享清单", "/tarn/html/thirdservice2022531.html")]
    public void A_tap_on_a_link_opens_its_document_with_the_spinner_turning_until_the_page_is_loaded(string id, string title, string path)
    {
        var dialog = NewDialog();
        var page = ScreenScene.Node(dialog, "YinSiDiaUI");

        ClickLink(dialog, id);

        Assert.True(page.ActiveSelf);
        // The page has to be the last child to be drawn over the rest of the dialog.
        Assert.Equal("YinSiDiaUI", dialog.Transform.Children[^1].Name);
        Assert.Equal(title, TextOf(dialog, "YinSiDiaUI/TitleText").Text);
        // These checks come before the host is stepped further, while the load is still pending.
        Assert.True(Spinner(dialog).IsTurning);
        Assert.True(ScreenScene.Node(dialog, "YinSiDiaUI/LoadingUI").ActiveSelf);
        // Steps the host until the spinner hides, with a bound so that a load that never ends
        // fails the test and does not hang it.
        Assert.True(scene.Host.RunUntil(() => !ScreenScene.Node(dialog, "YinSiDiaUI/LoadingUI").ActiveSelf, 3000), "the page never finished loading");
        Assert.False(Spinner(dialog).IsTurning);
        // Comparing the whole list also shows that a tap asks for one page only, and only once.
        Assert.Equal(new[] { path }, server.PagesAsked);
        var webView = ScreenScene.Node(dialog, "YinSiDiaUI/WebView").GetComponent<Engine.WebView.WebView>()!;
        Assert.Equal("http://policy.qinghe-games.example" + path, webView.Url);
        Assert.True(webView.IsShowing);
    }

    [Fact]
    public void A_tap_beside_the_links_opens_nothing()
    {
        var dialog = NewDialog();
        var linkText = TextOf(dialog, "LinkText");
        // the lead-in "点击查看" stands on the first link's line, left of it
        var leadIn = linkText.Layout.Characters[0];
        var firstLink = linkText.Links[0].Areas[0];
        // Makes sure the spot clicked below really lies left of the link; otherwise the test could
        // pass or fail for the wrong reason.
        Assert.True(leadIn.X + leadIn.Advance <= firstLink.X);

        // Uses the link's own height on the line, so only the horizontal place keeps the click off
        // it.
        scene.Pointer.Click(ScreenScene.ScreenPointOf(linkText.Transform, new Vector2(leadIn.X + leadIn.Advance / 2f, firstLink.Center.Y)));

        Assert.False(ScreenScene.Node(dialog, "YinSiDiaUI").ActiveSelf);
        Assert.Empty(server.PagesAsked);
    }

    [Fact]
    public void Back_hides_the_page_blanks_the_web_view_and_stops_the_spinner()
    {
        var dialog = NewDialog();
        ClickLink(dialog, "child");
        var back = ScreenScene.Node(dialog, "YinSiDiaUI/BackBtn").RectTransform;

        // There is no wait for the load, so back is pressed with the spinner possibly still
        // turning, which is the case that needs it stopped.
        scene.Pointer.Click(back);

        var webView = ScreenScene.Node(dialog, "YinSiDiaUI/WebView").GetComponent<Engine.WebView.WebView>()!;
        Assert.False(ScreenScene.Node(dialog, "YinSiDiaUI").ActiveSelf);
        Assert.False(webView.IsShowing);
        Assert.False(ScreenScene.Node(dialog, "YinSiDiaUI/LoadingUI").ActiveSelf);
        Assert.False(Spinner(dialog).IsTurning);
        Assert.Equal(0f, Spinner(dialog).Angle);
        // The old title stays on the hidden page; the next document replaces it.
        Assert.Equal("江城青禾·儿童隐私保护指引", TextOf(dialog, "YinSiDiaUI/TitleText").Text);

        // another tap starts over with the spinner and a new load
        ClickLink(dialog, "third");
        Assert.True(ScreenScene.Node(dialog, "YinSiDiaUI").ActiveSelf);
        Assert.True(Spinner(dialog).IsTurning);
        // Asks only whether the page is among those requested, because the first document's
        // request may or may not have reached the server before back was pressed.
        Assert.True(scene.Host.RunUntil(() => server.PagesAsked.Contains("/tarn/html/thirdservice2022531.html"), 3000));
    }

    [Fact]
    public void New_summary_text_hides_the_page_resizes_the_content_and_scrolls_back_to_the_top()
    {
        var dialog = NewDialog();
        var content = ScreenScene.Node(dialog, "Scroller/BaseViewport/BaseContent").RectTransform;
        var viewport = ScreenScene.Node(dialog, "Scroller").RectTransform;
        scene.Pointer.Drag(PointerDriver.CentreOf(viewport), PointerDriver.CentreOf(viewport) + new Vector2(0, 150), steps: 6);
        scene.Host.Step(30);
        // Without a scrolled start the final check for 0 would prove nothing. The 30 frames before
        // it let the scroll movement run on after the drag.
        Assert.NotEqual(0f, content.AnchoredPosition.Y);
        ClickLink(dialog, "yinsi");

        // The page is open at this point, so its hiding can be seen. No frame is stepped
        // afterwards: the new text, size and scroll position must hold as soon as the call
        // returns.
        dialog.SetYinSiGaiYaoText("短文本");

        var text = TextOf(dialog, "Scroller/BaseViewport/BaseContent/UiText");
        Assert.Equal("短文本", text.Text);
        Assert.False(ScreenScene.Node(dialog, "YinSiDiaUI").ActiveSelf);
        Assert.Equal(text.PreferredHeight + 10f, content.Rect.Height, 0.01f);
        Assert.Equal(680f, content.Rect.Width, 0.01f);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void The_buttons_only_call_their_listeners_with_the_clicked_button()
    {
        var dialog = NewDialog();
        var clicks = new List<(string, Button)>();
        dialog.AddAgreeBtnBtnEventListener(CommonBtn.ON_CLICK, b => clicks.Add(("agree", b)));
        dialog.AddDisagreeBtnBtnEventListener(CommonBtn.ON_CLICK, b => clicks.Add(("disagree", b)));
        // Confirm is hidden in a type 0 dialog and is not clicked; its listener is there so that a
        // stray call would show up in the list.
        dialog.AddConfirmBtnBtnEventListener(CommonBtn.ON_CLICK, b => clicks.Add(("confirm", b)));

        scene.Pointer.Click(ScreenScene.Node(dialog, "AgreeBtn").RectTransform);
        scene.Pointer.Click(ScreenScene.Node(dialog, "DisagreeBtn").RectTransform);

        Assert.Equal(new[] { "agree", "disagree" }, clicks.Select(c => c.Item1));
        Assert.Same(ScreenScene.Node(dialog, "AgreeBtn").GetComponent<Button>(), clicks[0].Item2);
        Assert.Same(ScreenScene.Node(dialog, "DisagreeBtn").GetComponent<Button>(), clicks[1].Item2);
        // A click leaves the dialog open, so closing it is up to the listener.
        Assert.True(dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Listeners_given_before_the_dialog_is_built_are_dropped()
    {
        // Adds the component by hand because scene.Show would run a creation step. Without Create
        // there are no buttons to attach to, and the calls must neither throw nor build any child
        // nodes.
        var dialog = SceneObject.CreateWithRect("YinSiGaiYaoUI").AddComponent<YinSiGaiYaoUI>();
        dialog.Transform.SetParent(scene.Canvas.Transform);

        dialog.AddAgreeBtnBtnEventListener(CommonBtn.ON_CLICK, _ => { });
        dialog.AddDisagreeBtnBtnEventListener(CommonBtn.ON_CLICK, _ => { });
        dialog.AddConfirmBtnBtnEventListener(CommonBtn.ON_CLICK, _ => { });
        dialog.SetYinSiGaiYaoText("x");

        Assert.Equal(0, dialog.Transform.ChildCount);
    }
}
