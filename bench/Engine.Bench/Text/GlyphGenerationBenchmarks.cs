using BenchmarkDotNet.Attributes;
using Engine.Text;

namespace Engine.Bench.Text;

/// <summary>
/// Glyph distance fields of the launch screen's characters (regular face, shipped sampling settings), made on one
/// core and on all cores; the figure is the time per glyph.
/// </summary>
[MemoryDiagnoser]
public class GlyphGenerationBenchmarks
{
    private FontAsset font = null!;
    private GlyphKey[] keys = Array.Empty<GlyphKey>();

    [GlobalSetup]
    public void Setup()
    {
        var settings = FontAssetSettings.Read(Path.Combine(RepositoryFolders.Resources, FontAsset.DefaultResourcePath + ".json"));
        settings.UseDiskCache = false;
        font = FontAsset.Create(settings);
        keys = LaunchScreenTexts.DistinctCharacters().Select(c => font.Choose(c, false).Key).Distinct().Take(GlyphCount).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => font.Dispose();

    public const int GlyphCount = 300;

    [Benchmark(OperationsPerInvoke = GlyphCount)]
    public int OneCore()
    {
        int pixels = 0;
        foreach (var key in keys) pixels += SdfGlyphGenerator.Generate(font.Regular, key, font.Settings).Pixels.Length;
        return pixels;
    }

    [Benchmark(OperationsPerInvoke = GlyphCount)]
    public int AllCores()
    {
        int pixels = 0;
        Parallel.ForEach(keys, key => Interlocked.Add(ref pixels, SdfGlyphGenerator.Generate(font.Regular, key, font.Settings).Pixels.Length));
        return pixels;
    }
}
