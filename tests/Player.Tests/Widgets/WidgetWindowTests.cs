/*
 * Draws one launcher widget at a time on an otherwise black canvas and checks chosen pixels of the
 * captured frame. The constructor clears static launcher state and starts a host on the shared
 * window, and Add hangs an empty widget on the canvas for the test to build and place. Frame
 * captures the result, and Pixel turns canvas units into window pixels, which relies on one unit
 * covering one pixel. Dispose stops the host before clearing the statics again.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Render;
using Engine.Scenes;
using Engine.UI;
using entry;
using entry.res;

namespace Player.Tests.Widgets;

/// <summary>The launcher's widgets drawn by the host into the real window: a button, a rounded rectangle, an outlined text.</summary>
[Collection(WindowCollection.Name)]
public sealed class WidgetWindowTests : IDisposable
{
    private static readonly Color Background = Color.Black;
    private readonly WindowFixture window;
    private readonly EngineHost host;
    private readonly Transform canvas;

    public WidgetWindowTests(WindowFixture window)
    {
        this.window = window;
        LauncherStatics.Reset();
        // The screen takes the window's own size, which keeps the canvas and the captured frame on
        // the same scale.
        var app = new AppSettings { ScreenWidth = window.Window.Width, ScreenHeight = window.Window.Height, ResourcesPath = RepositoryFolders.Resources };
        host = new EngineHost(new EngineHostOptions { KeepLogLines = true, Renderer = window.Renderer, App = app }).Start();
        var (camera, _, canvasComponent) = CanvasScene.Create(cameraName: "Main Camera");
        camera.Background = Background;
        canvas = canvasComponent.Transform;
    }


    /// <summary>
    /// The widget is attached but not yet built, so the caller still has to run its create method
    /// before drawing.
    /// </summary>
    private T Add<T>(string name) where T : BaseUI
    {
        var o = SceneObject.CreateWithRect(name);
        var widget = o.AddComponent<T>();
        o.Transform.SetParent(canvas);
        return widget;
    }

    private PixelImage Frame()
    {
        // The first step lets pending changes and input take effect, and the second draws the
        // frame that is captured.
        host.Step();
        window.Renderer.RequestCapture();
        host.Step();
        return window.Renderer.LastCapture!;
    }

    // window pixels (x right, y down from the top-left) of a point given in canvas units from the centre, y up
    private static (int X, int Y) Pixel(float x, float y) => ((int)(WindowFixture.Size / 2f + x), (int)(WindowFixture.Size / 2f - y));

    [WindowFact]
    public void A_rounded_rectangle_fills_its_rectangle_but_its_corners()
    {
        var rect = Add<CommonRoundRect>("Round");
        rect.Create(160, 50, 0xFF0000, 20, -1, -1, -1, -1);
        rect.SetY(60);

        var frame = Frame();

        // The rectangle spans 80 units each way from x 0 and 25 from y 60, so these points lie at
        // its centre and just inside each edge.
        foreach (var (x, y) in new[] { (0f, 60f), (-75f, 60f), (75f, 60f), (0f, 83f), (0f, 37f) })
        {
            var (px, py) = Pixel(x, y);
            PixelAssert.Near(new Color(1, 0, 0), frame, px, py, 8f / 255f);
        }
        // Each point is one unit inside the bounding box but outside the rounding. The corner
        // circle's centre is 19 units away on both axes, about 26.9 in all, beyond the radius of
        // 20.
        foreach (var (x, y) in new[] { (-79f, 84f), (79f, 84f), (-79f, 36f), (79f, 36f) })
        {
            var (px, py) = Pixel(x, y);
            PixelAssert.Near(Background, frame, px, py, 8f / 255f);
        }
    }

    [WindowFact]
    public void A_colour_button_darkens_while_pressed_and_clicks_when_released()
    {
        var button = Add<CommonBtn>("Button");
        button.CreateCornerBtn(120, 40, 0x00FF00, 12, 1);
        button.SetY(-20);
        int clicks = 0;
        button.AddBtnEventListener(CommonBtn.ON_CLICK, (Button _) => clicks++);
        var pointer = new PointerDriver(host);
        var (cx, cy) = Pixel(0, -20);
        // One unit inside the button's box, yet 11 units on both axes from the corner circle's
        // centre: about 15.6, beyond the radius of 12.
        var (cornerX, cornerY) = Pixel(-59, -1);

        var idle = Frame();
        PixelAssert.Near(new Color(0, 1, 0), idle, cx, cy, 8f / 255f);
        PixelAssert.Near(Background, idle, cornerX, cornerY, 8f / 255f);

        pointer.MoveTo(PointerDriver.CentreOf(button.rectTransform!)).Press();
        // Captured while the pointer is still down, when full green is tinted to 0.8. The release
        // below must restore the colour and raise one click.
        PixelAssert.Near(new Color(0, 0.8f, 0), Frame(), cx, cy, 8f / 255f);
        pointer.Release();

        PixelAssert.Near(new Color(0, 1, 0), Frame(), cx, cy, 8f / 255f);
        Assert.Equal(1, clicks);
    }

    [WindowFact]
    public void An_outlined_text_shows_white_glyphs_ringed_by_its_outline_colour()
    {
        var text = Add<CommonText>("Text");
        text.Create();
        text.text!.FontSize = 48;
        text.text.Color = Color.White;
        text.text.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Center;
        text.text.VerticalAlignment = Engine.Text.VerticalTextAlignment.Middle;
        text.text.Text = "确定";
        text.SetWidth(180);
        text.SetHeight(70);
        text.SetY(-70);
        text.SetOutline(0x0000FF, 4);
        // Lays the text out first, because the wait on the next line needs its resolved font.
        _ = text.text.Layout;
        Assert.True(host.RunUntil(() => text.text.ResolvedFont!.IsIdle, 2000), "glyphs did not get ready");

        var frame = Frame();

        int white = 0, blue = 0, stray = 0;
        for (int y = 0; y < WindowFixture.Size; y++)
        {
            for (int x = 0; x < WindowFixture.Size; x++)
            {
                var p = frame.GetPixel(x, y);
                // The text's box of 180 by 70, centred on pixel (100, 170). These literals follow
                // from the size and position set above and have to change with them.
                bool inText = y >= 135 && y <= 205 && x >= 10 && x <= 190;
                // Blended pixels between glyph, outline and background are tolerated inside the
                // box. Outside it, visible pixels that are neither white nor blue are counted as
                // stray.
                if (p.R > 0.9f && p.G > 0.9f && p.B > 0.9f) white++;
                else if (p.B > 0.9f && p.R < 0.1f && p.G < 0.1f) blue++;
                else if (!inText && (p.R > 0.05f || p.G > 0.05f || p.B > 0.05f)) stray++;
            }
        }
        Assert.True(white > 300, $"too few white glyph pixels: {white}");
        Assert.True(blue > 300, $"too few outline pixels: {blue}");
        Assert.Equal(0, stray);
    }

    public void Dispose()
    {
        host.Dispose();
        LauncherStatics.Reset();
    }
}
