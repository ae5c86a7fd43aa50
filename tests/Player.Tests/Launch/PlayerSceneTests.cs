/*
 * Runs the scene's set-up on a real host and reads the font's counters to tell glyphs that were
 * made from glyphs that came out of the cache. SetUp returns the host and its default font before
 * any frame has run, and the caller disposes of the host. Two hosts built in turn over one data
 * folder give the first run and the next one.
 */
using Engine;
using Engine.Platform;
using Engine.Text;
using entry.ui;
using TestSupport;

namespace Player.Tests.Launch;

/// <summary>The scene's set-up asks for the launch screen's glyphs before the first frame, for the screen the package shows.</summary>
public sealed class PlayerSceneTests : IDisposable
{
    /// <summary>
    /// Shared by the hosts of one test, so the second finds the first one's cache; xunit builds a
    /// new instance per test, so each test starts with an empty folder.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private (LauncherHost Launcher, FontAsset Font) SetUp(string variant)
    {
        var launcher = new LauncherHost(new AppSettings
        {
            Platform = PlatformId.AndroidPlayer,
            PersistentDataPath = data.Path,
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "resources"),
        });
        PlayerScene.Setup(launcher.Host, PlayerOptions.Parse(["--data", data.Path, "--no-server", "--variant", variant]));
        Assert.Equal(0, launcher.Host.Time.FrameCount);
        return (launcher, DefaultFont.Get()!);
    }

    /// <summary>
    /// Counts a character once however many texts hold it and drops control characters such as line
    /// breaks. The texts "ab\n" and "b c" would give 4: a, b, the space and c.
    /// </summary>
    private static int DistinctInkedCharacters => LoadingUI.FirstFrameTexts.SelectMany(t => t).Where(c => c >= 0x20).Distinct().Count();

    [Fact]
    public void The_standard_screens_glyphs_are_made_on_a_first_run_and_placed_from_the_cache_on_the_next_before_a_frame()
    {
        var (first, font) = SetUp("standard");
        using (first)
        {
            // made on workers without a frame: nothing waits for the first frame to ask
            Assert.True(SpinWait.SpinUntil(() => font.IsIdle, TimeSpan.FromSeconds(60)), "the launch screen's glyphs were not made within 60 s");
            Assert.All(LoadingUI.FirstFrameTexts, text => Assert.True(font.AreReady(text, bold: true), $"not made: {text}"));
            Assert.Equal((DistinctInkedCharacters, 0), (font.GeneratedGlyphCount, font.CachedGlyphCount));
        }

        // Set up only after the first host has been disposed of. No wait follows, unlike the first
        // run.
        var (second, cached) = SetUp("standard");
        using (second)
        {
            // read from the cache during the set-up itself
            Assert.Equal((0, DistinctInkedCharacters), (cached.GeneratedGlyphCount, cached.CachedGlyphCount));
            Assert.All(LoadingUI.FirstFrameTexts, text => Assert.True(cached.AreReady(text, bold: true), $"not placed: {text}"));
        }
    }

    [Fact]
    public void The_mini_program_screen_has_no_text_to_start_with_and_no_glyph_is_asked_for()
    {
        var (launcher, font) = SetUp("mini-program");
        using (launcher)
        {
            Assert.True(font.IsIdle);
            Assert.Equal((0, 0), (font.GeneratedGlyphCount, font.CachedGlyphCount));
        }
    }
}
