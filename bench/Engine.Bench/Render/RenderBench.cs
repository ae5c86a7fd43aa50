/*
 * Times three ways of drawing one scene in one window: through the draw context, through plain
 * raylib calls, and as UI objects stepped by a host. After a shared warm-up, Run alternates them
 * in rounds and divides the two engine times by the raylib time of the same round, so slow drift
 * of the machine largely cancels out. Time measures each batch and the bytes allocated on the
 * calling thread.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Render;
using Engine.UI;

namespace Engine.Bench.Render;

/// <summary>
/// Whole-process benchmark of the raylib renderer against a bare raylib loop drawing the same scene in the same
/// window and run: frame time of each, their ratio, draw calls per frame and bytes allocated per frame.
/// </summary>
internal static class RenderBench
{
    public static int Run(string[] args)
    {
        // A missing, unreadable or non-positive count falls back to 100 frames per batch.
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 100;
        const int rounds = 20;
        // Checked before the window is opened, so a missing display ends with instructions and
        // exit code 2.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render bench: no DISPLAY; run it under a virtual screen, for example:");
            Console.Error.WriteLine("  xvfb-run -s \"-screen 0 1280x1600x24\" dotnet run -c Release --project bench/Engine.Bench -- render");
            return 2;
        }
        var scene = new RenderBenchScene();
        using var window = DesktopWindow.Open(RenderBenchScene.Width, RenderBenchScene.Height, "render bench");
        // Zero lifts raylib's frame limit; with a limit, the waiting would be measured instead of
        // the drawing.
        window.SetTargetFrameRate(0);
        var renderer = window.Renderer;
        var context = new GraphicDrawContext(renderer);
        var bare = new BareRaylibLoop(scene);
        var ui = new RenderBenchUiScene(scene, renderer);
        try
        {
            void Ours()
            {
                renderer.BeginFrame(window.Width, window.Height, Color.Black);
                scene.Draw(context);
                renderer.EndFrame();
            }

            // The delegates are created once, ahead of the measurement, so they add nothing to the
            // allocated bytes.
            Action ours = Ours;
            Action bareFrame = bare.Frame;
            Action uiFrame = ui.Frame;
            // Sixty unmeasured frames of each let code be compiled and buffers grow before the
            // first round.
            for (int i = 0; i < 60; i++) { ours(); bareFrame(); uiFrame(); }
            double oursTotal = 0, bareTotal = 0;
            long allocated = 0;
            int drawCalls = 0, quads = 0;
            var ratios = new double[rounds];
            var uiRatios = new double[rounds];
            double uiTotal = 0;
            long uiAllocated = 0;
            int uiDrawCalls = 0;
            for (int round = 0; round < rounds; round++)
            {
                var (ms, bytes) = Time(ours, frames);
                oursTotal += ms;
                allocated += bytes;
                (drawCalls, quads) = (renderer.DrawCallsLastFrame, renderer.QuadsLastFrame);
                double bareRound = Time(bareFrame, frames).Milliseconds;
                bareTotal += bareRound;
                ratios[round] = ms / bareRound;
                (ms, bytes) = Time(uiFrame, frames);
                uiTotal += ms;
                uiAllocated += bytes;
                // The direct scene and the UI scene share this renderer, whose counters hold the
                // last frame only. Each has to be read right after its own batch.
                uiDrawCalls = renderer.DrawCallsLastFrame;
                uiRatios[round] = ms / bareRound;
            }
            // Sorted for the median. With 20 rounds the index rounds / 2 is 10, the upper of the
            // two middle values.
            Array.Sort(ratios);
            Array.Sort(uiRatios);
            double oursMs = oursTotal / (rounds * frames);
            double bareMs = bareTotal / (rounds * frames);
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c, "scene: {0} images from {1} textures, {2} rounded rects, {3} x {4} window, multisampled: {5}",
                RenderBenchScene.Images, RenderBenchScene.TextureCount, RenderBenchScene.RoundedRects, window.Width, window.Height, window.Multisampled));
            Console.WriteLine(string.Format(c, "frames measured: {0} rounds of {1} frames each, alternating", rounds, frames));
            Console.WriteLine(string.Format(c, "renderer frame:  {0:0.000} ms", oursMs));
            Console.WriteLine(string.Format(c, "bare raylib:     {0:0.000} ms", bareMs));
            // The median of the rounds resists a single disturbed round, while the ratio of the
            // means lets it show.
            Console.WriteLine(string.Format(c, "ratio:           {0:0.00} median of the rounds, {1:0.00} of the means (goal at most 1.3)", ratios[rounds / 2], oursMs / bareMs));
            Console.WriteLine(string.Format(c, "draw calls:      {0} per frame, {1} quads", drawCalls, quads));
            Console.WriteLine(string.Format(c, "allocated:       {0:0.0} bytes per frame (goal 0)", (double)allocated / (rounds * frames)));
            Console.WriteLine(string.Format(c, "as a UI scene:   {0:0.000} ms per host frame, ratio {1:0.00}, {2} draw calls, {3:0.0} bytes allocated per frame",
                uiTotal / (rounds * frames), uiRatios[rounds / 2], uiDrawCalls, (double)uiAllocated / (rounds * frames)));
        }
        finally
        {
            // Both are disposed here, before the using declaration closes the window, because
            // unloading textures needs the graphics context.
            ui.Dispose();
            bare.Dispose();
        }
        return 0;
    }

    /// <summary>
    /// The byte count covers the calling thread only; allocations made on other threads during the
    /// frames do not appear.
    /// </summary>
    private static (double Milliseconds, long Bytes) Time(Action frame, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, bytes);
    }
}
