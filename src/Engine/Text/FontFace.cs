using System.Collections.Concurrent;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Text;

/// <summary>
/// One font file read with StbTrueTypeSharp: its bytes (at a fixed address for the readers' lifetime), a hash for the cache,
/// the vertical metrics, and glyph lookups. The main thread reads metrics through its own reader; generation
/// threads rent readers of their own, since a reader is not made for concurrent use.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly FontFileBytes data;
    private readonly int offset;
    private readonly stbtt_fontinfo mainReader;
    private readonly ConcurrentBag<stbtt_fontinfo> spareReaders = new();
    private readonly Dictionary<int, int> glyphIndices = new();
    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<(int, int), float> kerning = new();
    private readonly bool hasKerning;
    private readonly Lazy<string> hash;
    private bool disposed;

    private FontFace(string path, FontFileBytes data)
    {
        Path = path;
        this.data = data;
        if (data.Length < 12 || stbtt_GetNumberOfFonts(data.Pointer) <= 0)
            throw new InvalidDataException($"font \"{path}\" is not a TrueType or OpenType font (or collection)");
        offset = stbtt_GetFontOffsetForIndex(data.Pointer, 0);
        mainReader = CreateReader();
        UnitsPerEm = ReadUnitsPerEm();
        UsesTypographicMetrics = FontLineMetrics.UsesTypographicMetrics(data.Span, offset);
        int ascent, descent, lineGap;
        if (!UsesTypographicMetrics || stbtt_GetFontVMetricsOS2(mainReader, &ascent, &descent, &lineGap) == 0)
            stbtt_GetFontVMetrics(mainReader, &ascent, &descent, &lineGap);
        Ascender = ascent / (float)UnitsPerEm;
        Descender = descent / (float)UnitsPerEm;
        LineGap = lineGap / (float)UnitsPerEm;
        GlyphCount = mainReader.numGlyphs;
        hasKerning = mainReader.kern != 0 || mainReader.gpos != 0;
        hash = new Lazy<string>(this.data.Hash);
    }

    /// <summary>Reads a font file; fails with the file's name when it is missing or not a font.</summary>
    public static FontFace Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"font file \"{path}\" does not exist", path);
        var data = FontFileBytes.Open(path);
        try
        {
            return new FontFace(path, data);
        }
        catch
        {
            data.Dispose();
            throw;
        }
    }

    /// <summary>The file the face was read from.</summary>
    public string Path { get; }

    /// <summary>
    /// The XXH3 (128 bits) of the file, in hex, which names its glyph cache; worked out on first use, from any thread.
    /// A content key, not a guard: the cache's own records are checked on reading.
    /// </summary>
    public string Hash => hash.Value;

    public int UnitsPerEm { get; }

    /// <summary>True when the font asks for its typographic line metrics; the horizontal header's set the line otherwise.</summary>
    public bool UsesTypographicMetrics { get; }

    /// <summary>Top of the line above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Bottom of the line below the baseline, in ems (negative).</summary>
    public float Descender { get; }

    /// <summary>Extra space between lines the font asks for, in ems.</summary>
    public float LineGap { get; }

    public int GlyphCount { get; }

    /// <summary>The glyph for a code point; 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndexOf(int codePoint)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (glyphIndices.TryGetValue(codePoint, out int index)) return index;
        index = stbtt_FindGlyphIndex(mainReader, codePoint);
        glyphIndices[codePoint] = index;
        return index;
    }

    /// <summary>How far the pen moves after the glyph, in ems.</summary>
    public float AdvanceOf(int glyphIndex)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (advances.TryGetValue(glyphIndex, out float advance)) return advance;
        int units, bearing;
        stbtt_GetGlyphHMetrics(mainReader, glyphIndex, &units, &bearing);
        advance = units / (float)UnitsPerEm;
        advances[glyphIndex] = advance;
        return advance;
    }

    /// <summary>The kerning between two glyphs, in ems.</summary>
    public float KerningOf(int leftGlyph, int rightGlyph)
    {
        if (!hasKerning || leftGlyph == 0 || rightGlyph == 0) return 0f;
        ObjectDisposedException.ThrowIf(disposed, this);
        if (kerning.TryGetValue((leftGlyph, rightGlyph), out float value)) return value;
        value = stbtt_GetGlyphKernAdvance(mainReader, leftGlyph, rightGlyph) / (float)UnitsPerEm;
        kerning[(leftGlyph, rightGlyph)] = value;
        return value;
    }

    /// <summary>Runs work with a reader of this face on the calling thread; safe from any thread.</summary>
    internal T WithReader<T>(Func<stbtt_fontinfo, T> work)
    {
        return data.Use(() =>
        {
            if (!spareReaders.TryTake(out var reader)) reader = CreateReader();
            try
            {
                return work(reader);
            }
            finally
            {
                spareReaders.Add(reader);
            }
        });
    }

    public void Dispose()
    {
        // the readers point into the bytes and own nothing else; a mapping stays until the readers in use are back
        disposed = true;
        spareReaders.Clear();
        data.Dispose();
    }

    private stbtt_fontinfo CreateReader()
    {
        var reader = new stbtt_fontinfo();
        if (stbtt_InitFont(reader, data.Pointer, offset) == 0)
            throw new InvalidDataException($"font \"{Path}\" could not be read: its tables are damaged or of a kind the reader does not know");
        return reader;
    }

    private int ReadUnitsPerEm()
    {
        int head = mainReader.head;
        if (head <= 0 || head + 20 > data.Length) throw new InvalidDataException($"font \"{Path}\" has no readable head table");
        int units = (data.Span[head + 18] << 8) | data.Span[head + 19];
        if (units < 16 || units > 16384) throw new InvalidDataException($"font \"{Path}\" declares {units} units per em; expected 16 to 16384");
        return units;
    }
}
