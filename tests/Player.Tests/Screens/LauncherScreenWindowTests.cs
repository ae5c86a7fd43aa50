/*
 * Runs the launcher's view in a live engine host and judges the screens by the pixels of captured
 * frames. The constructor sizes the shared window, clears static launcher state and hangs a
 * MainLauncerView on a canvas. Each test then opens a screen, takes a settled frame with Shot,
 * finds nodes by path with Node and turns their local points into window pixels with PixelOf.
 * Dispose undoes the window size and the statics, because both outlive a single test instance.
 */
using System.Numerics;
using DevServer;
using Engine;
using Engine.Net;
using Engine.Platform;
using Engine.Render;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using entry;
using entry.res;
using entry.ui;
using entry.utils;
using Xunit;

namespace Player.Tests.Screens;

/// <summary>
/// Each launcher screen drawn in the real window at 540 x 1170, the player's default, saved as a screenshot under the
/// test output folder, with pixel checks of the background, the progress bar and the dialogs' dimmer.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LauncherScreenWindowTests : IDisposable
{
    /// <summary>
    /// Width and Height feed the window, the engine settings, the canvas size and the pixel loops
    /// alike. Shot asserts that the capture has this size.
    /// </summary>
    private const int Width = 540;
    private const int Height = 1170;
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots", "screens");
    private readonly WindowFixture window;
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own data folder, which
    /// Dispose deletes.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("screen-window-tests-").FullName;
    private readonly EngineHost host;
    private readonly MainLauncerView view;

    public LauncherScreenWindowTests(WindowFixture window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
        // The window takes its size before the host starts, so that it agrees with ScreenWidth and
        // ScreenHeight from the first frame.
        ResizeWindow(Width, Height);
        LauncherStatics.Reset();
        host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            Renderer = window.Renderer,
            App = new AppSettings
            {
                Platform = PlatformId.AndroidPlayer,
                ScreenWidth = Width,
                ScreenHeight = Height,
                ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources"),
                PersistentDataPath = dataFolder,
            },
        }).Start();
        var (camera, _, canvas) = CanvasScene.Create("MainCanvas", "Main Camera");
        // Magenta fails a comparison with black as well as one with white, so an area the launcher
        // leaves undrawn cannot pass for its background or a panel.
        camera.Background = new Color(1f, 0f, 1f);
        canvas.OverrideSorting = true;
        // Layout is in stage units scaled to the window. The offsets in the tests are therefore
        // stage units too, and have to go through PixelOf before they address the image.
        CanvasScene.ScaleWithScreen(canvas, new Vector2(GameLauncherUtil.STAGE_W, GameLauncherUtil.STAGE_H), GameLauncher.SizeCanvas(Width, Height));
        var canvasObject = canvas.SceneObject;
        Utils.LoadPureColorMaterial();

        var viewObject = SceneObject.CreateWithRect("MainLauncerView");
        view = viewObject.AddComponent<MainLauncerView>();
        // PixelOf works only for nodes on a canvas, so the view is attached here and whatever is
        // created under it can be located.
        viewObject.Transform.SetParent(canvasObject.Transform);
        view.Create();
    }

    public void Dispose()
    {
        // The host stops first, since it was started with dataFolder as its persistent path and
        // with the window's renderer. Only then are the statics cleared, the window resized and
        // the folder deleted.
        host.Dispose();
        LauncherStatics.Reset();
        ResizeWindow(WindowFixture.Size, WindowFixture.Size);
        Directory.Delete(dataFolder, recursive: true);
    }

    private void ResizeWindow(int width, int height) => window.ResizeTo(width, height);

    /// <summary>Runs frames until every glyph is ready and the fades are over, then saves one frame as a screenshot.</summary>
    private PixelImage Shot(string name)
    {
        // Prefers the launcher's static font when it has been loaded, else the default one. With
        // neither, font is null and the wait below ends at once.
        var font = Utils.FONT_STATIC_ASSET ?? DefaultFont.Get();
        // These frames carry the fades to their end and let the text on screen ask for its glyphs
        // before idleness is tested.
        host.Step(70);
        Assert.True(host.RunUntil(() => font == null || font.IsIdle, 3000), "the glyphs did not get ready");
        // Frames drawn while glyphs were pending may lack them, so two more pass before the
        // capture.
        host.Step(2);
        // The capture has to be requested before the step, because it is that step's frame which
        // ends up in LastCapture.
        window.Renderer.RequestCapture();
        host.Step();
        var image = window.Renderer.LastCapture ?? throw new InvalidOperationException("the frame was not read back");
        Assert.Equal((Width, Height), (image.Width, image.Height));
        string file = Path.Combine(ShotFolder, name + ".png");
        // Saved before the caller checks any pixel, so a failing test still leaves its picture
        // behind.
        image.SavePng(file);
        output.WriteLine($"screenshot: {file}");
        return image;
    }

    /// <summary>The window pixel over a point of a node's own space.</summary>
    private static (int X, int Y) PixelOf(Component node, Vector2 local = default)
    {
        // The matrix leads from the node's own space, where y points up, to window pixels, where y
        // points down. Floor then picks the pixel containing the point: 12.7 becomes 12, and -0.4
        // becomes -1, where a plain cast would give 0. The result is not clamped to the window.
        Assert.True(Canvas.TryLocalToPixels(node.Transform, out var toPixels), $"\"{node.Name}\" is on no canvas");
        var p = Vector2.Transform(local, toPixels);
        return ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    private static Component Node(Component root, string path)
    {
        // Descends one name at a time, so "LoadingProgressUI/ProgressBGPic" first finds the
        // progress node and then looks for the track below it. A missing step throws with the
        // whole path. The result is a Transform, from which callers reach other components through
        // SceneObject.
        var at = root.Transform;
        foreach (string name in path.Split('/')) at = at.Find(name) ?? throw new InvalidOperationException($"no \"{path}\" under \"{root.Name}\"");
        return at;
    }

    private static Color At(PixelImage image, (int X, int Y) p) => image.GetPixel(p.X, p.Y);

    private LoadingUI ShowLaunchScreen()
    {
        // The font is loaded before the screen comes in, and Shot later waits for this same font's
        // glyphs.
        Utils.LoadFontStaticAsset();
        view.LoadingUIComeIn();
        return (LoadingUI)Node(view, "LoadingUI").SceneObject.GetComponent<LoadingUI>()!;
    }

    /// <summary>How many pixels in a node's rectangle are near white.</summary>
    private static int WhitePixels(PixelImage image, Component node)
    {
        var rect = node.SceneObject.RectTransform.Rect;
        // Since y is flipped, the rectangle's YMax edge gives the smaller pixel row. This corner
        // is therefore the top left one, and the next is the bottom right one, which the loops
        // exclude.
        var (x0, y0) = PixelOf(node, new Vector2(rect.X, rect.YMax));
        var (x1, y1) = PixelOf(node, new Vector2(rect.XMax, rect.Y));
        int count = 0;
        // Clamping to the window means that a node partly off screen counts only its visible
        // pixels, and one wholly outside gives zero.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var c = image.GetPixel(x, y);
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) count++;
            }
        return count;
    }

    [WindowFact]
    public void The_standard_launch_screen_is_black_with_white_notices_and_a_white_bar_filling_a_dark_track()
    {
        var screen = ShowLaunchScreen();
        view.ShowProgressUI();
        view.SetUpdateProgressType(1);
        // The three numbers agree: 3 of 6 MiB is the fraction 0.5. With the bar half full, a point
        // 195.5 units left of the track's centre has to lie in the fill and its mirror image on
        // the right in the bare track.
        var download = new DownloadInfo(0.5f, 3f * 1048576f, 6f * 1048576f);
        view.SetDownloadProgressFunc(() => download);

        var image = Shot("launch-screen");

        PixelAssert.Near(Color.Black, image, 3, 3);
        PixelAssert.Near(Color.Black, image, Width - 3, Height - 3);
        var track = Node(screen, "LoadingProgressUI/ProgressBGPic");
        PixelAssert.Near(Color.White, image, PixelOf(track, new Vector2(-391f * 0.5f, 0f)).X, PixelOf(track).Y, 12f / 255f);
        var dark = At(image, PixelOf(track, new Vector2(391f * 0.5f, 0f)));
        PixelAssert.Near(new Color(0x2E / 255f, 0x2E / 255f, 0x2E / 255f), image, PixelOf(track, new Vector2(391f * 0.5f, 0f)).X, PixelOf(track).Y, 12f / 255f);
        Assert.True(dark.R < 0.3f);
        // just above the bar is the black background again
        PixelAssert.Near(Color.Black, image, PixelOf(track).X, PixelOf(track, new Vector2(0f, 20f)).Y);
        // The screen behind the notices is black, so near-white pixels inside a notice's rectangle
        // come from its glyphs.
        foreach (string text in new[] { "UiText", "UiText1", "UiText2", "UiText3", "UiText4", "LaunchMessageText" })
            Assert.True(WhitePixels(image, Node(screen, text)) > 40, $"\"{text}\" shows no white text");
    }

    [WindowFact]
    public void The_privacy_dialog_halves_what_lies_behind_it_and_shows_a_white_panel_and_blue_buttons()
    {
        var screen = ShowLaunchScreen();
        var before = Shot("launch-screen-before-dialog");
        var notice = Node(screen, "UiText3");
        // Black halves to black and would prove nothing about the dimmer, so the comparison needs
        // a bright pixel. It must also lie left of the panel, which would otherwise cover it.
        var brightest = BrightestOutside(before, notice, -382f);

        view.ShowYinSiGaiYaoUI();
        var image = Shot("privacy-dialog");

        var behind = before.GetPixel(brightest.X, brightest.Y);
        var dimmed = image.GetPixel(brightest.X, brightest.Y);
        Assert.True(behind.R > 0.9f, $"the notice behind is only {behind.R} bright there");
        // For a pixel of brightness 1.0 the accepted range is 0.47 to 0.53, which a dimmer of half
        // opacity gives over it.
        Assert.InRange(dimmed.R, behind.R * 0.5f - 0.03f, behind.R * 0.5f + 0.03f);
        var dialog = Node(view, "YinSiGaiYaoUI");
        PixelAssert.Near(Color.White, image, PixelOf(dialog, new Vector2(0f, 790f)).X, PixelOf(dialog, new Vector2(0f, 790f)).Y, 6f / 255f);
        // The sample lies 178 + 125 = 303 units right of the dialog's origin. The label is checked
        // on its own below, where the button's blue cannot count as near white because its red is
        // almost zero.
        var agree = PixelOf(dialog, new Vector2(178f + 125f, -702f));
        PixelAssert.Near(new Color(0x01 / 255f, 0xBA / 255f, 0xFA / 255f), image, agree.X, agree.Y, 6f / 255f);
        Assert.True(WhitePixels(image, Node(dialog, "AgreeBtn/BtnText")) > 20, "the agree button's label does not show");
    }

    // the brightest pixel of a text left of a stage x (outside the dialog's panel)
    private (int X, int Y) BrightestOutside(PixelImage image, Component text, float leftOfX)
    {
        var rect = text.SceneObject.RectTransform.Rect;
        // Both corners use the left edge, because only the left bound and the row range are taken
        // from the text. The right bound comes from leftOfX, in the view's space.
        var (x0, y0) = PixelOf(text, new Vector2(rect.X, rect.YMax));
        var (x1, y1) = PixelOf(text, new Vector2(rect.X, rect.Y));
        // Stops two pixels short of the given x, to stay clear of the panel's blended edge.
        int xEnd = PixelOf(view, new Vector2(leftOfX, 0f)).X - 2;
        (int, int) best = (x0, y0);
        // Starting below zero lets the first scanned pixel win, and ties keep the earliest one. If
        // nothing is scanned, the text's top left corner is returned, and the caller's brightness
        // assertion decides whether it will do. Red alone is enough for white text.
        float bestValue = -1f;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < xEnd; x++)
            {
                float v = image.GetPixel(x, y).R;
                if (v > bestValue) (bestValue, best) = (v, (x, y));
            }
        return best;
    }

    [WindowFact]
    public void A_policy_document_opened_from_the_privacy_dialog_shows_on_a_white_page()
    {
        // off the engine's context, which only runs continuations between frames
        var server = Task.Run(() => DevServerHost.StartAsync(new DevServerOptions { PolicyRoot = DevServerOptions.SamplePolicyRoot })).GetAwaiter().GetResult();
        // Sends requests for the policy host on port 80 to the local server's own port. The
        // override is static, so the finally block must remove it even when an assertion fails.
        HostOverrides.Set(PolicySite.HOST, 80, "127.0.0.1", server.Port);
        try
        {
            ShowLaunchScreen();
            view.ShowYinSiGaiYaoUI();
            var dialog = Node(view, "YinSiGaiYaoUI");
            Shot("privacy-dialog-before-link");
            var linkText = Node(dialog, "LinkText").SceneObject.GetComponent<SdfText>()!;
            // Single throws unless exactly one link has this id. The centre is in the text's local
            // space and needs LocalToScreen before the pointer can click it.
            var link = linkText.Links.Single(l => l.Id == "xieyi").Areas[0].Center;
            Assert.True(Canvas.LocalToScreen(linkText.Transform, link, out var point));
            new PointerDriver(host).Click(point);
            var page = Node(dialog, "YinSiDiaUI");
            Assert.True(page.SceneObject.ActiveSelf);
            // The page is active as soon as the link is clicked, so it is the hiding of its
            // loading indicator that marks the document as loaded.
            Assert.True(host.RunUntil(() => !Node(dialog, "YinSiDiaUI/LoadingUI").SceneObject.ActiveSelf, 3000), "the document did not load");

            var image = Shot("policy-page");

            // The launch screen is black in these corners, so white here shows that the page
            // reaches the window's edges.
            PixelAssert.Near(Color.White, image, 8, Height - 8);
            PixelAssert.Near(Color.White, image, Width - 8, 8);
            Assert.Equal("迷雾小镇·用户协议", Node(page, "TitleText").SceneObject.GetComponent<SdfText>()!.Text);
            // Counts over rows 292 to 876, the middle half of the page, away from the title. That
            // is 585 * 540 = 315900 pixels, of which fewer than one percent must be dark.
            int dark = 0;
            for (int y = Height / 4; y < Height * 3 / 4; y++)
                for (int x = 0; x < Width; x++)
                    if (image.GetPixel(x, y).R < 0.4f) dark++;
            Assert.True(dark > 2000, $"the document shows only {dark} dark pixels of text");
        }
        finally
        {
            // The override goes before the server, so that no request is led to a port where
            // nothing listens any more.
            HostOverrides.Remove(PolicySite.HOST, 80);
            // Run on the thread pool like the start: blocking here on a continuation queued to the
            // engine's context would wait for a frame that never comes.
            Task.Run(server.StopAsync).GetAwaiter().GetResult();
        }
    }

    [WindowFact]
    public void The_retry_prompt_shows_its_message_and_reconnect_button_on_a_white_panel()
    {
        ShowLaunchScreen();
        view.ShowRetryPromptForm("请检查您的网络连接", "GetJSInfoError");

        var image = Shot("retry-prompt");

        PixelAssert.Near(Color.Black, image, 3, 3);
        var prompt = Node(view, "RetryPromptForm");
        var panel = PixelOf(prompt, new Vector2(-340f, 0f));
        PixelAssert.Near(Color.White, image, panel.X, panel.Y, 6f / 255f);
        var button = PixelOf(prompt, new Vector2(-130f, -90f));
        PixelAssert.Near(new Color(0x01 / 255f, 0xBA / 255f, 0xFA / 255f), image, button.X, button.Y, 6f / 255f);
        int dark = 0;
        var text = Node(prompt, "UiText");
        var rect = text.SceneObject.RectTransform.Rect;
        // Walks the text's own rectangle in steps of two stage units, so dark counts samples
        // rather than distinct pixels.
        for (float x = rect.X; x < rect.XMax; x += 2f)
            for (float y = rect.Y; y < rect.YMax; y += 2f)
                if (At(image, PixelOf(text, new Vector2(x, y))).R < 0.5f) dark++;
        Assert.True(dark > 20, "the message does not show");
    }

    [WindowFact]
    public void The_server_message_prompt_shows_its_blue_frame_with_the_title()
    {
        ShowLaunchScreen();
        // The test builds this prompt itself instead of asking the view for it: attach, then
        // Create, then the message, which needs the created children.
        var prompt = SceneObject.CreateWithRect("ServerMessagePromptForm").AddComponent<ServerMessagePromptForm>();
        prompt.Transform.SetParent(view.Transform);
        prompt.Create();
        prompt.SetPromptMessage("服务器维护中，请稍后再试");

        var image = Shot("server-message-prompt");

        var frame = Node(prompt, "BgPic");
        // The sample is 301 - 10 = 291 units above the frame's origin, in the blue band that also
        // carries the white title.
        var band = PixelOf(frame, new Vector2(-300f, 301f - 10f));
        PixelAssert.Near(new Color(0x4A / 255f, 0x83 / 255f, 0xEA / 255f), image, band.X, band.Y, 10f / 255f);
        Assert.True(WhitePixels(image, Node(frame, "TitleText")) > 30, "the title does not show");
    }

    [WindowFact]
    public void The_mini_program_launch_screen_shows_its_picture_over_the_whole_window_and_a_golden_bar()
    {
        // The game name is static and is set before the first screen opens, so the view is built
        // under the mini-program's name throughout.
        GameLauncherUtil.GAME_NAME = GameLauncherUtil.GAME_NAME_XCX_WECHAT;
        view.ShowXCXLoadingUI();
        view.ShowXCXProgressUI();
        view.SetXCXUpdateProgressType(0);
        view.SetXCXMessage("正在检查更新...");

        var image = Shot("xcx-launch-screen");

        // the night sky at the top and the mist at the bottom, to the window's edges
        var sky = image.GetPixel(Width / 2, 4);
        // Blue must exceed red yet stay dark, which the camera's magenta fails because its red and
        // blue are equal.
        Assert.True(sky.B > sky.R && sky.B < 0.5f, $"the top shows {sky}, not the night sky");
        var mist = image.GetPixel(4, Height - 4);
        Assert.True(mist.R > 0.75f && mist.B > 0.8f, $"the bottom shows {mist}, not the mist");
        var bar = Node(view, "XcxLoadingUI/LoadingProgressUI/ProgressBGPic");
        var fill = PixelOf(bar, new Vector2(-440f, 0f));
        PixelAssert.Near(new Color(0xF8 / 255f, 0xD5 / 255f, 0x6D / 255f), image, fill.X, fill.Y, 12f / 255f);
        Assert.True(Node(view, "XcxLoadingUI/TipPic").SceneObject.ActiveSelf);
    }

    [WindowFact]
    public void The_mini_program_retry_prompt_halves_the_launch_picture_behind_it()
    {
        GameLauncherUtil.GAME_NAME = GameLauncherUtil.GAME_NAME_XCX_WECHAT;
        view.ShowXCXLoadingUI();
        var before = Shot("xcx-launch-screen-before-prompt");

        view.ShowXCXRetryPromptForm("请检查您的网络连接", "GetJSInfoError");
        var image = Shot("xcx-retry-prompt");

        // The three points lie outside the panel. The picture is coloured, so red and blue are
        // both compared: a red of 0.8 has to fall to between 0.38 and 0.42.
        foreach (var (x, y) in new[] { (20, 20), (Width / 2, 60), (30, Height - 30) })
        {
            var behind = before.GetPixel(x, y);
            var dimmed = image.GetPixel(x, y);
            Assert.InRange(dimmed.R, behind.R * 0.5f - 0.02f, behind.R * 0.5f + 0.02f);
            Assert.InRange(dimmed.B, behind.B * 0.5f - 0.02f, behind.B * 0.5f + 0.02f);
        }
        var prompt = Node(view, "RetryPromptForm");
        var panel = PixelOf(prompt, new Vector2(-420f, 200f));
        PixelAssert.Near(Color.White, image, panel.X, panel.Y, 4f / 255f);
    }

    [WindowFact]
    public void The_mini_program_age_rating_prompt_shows_its_title_and_text_on_a_white_panel()
    {
        GameLauncherUtil.GAME_NAME = GameLauncherUtil.GAME_NAME_XCX_WECHAT;
        view.ShowXCXLoadingUI();
        // ShowLaunchScreen is not used here, so the font has to be loaded before the prompt
        // creates its text.
        Utils.LoadFontStaticAsset();
        var prompt = SceneObject.CreateWithRect("XCXCadpaPromptUI").AddComponent<XCXCadpaPromptUI>();
        // The prompt becomes a sibling of the view, directly under the canvas.
        prompt.Transform.SetParent(view.Transform.Parent);
        prompt.Create();

        var image = Shot("xcx-age-rating-prompt");

        var panel = PixelOf(prompt, new Vector2(-445f, 0f));
        PixelAssert.Near(Color.White, image, panel.X, panel.Y, 4f / 255f);
        int dark = 0;
        var text = Node(prompt, "Scroller");
        // Samples a fixed area around the scroller's origin, 300 columns by 374 rows. More than
        // 500 of these 112200 points must be dark, under half a percent.
        for (float x = -450f; x < 450f; x += 3f)
            for (float y = -560f; y < 560f; y += 3f)
                if (At(image, PixelOf(text, new Vector2(x, y))).R < 0.4f) dark++;
        Assert.True(dark > 500, $"the age-rating text shows only {dark} dark samples");
    }
}
