/*
 * Checks how BuiltinResources finds, reads and caches pictures, materials, atlases and types with
 * plugged-in loaders. Each test writes its files into a ResourceFolder, which also supplies the
 * running host, and then loads by a path without extension. Details such as border or pivot come
 * from a JSON file beside the picture. A load that fails gives null and a warning in the host's
 * log, so the failure tests read both. The cache belongs to the host and lives until the host is
 * restarted.
 */
using Engine.Resources;

namespace Engine.Tests.Resources;

public sealed class BuiltinResourcesTests : IDisposable
{
    private readonly ResourceFolder folder = new();

    [Theory]
    [InlineData("APP/launch/panel.json")]
    [InlineData("APP/launch/panel.png.json")]
    public void ASpriteTakesItsBorderPivotAndScaleFromItsSidecar(string sidecar)
    {
        folder.Picture("APP/launch/panel", 64, 32);
        folder.Text(sidecar, """{"border": [10, 4, 12, 6], "pivot": [0, 1], "pixelsPerUnit": 50}""");

        var sprite = BuiltinResources.LoadSprite("APP/launch/panel");

        Assert.NotNull(sprite);
        Assert.Equal("panel", sprite.Name);
        Assert.Equal((64f, 32f), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector4(10, 4, 12, 6), sprite.Border);
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        Assert.Equal(50f, sprite.PixelsPerUnit);
        // rows from the top, as decoded from the file
        int i = (5 * 64 + 9) * 4;
        // The pixel at x 9, y 5 starts at byte (5 * 64 + 9) * 4 = 1316. The test picture holds x
        // in red and y in green, so rows stored from the bottom would show 26 in green instead of
        // 5.
        Assert.Equal(new byte[] { 9, 5, 7, 255 }, sprite.Texture.Pixels[i..(i + 4)]);
    }

    [Fact]
    public void ASpriteWithoutSidecarIsUnslicedAndCentred()
    {
        folder.Picture("APP/launch/dot", 4, 4);

        var sprite = BuiltinResources.Load<Sprite>("APP/launch/dot");

        Assert.NotNull(sprite);
        // Without a sidecar the defaults apply: no border, a pivot in the middle and 100 pixels
        // per unit.
        Assert.Equal((Vector4.Zero, new Vector2(0.5f), 100f), (sprite.Border, sprite.Pivot, sprite.PixelsPerUnit));
    }

    [Fact]
    public void LoadsAreCachedPerHostAndADestroyedSpriteIsReadAgain()
    {
        folder.Picture("a", 2, 2);
        var first = BuiltinResources.LoadSprite("a");

        Assert.Same(first, BuiltinResources.LoadSprite("a"));
        // Sprite and texture loads share one texture, so the same picture is not held twice.
        Assert.Same(first!.Texture, BuiltinResources.LoadTexture("a"));
        // A destroyed sprite must not be served from the cache again; the next load has to build a
        // new one.
        first.Destroy();
        var again = BuiltinResources.LoadSprite("a");
        Assert.NotSame(first, again);
        Assert.True(Sprite.Exists(again));
        // A new host starts with an empty cache, so even a sprite that is still alive is not
        // handed over.
        folder.RestartHost();
        Assert.NotSame(again, BuiltinResources.LoadSprite("a"));
    }

    [Fact]
    public void A_destroyed_texture_is_read_again_as_a_new_one_with_its_pixels()
    {
        folder.Picture("a", 2, 2);
        var sprite = BuiltinResources.LoadSprite("a")!;
        var texture = sprite.Texture;

        // Only the texture is destroyed, not the sprite. The cached sprite would still point to
        // it, so LoadSprite must also answer with one that uses the reread texture.
        texture.Destroy();

        var reread = BuiltinResources.LoadTexture("a")!;
        Assert.NotSame(texture, reread);
        Assert.Equal(2 * 2 * 4, reread.Pixels.Length);
        Assert.Same(reread, BuiltinResources.LoadSprite("a")!.Texture);
    }

    [Fact]
    public void AMaterialReadsItsShaderFloatsAndColours()
    {
        folder.Text("ColorPicMeterial.json", """
            {"shader": "UI/PureColor", "floats": {"_OutlineWidth": 0.25}, "colors": {"_OutlineColor": [1, 0.5, 0], "_Tint": "#FF000080"}}
            """);

        var material = BuiltinResources.LoadMaterial("ColorPicMeterial");

        Assert.NotNull(material);
        Assert.Equal(("ColorPicMeterial", "UI/PureColor"), (material.Name, material.Shader));
        Assert.Equal(0.25f, material.GetFloat("_OutlineWidth"));
        // Three numbers leave alpha at 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), material.GetColor("_OutlineColor"));
        // The text form has alpha as its last pair: 80 in hex is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), material.GetColor("_Tint"));
        // The generic and the named call share one cache entry.
        Assert.Same(material, BuiltinResources.Load<Material>("ColorPicMeterial"));
    }

    [Fact]
    public void AnAtlasHandsOutCopiesNamedAsClones()
    {
        folder.Picture("atlas/icons", 32, 16);
        // The star gives no scale of its own and takes the atlas's 20, while the tag's 40
        // overrides it.
        folder.Text("atlas/icons.json", """
            {"pixelsPerUnit": 20, "sprites": [
              {"name": "star", "rect": [0, 0, 16, 16]},
              {"name": "tag", "rect": [16, 8, 16, 8], "border": [2, 2, 2, 2], "pivot": [0, 0], "pixelsPerUnit": 40}
            ]}
            """);

        var atlas = BuiltinResources.LoadAtlas("atlas/icons");

        Assert.NotNull(atlas);
        Assert.Equal(2, atlas.Count);
        var all = atlas.GetSprites();
        // The sprites come in the order of the JSON list, which the indexes below rely on.
        Assert.Equal(new[] { "star(Clone)", "tag(Clone)" }, all.Select(s => s.Name));
        Assert.Equal((new Rect(16, 8, 16, 8), new Vector4(2, 2, 2, 2), 40f), (all[1].TextureRect, all[1].Border, all[1].PixelsPerUnit));
        Assert.Equal(20f, all[0].PixelsPerUnit);
        var star = atlas.GetSprite("star");
        Assert.Equal("star(Clone)", star?.Name);
        // Each call makes a new sprite, so a caller may destroy its copy without harming
        // another's; only the texture is shared.
        Assert.NotSame(star, atlas.GetSprite("star"));
        Assert.Same(all[0].Texture, star!.Texture);
        // Names are matched by case.
        Assert.Null(atlas.GetSprite("Star"));
        var filled = new Sprite[2];
        // Fills the caller's array and returns how many sprites were put in.
        Assert.Equal(2, atlas.GetSprites(filled));
        Assert.Equal("tag(Clone)", filled[1].Name);
    }

    [Fact]
    public void ResolveFileTakesTheFirstExtensionThatExists()
    {
        folder.Text("fonts/face.otf", "x");
        folder.Text("fonts/face.ttf", "x");

        // Both files exist, so the order of the extensions decides, not the order on disk.
        Assert.Equal(Path.Combine(folder.Root, "fonts/face.ttf"), BuiltinResources.ResolveFile("fonts/face", ".ttf", ".otf"));
        // With no extensions given, the path is taken as it stands.
        Assert.Equal(Path.Combine(folder.Root, "fonts/face.otf"), BuiltinResources.ResolveFile("fonts/face.otf"));
        Assert.Null(BuiltinResources.ResolveFile("fonts/face", ".woff"));
    }

    public static TheoryData<string, string, string, string> BrokenResources => new()
    {
        // kind, path, file written (name|content, or none), text the warning carries
        { "sprite", "APP/launch/missing", "", "no .png" },
        { "sprite", "bad/noise", "bad/noise.png|not a picture", "could not be decoded" },
        { "sprite", "bad/sidecar", "bad/sidecar.json|{\"border\": [1, 2]}", "\"border\" must be an array of 4 numbers" },
        { "sprite", "bad/wide", "bad/wide.json|{\"border\": [3, 0, 3, 0]}", "does not fit a 4 x 4 picture" },
        { "sprite", "bad/json", "bad/json.json|{\"pivot\": ", "bad/json.json" },
        { "sprite", "bad/ppu", "bad/ppu.json|{\"pixelsPerUnit\": 0}", "\"pixelsPerUnit\" must be positive" },
        { "material", "mat/none", "", "no .json" },
        { "material", "mat/noshader", "mat/noshader.json|{\"floats\": {}}", "\"shader\" must name" },
        { "material", "mat/colour", "mat/colour.json|{\"shader\": \"s\", \"colors\": {\"_C\": \"red\"}}", "\"_C\" must be \"#RRGGBB\"" },
        { "material", "mat/float", "mat/float.json|{\"shader\": \"s\", \"floats\": {\"_F\": \"1\"}}", "\"_F\" must be a finite number" },
        { "atlas", "atlas/nolist", "", "no .json list" },
        { "atlas", "atlas/outside", "atlas/outside.json|{\"sprites\": [{\"name\": \"a\", \"rect\": [2, 2, 4, 4]}]}", "lies outside the 4 x 4 picture" },
        { "atlas", "atlas/unnamed", "atlas/unnamed.json|{\"sprites\": [{\"rect\": [0, 0, 1, 1]}]}", "sprites[0] has no \"name\"" },
        { "sprite", "../outside", "", "must be relative and stay inside" },
        { "sprite", "/etc/passwd", "", "must be relative and stay inside" },
    };

    [Theory]
    [MemberData(nameof(BrokenResources))]
    public void AMissingOrBrokenResourceIsNoneWithAWarningNamingIt(string kind, string path, string file, string reason)
    {
        // Rows with a bad sidecar or list need a good 4 x 4 picture, so that the JSON is the only
        // thing wrong. The row for bad/noise writes its own broken .png instead.
        foreach (string picture in new[] { "bad/noise_unused", "bad/sidecar", "bad/wide", "bad/json", "bad/ppu", "atlas/outside", "atlas/unnamed" })
            folder.Picture(picture, 4, 4);
        if (file.Length > 0)
        {
            // At most two parts, so a further "|" would stay in the content.
            string[] parts = file.Split('|', 2);
            folder.Text(parts[0], parts[1]);
        }

        // The remaining kind, "atlas", falls to the default arm.
        object? loaded = kind switch
        {
            "sprite" => BuiltinResources.LoadSprite(path),
            "material" => BuiltinResources.LoadMaterial(path),
            _ => BuiltinResources.LoadAtlas(path),
        };

        Assert.Null(loaded);
        // A single warning: a broken file must not be reported again at each step of the load. It
        // has to name the path as the caller gave it.
        var warning = Assert.Single(folder.Host.Capture.Messages(LogLevel.Warning));
        Assert.Contains($"\"{path}\"", warning);
        Assert.Contains(reason, warning);
    }

    [Fact]
    public void PluggedLoadersServeTheirTypesAndTheirFailuresBecomeNone()
    {
        folder.Text("fonts/face.json", "{}");
        // The loader's type is inferred from what the lambda returns. A loader that finds no file
        // answers null, which Load passes on.
        BuiltinResources.RegisterLoader(path => BuiltinResources.ResolveFile(path, ".json") is { } f ? new FontLike(f) : null);

        var font = BuiltinResources.Load<FontLike>("fonts/face");
        Assert.Equal(Path.Combine(folder.Root, "fonts/face.json"), font?.File);
        // The records would be equal by value, so only a reference check proves that the second
        // load came from the cache.
        Assert.Same(font, BuiltinResources.Load<FontLike>("fonts/face"));
        Assert.Null(BuiltinResources.Load<FontLike>("fonts/other"));

        // Registering again for the same type replaces the loader. The path below is a new one,
        // since a cached font would be returned without calling it.
        BuiltinResources.RegisterLoader<FontLike>(_ => throw new InvalidDataException("glyph table damaged"));
        Assert.Null(BuiltinResources.Load<FontLike>("fonts/second"));
        Assert.Contains(folder.Host.Capture.Messages(LogLevel.Warning), m => m.Contains("\"fonts/second\"") && m.Contains("glyph table damaged"));

        // The file exists, but a type without a loader still gives null and a warning naming the
        // type.
        Assert.Null(BuiltinResources.Load<string>("fonts/face"));
        Assert.True(folder.Host.Capture.Contains("no loader is registered for String", LogLevel.Warning));
    }

    [Fact]
    public void ATypeCanRegisterItsLoaderFromItsStaticConstructor()
    {
        // Nothing here touches the type beforehand, so Load itself must run the static constructor
        // before it looks for a loader.
        var loaded = BuiltinResources.Load<SelfRegistering>("anything");

        Assert.Equal("anything", loaded?.Path);
    }

    public void Dispose() => folder.Dispose();

    private sealed record FontLike(string File);

    private sealed class SelfRegistering
    {
        /// <summary>
        /// Runs once per process, so the registration has to hold for whichever host is running
        /// when Load is called.
        /// </summary>
        static SelfRegistering() => BuiltinResources.RegisterLoader(path => new SelfRegistering { Path = path });

        public string Path { get; private init; } = "";
    }
}
