using BenchmarkDotNet.Attributes;
using Engine.Render;
using Engine.Scenes;

namespace Engine.Bench;

/// <summary>
/// One frame of the headless loop in a steady state: 10,000 idle scripts under 100 parents, 1,000 of them running a
/// routine that waits on seconds, and a camera. Drawn by no renderer (the loop alone) or by the tests' recording one.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int Scripts = 10_000;
    private const int Routines = 1_000;
    private EngineHost host = null!;

    [Params("none", "recording")]
    public string Renderer { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineHostOptions { Renderer = Renderer == "none" ? new NullRenderer() : new RecordingRenderer() }).Start();
        new SceneObject("camera").AddComponent<Camera>();
        for (int p = 0; p < Scripts / 100; p++)
        {
            var parent = new SceneObject("parent " + p);
            for (int c = 0; c < 100; c++)
            {
                var child = new SceneObject("child " + c);
                child.Transform.SetParent(parent.Transform);
                var script = child.AddComponent<IdleScript>();
                if (p * 100 + c < Routines) script.StartRoutine(script.Pausing());
            }
        }
        host.Step(120); // every script started, every routine past a few rounds of waiting
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrame() => host.Step();
}
