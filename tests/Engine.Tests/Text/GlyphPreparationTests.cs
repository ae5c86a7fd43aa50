/*
 * Checks two ways of having a font make glyphs: Prepare, which works through a text in the
 * background, and RequestCharacters, whose glyphs go ahead of it. Each test steps a running
 * EngineHost with RunUntil until the font is idle. The host's persistent data path is the
 * temporary folder, so a second host started on it finds the glyphs the first one left on disk.
 */
namespace Engine.Tests.Text;

/// <summary>Glyphs made ahead for texts still to come, behind those that texts on screen ask for.</summary>
public sealed class GlyphPreparationTests : IDisposable
{
    private readonly TempFolder folder = new();
    private EngineHost host;

    public GlyphPreparationTests() => host = Start();

    public void Dispose()
    {
        // The host goes first, as its persistent data lies in the folder.
        host.Dispose();
        folder.Dispose();
    }

    private EngineHost Start() =>
        new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { PersistentDataPath = folder.Path, ResourcesPath = ShippedFont.ResourcesPath } }).Start();

    [Fact]
    public void Prepared_glyphs_are_made_a_few_at_a_time_behind_those_asked_for_and_each_only_once()
    {
        using var font = ShippedFont.Load();
        string upcoming = ShippedFont.DistinctCharacters(font, 0, 400);
        string onScreen = ShippedFont.DistinctCharacters(font, 1000, 30);

        font.Prepare(upcoming);
        Assert.False(font.AreReady(upcoming));
        font.ApplyReadyGlyphs();
        // Of the 400 characters queued, no more than one per processor is in the making.
        Assert.InRange(font.PendingGlyphCount, 1, Environment.ProcessorCount);

        // asked for now: started at once beside the few prepared ones in the making, not after the other 390
        font.RequestCharacters(onScreen + upcoming[^1]);
        // 31 are asked for, the 30 on screen and the last of the prepared text, beside at most one
        // prepared glyph per processor.
        Assert.InRange(font.PendingGlyphCount, 31, Environment.ProcessorCount + 31);

        Assert.True(host.RunUntil(() => font.IsIdle, 3000), "the prepared glyphs were not all made");
        Assert.True(font.AreReady(upcoming) && font.AreReady(onScreen));
        // 400 + 30: the character that was both prepared and requested is made once.
        Assert.Equal(430, font.GeneratedGlyphCount);
    }

    [Fact]
    public void Rich_text_is_prepared_in_the_weights_of_its_runs_without_its_tags_and_comes_from_the_disk_cache_next_time()
    {
        const string rich = "<color=#00baf9><u><link=yinsi>《隐私政策》</link></u></color>,<b>同意</b>";
        using (var font = FontAsset.Load(ShippedFont.JsonPath))
        {
            font.Prepare(rich, richText: true);
            Assert.True(host.RunUntil(() => font.IsIdle, 3000));

            Assert.True(font.AreReady("《隐私政策》,"));
            Assert.True(font.AreReady("同意", bold: true));
            Assert.False(font.AreReady("同意"), "the bold run's characters were made in the regular weight");
            Assert.False(font.AreReady("<>=#"), "the tags were made as characters");
            // Six for 《隐私政策》, one for the comma and two bold ones for 同意.
            Assert.Equal(9, font.GeneratedGlyphCount);
        }
        // The first host ends before the next starts on the same folder; the field then holds the
        // new one, which Dispose ends.
        host.Dispose();

        host = Start();
        using var again = FontAsset.Load(ShippedFont.JsonPath);
        again.Prepare(rich, richText: true);
        Assert.True(host.RunUntil(() => again.IsIdle, 3000));
        Assert.Equal((0, 9), (again.GeneratedGlyphCount, again.CachedGlyphCount));
    }
}
