using Engine;
using Engine.Logging;
using Engine.Platform;
using Engine.Render;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;

namespace Player.Tests.EndToEnd;

/// <summary>
/// A window opened while the window library's button callback cannot be found: clicks are then read once a frame.
/// It has a window of its own, not the renderer tests' shared one, and clicks it through the X server.
/// </summary>
public sealed class QuickClickFallbackTests : IDisposable
{
    private const int Size = 200;
    private const string Title = "quick-click fallback";
    private const string Stripped = "libraylib.so.550 has no full symbol table (it was stripped)";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly Func<string, nint> lookUp = MouseButtonEvents.LookUp;

    public void Dispose() => MouseButtonEvents.LookUp = lookUp;

    [EndToEndFact]
    public void Without_the_button_callback_a_held_press_still_clicks_and_the_warning_says_why()
    {
        MouseButtonEvents.LookUp = _ => throw new InvalidDataException(Stripped);
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { ScreenWidth = Size, ScreenHeight = Size } }).Start();
        using var window = DesktopWindow.Open(Size, Size, Title, multisample: false);
        host.Renderer = window.Renderer;

        Assert.False(MouseButtonEvents.Installed);
        string warning = Assert.Single(host.Capture.Messages(LogLevel.Warning), m => m.StartsWith("clicks are read once a frame", StringComparison.Ordinal));
        Assert.EndsWith(": " + Stripped, warning);

        var (_, _, canvas) = CanvasScene.Create();
        var target = SceneObject.CreateWithRect("Button");
        target.Transform.SetParent(canvas.Transform);
        target.RectTransform.SizeDelta = new System.Numerics.Vector2(Size, Size);
        target.AddComponent<Image>();
        int clicks = 0;
        target.AddComponent<Button>().Clicked += () => clicks++;

        using var x = XDisplay.Open();
        nint shown = 0;
        Assert.True(RunFrames(host, window, () => (shown = x.FindWindow(Title, Environment.ProcessId)) != 0), "the window never showed on the display");
        x.Press(shown, Size / 2, Size / 2);
        Assert.True(RunFrames(host, window, () => host.Pointer.Pressed), "the held press never reached the pointer");
        Assert.Equal(0, clicks);
        x.Release();
        Assert.True(RunFrames(host, window, () => clicks == 1), "the release after the held press made no click");
    }

    // Frames as the player runs them: the window's mouse handed to the pointer, then a frame drawn into the window,
    // whose end lets the window system deliver what came meanwhile.
    private static bool RunFrames(EngineHost host, DesktopWindow window, Func<bool> condition) =>
        host.RunUntil(() =>
        {
            window.ReadPointer(host.Pointer);
            return condition();
        }, Bound);
}
