using System.Collections.Concurrent;
using Engine.Logging;
using Engine.Platform;
using Engine.Resources;

namespace Engine.Text;

/// <summary>
/// A signed-distance-field font: one or two faces (regular, bold), a dynamic atlas that glyphs join on first use,
/// glyph generation on worker threads, and an on-disk cache of generated glyphs keyed by font and settings.
/// </summary>
/// <remarks>
/// Create and use an asset on the main thread. Glyphs finished by workers join the atlas on the main thread at
/// the next <see cref="ApplyReadyGlyphs"/>, which the asset posts to the running host and which drawing also runs,
/// so a glyph shows from the frame it is ready.
/// </remarks>
public sealed partial class FontAsset : IDisposable
{
    /// <summary>The built-in resource path of the shipped font asset.</summary>
    public const string DefaultResourcePath = "APP/fonts/Siyuan_Dynmaic_SDF";

    /// <summary>How much a synthetic bold thickens the face on each side, in ems.</summary>
    public const float SyntheticBoldDilation = 0.025f;

    private readonly Dictionary<GlyphKey, GlyphEntry> entries = new();
    private readonly ConcurrentQueue<GlyphBitmap> ready = new();
    private readonly ConcurrentQueue<(GlyphKey Key, Exception Error)> failed = new();
    private readonly HashSet<int> reportedMissing = new();
    private readonly GlyphWorkers generators;
    // made once: a worker posts it after every glyph
    private readonly Action applyReadyGlyphs;
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private int pending;
    private bool disposed;

    // built-in resources find font assets through this loader once the type is first asked for
    static FontAsset() => BuiltinResources.RegisterLoader(LoadBuiltin);

    private FontAsset(FontAssetSettings settings, FontFace regular, FontFace? bold)
    {
        Settings = settings;
        Regular = regular;
        Bold = bold;
        Atlas = new FontAtlas(settings.Name, settings.AtlasSize, settings.SamplingSize);
        applyReadyGlyphs = ApplyReadyGlyphs;
        generators = new GlyphWorkers(GenerateOnWorker, Environment.ProcessorCount);
        Material = new Material($"{settings.Name} Material", SdfShaderName);
        Material.SetColor(OutlineColorProperty, Color.Black);
        Material.SetFloat(OutlineWidthProperty, 0f);
        StartCache();
    }

    /// <summary>The material shader name of signed-distance-field text.</summary>
    public const string SdfShaderName = "SdfText";

    /// <summary>The material property of the outline colour.</summary>
    public const string OutlineColorProperty = "_OutlineColor";

    /// <summary>The material property of the outline width, relative to the font size.</summary>
    public const string OutlineWidthProperty = "_OutlineWidth";

    /// <summary>Reads a font-asset JSON file and the font files it names.</summary>
    public static FontAsset Load(string jsonPath) => Create(FontAssetSettings.Read(jsonPath));

    /// <summary>
    /// The loader of built-in font assets: the JSON file at the resource path, or none (with a warning) when there
    /// is none. The running host closes the asset when it stops.
    /// </summary>
    public static FontAsset? LoadBuiltin(string path)
    {
        string? file = BuiltinResources.ResolveFile(path, ".json");
        if (file == null)
        {
            string folder = EngineHost.Current is { } host ? ResourceLibrary.For(host).Root : "the resources folder";
            Log.Warning($"built-in font asset \"{path}\" does not exist: no {path}.json in {folder}");
            return null;
        }
        var font = Load(file);
        EngineHost.Current?.GetService(_ => new HostFonts()).Add(font);
        return font;
    }

    /// <summary>Makes a font asset from settings whose font file paths are full paths.</summary>
    public static FontAsset Create(FontAssetSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (string.IsNullOrEmpty(settings.Name)) settings.Name = Path.GetFileNameWithoutExtension(settings.FontFile);
        settings.Validate($"font asset \"{settings.Name}\"");
        var regular = FontFace.Load(settings.FontFile);
        FontFace? bold = null;
        if (settings.BoldFontFile != null)
        {
            try
            {
                bold = FontFace.Load(settings.BoldFontFile);
            }
            catch
            {
                regular.Dispose();
                throw;
            }
        }
        return new FontAsset(settings, regular, bold);
    }

    public string Name => Settings.Name;

    public FontAssetSettings Settings { get; }

    /// <summary>The regular face; its metrics set the line.</summary>
    public FontFace Regular { get; }

    /// <summary>The bold face, or none when bold is drawn by thickening the regular face.</summary>
    public FontFace? Bold { get; }

    public FontAtlas Atlas { get; }

    /// <summary>The shared material of texts that have none of their own; copy it before changing one text.</summary>
    public Material Material { get; }

    /// <summary>Top of a line above the baseline, relative to the font size.</summary>
    public float Ascender => Regular.Ascender;

    /// <summary>Bottom of a line below the baseline, relative to the font size (negative).</summary>
    public float Descender => Regular.Descender;

    /// <summary>Distance from one baseline to the next without extra spacing, relative to the font size.</summary>
    public float LineHeight => Regular.Ascender - Regular.Descender + Regular.LineGap;

    /// <summary>Bumped whenever glyphs join the atlas.</summary>
    public int Version { get; private set; }

    /// <summary>Glyphs asked for and not yet ready.</summary>
    public int PendingGlyphCount => pending;

    /// <summary>Glyphs made by the generator since the asset was created.</summary>
    public int GeneratedGlyphCount { get; private set; }

    /// <summary>Glyphs taken from the disk cache since the asset was created.</summary>
    public int CachedGlyphCount { get; private set; }

    /// <summary>Which face draws a character, its glyph, its advance in ems, and whether bold is synthetic.</summary>
    public GlyphChoice Choose(int codePoint, bool bold)
    {
        if (bold && Bold != null)
        {
            int boldIndex = Bold.GlyphIndexOf(codePoint);
            if (boldIndex != 0) return new GlyphChoice(new GlyphKey(1, boldIndex), Bold.AdvanceOf(boldIndex), false);
        }
        int index = Regular.GlyphIndexOf(codePoint);
        if (index == 0 && reportedMissing.Add(codePoint))
            Log.Warning($"font asset \"{Name}\" has no character U+{codePoint:X4}; it is drawn as the missing-glyph box");
        float advance = Regular.AdvanceOf(index);
        if (bold) advance += 2f * SyntheticBoldDilation;
        return new GlyphChoice(new GlyphKey(0, index), advance, bold);
    }

    /// <summary>The kerning between two chosen glyphs of the same face, in ems.</summary>
    public float KerningOf(GlyphKey left, GlyphKey right)
    {
        if (left.Face != right.Face) return 0f;
        var face = left.Face == 1 && Bold != null ? Bold : Regular;
        return face.KerningOf(left.GlyphIndex, right.GlyphIndex);
    }

    /// <summary>True when the font has a glyph of its own for the character.</summary>
    public bool HasCharacter(int codePoint) => Regular.GlyphIndexOf(codePoint) != 0;

    /// <summary>The glyph in the atlas, or none while it is being made (it is asked for then).</summary>
    public AtlasGlyph? GetGlyph(GlyphKey key)
    {
        MoveReadyGlyphs();
        if (!entries.TryGetValue(key, out var entry)) entry = Begin(key);
        return entry.Glyph;
    }

    // a new glyph: placed from the disk cache at once, or made on a worker
    private GlyphEntry Begin(GlyphKey key)
    {
        entries[key] = default;
        pending++;
        if (TryTakeCached(key, out var cached))
        {
            Place(key, cached);
            CachedGlyphCount++;
            Version++;
        }
        else Request(key);
        return entries[key];
    }

    /// <summary>Asks for the glyphs of a text (plain, without tags) so they are ready before they are drawn.</summary>
    public void RequestCharacters(string text, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i++)
        {
            int codePoint = CodePoints.Read(text, ref i);
            if (codePoint < 0x20) continue;
            GetGlyph(Choose(codePoint, bold).Key);
        }
    }

    /// <summary>
    /// Waits at most the time given for the glyph cache to be read, then answers from it the glyphs asked for
    /// meanwhile: for set-up before the first frame, after which a glyph asked for is placed from the cache or
    /// started on a worker at once. False when the read has not ended in that time.
    /// </summary>
    public bool WaitForCacheRead(TimeSpan timeout)
    {
        if (!((IAsyncResult)cacheLoad).AsyncWaitHandle.WaitOne(timeout)) return false;
        ApplyReadyGlyphs();
        return true;
    }

    /// <summary>True when every glyph asked for or prepared is in the atlas (or has failed).</summary>
    public bool IsIdle
    {
        get
        {
            ApplyReadyGlyphs();
            return pending == 0 && toPrepare.Count == 0;
        }
    }

    /// <summary>True when the glyph is in the atlas or could not be made; false while it is made or never asked for.</summary>
    public bool IsSettled(GlyphKey key)
    {
        MoveReadyGlyphs();
        return entries.TryGetValue(key, out var entry) && entry.State != GlyphState.Pending;
    }

    /// <summary>Moves finished glyphs into the atlas and starts more of the prepared ones; main thread only.</summary>
    public void ApplyReadyGlyphs()
    {
        MoveReadyGlyphs();
        StartPrepared();
    }

    private void MoveReadyGlyphs()
    {
        if (disposed || !OnMainThread) return;
        bool changed = ResolveWaitingForCache();
        while (ready.TryDequeue(out var bitmap))
        {
            if (!entries.TryGetValue(bitmap.Key, out var entry) || entry.State != GlyphState.Pending) continue;
            Place(bitmap.Key, bitmap);
            GeneratedGlyphCount++;
            changed = true;
        }
        while (failed.TryDequeue(out var failure))
        {
            if (!entries.TryGetValue(failure.Key, out var entry) || entry.State != GlyphState.Pending) continue;
            entries[failure.Key] = new GlyphEntry(GlyphState.Failed, null);
            pending--;
            Log.Error($"font asset \"{Name}\": glyph {failure.Key.GlyphIndex} of face {failure.Key.Face} could not be generated: {failure.Error.Message}");
        }
        if (changed) Version++;
    }

    // the running host's main thread; without a host, the thread that made the asset
    private bool OnMainThread => EngineHost.Current is { IsRunning: true } host
        ? host.MainThread.IsMainThread
        : Environment.CurrentManagedThreadId == ownerThread;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopCache();
        Regular.Dispose();
        Bold?.Dispose();
        // the atlas goes with the font, on the GPU too
        Atlas.Destroy();
        ReleaseCachePixels();
    }

    private void Request(GlyphKey key)
    {
        if (!cacheLoad.IsCompleted) waitingForCache.Add(key);
        else Generate(key);
    }

    // made on a worker; the result joins the atlas on the main thread
    private void Generate(GlyphKey key)
    {
        var host = EngineHost.Current;
        host?.IoStarted();
        generators.Add(key, host);
    }

    private void GenerateOnWorker(GlyphKey key, EngineHost? host)
    {
        try
        {
            if (disposed) return;
            var face = key.Face == 1 && Bold != null ? Bold : Regular;
            var bitmap = SdfGlyphGenerator.Generate(face, key, Settings);
            ready.Enqueue(bitmap);
            QueueForCache(bitmap);
        }
        catch (Exception e)
        {
            failed.Enqueue((key, e));
        }
        finally
        {
            if (host != null)
            {
                host.MainThread.Post(applyReadyGlyphs);
                host.IoFinished();
            }
        }
    }

    private void Place(GlyphKey key, GlyphBitmap bitmap)
    {
        var glyph = Atlas.Add(bitmap);
        if (glyph == null)
        {
            entries[key] = new GlyphEntry(GlyphState.Failed, null);
            Log.Error($"font asset \"{Name}\": glyph {bitmap.Key.GlyphIndex} is {bitmap.Width} x {bitmap.Height} pixels, larger than an atlas page of {Atlas.PageSize}");
        }
        else entries[key] = new GlyphEntry(GlyphState.Ready, glyph);
        pending--;
    }

    private enum GlyphState
    {
        Pending,
        Ready,
        Failed,
    }

    // a value in the table, so a glyph's entry is no object of its own; the default is a glyph in the making
    private readonly record struct GlyphEntry(GlyphState State, AtlasGlyph? Glyph);
}
