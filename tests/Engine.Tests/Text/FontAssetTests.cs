/*
 * Checks font assets from loading to pixels: glyph generation, atlas packing, the disk cache that
 * spares generation on a later start, and the refusal of bad files. Start plays one program start
 * on a data folder: it runs a host until the requested glyphs are ready and returns the counts and
 * pixels. Calling it again on the same folder shows what the cache carried over. The font is
 * closed by then but the host is still open, so the caller can read its log and must dispose it.
 */
namespace Engine.Tests.Text;

public class FontAssetTests
{
    /// <summary>
    /// Some characters occur more than once, so the tests count glyphs with Distinct.
    /// </summary>
    private const string LaunchText = "本网络游戏适合年满16周岁以上的用户使用；为了您的健康，请合理控制游戏时间。";

    /// <summary>
    /// The cache goes under the persistent data path, so giving each test its own temporary folder
    /// keeps the caches apart.
    /// </summary>
    private static EngineHost HostWith(string persistentDataPath) =>
        new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { PersistentDataPath = persistentDataPath, ResourcesPath = ShippedFont.ResourcesPath } }).Start();

    /// <summary>
    /// Copies each glyph's rectangle out of its atlas page, so results can be compared wherever the
    /// glyphs were packed. The glyphs must be ready before the call, because a missing one makes
    /// the Value access throw.
    /// </summary>
    private static Dictionary<GlyphKey, byte[]> PixelsOf(FontAsset font, string text)
    {
        var pixels = new Dictionary<GlyphKey, byte[]>();
        foreach (char c in text)
        {
            var key = font.Choose(c, false).Key;
            var glyph = font.GetGlyph(key)!.Value;
            var page = font.Atlas.Pages[glyph.Page];
            var copy = new byte[glyph.Width * glyph.Height];
            // The page is row-major. For a glyph at (10, 4) on a page 88 wide, row 1 starts at (4
            // + 1) * 88 + 10 = 450 and is copied to one glyph width into the array.
            for (int row = 0; row < glyph.Height; row++)
                Array.Copy(page.Pixels, (glyph.Y + row) * page.Width + glyph.X, copy, row * glyph.Width, glyph.Width);
            pixels[key] = copy;
        }
        return pixels;
    }

    private static (int Generated, int Cached, Dictionary<GlyphKey, byte[]> Pixels, EngineHost Host) Start(string data, string text)
    {
        var host = HostWith(data);
        using var font = FontAsset.Load(ShippedFont.JsonPath);
        // Makes sure the cache lies in the test's folder before anything is requested.
        Assert.StartsWith(data, font.CacheFilePath);
        font.RequestCharacters(text);
        // Glyphs become ready while the host runs, and the limit turns a stall into a failure with
        // a message.
        Assert.True(host.RunUntil(() => font.IsIdle, 10_000), "glyphs did not get ready");
        // The tuple is built before the using declaration disposes the font, so the pixels are
        // copied while the atlas still exists.
        return (font.GeneratedGlyphCount, font.CachedGlyphCount, PixelsOf(font, text), host);
    }

    // the launch text makes a small cache, read into arrays; with the longer one the cache is mapped and read in place
    [Theory]
    [InlineData(LaunchText, false)]
    [InlineData(LaunchText + "抵制不良游戏拒绝盗版注意自我保护谨防受骗上当适度益脑沉迷伤身安排享受生活", true)]
    public void A_second_start_takes_the_glyphs_from_the_disk_cache(string text, bool mapped)
    {
        using var data = new TempFolder();
        int distinct = text.Distinct().Count();

        var first = Start(data.Path, text);
        first.Host.Dispose();
        Assert.Equal((distinct, 0), (first.Generated, first.Cached));
        // Single also asserts that the start left exactly one cache file.
        var cache = Directory.GetFiles(data.Path, "*.glyphs", SearchOption.AllDirectories).Single();
        // Ties each row to the way its cache is read. If the threshold or the file size changed,
        // this would fail instead of both rows silently covering the same path.
        Assert.Equal(mapped, new FileInfo(cache).Length >= GlyphCachePixels.MapFrom);

        var second = Start(data.Path, text);
        second.Host.Dispose();
        Assert.Equal((0, distinct), (second.Generated, second.Cached));
        // Compared by key, since a glyph read from the cache may sit elsewhere in the atlas.
        foreach (var (key, pixels) in first.Pixels) Assert.Equal(pixels, second.Pixels[key]);

        // a new glyph joins the cache for the start after
        var third = Start(data.Path, text + "忠告");
        third.Host.Dispose();
        // Neither added character occurs in the text of either row, so exactly two glyphs are new.
        Assert.Equal((2, distinct), (third.Generated, third.Cached));
    }

    /// <summary>
    /// Renames a good cache to its former name and starts again. The old file must not be read, its
    /// glyphs must be generated anew under the current name, and only then may files with former
    /// names for the same settings go.
    /// </summary>
    [Fact]
    public void A_cache_named_by_the_fonts_former_key_is_made_anew_once_and_then_removed()
    {
        using var data = new TempFolder();
        using var outside = new TempFolder();
        int distinct = LaunchText.Distinct().Count();
        var first = Start(data.Path, LaunchText);
        first.Host.Dispose();
        // the same records under the name the fonts' SHA-256 gave the file
        var settings = FontAssetSettings.Read(ShippedFont.JsonPath);
        string current = Directory.GetFiles(data.Path, "*.glyphs", SearchOption.AllDirectories).Single();
        string folder = Path.GetDirectoryName(current)!;
        string former = Path.Combine(folder, GlyphCacheFile.FileNameFor(settings, FormerKey(settings.FontFile), FormerKey(settings.BoldFontFile!)));
        // The records stay intact under the old name, so a cached count of 0 shows that the name
        // was rejected and not the content.
        File.Move(current, former);
        // a link under a former name goes as a link; other settings' and unknown files of the folder stay
        string target = Path.Combine(outside.Path, "kept.glyphs");
        File.WriteAllText(target, "not ours");
        // FormerKey yields 24 hexadecimal digits, and 24 letters A have the same form, so this
        // name counts as a former one. The name with 23 letters below does not and has to survive.
        string link = Path.Combine(folder, GlyphCacheFile.FileNameFor(settings, new string('A', 24), "nobold"));
        File.CreateSymbolicLink(link, target);
        // Differs from the former name only in the sampling key, so it stands for the cache of
        // other settings and must stay.
        string otherSettings = former.Replace(settings.SamplingKey, "s1-d2-o1", StringComparison.Ordinal);
        string otherName = Path.Combine(folder, GlyphCacheFile.FileNameFor(settings, new string('A', 23), "nobold"));
        File.WriteAllText(otherSettings, "");
        File.WriteAllText(otherName, "");

        var second = Start(data.Path, LaunchText);
        second.Host.Dispose();
        Assert.Equal((distinct, 0), (second.Generated, second.Cached));
        // The former file and the link are gone and three files remain. Both sides are sorted
        // because GetFiles promises no order.
        Assert.Equal(new[] { current, otherName, otherSettings }.Order(), Directory.GetFiles(folder).Order());
        // Removing the link must not reach through to the file it points at.
        Assert.Equal("not ours", File.ReadAllText(target));
        Assert.Contains(second.Host.Capture.Entries, e => e.Message.Contains(former, StringComparison.Ordinal) && e.Message.Contains("removed", StringComparison.Ordinal));
        var third = Start(data.Path, LaunchText);
        third.Host.Dispose();
        // The rebuilt cache serves the third start completely, so the regeneration happens only
        // once.
        Assert.Equal((0, distinct), (third.Generated, third.Cached));
    }

    /// <summary>
    /// Removal of a former cache depends on the current one holding glyphs. An empty text requests
    /// none, so the old file has to survive the start.
    /// </summary>
    [Fact]
    public void A_former_cache_stays_while_the_current_one_holds_no_glyph()
    {
        using var data = new TempFolder();
        var settings = FontAssetSettings.Read(ShippedFont.JsonPath);
        // No start has run yet, so the cache folder has to be made by hand.
        string folder = Path.Combine(data.Path, "FontCache");
        Directory.CreateDirectory(folder);
        string former = Path.Combine(folder, GlyphCacheFile.FileNameFor(settings, new string('B', 24), new string('C', 24)));
        File.WriteAllText(former, "");

        Start(data.Path, "").Host.Dispose();
        Assert.True(File.Exists(former));
    }

    /// <summary>
    /// Takes the first 12 bytes of the file's hash, which gives 24 upper-case hexadecimal digits.
    /// </summary>
    private static string FormerKey(string fontFile) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(fontFile)), 0, 12);

    [Fact]
    public void A_damaged_cache_is_reported_its_sound_part_kept_and_the_file_repaired()
    {
        using var data = new TempFolder();
        int distinct = LaunchText.Distinct().Count();
        Start(data.Path, LaunchText).Host.Dispose();
        string file = Directory.GetFiles(Path.Combine(data.Path, "FontCache")).Single();
        var bytes = File.ReadAllBytes(file);
        // XOR with a non-zero value always changes the byte. Damage in the middle leaves sound
        // records before it, which the counts below rely on.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, bytes);

        var damaged = Start(data.Path, LaunchText);
        // Single requires exactly one warning for the damage, however many glyphs it costs.
        var warning = Assert.Single(damaged.Host.Capture.Entries, e => e.Level == LogLevel.Warning);
        damaged.Host.Dispose();
        Assert.Contains("damaged", warning.Message);
        Assert.Contains(file, warning.Message);
        // At least one glyph must survive and at least one must be lost; the next check makes sure
        // the lost ones were generated again.
        Assert.InRange(damaged.Cached, 1, distinct - 1);
        Assert.Equal(distinct, damaged.Cached + damaged.Generated);

        // The damaged start must have rewritten the file, so this one logs no warning and
        // generates nothing.
        var repaired = Start(data.Path, LaunchText);
        Assert.DoesNotContain(repaired.Host.Capture.Entries, e => e.Level >= LogLevel.Warning);
        repaired.Host.Dispose();
        Assert.Equal((0, distinct), (repaired.Generated, repaired.Cached));
    }

    [Fact]
    public void A_full_atlas_page_opens_another_and_glyphs_keep_their_own_pixels()
    {
        using var data = new TempFolder();
        using var host = HostWith(data.Path);
        var settings = FontAssetSettings.Read(ShippedFont.JsonPath);
        settings.SamplingSize = 16;
        settings.Spread = 6;
        settings.Oversampling = 2;
        // So small a page holds only a few of these glyphs, which forces the atlas to open at
        // least four.
        settings.AtlasSize = 88;
        using var font = FontAsset.Create(settings);
        const string text = "抵制不良游戏拒绝盗版注意自我保护谨防受骗上当适度益脑沉迷伤身合理安排时间享受健康生活";
        font.RequestCharacters(text);
        Assert.True(host.RunUntil(() => font.IsIdle, 2000));

        Assert.True(font.Atlas.Pages.Count >= 4, $"{font.Atlas.Pages.Count} pages");
        var glyphs = text.Distinct().Select(c => font.GetGlyph(font.Choose(c, false).Key)!.Value).ToList();
        foreach (var a in glyphs)
        {
            Assert.InRange(a.X + a.Width, 1, settings.AtlasSize);
            Assert.InRange(a.Y + a.Height, 1, settings.AtlasSize);
            foreach (var b in glyphs)
            {
                // Skips the glyph itself and glyphs on other pages, whose rectangles may coincide
                // without sharing pixels.
                if (a.Key == b.Key || a.Page != b.Page) continue;
                // Two rectangles are apart if one ends where the other begins, or earlier, on
                // either axis. Touching is allowed: one that spans 0 to 10 and one that starts at
                // 10 do not overlap.
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"glyphs {a.Key.GlyphIndex} and {b.Key.GlyphIndex} overlap on page {a.Page}");
            }
        }
        var pixels = PixelsOf(font, text);
        // Each glyph is generated again outside the atlas, so any pixel a neighbour had
        // overwritten would show as a difference.
        foreach (var glyph in glyphs)
            Assert.Equal(SdfGlyphGenerator.Generate(font.Regular, glyph.Key, settings).Pixels, pixels[glyph.Key]);
    }

    /// <summary>
    /// Each row gives a file name, its content and a fragment of the expected message. The last row
    /// names itself as the font, so the file exists but holds JSON.
    /// </summary>
    public static TheoryData<string, string, string> BadAssets => new()
    {
        { "broken.json", "{ \"fontFile\": ", "is not valid JSON" },
        { "nofont.json", "{ \"name\": \"x\" }", "names no \"fontFile\"" },
        { "spread.json", "{ \"fontFile\": \"NotoSansSC-Regular.otf\", \"spread\": 3 }", "\"spread\" is 3" },
        { "atlas.json", "{ \"fontFile\": \"NotoSansSC-Regular.otf\", \"atlasSize\": 100000 }", "\"atlasSize\" is 100000" },
        { "missing.json", "{ \"fontFile\": \"Nowhere.otf\" }", "Nowhere.otf" },
        { "notafont.json", "{ \"fontFile\": \"notafont.json\" }", "is not a TrueType or OpenType font" },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void A_bad_font_asset_is_refused_with_what_is_wrong(string fileName, string json, string expected)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, fileName);
        File.WriteAllText(path, json);
        // The font is placed beside the asset that names it, so the rows with a bad setting fail
        // for that setting and not for a missing font.
        File.Copy(Path.Combine(ShippedFont.ResourcesPath, "APP/fonts/NotoSansSC-Regular.otf"), Path.Combine(folder.Path, "NotoSansSC-Regular.otf"));

        // ThrowsAny accepts any exception type, and the next line narrows it to the two allowed.
        // Dispose runs only if the load wrongly succeeds.
        var error = Assert.ThrowsAny<Exception>(() => FontAsset.Load(path).Dispose());
        Assert.True(error is InvalidDataException or FileNotFoundException, error.ToString());
        Assert.Contains(expected, error.Message);
        Assert.Contains(folder.Path, error.Message);
    }

    /// <summary>
    /// The lengths run from an empty file to one byte past FontFileBytes.MapFrom, so the refusal is
    /// checked on both sides of that threshold.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(4096)]
    [InlineData(FontFileBytes.MapFrom + 1)]
    public void A_file_that_is_not_a_font_is_refused_read_or_mapped(int length)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "noise.otf");
        var bytes = new byte[length];
        // Seeding with the length gives each row the same bytes on each run.
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<InvalidDataException>(() => FontFace.Load(path).Dispose());
        Assert.Contains(path, error.Message);
        // nothing holds the file afterwards
        File.Delete(path);
    }

    [Fact]
    public void A_missing_font_asset_names_its_path()
    {
        var error = Assert.Throws<FileNotFoundException>(() => FontAsset.Load("/nowhere/font.json"));
        Assert.Contains("/nowhere/font.json", error.Message);
    }

    [Fact]
    public void The_shipped_font_covers_the_launchers_texts()
    {
        using var font = ShippedFont.Load();
        const string texts = "本网络游戏适合年满16周岁以上的用户使用；为了您的健康，请合理控制游戏时间。《健康游戏忠告》" +
            "“不承担责任”“免责”迷雾小镇·隐私政策REQUEST_INSTALL_PACKAGES权限说明：（包括但不限于合同）、x<>《词影迷踪》适龄提示";
        // Collects the uncovered characters instead of stopping at the first, so a failure shows
        // them in the assertion message.
        var missing = texts.Where(c => !font.HasCharacter(c)).Distinct().ToArray();
        Assert.Empty(missing);
        Assert.NotNull(font.Bold);
    }
}
