/*
 * Describes the node trees that freshly created launcher screens should have, for NodeTable.Check
 * to compare with live ones. A row holds a path, a component name, width, height, x, y, the node's
 * own active flag and, where it matters, a look. The screen methods build a whole table, splicing
 * in shared pieces (dimmer, dialog button, policy page, spinner, pop-up frame) that are yielded
 * under a path prefix. Row order matters because it stands for sibling order, so a piece has to be
 * spliced in where its nodes sit in the scene. Nothing here touches a scene or keeps state;
 * results depend on the arguments alone.
 */
using static Engine.Text.HorizontalTextAlignment;
using static Engine.Text.VerticalTextAlignment;

namespace Launcher.Tests.Screens;

/// <summary>
/// The node tables of the launcher's screens as they stand right after creation, rows in final sibling order.
/// Canvas-sized nodes take the canvas size the test's screen gave.
/// </summary>
internal static class ScreenTables
{
    /// <summary>
    /// Fills a width or height column when the table states no size, as for nodes sized by their
    /// text or parent. NaN is unequal even to itself, so code that reads it has to test with
    /// float.IsNaN and not with ==.
    /// </summary>
    private const float Any = float.NaN;
    /// <summary>
    /// Colours are plain 0xRRGGBB; transparency is given apart from them, through a fill's Alpha or
    /// a row's GroupAlpha.
    /// </summary>
    private const int White = 0xFFFFFF;
    private const int Black = 0x000000;

    public const string AgeNotice = "本网络游戏适合年满16周岁以上的用户使用；\n为了您的健康，请合理控制游戏时间。";
    public const string FilingLine = "网络游戏出版备案：文网游备字〔2022〕M-CBG 0917号";
    public const string HealthTitle = "《健康游戏忠告》";
    public const string HealthAdvice = "抵制不良游戏，拒绝盗版游戏。\n注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。\n合理安排时间，享受健康生活。";
    public const string PublicationBlock =
        "著作权人：江城青禾网络科技有限公司\n出版单位：江城临水数字出版有限公司\n批准文号：国新出审〔2022〕1207号\n出版物号：ISBN 978-7-7979-3582-1\nApp备案号：湘ICP备2022013579号-2A";

    /// <summary>
    /// The link ids yinsi, xieyi, child and third are the ones the dialog tests pick links by, and
    /// the four plain characters in front give those tests a spot on the line that is not a link.
    /// </summary>
    public const string LinkLine =
        "点击查看<color=#00baf9><u><link=yinsi>《隐私政策》</link></u></color>,<color=#00baf9><u><link=xieyi>《用户协议》</link></u></color>,<color=#00baf9><u><link=child>《儿童隐私保护指引》</link></u></color>,<color=#00baf9><u><link=third>《第三方服务共享清单》</link></u></color>";

    /// <summary>The standard launch screen, "LoadingUI".</summary>
    public static ScreenNode[] LoadingUI(float canvasW, float canvasH)
    {
        // The progress bar's root is hidden while its two children are marked shown: the flag is
        // each node's own state, not what results from its parents. ProgressPic starts 0 wide
        // because there is no progress yet, and the message line starts hidden and empty.
        var rows = new List<ScreenNode>
        {
            new("BgPic", "CommonRoundRect", canvasW, canvasH, 0, 0, true) { Fill = new FillLook(Black, 0) },
            new("UiText", "CommonText", 850, 100, 0, 879, true) { Text = new TextLook(38, true, White, Left, Top, AgeNotice) { LineSpacing = 40 } },
            new("UiText1", "CommonText", 850, 50, 0, 758, true) { Text = new TextLook(30, true, White, Left, Top, FilingLine) { LineSpacing = 1 } },
            new("UiText2", "CommonText", 850, 100, 0, 235, true) { Text = new TextLook(81, true, White, Center, Top, HealthTitle) },
            new("UiText3", "CommonText", 920, 400, 38, -68, true) { Text = new TextLook(60, true, White, Left, Top, HealthAdvice) { LineSpacing = 35 } },
            new("UiText4", "CommonText", 850, 400, 0, -978, true) { Text = new TextLook(24, true, White, Left, Top, PublicationBlock) { LineSpacing = 25 } },
            new("LoadingProgressUI", "LoadingProgressUI", 782, 12, 0, -491, false),
            new("LoadingProgressUI/ProgressBGPic", "CommonRoundRect", 782, 12, 0, 0, true) { Fill = new FillLook(0x2E2E2E, 6) },
            new("LoadingProgressUI/ProgressPic", "CommonRoundRect", 0, 12, 0, 0, true) { Fill = new FillLook(White, 6) },
            new("LaunchMessageText", "CommonText", 900, 100, 0, -565, false) { Text = new TextLook(35, true, White, Center, Top, "") },
        };
        // The policy page comes after the other rows because it is the last sibling. Type 1 gives
        // it a text back button and no spinner.
        rows.AddRange(PolicyPage("YinSiDiaUI", 1, canvasW, canvasH));
        return rows.ToArray();
    }

    /// <summary>The policy page of a type, under a parent path, hidden.</summary>
    public static IEnumerable<ScreenNode> PolicyPage(string path, int type, float canvasW, float canvasH)
    {
        // Only the page's root is hidden; its children keep their own flag on, so activating the
        // root is enough to show them.
        yield return new(path, "YinSiDiaUI", Any, Any, 0, 0, false);
        // Positions are offsets between centres, so 0, 0 with the canvas size covers the whole
        // canvas.
        yield return new(path + "/BgPic", "CommonRoundRect", canvasW, canvasH, 0, 0, true) { Fill = new FillLook(White, 0) };
        // The button's own fill has alpha 0, so what the player sees is its child. It spans x from
        // -531 to -431, and the title, 600 wide around -103, starts at -403, just right of it.
        yield return new(path + "/BackBtn", "CommonBtn", 100, 100, -481, 986, true) { Fill = new FillLook(White, 0, Alpha: 0) };
        // Type 1 draws the arrow as a "<" character, while other types use a picture tinted black,
        // so the child's name and component differ as well as its look.
        if (type == 1)
        {
            yield return new(path + "/BackBtn/BtnText", "CommonText", Any, Any, 0, 0, true) { Text = new TextLook(70, false, Black, Center, Middle, "<") };
        }
        else
        {
            yield return new(path + "/BackBtn/TagImage", "CommonImage", 100, 100, 0, 0, true) { Picture = new PictureLook("launch_YinSiBackBtn", ImageType.Simple, Black) };
        }
        // The title is empty after creation; it is filled when a document is opened.
        yield return new(path + "/TitleText", "CommonText", 600, 50, -103, 986, true) { Text = new TextLook(38, false, 0x36353B, Left, Middle, "") };
        // At 2021 high around -80 the view reaches up to 930.5, just under the back button's lower
        // edge at 986 - 50 = 936, so the page does not cover the button.
        yield return new(path + "/WebView", "CommonWebView", 1080, 2021, 0, -80, true);
        // Only type 0 has a spinner. A type such as 2 would get the picture back button but no
        // spinner rows.
        if (type == 0)
        {
            foreach (var row in Spinner(path + "/LoadingUI", canvasW, canvasH)) yield return row;
        }
    }

    /// <summary>The loading spinner under a parent path, hidden.</summary>
    public static IEnumerable<ScreenNode> Spinner(string path, float canvasW, float canvasH, bool shown = false)
    {
        // The shown argument sets the root's flag alone; the rows below stay marked shown in both
        // cases.
        yield return new(path, "CommonLoadingUI", Any, Any, 0, 0, shown);
        // With alpha 0 the dimmer is invisible, yet its nodes exist at canvas size and need their
        // rows.
        foreach (var row in Dimmer(path + "/TransparentBGPic", canvasW, canvasH, 0f)) yield return row;
        yield return new(path + "/LoadingPic", "CommonImage", 59, 59, -50, 0, true) { Picture = new PictureLook("launch_LoadingPic", ImageType.Simple) };
        yield return new(path + "/LoadingText", "CommonText", 400, 100, 218, 0, true) { Text = new TextLook(50, false, 0x454545, Left, Middle, "加载中") };
    }

    /// <summary>A dimmer and its black shape at an alpha.</summary>
    public static IEnumerable<ScreenNode> Dimmer(string path, float canvasW, float canvasH, float alpha)
    {
        yield return new(path, "TransparentShelterUI", canvasW, canvasH, 0, 0, true);
        // The alpha belongs to the shape's group and not to its fill colour, which stays opaque
        // black: 0 under the spinner, 0.5 behind the dialogs.
        yield return new(path + "/Shape", "CommonImage", canvasW, canvasH, 0, 0, true) { Fill = new FillLook(Black, null), GroupAlpha = alpha };
    }

    /// <summary>A rounded colour button with a bold white label, 300 x 104.</summary>
    private static IEnumerable<ScreenNode> DialogButton(string path, string label, float x, float y, bool shown)
    {
        // The second fill value, 52, is half the height of 104. Two such buttons at x = -178 and
        // 178 end at -28 and 28, which leaves a gap of 56 between them.
        yield return new(path, "CommonBtn", 300, 104, x, y, shown) { Fill = new FillLook(0x01BAFA, 52) };
        yield return new(path + "/BtnText", "CommonText", Any, Any, 0, 0, true) { Text = new TextLook(42, true, White, Center, Middle, label) };
    }

    /// <summary>The privacy summary dialog of a type (0 consent, other notice), "YinSiGaiYaoUI".</summary>
    public static ScreenNode[] YinSiGaiYaoUI(int type, string summary, float canvasW, float canvasH)
    {
        var rows = new List<ScreenNode>();
        // The dimmer goes first so that it lies behind the panel and everything on it.
        rows.AddRange(Dimmer("TransparentBGPic", canvasW, canvasH, 0.5f));
        rows.Add(new("BgPic", "CommonImage", 764, 1634, 0, 0, true) { Picture = new PictureLook("launch_SliceRound30Pic", ImageType.Sliced) });
        rows.Add(new("TitleText", "CommonText", 600, 50, 0, 738, true) { Text = new TextLook(42, true, 0x1D1E22, Center, Middle, "用户协议和隐私保护指引") });
        // The scroller spans y from 670 down to -450. The link line, 170 high around -550, starts
        // at -465, so the links stay outside the scrolled area and remain in reach at any scroll
        // position.
        rows.Add(new("Scroller", "BaseScrollView", 680, 1120, 12, 110, true));
        // The height is left open because it follows from the summary's length. The path runs
        // through the viewport and content nodes, which have no rows of their own here. The line
        // spacing is 1 plus 2 units as a share of the font size 38, about 1.053.
        rows.Add(new("Scroller/BaseViewport/BaseContent/UiText", "CommonText", 680, Any, 0, -5, true)
        {
            Text = new TextLook(38, false, 0x666666, Left, Top, summary) { LineSpacing = 2f / 38f + 1f },
        });
        rows.Add(new("LinkText", "CommonText", 680, 170, 12, -550, true) { Text = new TextLook(38, false, 0x666666, Left, Top, LinkLine) { RichText = true } });
        // All three buttons exist for every type; the type decides which are active and in which
        // order they sit, hidden ones first. Type 0 shows agree and disagree side by side, while
        // any other value, such as 1 or 5, shows confirm alone in the middle.
        if (type == 0)
        {
            rows.AddRange(DialogButton("ConfirmBtn", "确定", 0, -702, false));
            rows.AddRange(DialogButton("AgreeBtn", "同意", 178, -702, true));
            rows.AddRange(DialogButton("DisagreeBtn", "不同意并退出", -178, -702, true));
        }
        else
        {
            rows.AddRange(DialogButton("DisagreeBtn", "不同意并退出", -178, -702, false));
            rows.AddRange(DialogButton("AgreeBtn", "同意", 178, -702, false));
            rows.AddRange(DialogButton("ConfirmBtn", "确定", 0, -702, true));
        }
        // The page is of type 0 whatever the dialog's own type is, so it always has the picture
        // back button and the spinner.
        rows.AddRange(PolicyPage("YinSiDiaUI", 0, canvasW, canvasH));
        return rows.ToArray();
    }

    /// <summary>The standard retry prompt, "RetryPromptForm", before any message.</summary>
    public static ScreenNode[] RetryPromptForm(float canvasW, float canvasH, string message = "")
    {
        var rows = new List<ScreenNode>();
        rows.AddRange(Dimmer("TransparentBGPic", canvasW, canvasH, 0.5f));
        rows.Add(new("BgPic", "CommonImage", 764, 375, 0, 0, true) { Picture = new PictureLook("launch_SliceRound30Pic", ImageType.Sliced) });
        // The height is open because it depends on the message, which is empty until one is set.
        rows.Add(new("UiText", "CommonText", 600, Any, 0, 70, true) { Text = new TextLook(40, false, 0x1D1E22, Center, Middle, message) });
        rows.AddRange(DialogButton("RetryBtn", "重新连接", 0, -90, true));
        return rows.ToArray();
    }

    /// <summary>The server-message prompt with its blue frame titled "提示".</summary>
    public static ScreenNode[] ServerMessagePromptForm(float canvasW, float canvasH)
    {
        var rows = new List<ScreenNode>();
        rows.AddRange(Dimmer("TransparentBGPic", canvasW, canvasH, 0.5f));
        rows.Add(new("BgPic", "CommonPopBGUI", Any, Any, 0, 33, true));
        // The frame's rows are placed relative to BgPic, which itself sits 33 above the centre.
        // BgPic's own size is left open; 920 x 602 is the size of the pictures inside it.
        rows.AddRange(PopFrame("BgPic", 920, 602, PopScheme.Of(0), "提示"));
        rows.Add(new("UiText", "CommonText", 800, Any, 0, 30, true) { Text = new TextLook(38, false, 0x54565C, Center, Middle, "") });
        return rows.ToArray();
    }

    /// <summary>The nodes of a pop-up frame of a size and scheme under a parent path.</summary>
    public static IEnumerable<ScreenNode> PopFrame(string path, float w, float h, PopScheme scheme, string title)
    {
        // The inner panel is 91 lower than the frame and shifted down by half of that, 45.5, so
        // the bottoms meet and a 91 high title strip stays free on top. For h = 602 it is 511 high
        // and spans 210 to -301, and the frame ends at -301 too.
        float inner = h - 91;
        yield return new(path + "/BlueBGPic", "CommonImage", w, h, 0, 0, true) { Picture = new PictureLook("launch_SliceBGPic2", ImageType.Sliced, scheme.Outer) };
        yield return new(path + "/WhiteBGPic", "CommonImage", w, inner, 0, -45.5f, true)
        {
            Picture = new PictureLook("launch_SliceBGPic4", ImageType.Sliced, scheme.Inner) { PureColour = true },
        };
        // Half the difference of the sizes puts the tag flush into the top right corner: for 920 x
        // 602 it is centred at 355, 256.5, so its edges are at 460 and 301.
        yield return new(path + "/TagBGPic", "CommonImage", 210, 89, (w - 210) / 2, (h - 89) / 2, true) { Picture = new PictureLook("launch_Tag21Pic", ImageType.Simple, scheme.Tag) };
        yield return new(path + "/StarMaskBGPic", "CommonImage", w, inner, 0, -45.5f, true) { Picture = new PictureLook("launch_SliceBGPic4", ImageType.Sliced) };
        // The stars are tiled inside a mask of the same shape as the white panel. Their density is
        // computed from the full frame height h, not from the inner height.
        yield return new(path + "/StarMaskBGPic/StarBGPic", "CommonImage", w, inner, 0, 0, true)
        {
            Picture = new PictureLook("launch_Tag20Pic", ImageType.Tiled, scheme.Star) { PureColour = true, PixelsPerUnitMultiplier = PopScheme.StarDensity(h) },
        };
        // The extra -30 and +38.5 push the picture out of the top left corner on purpose of the
        // layout: for 920 x 602 it is centred at -400, 256 and reaches 30 past the left edge and
        // 38.5 above the top.
        yield return new(path + "/StarTitlePic", "CommonImage", 180, 167, -(w - 180) / 2 - 30, (h - 167) / 2 + 38.5f, true) { Picture = new PictureLook("launch_Tag18Pic", ImageType.Simple) };
        // The title is 220 narrower than the frame and touches its top edge; for 920 x 602 it is
        // 700 wide at y = 256.
        yield return new(path + "/TitleText", "CommonText", w - 220, 90, 5, (h - 90) / 2, true)
        {
            Text = new TextLook(50, true, White, Center, Middle, title) { CharacterSpacing = -5, Truncated = true, Outline = (scheme.Outline, 5) },
        };
    }

    /// <summary>The mini-program launch screen, "XcxLoadingUI", for a stage scale.</summary>
    public static ScreenNode[] XCXLoadingUI(float scaleStage) => new ScreenNode[]
    {
        new("BgPic", "CommonImage", 1080, 2341, 0, 0, true) { Picture = new PictureLook("launch_background", ImageType.Simple), Scale = scaleStage },
        new("XcxCadpaBtn", "CommonBtn", 125, 162, 330 * scaleStage, -285 * scaleStage, true) { Fill = new FillLook(Black, 0, Alpha: 0) },
        new("LoadingProgressUI", "XCXLoadingProgressUI", 910, 12, 0, -602, false),
        new("LoadingProgressUI/ProgressBGPic", "CommonRoundRect", 910, 12, 0, 0, true) { Fill = new FillLook(0xE9E9E9, 6) },
        new("LoadingProgressUI/ProgressPic", "CommonRoundRect", 0, 12, 0, 0, true) { Fill = new FillLook(0xF8D56D, 6) },
    };

    /// <summary>The mini-program retry prompt, "RetryPromptForm"; the button takes its picture's size.</summary>
    public static ScreenNode[] XCXRetryPromptForm(float canvasW, float canvasH, float buttonW, float buttonH)
    {
        // There are no text rows: the message is a picture, so this prompt can be built and
        // checked without a font.
        var rows = new List<ScreenNode>();
        rows.AddRange(Dimmer("TransparentBGPic", canvasW, canvasH, 0.5f));
        rows.Add(new("BgPic", "CommonRoundRect", 920, 602, 0, 33, true) { Fill = new FillLook(White, 20) });
        rows.Add(new("MessagePic", "CommonImage", 348, 36, 0, 50, true) { Picture = new PictureLook("launch_RetryMessagePic", ImageType.Simple) });
        rows.Add(new("RetryBtn", "CommonBtn", buttonW, buttonH, 0, -172, true) { Picture = new PictureLook("launch_RetryBtnPic", ImageType.Simple) });
        return rows.ToArray();
    }

    /// <summary>The mini-program age-rating prompt, "XCXCadpaPromptUI".</summary>
    public static ScreenNode[] XCXCadpaPromptUI(string tip, float canvasW, float canvasH)
    {
        var rows = new List<ScreenNode>();
        rows.AddRange(Dimmer("TransparentBGPic", canvasW, canvasH, 0.5f));
        rows.Add(new("BgPic", "CommonRoundRect", 920, 1382, 0, 37, true) { Fill = new FillLook(White, 20) });
        // The place follows the same sum as a pop-up frame's title: (1382 - 90) / 2 = 646, flush
        // with the panel's top.
        rows.Add(new("TitleText", "CommonText", 700, 90, 5, 646, true)
        {
            Text = new TextLook(50, true, Black, Center, Middle, "《词影迷踪》适龄提示") { CharacterSpacing = -5, Truncated = true },
        });
        // The fill is transparent and only the "x" child is visible. The 100 x 100 touch area
        // reaches past the panel's top right corner, to x = 462 against 460 and 40 above its top.
        rows.Add(new("CloseBtn", "CommonBtn", 100, 100, 412, 681, true) { Fill = new FillLook(White, 0, Alpha: 0) });
        rows.Add(new("CloseBtn/BtnText", "CommonText", Any, Any, 0, 0, true) { Text = new TextLook(80, false, 0x454545, Center, Middle, "x") });
        rows.Add(new("Scroller", "BaseScrollView", 900, 1137, 0, 6, true));
        // The text is 800 wide inside a scroller of 900, and its height is left to the tip's
        // length.
        rows.Add(new("Scroller/BaseViewport/BaseContent/UiText", "CommonText", 800, Any, 0, -5, true) { Text = new TextLook(38, false, Black, Left, Top, tip) { LineSpacing = 1 } });
        return rows.ToArray();
    }
}
