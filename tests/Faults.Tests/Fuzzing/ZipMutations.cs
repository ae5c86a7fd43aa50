using System.Buffers.Binary;
using System.IO.Compression;

namespace Faults.Tests.Fuzzing;

/// <summary>
/// Damaged bundle archives: torn and flipped bytes, lying header fields (method, sizes, offsets, counts, flags),
/// entry names that leave the bundle, entries given twice or missing, a damaged manifest, and entries that expand far
/// past what the catalog declares.
/// </summary>
internal static class ZipMutations
{
    /// <summary>
    /// Zip signatures as little-endian integers: 0x04034b50 is stored as the bytes 50 4B 03 04,
    /// "PK" followed by 3 and 4.
    /// </summary>
    private const uint LocalHeader = 0x04034b50;
    private const uint CentralHeader = 0x02014b50;
    private const uint EndOfDirectory = 0x06054b50;
    private const string Manifest = "manifest.json";

    private static readonly string[] HostileNames =
    [
        "../evil.txt", "/etc/evil", "C:/evil", "C:evil", "a\\..\\..\\evil", "a//b", "./a", ".", "..", "a/", "\u0000",
        "nul\u0000.txt", new string('n', 2000), " lead", "trail ", "manifest.json/", "\u202Egnp.exe",
    ];

    private const int BombMegabytes = 16;

    /// <summary>
    /// Keyed by array identity, not content: passing the same array again finds the cached result,
    /// an equal copy does not. Keys are held weakly, so a result can be collected along with its
    /// source archive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<byte[], byte[]> Bombs = new();

    /// <summary>One damaged archive made from the good one's entries; the name says what was done.</summary>
    public static (string Name, byte[] Bytes) Apply(Random random, byte[] archive)
    {
        // Runs whatever the roll, so the input must be a readable zip with at least one entry,
        // even when only its bytes get damaged.
        var entries = Read(archive);
        // Each bound is the running total of shares: 25 in 100 for raw bytes, 20 headers, 13
        // names, 10 the entry list, 16 the manifest, and the last 16 split evenly three ways.
        int roll = random.Next(100);
        if (roll < 25) return ByteMutations.Apply(random, archive);
        if (roll < 45) return PatchHeader(random, archive);
        if (roll < 58)
        {
            int i = random.Next(entries.Count);
            string name = HostileNames[random.Next(HostileNames.Length)];
            var renamed = entries.Select((e, n) => n == i ? e with { Name = name } : e).ToList();
            // Half the time the manifest follows the rename, so the listing and the archive agree
            // on the hostile name; otherwise they disagree. If the manifest itself was the entry
            // renamed, no entry matches and this changes nothing.
            if (random.Next(2) == 0) renamed = RenameInManifest(renamed, entries[i].Name, name);
            return ($"\"{entries[i].Name}\" named \"{Shorten(name)}\"", Write(renamed));
        }
        if (roll < 68)
        {
            var e = entries[random.Next(entries.Count)];
            return random.Next(3) switch
            {
                0 => ($"\"{e.Name}\" given twice", Write([.. entries, e with { Bytes = Encoding.UTF8.GetBytes("second") }])),
                1 => ($"\"{e.Name}\" left out", Write(entries.Where(x => x.Name != e.Name).ToList())),
                _ => ("an unknown entry added", Write([.. entries, new Entry("extra/unlisted.bin", ByteMutations.RandomBytes(random, 64), true)])),
            };
        }
        if (roll < 84)
        {
            // Single throws unless the archive holds exactly one manifest.
            var manifest = entries.Single(e => e.Name == Manifest);
            var (how, bytes) = JsonMutations.Apply(random, Encoding.UTF8.GetString(manifest.Bytes));
            return ("manifest: " + how, Write(entries.Select(e => e.Name == Manifest ? e with { Bytes = bytes } : e).ToList()));
        }
        return random.Next(3) switch
        {
            0 => ($"an entry that expands to {BombMegabytes} MB", WithBomb(archive, entries)),
            1 => ("an asset grown past its size", Write(entries.Select(e => e.Name == Manifest ? e : e with { Bytes = [.. e.Bytes, .. new byte[70_000]] }).ToList())),
            _ => ("an entry's size header lies", LieAboutSize(random, Write(entries))),
        };
    }

    /// <summary>The entries of an archive, in order.</summary>
    public static List<Entry> Read(byte[] archive)
    {
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        // A stored entry has equal lengths, so differing lengths mark a deflated one. ToList must
        // run before the archive is disposed, because the entries are opened lazily inside Select.
        return zip.Entries.Select(e =>
        {
            using var stream = e.Open();
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            return new Entry(e.FullName, copy.ToArray(), e.CompressedLength != e.Length);
        }).ToList();
    }

    public static byte[] Write(IReadOnlyList<Entry> entries)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var e in entries)
            {
                using var stream = zip.CreateEntry(e.Name, e.Compressed ? CompressionLevel.Fastest : CompressionLevel.NoCompression).Open();
                stream.Write(e.Bytes);
            }
        }
        // Read only after the ZipArchive is disposed, since disposal writes the central directory.
        return output.ToArray();
    }

    /// <summary>
    /// Matches the name with its quotes, so "a.dll" leaves "a.dll.bytes" alone. The serializer
    /// supplies the new quotes and escapes, which keeps the JSON valid for names with backslashes
    /// or control characters.
    /// </summary>
    private static List<Entry> RenameInManifest(List<Entry> entries, string from, string to) => entries
        .Select(e => e.Name == Manifest ? e with { Bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(e.Bytes).Replace("\"" + from + "\"", System.Text.Json.JsonSerializer.Serialize(to), StringComparison.Ordinal)) } : e)
        .ToList();

    // A field of a local header, a central header or the end record set to a value readers trip on.
    private static (string, byte[]) PatchHeader(Random random, byte[] archive)
    {
        var bytes = (byte[])archive.Clone();
        var locals = Find(bytes, LocalHeader);
        var centrals = Find(bytes, CentralHeader);
        var ends = Find(bytes, EndOfDirectory);
        uint[] values = [0, 1, 0xFFFF, 0xFFFFFFFF, 0x7FFFFFFF, (uint)random.Next(1 << 20)];
        (string Field, int Offset, int Width)[] fields = random.Next(3) switch
        {
            0 => [("local method", 8, 2), ("local flags", 6, 2), ("local crc", 14, 4), ("local compressed size", 18, 4), ("local size", 22, 4), ("local name length", 26, 2), ("local extra length", 28, 2)],
            1 => [("central method", 10, 2), ("central flags", 8, 2), ("central crc", 16, 4), ("central compressed size", 20, 4), ("central size", 24, 4), ("central name length", 28, 2), ("central extra length", 30, 2), ("central comment length", 32, 2), ("central local offset", 42, 4)],
            _ => [("entry count", 8, 2), ("total entries", 10, 2), ("directory size", 12, 4), ("directory offset", 16, 4), ("comment length", 20, 2)],
        };
        // The label's first word selects the header kind, and its last word selects the special
        // values below, so rewording a label changes what gets patched.
        var at = fields[0].Field.StartsWith("local", StringComparison.Ordinal) ? locals : fields[0].Field.StartsWith("central", StringComparison.Ordinal) ? centrals : ends;
        if (at.Count == 0) return ("no header to patch", bytes);
        int header = at[random.Next(at.Count)];
        var (field, offset, width) = fields[random.Next(fields.Length)];
        // Flags get a single set bit, which clears the rest.
        uint value = field.EndsWith("method", StringComparison.Ordinal) ? new uint[] { 1, 6, 9, 12, 14, 98, 99, 0xFFFF }[random.Next(8)]
            : field.EndsWith("flags", StringComparison.Ordinal) ? 1u << random.Next(16)
            : values[random.Next(values.Length)];
        if (header + offset + width > bytes.Length) return ("a header cut short", bytes);
        // Two-byte fields keep the low 16 bits: 0x7FFFFFFF is written as 0xFFFF.
        if (width == 2) BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(header + offset), (ushort)value);
        else BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(header + offset), value);
        return ($"{field} set to {value}", bytes);
    }

    // The central directory's size of one entry made smaller or larger than the data it stands for.
    private static byte[] LieAboutSize(Random random, byte[] archive)
    {
        var bytes = (byte[])archive.Clone();
        var centrals = Find(bytes, CentralHeader);
        int header = centrals[random.Next(centrals.Count)];
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(header + 24));
        // A size of 1600 becomes either 800 or something from 1601 to 2600.
        uint lie = random.Next(2) == 0 ? size / 2 : size + 1 + (uint)random.Next(1000);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(header + 24), lie);
        return bytes;
    }

    // The good entries plus one of zeros that deflates to almost nothing; made once per archive, as it costs a moment.
    private static byte[] WithBomb(byte[] archive, List<Entry> entries)
    {
        // Building under the lock keeps two threads from both adding the same key, which would
        // throw. Callers share the returned array and must not change it.
        lock (Bombs)
        {
            if (Bombs.TryGetValue(archive, out var made)) return made;
            var output = new MemoryStream();
            using (var writer = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            {
                foreach (var e in entries)
                {
                    using var stream = writer.CreateEntry(e.Name, e.Compressed ? CompressionLevel.Optimal : CompressionLevel.NoCompression).Open();
                    stream.Write(e.Bytes);
                }
                using var bomb = writer.CreateEntry("bomb.bin", CompressionLevel.Optimal).Open();
                var zeros = new byte[1 << 20];
                for (int i = 0; i < BombMegabytes; i++) bomb.Write(zeros);
            }
            made = output.ToArray();
            Bombs.Add(archive, made);
            return made;
        }
    }

    /// <summary>
    /// Tests every offset without parsing the zip, so a signature that happens to occur inside
    /// entry data is returned too.
    /// </summary>
    private static List<int> Find(byte[] bytes, uint signature)
    {
        var found = new List<int>();
        for (int i = 0; i + 4 <= bytes.Length; i++)
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i)) == signature) found.Add(i);
        return found;
    }

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "...";

    /// <summary>One archive entry: its name, its bytes and whether it is deflated.</summary>
    internal sealed record Entry(string Name, byte[] Bytes, bool Compressed);
}
