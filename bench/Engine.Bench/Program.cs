/*
 * Runs a whole-process benchmark when the first argument is exactly render, content-download or
 * text, and leaves any other command line to BenchmarkDotNet's switcher over this assembly.
 */
using BenchmarkDotNet.Running;

namespace Engine.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // whole-process benchmarks that need a window run outside BenchmarkDotNet
        if (args.Length > 0 && args[0] == "render") return Render.RenderBench.Run(args);
        if (args.Length > 0 && args[0] == "content-download") return Content.ContentDownloadBench.Run(args);
        if (args.Length > 0 && args[0] == "text") return Text.LaunchTextBench.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
