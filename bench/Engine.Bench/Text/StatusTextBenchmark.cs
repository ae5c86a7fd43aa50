using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Platform;
using Engine.Render;
using Engine.Resources;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

namespace Engine.Bench.Text;

/// <summary>
/// One headless frame of a canvas with a progress line in the shipped font: unchanged (drawn from the layout it
/// has), or given a new text each frame (parsed and laid out again). The texts are made before the run, so the
/// allocation figure is the engine's own.
/// </summary>
[MemoryDiagnoser]
public class StatusTextBenchmark
{
    private readonly string[] texts = new string[64];
    private EngineHost host = null!;
    private SdfText status = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineHostOptions
        {
            Renderer = new NullRenderer(),
            App = new AppSettings { ResourcesPath = RepositoryFolders.Resources, ScreenWidth = 540, ScreenHeight = 1170 },
        }).Start();
        for (int i = 0; i < texts.Length; i++) texts[i] = $"更新资源, {i * 1_310_720} / 83886080 {i * 100 / texts.Length}%...";
        var canvas = SceneObject.CreateWithRect("Canvas").AddComponent<Canvas>();
        status = SceneObject.CreateWithRect("Status").AddComponent<SdfText>();
        status.Transform.SetParent(canvas.Transform);
        status.RectTransform.SizeDelta = new Vector2(900f, 80f);
        status.Font = BuiltinResources.Load<FontAsset>(FontAsset.DefaultResourcePath) ?? throw new InvalidOperationException("the shipped font did not load");
        status.FontSize = 32f;
        // every glyph the texts use generated, and every buffer grown to the longest text
        foreach (var text in texts)
        {
            status.Text = text;
            host.Step(30);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void Unchanged() => host.Step();

    [Benchmark]
    public void NewTextEachFrame()
    {
        status.Text = texts[next];
        next = (next + 1) % texts.Length;
        host.Step();
    }
}
