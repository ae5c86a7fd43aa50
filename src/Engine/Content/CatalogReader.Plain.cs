using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
using System.Text.Unicode;

namespace Engine.Content;

public static partial class CatalogReader
{
    // The deepest nesting the plain reader follows into values it skips; the JSON reader allows 64 in all.
    private const int MaxPlainDepth = 32;

    /// <summary>
    /// The catalog read by the plain reader alone, or null when it declines: then only the JSON reader may judge it.
    /// For tests: what the plain reader accepts, the JSON reader reads to the same locator.
    /// </summary>
    internal static LocationMap? ReadPlainOnly(ReadOnlySpan<byte> json, string source, string streamingAssetsPath)
    {
        var parts = new Parts();
        return parts.TryReadPlain(json) ? parts.Build(json, source, streamingAssetsPath) : null;
    }

    /// <summary>The catalog read by the JSON reader alone.</summary>
    internal static LocationMap ReadJsonOnly(ReadOnlySpan<byte> json, string source, string streamingAssetsPath)
    {
        var parts = new Parts();
        parts.ReadJson(json, source);
        return parts.Build(json, source, streamingAssetsPath);
    }

    private delegate T PlainElement<T>(ref PlainReader reader);

    // Thrown where the file leaves the plain form; the JSON reader then reads it from the start.
    private sealed class NotPlain() : Exception("not in the plain form");

    private sealed partial class Parts
    {
        /// <summary>
        /// Reads the catalog as the content tool writes it: JSON without comments, names without escapes, whole numbers
        /// of up to 18 digits, text in UTF-8 with the standard escapes. False at anything else, and the parts are then
        /// not to be used. A byte loop of this program's own: the JSON reader's search for the end of a string has no
        /// precompiled code, and runs unoptimised while a starting program keeps compiling.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool TryReadPlain(ReadOnlySpan<byte> json)
        {
            try
            {
                var r = new PlainReader(json);
                r.Take((byte)'{');
                if (!r.TakeIf((byte)'}'))
                {
                    do
                    {
                        var name = r.Name();
                        if (name.SequenceEqual("format"u8)) format = r.Int();
                        else if (name.SequenceEqual("locatorId"u8)) locatorId = r.String();
                        else if (name.SequenceEqual("platform"u8)) platform = r.String();
                        else if (name.SequenceEqual("version"u8)) version = r.String();
                        else if (name.SequenceEqual("sequence"u8)) sequence = r.Long();
                        else if (name.SequenceEqual("internalIds"u8)) PlainList(ref r, rawIds, 0, static (ref PlainReader r) => r.Raw());
                        else if (name.SequenceEqual("locations"u8)) PlainList(ref r, locations, rawIds.Count, PlainLocation);
                        else if (name.SequenceEqual("keys"u8)) PlainList(ref r, keys, ExpectedKeys(locations.Count), PlainKey);
                        else r.Skip(1);
                    }
                    while (r.More((byte)'}'));
                }
                r.End();
                plainIds = true;
                return true;
            }
            catch (NotPlain)
            {
                return false;
            }
        }

        // a list read anew (the last of a repeated name counts), sized to what the lists before it say it holds
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void PlainList<T>(ref PlainReader r, List<T> list, int expected, PlainElement<T> element)
        {
            list.Clear();
            list.EnsureCapacity(expected);
            r.Take((byte)'[');
            if (r.TakeIf((byte)']')) return;
            do list.Add(element(ref r));
            while (r.More((byte)']'));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private RawLocation PlainLocation(ref PlainReader r)
        {
            var l = new RawLocation { PrimaryKey = "", Provider = "", Type = "" };
            // the primary key as written: a bundle's file name written the same shares its text
            ReadOnlySpan<byte> primaryKey = default;
            r.Take((byte)'{');
            if (r.TakeIf((byte)'}')) return l;
            do
            {
                var name = r.Name();
                if (name.SequenceEqual("id"u8)) l.Id = r.Int();
                else if (name.SequenceEqual("primaryKey"u8))
                {
                    primaryKey = r.Text(out bool escaped);
                    l.PrimaryKey = PlainReader.TextOf(primaryKey, escaped);
                }
                else if (name.SequenceEqual("provider"u8)) l.Provider = PlainProvider(ref r);
                else if (name.SequenceEqual("type"u8)) l.Type = PlainType(ref r);
                else if (name.SequenceEqual("dependencies"u8)) (l.DependencyStart, l.DependencyCount) = PlainIndices(ref r);
                else if (name.SequenceEqual("bundle"u8)) l.Bundle = PlainBundle(ref r, primaryKey, l.PrimaryKey);
                else r.Skip(3);
            }
            while (r.More((byte)'}'));
            return l;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private RawKey PlainKey(ref PlainReader r)
        {
            var k = new RawKey { Key = "" };
            ReadOnlySpan<byte> key = default;
            bool escaped = false;
            r.Take((byte)'{');
            if (r.TakeIf((byte)'}')) return k;
            do
            {
                var name = r.Name();
                if (name.SequenceEqual("key"u8)) key = r.Text(out escaped);
                else if (name.SequenceEqual("locations"u8)) (k.LocationStart, k.LocationCount) = PlainIndices(ref r);
                else r.Skip(3);
            }
            while (r.More((byte)'}'));
            // a key that is its one location's primary key (a bundle's file name, an asset's name) takes that text
            int at = k.LocationCount == 1 ? indices[k.LocationStart] : -1;
            string? primaryKey = (uint)at < (uint)locations.Count ? CollectionsMarshal.AsSpan(locations)[at].PrimaryKey : null;
            k.Key = !escaped && primaryKey != null && PlainReader.SameAscii(key, primaryKey) ? primaryKey : PlainReader.TextOf(key, escaped);
            return k;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static BundleRequestOptions? PlainBundle(ref PlainReader r, ReadOnlySpan<byte> primaryKeyText, string primaryKey)
        {
            if (r.TakeNull()) return null;
            string fileName = "";
            ReadOnlySpan<byte> hash = default;
            bool hashEscaped = false;
            long size = 0, expandedSize = 0;
            r.Take((byte)'{');
            if (!r.TakeIf((byte)'}'))
            {
                do
                {
                    var name = r.Name();
                    if (name.SequenceEqual("fileName"u8))
                    {
                        var text = r.Text(out bool escaped);
                        fileName = text.SequenceEqual(primaryKeyText) ? primaryKey : PlainReader.TextOf(text, escaped);
                    }
                    else if (name.SequenceEqual("size"u8)) size = r.Long();
                    else if (name.SequenceEqual("hash"u8)) hash = r.Text(out hashEscaped);
                    else if (name.SequenceEqual("expandedSize"u8)) expandedSize = r.Long();
                    else r.Skip(4);
                }
                while (r.More((byte)'}'));
            }
            // a well-formed hash goes to its bytes without a text; any other keeps its text for the checks to name
            return !hashEscaped && Sha256Digest.TryParse(hash, out var digest)
                ? new BundleRequestOptions(fileName, size, digest, expandedSize)
                : new BundleRequestOptions(fileName, size, PlainReader.TextOf(hash, hashEscaped), expandedSize);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private (int Start, int Count) PlainIndices(ref PlainReader r)
        {
            int start = indices.Count;
            r.Take((byte)'[');
            if (!r.TakeIf((byte)']'))
            {
                do indices.Add(r.Int());
                while (r.More((byte)']'));
            }
            return (start, indices.Count - start);
        }

        private static string PlainProvider(ref PlainReader r)
        {
            var text = r.Text(out bool escaped);
            if (PlainReader.SameAscii(text, Location.BundleProvider)) return Location.BundleProvider;
            if (PlainReader.SameAscii(text, Location.AssetProvider)) return Location.AssetProvider;
            return PlainReader.TextOf(text, escaped);
        }

        // as the JSON reader shares them: the first types met, compared as written
        private string PlainType(ref PlainReader r)
        {
            var raw = r.Text(out bool escaped);
            if (!escaped)
            {
                foreach (var type in types)
                {
                    if (PlainReader.SameAscii(raw, type)) return type;
                }
            }
            string text = PlainReader.TextOf(raw, escaped);
            if (types.Count < MaxSharedTypes) types.Add(text);
            return text;
        }
    }

    /// <summary>The plain reader's position in the file and its steps; each throws <see cref="NotPlain"/> where the form ends.</summary>
    private ref struct PlainReader(ReadOnlySpan<byte> json)
    {
        private readonly ReadOnlySpan<byte> json = json;
        private int at;

        // the next byte that is not white space, 0 at the end
        private byte Next()
        {
            while (at < json.Length)
            {
                byte b = json[at];
                if (b is not ((byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')) return b;
                at++;
            }
            return 0;
        }

        public void Take(byte expected)
        {
            if (Next() != expected) throw new NotPlain();
            at++;
        }

        public bool TakeIf(byte expected)
        {
            if (Next() != expected) return false;
            at++;
            return true;
        }

        // after an element: true at a comma, false at the closing byte
        public bool More(byte close)
        {
            byte b = Next();
            at++;
            if (b == (byte)',') return true;
            if (b == close) return false;
            throw new NotPlain();
        }

        public void End()
        {
            Next();
            if (at != json.Length) throw new NotPlain();
        }

        public bool TakeNull()
        {
            if (Next() != (byte)'n') return false;
            Literal("null"u8);
            return true;
        }

        private void Literal(ReadOnlySpan<byte> word)
        {
            if (!json[at..].StartsWith(word)) throw new NotPlain();
            at += word.Length;
        }

        // a property name, compared as written: one with escapes is not plain
        public ReadOnlySpan<byte> Name()
        {
            var name = Text(out bool escaped);
            if (escaped) throw new NotPlain();
            Take((byte)':');
            return name;
        }

        /// <summary>A string's place in the file; one with escapes is made into its text at once, so that it is checked here.</summary>
        public RawText Raw()
        {
            var text = Text(out bool escaped);
            return escaped ? new RawText(0, 0, Unescaped(text)) : new RawText(at - 1 - text.Length, text.Length, null);
        }

        public string String()
        {
            var text = Text(out bool escaped);
            return TextOf(text, escaped);
        }

        /// <summary>A string's bytes between its quotes, checked: no control byte, only the standard escapes, valid UTF-8.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public ReadOnlySpan<byte> Text(out bool escaped)
        {
            Take((byte)'"');
            int start = at;
            int seen = 0;
            escaped = false;
            while (true)
            {
                at = PlainRun(json, at);
                if (at >= json.Length) throw new NotPlain();
                byte b = json[at];
                if (b == (byte)'"') break;
                if (b < 0x20) throw new NotPlain();
                if (b == (byte)'\\')
                {
                    escaped = true;
                    at += EscapeLength(json[at..]);
                    continue;
                }
                seen |= b;
                at++;
            }
            var text = json[start..at];
            at++;
            // escapes are checked when the text is made
            if (seen >= 0x80 && !escaped && !Utf8.IsValid(text)) throw new NotPlain();
            return text;
        }

        // Past the ASCII bytes that neither end a string nor escape nor are control bytes, 16 at a time: the
        // position of the first byte that needs a look, or where fewer than 16 are left.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static int PlainRun(ReadOnlySpan<byte> json, int at)
        {
            ref byte first = ref MemoryMarshal.GetReference(json);
            while (at + Vector128<byte>.Count <= json.Length)
            {
                var bytes = Vector128.LoadUnsafe(ref first, (nuint)at);
                var look = Vector128.Equals(bytes, Vector128.Create((byte)'"')) | Vector128.Equals(bytes, Vector128.Create((byte)'\\'))
                    | Vector128.LessThan(bytes, Vector128.Create((byte)0x20)) | Vector128.GreaterThanOrEqual(bytes, Vector128.Create((byte)0x80));
                uint found = look.ExtractMostSignificantBits();
                if (found != 0) return at + BitOperations.TrailingZeroCount(found);
                at += Vector128<byte>.Count;
            }
            return at;
        }

        private static int EscapeLength(ReadOnlySpan<byte> escape)
        {
            if (escape.Length < 2) throw new NotPlain();
            switch (escape[1])
            {
                case (byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t':
                    return 2;
                case (byte)'u':
                    if (escape.Length < 6) throw new NotPlain();
                    for (int i = 2; i < 6; i++)
                    {
                        if (!char.IsAsciiHexDigit((char)escape[i])) throw new NotPlain();
                    }
                    return 6;
                default:
                    throw new NotPlain();
            }
        }

        /// <summary>The text of a string's checked bytes.</summary>
        public static string TextOf(ReadOnlySpan<byte> text, bool escaped) => escaped ? Unescaped(text) : Encoding.UTF8.GetString(text);

        public static bool SameAscii(ReadOnlySpan<byte> text, string known)
        {
            if (text.Length != known.Length) return false;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] >= 0x80 || text[i] != known[i]) return false;
            }
            return true;
        }

        // The escapes resolved to UTF-8, then the whole checked: a lone surrogate is not plain.
        private static string Unescaped(ReadOnlySpan<byte> text)
        {
            byte[] rented = ArrayPool<byte>.Shared.Rent(text.Length);
            try
            {
                int n = 0;
                for (int i = 0; i < text.Length;)
                {
                    if (text[i] != (byte)'\\')
                    {
                        rented[n++] = text[i++];
                        continue;
                    }
                    byte kind = text[i + 1];
                    if (kind != (byte)'u')
                    {
                        rented[n++] = kind switch { (byte)'b' => 8, (byte)'f' => 12, (byte)'n' => 10, (byte)'r' => 13, (byte)'t' => 9, _ => kind };
                        i += 2;
                        continue;
                    }
                    int unit = Hex(text.Slice(i + 2, 4));
                    i += 6;
                    var rune = (int)unit;
                    if (char.IsHighSurrogate((char)unit))
                    {
                        if (i + 6 > text.Length || text[i] != (byte)'\\' || text[i + 1] != (byte)'u') throw new NotPlain();
                        int low = Hex(text.Slice(i + 2, 4));
                        if (!char.IsLowSurrogate((char)low)) throw new NotPlain();
                        rune = char.ConvertToUtf32((char)unit, (char)low);
                        i += 6;
                    }
                    else if (char.IsLowSurrogate((char)unit))
                    {
                        throw new NotPlain();
                    }
                    // an escape takes at least as many bytes as its UTF-8
                    n += new Rune(rune).EncodeToUtf8(rented.AsSpan(n));
                }
                var bytes = rented.AsSpan(0, n);
                if (!Utf8.IsValid(bytes)) throw new NotPlain();
                return Encoding.UTF8.GetString(bytes);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }

        private static int Hex(ReadOnlySpan<byte> digits)
        {
            int value = 0;
            foreach (byte d in digits) value = (value << 4) | HexDigit(d);
            return value;
        }

        private static int HexDigit(byte d) => d <= '9' ? d - '0' : (d | 0x20) - 'a' + 10;

        public int Int() => (int)Whole(int.MinValue, int.MaxValue);

        public long Long() => Whole(long.MinValue, long.MaxValue);

        // up to 18 digits, so no sum overflows; a fraction or an exponent ends the plain form at the caller's next step
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private long Whole(long min, long max)
        {
            bool negative = Next() == (byte)'-';
            if (negative) at++;
            int start = at;
            long value = 0;
            while (at < json.Length && (uint)(json[at] - '0') <= 9)
            {
                if (at - start == 18) throw new NotPlain();
                value = value * 10 + (json[at] - '0');
                at++;
            }
            int digits = at - start;
            if (digits == 0 || (digits > 1 && json[start] == (byte)'0')) throw new NotPlain();
            if (negative) value = -value;
            if (value < min || value > max) throw new NotPlain();
            return value;
        }

        /// <summary>Passes over a value of a name the catalog does not know.</summary>
        public void Skip(int depth)
        {
            if (depth > MaxPlainDepth) throw new NotPlain();
            switch (Next())
            {
                case (byte)'"':
                    var text = Text(out bool escaped);
                    if (escaped) Unescaped(text);
                    return;
                case (byte)'{':
                    at++;
                    if (TakeIf((byte)'}')) return;
                    do
                    {
                        Name();
                        Skip(depth + 1);
                    }
                    while (More((byte)'}'));
                    return;
                case (byte)'[':
                    at++;
                    if (TakeIf((byte)']')) return;
                    do Skip(depth + 1);
                    while (More((byte)']'));
                    return;
                case (byte)'t':
                    Literal("true"u8);
                    return;
                case (byte)'f':
                    Literal("false"u8);
                    return;
                case (byte)'n':
                    Literal("null"u8);
                    return;
                default:
                    Whole(long.MinValue, long.MaxValue);
                    return;
            }
        }
    }
}
