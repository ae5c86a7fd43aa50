using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Engine.Text;

/// <summary>
/// Generated glyph fields kept on disk between runs: one file per font and sampling settings, a header then
/// records appended as glyphs are made. Each record carries a checksum (XXH3, 64 bits), so a torn or damaged tail is found on reading,
/// dropped, and cut off before the next append; nothing unchecked reaches the atlas.
/// </summary>
public sealed class GlyphCacheFile
{
    /// <summary>
    /// The most bytes the file grows to: about a thousand glyphs, several times what the launcher's own texts use.
    /// Past it new glyphs are kept in memory only, so text from outside cannot fill the disk the content cache needs.
    /// </summary>
    public const long MaxFileBytes = 8L << 20;

    private const int RecordHeaderSize = 1 + 4 + 4 + 4 + 2 + 2;
    private const int FormerKeyLength = 24;
    // version 3: records checked by XXH3; a version-2 file (another checksum) reads as another format and is made anew
    private static readonly byte[] Magic = "SDFGLYF3"u8.ToArray();
    private readonly byte[] header;
    private readonly string formerNames;
    private long goodLength = -1;

    public GlyphCacheFile(string path, FontAssetSettings settings)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(settings);
        FilePath = path;
        header = new byte[Magic.Length + 12];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), settings.SamplingSize);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), settings.Spread);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), settings.Oversampling);
        formerNames = FileNameFor(settings, "*", "*");
    }

    public string FilePath { get; }

    /// <summary>The file name for a font asset: its name, the hashes of its faces and the sampling settings.</summary>
    public static string FileNameFor(FontAssetSettings settings, string regularHash, string? boldHash)
    {
        var name = new StringBuilder();
        foreach (char c in settings.Name) name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return $"{name}-{regularHash}-{boldHash ?? "nobold"}-{settings.SamplingKey}.glyphs";
    }

    /// <summary>True once the file holds the header and at least one sound record, read or written.</summary>
    public bool HasRecords => goodLength > header.Length;

    /// <summary>
    /// Removes the files this cache was kept in under the former key (the fonts' SHA-256, 24 hex digits a face)
    /// beside this one, and gives their paths. A link of such a name is removed as a link, nothing it points to is
    /// touched; files of other fonts or settings stay.
    /// </summary>
    public List<string> RemoveFormerFiles()
    {
        var removed = new List<string>();
        string folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder)) return removed;
        string prefix = formerNames[..formerNames.IndexOf('*', StringComparison.Ordinal)];
        string suffix = formerNames[(formerNames.LastIndexOf('*') + 1)..];
        foreach (string path in Directory.EnumerateFiles(folder, formerNames))
        {
            string name = Path.GetFileName(path);
            if (name.Length < prefix.Length + suffix.Length) continue;
            string keys = name[prefix.Length..^suffix.Length];
            if (!IsFormerKeys(keys)) continue;
            File.Delete(path);
            removed.Add(path);
        }
        return removed;
    }

    // "<24 hex digits>-<24 hex digits or nobold>"
    private static bool IsFormerKeys(string keys)
    {
        int dash = keys.IndexOf('-', StringComparison.Ordinal);
        if (dash != FormerKeyLength) return false;
        string bold = keys[(dash + 1)..];
        return IsFormerKey(keys[..dash]) && (bold == "nobold" || IsFormerKey(bold));
    }

    private static bool IsFormerKey(string key) => key.Length == FormerKeyLength && key.All(char.IsAsciiHexDigitUpper);

    /// <summary>
    /// Reads every sound record. A damaged part is reported in <paramref name="problem"/>; the records before it
    /// are kept and the next append cuts the file there.
    /// </summary>
    public List<GlyphBitmap> Read(out string? problem) => Read(out problem, mapped: false, out _);

    /// <summary>
    /// Reads every sound record, as <see cref="Read(out string?)"/>; the pixels of a large file are read in place in
    /// a mapping of it, released with <paramref name="pixels"/> (none when the glyphs hold arrays).
    /// </summary>
    internal List<GlyphBitmap> Read(out string? problem, out GlyphCachePixels? pixels) => Read(out problem, mapped: true, out pixels);

    private List<GlyphBitmap> Read(out string? problem, bool mapped, out GlyphCachePixels? pixels)
    {
        pixels = null;
        problem = RemoveLinks();
        var glyphs = new List<GlyphBitmap>();
        if (!File.Exists(FilePath))
        {
            goodLength = 0;
            return glyphs;
        }
        // read record by record, so the file is never held whole beside the glyphs made from it
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
        // a file grown past the limit by an older run is read up to it; the cut tail counts as damaged
        long length = Math.Min(stream.Length, MaxFileBytes);
        var start = new byte[header.Length];
        if (length < header.Length || stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start.AsSpan().SequenceEqual(header))
        {
            problem = $"glyph cache \"{FilePath}\" has a header of another format or settings; it is made anew";
            goodLength = 0;
            return glyphs;
        }
        long at = header.Length;
        // the records are still checked through reads, so the mapping's pages are touched only by the uploads
        if (mapped) pixels = GlyphCachePixels.Map(stream, length);
        var reader = new RecordReader(stream, pixels);
        while (at < length)
        {
            if (!reader.TryRead(at, length - at, out var glyph, out int recordLength))
            {
                problem = $"glyph cache \"{FilePath}\" is damaged at byte {at} of {length}; the glyphs after it are generated again";
                break;
            }
            glyphs.Add(glyph!);
            at += recordLength;
        }
        goodLength = at;
        return glyphs;
    }

    /// <summary>
    /// Appends records, writing the header first on a new file and cutting off a damaged tail. False when the file
    /// reached <see cref="MaxFileBytes"/>: the records that did not fit are not written.
    /// </summary>
    public bool Append(IReadOnlyList<GlyphBitmap> glyphs)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        if (glyphs.Count == 0) return true;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        if (goodLength >= 0 && stream.Length > goodLength) stream.SetLength(goodLength);
        if (stream.Length < header.Length)
        {
            stream.SetLength(0);
            stream.Write(header);
        }
        stream.Seek(0, SeekOrigin.End);
        bool all = true;
        foreach (var glyph in glyphs)
        {
            if (stream.Length + RecordLength(glyph) > MaxFileBytes)
            {
                all = false;
                break;
            }
            WriteRecord(stream, glyph);
        }
        stream.Flush();
        goodLength = stream.Length;
        return all;
    }

    // The cache's folder and file are its own: a link in the place of either is removed, so the appends that follow
    // never write through it.
    private string? RemoveLinks()
    {
        var removed = new List<string>();
        foreach (string path in new[] { Path.GetDirectoryName(FilePath)!, FilePath })
        {
            string? target = Platform.LinkSafeFiles.RemoveLink(path);
            if (target != null) removed.Add(Platform.LinkSafeFiles.Removed(path, target));
        }
        return removed.Count == 0 ? null : "glyph cache: " + string.Join("; ", removed);
    }

    private static long RecordLength(GlyphBitmap glyph) => RecordHeaderSize + glyph.Pixels.Length + 8;

    private static void WriteRecord(Stream stream, GlyphBitmap glyph)
    {
        var record = new byte[RecordLength(glyph)];
        var span = record.AsSpan();
        span[0] = glyph.Key.Face;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], glyph.Key.GlyphIndex);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], glyph.Left);
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], glyph.Top);
        BinaryPrimitives.WriteUInt16LittleEndian(span[13..], checked((ushort)glyph.Width));
        BinaryPrimitives.WriteUInt16LittleEndian(span[15..], checked((ushort)glyph.Height));
        glyph.Pixels.CopyTo(span[RecordHeaderSize..]);
        int body = RecordHeaderSize + glyph.Pixels.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(span[body..], XxHash3.HashToUInt64(span[..body]));
        stream.Write(record);
    }

    // Reads the records one after another from the stream, each checked before it is given out; with a mapping of
    // the file a glyph's pixels are read through one buffer and given out as their place in the mapping.
    private sealed class RecordReader(Stream stream, GlyphCachePixels? mapping)
    {
        private readonly byte[] recordHeader = new byte[RecordHeaderSize];
        private readonly byte[] checksum = new byte[8];
        private readonly XxHash3 hash = new();
        private byte[] scratch = Array.Empty<byte>();

        // false for a record that is cut short within the bytes left, or that does not check out
        public bool TryRead(long at, long left, out GlyphBitmap? glyph, out int length)
        {
            glyph = null;
            length = 0;
            if (left < RecordHeaderSize + 8 || stream.ReadAtLeast(recordHeader, RecordHeaderSize, throwOnEndOfStream: false) < RecordHeaderSize) return false;
            var span = recordHeader.AsSpan();
            byte face = span[0];
            int index = BinaryPrimitives.ReadInt32LittleEndian(span[1..]);
            int glyphLeft = BinaryPrimitives.ReadInt32LittleEndian(span[5..]);
            int top = BinaryPrimitives.ReadInt32LittleEndian(span[9..]);
            int width = BinaryPrimitives.ReadUInt16LittleEndian(span[13..]);
            int height = BinaryPrimitives.ReadUInt16LittleEndian(span[15..]);
            int size = width * height;
            if (face > 1 || index < 0 || left < RecordHeaderSize + size + 8) return false;
            byte[] read = mapping == null ? new byte[size] : scratch.Length >= size ? scratch : scratch = new byte[Math.Max(size, scratch.Length * 2)];
            var pixels = read.AsSpan(0, size);
            if (stream.ReadAtLeast(pixels, size, throwOnEndOfStream: false) < size) return false;
            if (stream.ReadAtLeast(checksum, checksum.Length, throwOnEndOfStream: false) < checksum.Length) return false;
            hash.Reset();
            hash.Append(recordHeader);
            hash.Append(pixels);
            if (BinaryPrimitives.ReadUInt64LittleEndian(checksum) != hash.GetCurrentHashAsUInt64()) return false;
            var key = new GlyphKey(face, index);
            glyph = mapping == null
                ? new GlyphBitmap(key, glyphLeft, top, width, height, read)
                : new GlyphBitmap(key, glyphLeft, top, width, height, mapping.Slice(at + RecordHeaderSize, size));
            length = RecordHeaderSize + size + 8;
            return true;
        }
    }
}
