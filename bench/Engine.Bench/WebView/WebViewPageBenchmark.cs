using BenchmarkDotNet.Attributes;
using Engine.Bench.Text;
using Engine.Platform;
using Engine.Render;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Bench.WebView;

/// <summary>
/// A policy page shown by the web view from its HTML: the page read on a worker, then laid out as one text per block
/// on the main thread, from the load call to the finished notification. Glyphs are not drawn.
/// </summary>
[MemoryDiagnoser]
public class WebViewPageBenchmark
{
    private EngineHost host = null!;
    private Engine.WebView.WebView view = null!;
    private string html = "";

    [Params("childernYinsi2022531.html", "mobileyinsi2022531.html")]
    public string Page { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        string repository = RepositoryFolders.Root;
        html = File.ReadAllText(Path.Combine(repository, "samples", "DevServer", "policy", Page));
        host = new EngineHost(new EngineHostOptions
        {
            Renderer = new NullRenderer(),
            App = new AppSettings { ResourcesPath = RepositoryFolders.Resources, ScreenWidth = 540, ScreenHeight = 1170 },
        }).Start();
        new SceneObject("Camera").AddComponent<Camera>();
        var canvasObject = SceneObject.CreateWithRect("Canvas");
        canvasObject.AddComponent<Canvas>();
        var holder = SceneObject.CreateWithRect("WebView").RectTransform;
        holder.SetParent(canvasObject.Transform);
        holder.SizeDelta = new System.Numerics.Vector2(540, 1010);
        view = holder.SceneObject.AddComponent<Engine.WebView.WebView>();
        view.Show();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int LoadAndLayOut()
    {
        view.LoadHtmlString(html, "http://127.0.0.1/tarn/html/" + Page);
        if (!host.RunUntil(() => !view.IsLoading, 1000)) throw new InvalidOperationException("the page did not finish");
        return view.PageTexts.Count();
    }
}
