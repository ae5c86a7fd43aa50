using DevServer;
using Engine;
using Engine.Loop;
using Engine.Net;
using Engine.Platform;
using Engine.Render;
using Engine.UI;
using entry;
using entry.utils;
using Xunit;

namespace Player.Tests.Screens;

/// <summary>
/// The player's launch scene on a first run (an empty data folder: no glyph cache, no consent) in the real window,
/// on the real clock, every frame read back: the consent dialog's panel looks the same in every frame that shows it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstRunGlyphsWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 1170;
    // the package's server address, served here by a development server of the test's own on a free port
    private const string PackagedServerHost = "127.0.0.1";
    private const int PackagedServerPort = 8480;
    // the frames after the dialog's first that are compared with the settled picture
    private const int ShowingFramesCompared = 40;
    private static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots", "screens");
    private readonly WindowFixture window;
    private readonly ITestOutputHelper output;
    private readonly string data = Directory.CreateTempSubdirectory("first-run-glyphs-").FullName;

    public FirstRunGlyphsWindowTests(WindowFixture window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
        window.ResizeTo(Width, Height);
    }

    public void Dispose()
    {
        HostOverrides.Remove(PackagedServerHost, PackagedServerPort);
        LauncherStatics.Reset();
        window.ResizeTo(WindowFixture.Size, WindowFixture.Size);
        Directory.Delete(data, recursive: true);
    }

    [WindowFact]
    public void On_a_first_run_the_consent_dialog_shows_its_whole_text_from_the_first_frame_it_appears_in()
    {
        // off the engine's context, which only runs continuations between frames
        var server = Task.Run(() => DevServerHost.StartAsync(new DevServerOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            PolicyRoot = DevServerOptions.SamplePolicyRoot,
        })).GetAwaiter().GetResult();
        HostOverrides.Set(PackagedServerHost, PackagedServerPort, "127.0.0.1", server.Port);
        LauncherStatics.Reset();
        var showing = new List<(long Frame, PixelImage Image)>();
        PixelImage? settled = null;
        Rect panel = default;
        try
        {
            using var host = new EngineHost(new EngineHostOptions
            {
                Clock = new RealClock(),
                Renderer = window.Renderer,
                KeepLogLines = true,
                App = new AppSettings
                {
                    Platform = PlatformId.AndroidPlayer,
                    ScreenWidth = Width,
                    ScreenHeight = Height,
                    PersistentDataPath = data,
                    ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources"),
                },
            }).Start();
            PlayerScene.Setup(host, PlayerOptions.Parse(["--data", data, "--no-server", "--permission", "grant"]));

            // every frame is read back until the dialog has shown for a while with nothing left to make
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                window.Renderer.RequestCapture();
                host.RunFrame();
                var image = window.Renderer.LastCapture!;
                var dialog = host.Scene.FindComponents<entry.ui.YinSiGaiYaoUI>(includeInactive: false).FirstOrDefault();
                if (dialog == null || !ShowsAgreeButton(image, dialog)) continue;
                panel = PanelPixels(dialog);
                if (showing.Count < ShowingFramesCompared) showing.Add((host.Time.FrameCount, image));
                else if (Utils.FONT_STATIC_ASSET!.IsIdle)
                {
                    settled = image;
                    break;
                }
            }
            Assert.True(settled != null, $"the dialog did not settle within 60 s; {showing.Count} frames showed it; the log:\n{string.Join("\n", host.Capture.Entries)}");
        }
        finally
        {
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }

        Directory.CreateDirectory(ShotFolder);
        showing[0].Image.SavePng(Path.Combine(ShotFolder, "first-run-dialog-first-frame.png"));
        settled.SavePng(Path.Combine(ShotFolder, "first-run-dialog-settled.png"));
        output.WriteLine($"the dialog showed from frame {showing[0].Frame}; screenshots in {ShotFolder}");
        foreach (var (frame, image) in showing)
        {
            int differing = DifferingPixels(image, settled, panel);
            Assert.True(differing == 0, $"frame {frame}, {frame - showing[0].Frame} after the dialog's first, differs from the settled dialog in {differing} pixels of its panel");
        }
    }

    // the agree button's colour 0x01BAFA, right of its label
    private static bool ShowsAgreeButton(PixelImage image, entry.ui.YinSiGaiYaoUI dialog)
    {
        var button = dialog.Transform.Find("AgreeBtn");
        if (button == null || !Canvas.TryLocalToPixels(button, out var toPixels)) return false;
        var point = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(120f, 0f), toPixels);
        var c = image.GetPixel((int)point.X, (int)point.Y);
        return Math.Abs(c.R - 0x01 / 255f) < 0.1f && Math.Abs(c.G - 0xBA / 255f) < 0.1f && Math.Abs(c.B - 0xFA / 255f) < 0.1f;
    }

    // the white panel in window pixels, less its rounded corners: nothing in it moves once the dialog shows
    private static Rect PanelPixels(entry.ui.YinSiGaiYaoUI dialog)
    {
        var background = dialog.Transform.Find("BgPic")!;
        Assert.True(Canvas.TryLocalToPixels(background, out var toPixels));
        var rect = background.SceneObject.RectTransform.Rect;
        var a = System.Numerics.Vector2.Transform(rect.Min, toPixels);
        var b = System.Numerics.Vector2.Transform(rect.Max, toPixels);
        const float corner = 20f;
        var min = System.Numerics.Vector2.Min(a, b) + new System.Numerics.Vector2(corner);
        var max = System.Numerics.Vector2.Max(a, b) - new System.Numerics.Vector2(corner);
        return Rect.FromMinMax(min, max);
    }

    private static int DifferingPixels(PixelImage image, PixelImage settled, Rect region)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)region.Y); y < Math.Min(Height, (int)region.YMax); y++)
            for (int x = Math.Max(0, (int)region.X); x < Math.Min(Width, (int)region.XMax); x++)
            {
                var p = image.GetPixel(x, y);
                var q = settled.GetPixel(x, y);
                if (Math.Abs(p.R - q.R) > 0.03f || Math.Abs(p.G - q.G) > 0.03f || Math.Abs(p.B - q.B) > 0.03f) count++;
            }
        return count;
    }
}
