using Engine.Render;

namespace Launcher.Tests.Widgets;

/// <summary>
/// A live headless scene for widget tests: fresh launcher statics, a host with the shipped resources, a camera, an
/// event system with its pointer module and a canvas at one stage unit per screen pixel, plus a pointer driver.
/// </summary>
internal sealed class WidgetScene : IDisposable
{
    private readonly LauncherHost launcher;

    public WidgetScene(int screenWidth = 800, int screenHeight = 800)
    {
        launcher = new LauncherHost(new AppSettings { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Renderer = (RecordingRenderer)Host.Renderer;
        Canvas = CanvasScene.Create().Canvas;
        Pointer = new PointerDriver(Host);
        Host.Step();
    }

    public EngineHost Host => launcher.Host;

    public RecordingRenderer Renderer { get; }

    public Canvas Canvas { get; }

    public PointerDriver Pointer { get; }

    /// <summary>A widget made the way the screens make one: a named object, the component, parented, not yet created.</summary>
    public T Add<T>(string name, Transform? parent = null) where T : BaseUI
    {
        var o = SceneObject.CreateWithRect(name);
        var widget = o.AddComponent<T>();
        o.Transform.SetParent(parent ?? Canvas.Transform);
        return widget;
    }

    /// <summary>The screen point of a point given in a transform's local space.</summary>
    public static Vector2 ScreenPoint(Transform target, Vector2 local)
    {
        Assert.True(Canvas.LocalToScreen(target, local, out var point), $"\"{target.Name}\" is not on the canvas");
        return point;
    }

    /// <summary>The screen point at a widget's centre.</summary>
    public static Vector2 Centre(BaseUI widget) => PointerDriver.CentreOf(widget.rectTransform!);

    /// <summary>Error lines of the log so far.</summary>
    public IReadOnlyList<string> Errors => Host.Capture.Messages(Engine.Logging.LogLevel.Error);

    public void Dispose()
    {
        launcher.Dispose();
    }
}
