using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Reads a catalog file's bytes straight into its locator, in one pass: no catalog data in between, and strings the
/// file repeats shared (a bundle's file name is also its primary key and a key; an asset's name is a key; providers
/// and types). A key or a dependency that names one location shares that location's one-element list. The JSON rules
/// are those of <see cref="CatalogData"/>'s reader (camel-case names matched exactly, unknown names skipped, the
/// last of a repeated name taken, no comments or trailing commas, null refused where a value is required but let
/// through inside the lists), and the checks and their faults are <see cref="CatalogData.Validate"/>'s.
/// A catalog in the plain form the content tool writes is read by a byte loop of this program's own; anything else by
/// the JSON reader, which judges it. The loops over the file are compiled when first run, fully optimised:
/// precompiled code would run them once, at start-up, without the calls inlined.
/// </summary>
public static partial class CatalogReader
{
    private const int MaxSharedTypes = 16;

    private static readonly byte[] StreamingAssetsTokenBytes = Encoding.UTF8.GetBytes(CatalogData.StreamingAssetsToken);

    /// <summary>Reads and checks a catalog; the streaming-assets token in internal ids becomes the given path.</summary>
    public static LocationMap Read(ReadOnlySpan<byte> json, string source, string streamingAssetsPath)
    {
        var parts = new Parts();
        if (!parts.TryReadPlain(json))
        {
            parts = new Parts();
            parts.ReadJson(json, source);
        }
        return parts.Build(json, source, streamingAssetsPath);
    }

    /// <summary>
    /// An internal id as the plain reader keeps it: its bytes' place in the file (checked UTF-8 without escapes), or
    /// its text when it has escapes. Most ids are the texts around their location's primary key and are never made.
    /// </summary>
    private readonly record struct RawText(int Start, int Length, string? Text)
    {
        public ReadOnlySpan<byte> In(ReadOnlySpan<byte> json) => json.Slice(Start, Length);

        public string Of(ReadOnlySpan<byte> json) => Text ?? Encoding.UTF8.GetString(In(json));
    }

    private struct RawLocation
    {
        public int Id;
        public string PrimaryKey;
        public string Provider;
        public string Type;
        public int DependencyStart;
        public int DependencyCount;
        public BundleRequestOptions? Bundle;
    }

    private struct RawKey
    {
        public string Key;
        public int LocationStart;
        public int LocationCount;
    }

    private sealed partial class Parts
    {
        private readonly List<string?> internalIds = new();
        // the plain reader's internal ids, in place of the texts above when it read the file
        private readonly List<RawText> rawIds = new();
        private bool plainIds;
        private readonly List<RawLocation> locations = new();
        private readonly List<RawKey> keys = new();
        // the index lists of every location's dependencies and every key's locations, one after the other
        private readonly List<int> indices = new();
        private readonly List<string> types = new();
        private int format = CatalogData.CurrentFormat;
        private string locatorId = "";
        private string platform = "";
        private string version = "";
        private long sequence;
        private int nullId = -1, nullLocation = -1, nullKey = -1;
        // the internal ids as the built locator gives them: a text, or a location whose id it is
        private object[] idSlots = [];
        private readonly List<string> affixes = new();

        public void ReadJson(ReadOnlySpan<byte> json, string source)
        {
            try
            {
                var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false });
                ReadDocument(ref reader, source);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // the reader refuses a string of bad UTF-8 or a lone surrogate only when it is read
                throw new FormatException($"{source} is not valid: {e.Message}", e);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void ReadDocument(ref Utf8JsonReader reader, string source)
        {
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null) throw new FormatException($"{source} holds JSON null, expected an object");
            Require(ref reader, JsonTokenType.StartObject, "$");
            while (NextProperty(ref reader))
            {
                if (reader.ValueTextEquals("format"u8)) format = ReadInt(ref reader, "$.format");
                else if (reader.ValueTextEquals("locatorId"u8)) locatorId = ReadString(ref reader, "$.locatorId");
                else if (reader.ValueTextEquals("platform"u8)) platform = ReadString(ref reader, "$.platform");
                else if (reader.ValueTextEquals("version"u8)) version = ReadString(ref reader, "$.version");
                else if (reader.ValueTextEquals("sequence"u8)) sequence = ReadLong(ref reader, "$.sequence");
                else if (reader.ValueTextEquals("internalIds"u8)) nullId = ReadList(ref reader, internalIds, "$.internalIds", StringElement);
                else if (reader.ValueTextEquals("locations"u8))
                {
                    // the content tool writes one internal id a location, and at least one key a location: lists
                    // of that size grow no copies, which at scale are large and last until a full collection
                    locations.EnsureCapacity(internalIds.Count);
                    nullLocation = ReadList(ref reader, locations, "$.locations", ReadLocation);
                }
                else if (reader.ValueTextEquals("keys"u8))
                {
                    keys.EnsureCapacity(ExpectedKeys(locations.Count));
                    nullKey = ReadList(ref reader, keys, "$.keys", ReadKey);
                }
                else reader.Skip();
            }
            // anything after the object is a fault of the reader's own
            while (reader.Read()) { }
        }

        // The content tool writes an asset's name and its path in its bundle as keys, and a bundle's file name: about
        // two a location. A list that outgrows its size at scale is copied into one twice as large, and the copies
        // last in the large-object heap until a full collection.
        private static int ExpectedKeys(int locations) => 2 * locations + 1024;

        // a list of elements, null ones kept in their place; the result is the index of the first null, or -1
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static int ReadList<T>(ref Utf8JsonReader reader, List<T> list, string path, Element<T> element)
        {
            list.Clear();
            int firstNull = -1;
            StartList(ref reader, path);
            while (Next(ref reader, JsonTokenType.EndArray))
            {
                if (reader.TokenType == JsonTokenType.Null)
                {
                    if (firstNull < 0) firstNull = list.Count;
                    list.Add(default!);
                    continue;
                }
                try
                {
                    list.Add(element(ref reader));
                }
                catch (PathFault e)
                {
                    throw e.Under($"{path}[{list.Count}]");
                }
            }
            return firstNull;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private RawLocation ReadLocation(ref Utf8JsonReader reader)
        {
            Require(ref reader, JsonTokenType.StartObject, "");
            var l = new RawLocation { PrimaryKey = "", Provider = "", Type = "" };
            while (NextProperty(ref reader))
            {
                if (reader.ValueTextEquals("id"u8)) l.Id = ReadInt(ref reader, ".id");
                else if (reader.ValueTextEquals("primaryKey"u8)) l.PrimaryKey = ReadString(ref reader, ".primaryKey");
                else if (reader.ValueTextEquals("provider"u8)) l.Provider = ReadProvider(ref reader, ".provider");
                else if (reader.ValueTextEquals("type"u8)) l.Type = ReadType(ref reader, ".type");
                else if (reader.ValueTextEquals("dependencies"u8)) (l.DependencyStart, l.DependencyCount) = ReadIndices(ref reader, ".dependencies");
                else if (reader.ValueTextEquals("bundle"u8)) l.Bundle = ReadBundle(ref reader, l.PrimaryKey);
                else reader.Skip();
            }
            return l;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private RawKey ReadKey(ref Utf8JsonReader reader)
        {
            Require(ref reader, JsonTokenType.StartObject, "");
            var k = new RawKey { Key = "" };
            while (NextProperty(ref reader))
            {
                if (reader.ValueTextEquals("key"u8)) k.Key = ReadString(ref reader, ".key");
                else if (reader.ValueTextEquals("locations"u8)) (k.LocationStart, k.LocationCount) = ReadIndices(ref reader, ".locations");
                else reader.Skip();
            }
            return k;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static BundleRequestOptions? ReadBundle(ref Utf8JsonReader reader, string primaryKey)
        {
            const string path = ".bundle";
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null) return null;
            Require(ref reader, JsonTokenType.StartObject, path);
            string fileName = "", hash = "";
            long size = 0, expandedSize = 0;
            while (NextProperty(ref reader))
            {
                if (reader.ValueTextEquals("fileName"u8))
                {
                    reader.Read();
                    // a bundle's file name is its primary key
                    fileName = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals(primaryKey) ? primaryKey : StringValue(ref reader, path + ".fileName");
                }
                else if (reader.ValueTextEquals("size"u8)) size = ReadLong(ref reader, path + ".size");
                else if (reader.ValueTextEquals("hash"u8)) hash = ReadString(ref reader, path + ".hash");
                else if (reader.ValueTextEquals("expandedSize"u8)) expandedSize = ReadLong(ref reader, path + ".expandedSize");
                else reader.Skip();
            }
            return new BundleRequestOptions(fileName, size, hash, expandedSize);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private (int Start, int Count) ReadIndices(ref Utf8JsonReader reader, string path)
        {
            int start = indices.Count;
            StartList(ref reader, path);
            while (Next(ref reader, JsonTokenType.EndArray))
            {
                try
                {
                    indices.Add(IntValue(ref reader, ""));
                }
                catch (PathFault e)
                {
                    throw e.Under($"{path}[{indices.Count - start}]");
                }
            }
            return (start, indices.Count - start);
        }

        private static string ReadProvider(ref Utf8JsonReader reader, string path)
        {
            reader.Read();
            if (reader.TokenType == JsonTokenType.String)
            {
                if (reader.ValueTextEquals(Location.BundleProvider)) return Location.BundleProvider;
                if (reader.ValueTextEquals(Location.AssetProvider)) return Location.AssetProvider;
            }
            return StringValue(ref reader, path);
        }

        // a catalog has a handful of resource types, each written once per location
        private string ReadType(ref Utf8JsonReader reader, string path)
        {
            reader.Read();
            if (reader.TokenType == JsonTokenType.String)
            {
                foreach (var type in types)
                {
                    if (reader.ValueTextEquals(type)) return type;
                }
            }
            string text = StringValue(ref reader, path);
            if (types.Count < MaxSharedTypes) types.Add(text);
            return text;
        }

        /// <summary>Checks what was read, then builds the locator: each location once, reached from the keys.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public LocationMap Build(ReadOnlySpan<byte> json, string source, string streamingAssetsPath)
        {
            CatalogFaults.Header(source, format, locatorId, sequence);
            CatalogFaults.Nulls(source, nullId, nullLocation, nullKey);
            // no null is left: the check above names the first. The plain reader's ids are made as they are needed:
            // an asset's for its check, an id that is not the texts around its location's key when it is built.
            var ids = plainIds ? new string[rawIds.Count] : internalIds.ToArray() as string[];
            idSlots = new object[ids.Length];
            if (!plainIds) Array.Copy(ids, idSlots, ids.Length);
            var all = CollectionsMarshal.AsSpan(locations);
            var pool = CollectionsMarshal.AsSpan(indices);
            var list = locations;
            Func<int, bool> isBundle = d => list[d].Provider == Location.BundleProvider;
            var bundleFileNames = new List<string>(all.Length / 2);
            for (int i = 0; i < all.Length; i++)
            {
                ref var l = ref all[i];
                bool? safe = plainIds && l.Provider == Location.AssetProvider && (uint)l.Id < (uint)ids.Length ? SafeEntryPath(l.Id, ids, json) : null;
                CatalogFaults.Location(source, i, l.Id, l.PrimaryKey, l.Provider, l.Bundle, pool.Slice(l.DependencyStart, l.DependencyCount), ids, all.Length, isBundle, safe);
                if (l.Bundle is { } b) bundleFileNames.Add(b.FileName);
            }
            var built = new Location?[all.Length];
            var table = new KeyTable(keys.Count);
            foreach (var k in keys)
            {
                var at = pool.Slice(k.LocationStart, k.LocationCount);
                // a key that is its one location's primary key (a bundle's file name, an asset's name) shares its text
                string key = at.Length == 1 && at[0] >= 0 && at[0] < all.Length && all[at[0]].PrimaryKey == k.Key ? all[at[0]].PrimaryKey : k.Key;
                bool added = table.TryAdd(key, Array.Empty<Location>());
                CatalogFaults.Key(source, key, added, at, all.Length);
                table.SetLast(ListOf(at, built, streamingAssetsPath, ids, json));
            }
            for (int i = 0; i < idSlots.Length; i++) idSlots[i] ??= ids[i] ?? rawIds[i].Of(json);
            return new LocationMap(locatorId, table, new CatalogInternalIds(idSlots), bundleFileNames) { Platform = platform, Version = version, Sequence = sequence };
        }

        // an asset's id checked from its bytes when they are ASCII; its text is made for any other, and to name a fault
        private bool SafeEntryPath(int id, string[] ids, ReadOnlySpan<byte> json)
        {
            var raw = rawIds[id];
            bool safe = ids[id] == null && raw.Text == null && Ascii.IsValid(raw.In(json))
                ? ContentNames.IsSafeAsciiEntryPath(raw.In(json))
                : ContentNames.IsSafeEntryPath(ids[id] ??= raw.Of(json));
            if (!safe) ids[id] ??= raw.Of(json);
            return safe;
        }

        // a list of one is that location itself
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private IReadOnlyList<Location> ListOf(ReadOnlySpan<int> at, Location?[] built, string streamingAssetsPath, string[] ids, ReadOnlySpan<byte> json)
        {
            if (at.Length == 1) return LocationAt(at[0], built, streamingAssetsPath, ids, json);
            var found = new Location[at.Length];
            for (int i = 0; i < at.Length; i++) found[i] = LocationAt(at[i], built, streamingAssetsPath, ids, json);
            return found;
        }

        // bundles depend on nothing (checked), so this goes one level deep
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private Location LocationAt(int index, Location?[] built, string streamingAssetsPath, string[] ids, ReadOnlySpan<byte> json)
        {
            if (built[index] is { } done) return done;
            var l = locations[index];
            var dependencies = l.DependencyCount == 0 ? Array.Empty<Location>()
                : ListOf(CollectionsMarshal.AsSpan(indices).Slice(l.DependencyStart, l.DependencyCount), built, streamingAssetsPath, ids, json);
            string? id = ids[l.Id];
            if (id == null)
            {
                var raw = rawIds[l.Id];
                var text = raw.In(json);
                if (raw.Text == null && Ascii.IsValid(text) && text.IndexOf(StreamingAssetsTokenBytes) < 0
                    && TryAffixes(text, l.PrimaryKey, out string before, out string after))
                    return built[index] = Claim(l.Id, Location.AroundKey(before, after, l.PrimaryKey, l.Provider, l.Type, dependencies, l.Bundle));
                id = ids[l.Id] = raw.Of(json);
            }
            if (id.Contains(CatalogData.StreamingAssetsToken, StringComparison.Ordinal))
                return built[index] = new Location(id.Replace(CatalogData.StreamingAssetsToken, streamingAssetsPath, StringComparison.Ordinal), l.PrimaryKey, l.Provider, l.Type, dependencies, l.Bundle);
            if (!TryAffixes(id, l.PrimaryKey, out string idBefore, out string idAfter)) return built[index] = new Location(id, l.PrimaryKey, l.Provider, l.Type, dependencies, l.Bundle);
            return built[index] = Claim(l.Id, Location.AroundKey(idBefore, idAfter, l.PrimaryKey, l.Provider, l.Type, dependencies, l.Bundle));
        }

        // the list of ids gives this one from the location: its text is not held twice
        private Location Claim(int id, Location location)
        {
            idSlots[id] = location;
            return location;
        }

        // An id that holds the primary key is held as the texts around it when a few texts serve every location of the
        // catalog ("remote/" before a bundle's file name, ".bytes" after an asset's name).
        private bool TryAffixes(string id, string primaryKey, out string before, out string after)
        {
            before = after = "";
            // the span's search: the string's ordinal LastIndexOf goes through the invariant culture's collator, whose
            // first use loads the ICU collation data (about 1 MB resident) for nothing else
            int at = primaryKey.Length == 0 ? -1 : id.AsSpan().LastIndexOf(primaryKey);
            return at >= 0 && TryShared(id.AsSpan(0, at), out before) && TryShared(id.AsSpan(at + primaryKey.Length), out after);
        }

        // the same over an id's ASCII bytes, without making its text
        private bool TryAffixes(ReadOnlySpan<byte> id, string primaryKey, out string before, out string after)
        {
            before = after = "";
            int at = id.Length - primaryKey.Length;
            while (primaryKey.Length > 0 && at >= 0 && !PlainReader.SameAscii(id.Slice(at, primaryKey.Length), primaryKey)) at--;
            return primaryKey.Length > 0 && at >= 0 && TryShared(id[..at], out before) && TryShared(id[(at + primaryKey.Length)..], out after);
        }

        private bool TryShared(ReadOnlySpan<byte> text, out string shared)
        {
            foreach (var affix in affixes)
            {
                if (PlainReader.SameAscii(text, affix))
                {
                    shared = affix;
                    return true;
                }
            }
            shared = Encoding.ASCII.GetString(text);
            if (affixes.Count >= MaxSharedTypes) return false;
            affixes.Add(shared);
            return true;
        }

        private bool TryShared(ReadOnlySpan<char> text, out string shared)
        {
            foreach (var affix in affixes)
            {
                if (text.SequenceEqual(affix))
                {
                    shared = affix;
                    return true;
                }
            }
            shared = text.ToString();
            if (affixes.Count >= MaxSharedTypes) return false;
            affixes.Add(shared);
            return true;
        }
    }

    private delegate T Element<T>(ref Utf8JsonReader reader);

    private static string? StringElement(ref Utf8JsonReader reader) => StringValue(ref reader, "");

    // true on a property name, false at the end of the object
    private static bool NextProperty(ref Utf8JsonReader reader) => reader.Read() && reader.TokenType == JsonTokenType.PropertyName;

    private static bool Next(ref Utf8JsonReader reader, JsonTokenType end) => reader.Read() && reader.TokenType != end;

    private static void StartList(ref Utf8JsonReader reader, string path)
    {
        reader.Read();
        Require(ref reader, JsonTokenType.StartArray, path);
    }

    private static string ReadString(ref Utf8JsonReader reader, string path)
    {
        reader.Read();
        return StringValue(ref reader, path);
    }

    private static string StringValue(ref Utf8JsonReader reader, string path)
    {
        Require(ref reader, JsonTokenType.String, path);
        return reader.GetString()!;
    }

    private static int ReadInt(ref Utf8JsonReader reader, string path)
    {
        reader.Read();
        return IntValue(ref reader, path);
    }

    private static int IntValue(ref Utf8JsonReader reader, string path)
    {
        Require(ref reader, JsonTokenType.Number, path);
        return reader.TryGetInt32(out int value) ? value : throw Fault(path, "is not a whole number that fits 32 bits");
    }

    private static long ReadLong(ref Utf8JsonReader reader, string path)
    {
        reader.Read();
        Require(ref reader, JsonTokenType.Number, path);
        return reader.TryGetInt64(out long value) ? value : throw Fault(path, "is not a whole number that fits 64 bits");
    }

    private static void Require(ref Utf8JsonReader reader, JsonTokenType type, string path)
    {
        if (reader.TokenType == type) return;
        throw Fault(path, $"is {Describe(reader.TokenType)}, expected {Describe(type)}");
    }

    private static PathFault Fault(string path, string what) => new(path, what);

    // a fault inside a list element names its full path only when it is thrown: no path text is made per element
    private sealed class PathFault(string path, string what) : JsonException($"{path} {what}")
    {
        public PathFault Under(string parent) => new(parent + path, what);
    }

    private static string Describe(JsonTokenType type) => type switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => type.ToString(),
    };
}
