using Engine.Loop;

namespace Engine.UI;

/// <summary>
/// The host's UI service: the canvases and event systems alive on it, and the work they do each frame: pointer
/// input in the input stage, canvas sizes and the layout pass in the layout stage, the canvases in the draw stage.
/// </summary>
internal sealed class UiSystem : IDisposable
{
    private readonly EngineHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> layers = new();
    private readonly List<EventSystem> eventSystems = new();
    private readonly CanvasDrawer drawer;
    private readonly Action input;
    private readonly Action layout;
    private readonly Action draw;
    private long sequence;

    private UiSystem(EngineHost host)
    {
        this.host = host;
        drawer = new CanvasDrawer(host.Renderer);
        input = RunInput;
        layout = RunLayout;
        draw = RunDraw;
        host.AddStage(FrameStage.Input, input);
        host.AddStage(FrameStage.Layout, layout);
        host.AddStage(FrameStage.Draw, draw);
    }

    public static UiSystem Of(EngineHost host) => host.GetService(static h => new UiSystem(h));

    /// <summary>Quad batches the last draw stage handed to the renderer.</summary>
    public int LastFrameBatches { get; private set; }

    public void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.Sequence = sequence++;
        canvases.Add(canvas);
    }

    public void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public void Register(EventSystem eventSystem)
    {
        if (!eventSystems.Contains(eventSystem)) eventSystems.Add(eventSystem);
    }

    public void Unregister(EventSystem eventSystem) => eventSystems.Remove(eventSystem);

    /// <summary>The first event system that is enabled and on an active object.</summary>
    public EventSystem? CurrentEventSystem
    {
        get
        {
            for (int i = 0; i < eventSystems.Count; i++)
                if (eventSystems[i].IsActiveAndEnabled) return eventSystems[i];
            return null;
        }
    }

    /// <summary>The canvases that draw as layers, in drawing order (the last is on top).</summary>
    public IReadOnlyList<Canvas> Layers
    {
        get
        {
            layers.Clear();
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.IsActiveAndEnabled && c.DrawsAsLayer) layers.Add(c);
            }
            layers.Sort(LayerOrder.Instance);
            return layers;
        }
    }

    private void RunInput()
    {
        var current = CurrentEventSystem;
        for (int i = 0; i < eventSystems.Count; i++)
        {
            var system = eventSystems[i];
            var module = system.IsDestroyed ? null : system.SceneObject.GetComponent<PointerInputModule>();
            if (module == null) continue;
            if (system == current && module.IsActiveAndEnabled) module.Process(system);
            else module.Cancel();
        }
    }

    private void RunLayout()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            canvas.SceneObject.GetComponent<CanvasScaler>()?.Apply();
            canvas.ApplyScreenSize();
            LayoutPass.Run(canvas.RectTransform);
        }
    }

    private void RunDraw()
    {
        drawer.Renderer = host.Renderer;
        drawer.ResetCounters();
        var ordered = Layers;
        for (int i = 0; i < ordered.Count; i++) drawer.Draw(ordered[i]);
        LastFrameBatches = drawer.Batches;
        // a frame whose texts still wait for glyphs does not count as shown yet
        if (drawer.Batches > 0 && !drawer.Incomplete) host.NoteDrawn();
    }

    public void Dispose()
    {
        host.RemoveStage(FrameStage.Input, input);
        host.RemoveStage(FrameStage.Layout, layout);
        host.RemoveStage(FrameStage.Draw, draw);
        canvases.Clear();
        eventSystems.Clear();
    }

    private sealed class LayerOrder : IComparer<Canvas>
    {
        public static readonly LayerOrder Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            if (a == b) return 0;
            if (a == null) return -1;
            if (b == null) return 1;
            // camera canvases first, the overlay on top of them
            int byMode = Overlay(a).CompareTo(Overlay(b));
            if (byMode != 0) return byMode;
            int byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        }

        private static int Overlay(Canvas c) => c.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
    }
}
