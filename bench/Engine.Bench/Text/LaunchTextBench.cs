/*
 * Times how long the launch screen's texts take to appear, by running the whole sequence
 * repeatedly inside one process. Run makes one uncounted launch, then a cold series with a new
 * folder per launch and a cached series sharing one folder, and prints medians with their ranges.
 * Each Launch starts its own host on the given persistent-data folder, loads the font, lays out
 * the texts and steps frames until enough glyph quads are recorded. The folder is the only thing
 * handed from one launch to the next, so its lifetime decides whether a launch counts as cold or
 * cached.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.Render;
using Engine.Resources;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

namespace Engine.Bench.Text;

/// <summary>
/// Whole-process benchmark: the time from loading the shipped font to the frame in which every glyph of the
/// launch screen's texts is drawn, cold (an empty glyph cache) and with the disk cache of an earlier start.
/// Frames run headless on a manual clock, as fast as the glyphs allow; the canvas draws into the recording renderer.
/// </summary>
internal static class LaunchTextBench
{
    public static int Run(string[] args)
    {
        // The count is read from the second argument; a missing, non-numeric, zero or negative
        // value gives 7, so both result lists hold at least one entry.
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 7;
        var c = CultureInfo.InvariantCulture;
        // the first start of a process also pays for compiling the code; it is not counted
        using (var warmUp = new TempDirectory()) Launch(warmUp.Path);

        var cold = new List<Result>();
        for (int i = 0; i < rounds; i++)
        {
            // Made inside the loop so that no round finds files written by the one before.
            using var empty = new TempDirectory();
            cold.Add(Launch(empty.Path));
        }
        var cached = new List<Result>();
        using (var kept = new TempDirectory())
        {
            // Fills the folder and is left out of the results; without it the first cached round
            // would really be a cold one.
            Launch(kept.Path);
            for (int i = 0; i < rounds; i++) cached.Add(Launch(kept.Path));
        }

        var sample = cold[0];
        Console.WriteLine(string.Format(c, "texts: {0} at sizes {1} to {2}, {3} distinct characters, {4} glyphs drawn (both weights)",
            LaunchScreenTexts.All.Length, LaunchScreenTexts.All.Min(t => t.Size), LaunchScreenTexts.All.Max(t => t.Size),
            LaunchScreenTexts.DistinctCharacters().Count(), sample.Glyphs));
        Console.WriteLine(string.Format(c, "cores: {0}; rounds: {1}; median (min-max)", Environment.ProcessorCount, rounds));
        Report("cold, until all drawn", cold, r => r.Total, "goal under 300 ms");
        Report("cold, font load", cold, r => r.FontLoad, null);
        Report("cold, layout", cold, r => r.Layout, null);
        Report("cached, until all drawn", cached, r => r.Total, "goal under one frame, 16.7 ms");
        Report("cached, font load", cached, r => r.FontLoad, null);
        Report("cached, layout", cached, r => r.Layout, null);
        Console.WriteLine(string.Format(c, "frames until drawn: cold {0}, cached {1}", Median(cold, r => r.Frames), Median(cached, r => r.Frames)));
        // Goals are only printed, not checked: a slow run still returns 0, while a launch that
        // fails throws.
        return 0;

        // Takes the middle of the sorted values: index 3 of 7 rounds, or for an even count the
        // upper of the two middle ones, index 2 of 4.
        void Report(string what, List<Result> results, Func<Result, double> value, string? goal)
        {
            var sorted = results.Select(value).OrderBy(v => v).ToArray();
            Console.WriteLine(string.Format(c, "{0,-26} {1,8:0.0} ms ({2:0.0}-{3:0.0}){4}", what + ":", sorted[sorted.Length / 2], sorted[0], sorted[^1],
                goal == null ? "" : "   " + goal));
        }
    }

    private static double Median(List<Result> results, Func<Result, double> value)
    {
        var sorted = results.Select(value).OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// The host is disposed on return, before the caller deletes the folder it was given.
    /// </summary>
    private static Result Launch(string persistentDataPath)
    {
        var renderer = new RecordingRenderer();
        using var host = new EngineHost(new EngineHostOptions
        {
            Renderer = renderer,
            App = new AppSettings { ResourcesPath = RepositoryFolders.Resources, PersistentDataPath = persistentDataPath, ScreenWidth = 540, ScreenHeight = 1170 },
        }).Start();
        // Started after the host, so host start-up is in none of the figures.
        var clock = Stopwatch.StartNew();
        var font = BuiltinResources.Load<FontAsset>(FontAsset.DefaultResourcePath) ?? throw new InvalidOperationException("the shipped font did not load");
        double fontLoad = clock.Elapsed.TotalMilliseconds;

        var canvas = SceneObject.CreateWithRect("Canvas").AddComponent<Canvas>();
        canvas.ScaleFactor = 0.5f;
        var texts = new List<SdfText>();
        foreach (var (size, bold, content) in LaunchScreenTexts.All)
        {
            var text = SceneObject.CreateWithRect("Text").AddComponent<SdfText>();
            text.Transform.SetParent(canvas.Transform);
            text.RectTransform.SizeDelta = new Vector2(900f, 400f);
            text.Font = font;
            text.FontSize = size;
            text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            text.Text = content;
            texts.Add(text);
        }
        // Reads every text's Layout before the next timestamp, so the layout figure covers this as
        // well as creating the objects.
        int expected = texts.Sum(t => t.Layout.Characters.Count(p => p.IsVisible));
        double laidOut = clock.Elapsed.TotalMilliseconds;
        int frames = 0;
        while (true)
        {
            frames++;
            host.Step();
            // A glyph is one quad of four vertices, so a run of 400 vertices counts as 100 glyphs.
            int drawn = renderer.Quads.Where(q => q.Style.Shader == ShaderKind.SdfText).Sum(q => q.Vertices.Length / 4);
            if (drawn >= expected) break;
            // Turns a glyph that never arrives into an error instead of an endless loop.
            if (frames > 100000) throw new InvalidOperationException($"only {drawn} of {expected} glyphs were drawn");
        }
        return new Result(clock.Elapsed.TotalMilliseconds, fontLoad, laidOut - fontLoad, frames, expected);
    }

    /// <summary>
    /// Times are in milliseconds, and Total includes FontLoad and Layout. Glyphs is the expected
    /// count, not the number recorded.
    /// </summary>
    private readonly record struct Result(double Total, double FontLoad, double Layout, int Frames, int Glyphs);

    private sealed class TempDirectory : IDisposable
    {
        public TempDirectory()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "text-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
