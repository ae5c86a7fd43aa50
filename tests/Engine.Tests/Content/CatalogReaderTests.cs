/*
 * Holds two readings of the same catalog JSON against each other: CatalogData.FromBytes, with
 * ToLocationMap for the locator, is the yardstick, and CatalogReader.Read is measured by it.
 * Catalog() builds a small catalog in which a test swaps one section for raw JSON, and the theory
 * tables feed those variants to tests that compare exception messages or finished locators.
 * ReadJsonOnly and ReadPlainOnly run the reader's two paths apart, so their results can be
 * compared with each other and with Read. Outcome and Describe turn a locator into text, which
 * makes plain equality enough for the comparison. The tests share nothing but constants and static
 * helpers, so their order does not matter.
 */
using System.Text.Json;

namespace Engine.Tests.Content;

/// <summary>
/// The client's streaming catalog reader against the catalog data the content tool writes and reads: the same
/// locator from the same file, and every fault of a malformed catalog reported by both, with the same words where
/// the catalog's own checks find it.
/// </summary>
public sealed class CatalogReaderTests
{
    /// <summary>
    /// Both readers put this name in front of each fault, so the tables hold only the words that
    /// follow it.
    /// </summary>
    private const string Source = "the catalog x.json";
    /// <summary>
    /// Has the 64 characters that the hash check asks for; a row that wants a bad hash puts its own
    /// text in place of %H instead.
    /// </summary>
    private const string Hash = "0000000000000000000000000000000000000000000000000000000000000000";
    /// <summary>
    /// %H stays a token here because Catalog() fills it in last. A row can therefore replace it
    /// first, as the "ABC" row does, and Catalog() then finds no token left to fill in that entry.
    /// </summary>
    private const string BundleA = """{"id":0,"primaryKey":"a.bundle","provider":"bundle","type":"Bundle","bundle":{"fileName":"a.bundle","size":5,"hash":"%H","expandedSize":9}}""";
    /// <summary>
    /// The numbers are positions, not names: id 1 is the second entry of internalIds, and
    /// dependency 0 is the first entry of locations. BundleA must therefore come before this one in
    /// the list.
    /// </summary>
    private const string AssetA = """{"id":1,"primaryKey":"hello","provider":"asset","type":"TextAsset","dependencies":[0]}""";

    /// <summary>
    /// Each argument is raw JSON spliced in unchecked, which is how the malformed rows are made.
    /// The header is replaced as a whole and must not end in a comma, since one is added after it:
    /// passing only "format":1 gives a catalog without locatorId, platform or sequence. %H is
    /// filled in for locations passed in as well as for the default pair.
    /// </summary>
    private static string Catalog(string internalIds = """["remote/a.bundle","hello.txt"]""", string? locations = null, string keys = """[{"key":"hello","locations":[1]},{"key":"a.bundle","locations":[0]}]""", string header = "\"format\":1,\"locatorId\":\"Main\",\"platform\":\"Android\",\"sequence\":3") =>
        "{" + header + ",\"internalIds\":" + internalIds + ",\"locations\":" + (locations ?? "[" + BundleA + "," + AssetA + "]").Replace("%H", Hash, StringComparison.Ordinal) + ",\"keys\":" + keys + "}";

    // catalogs the checks refuse: both readers give these exact words
    public static TheoryData<string, string> CheckedFaults => new()
    {
        { Catalog(header: "\"format\":2,\"locatorId\":\"Main\" "), "has format 2, expected 1" },
        { Catalog(header: "\"format\":1"), "has no locatorId" },
        { Catalog(header: "\"locatorId\":\"Main\",\"sequence\":-1"), "has the sequence -1, expected 0 or more" },
        { Catalog(internalIds: """["remote/a.bundle",null]"""), "has internal id 1 as null" },
        { Catalog(locations: "[" + BundleA + ",null]"), "has location 1 as null" },
        { Catalog(keys: """[{"key":"hello","locations":[1]},null]"""), "has key 1 as null" },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("\"id\":1", "\"id\":7", StringComparison.Ordinal) + "]"), "location 1 (\"hello\") names internal id 7, but there are 2" },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("\"primaryKey\":\"hello\",", "", StringComparison.Ordinal) + "]"), "location 1 has no primaryKey" },
        { Catalog(locations: """[{"id":0,"primaryKey":"a.bundle","provider":"bundle","bundle":null},""" + AssetA + "]"), "location 0 (\"a.bundle\") is a bundle without bundle options" },
        { Catalog(locations: "[" + BundleA.Replace("\"fileName\":\"a.bundle\"", "\"fileName\":\"../a.bundle\"", StringComparison.Ordinal) + "," + AssetA + "]"), "location 0 (\"a.bundle\") has the bundle file name \"../a.bundle\", expected a plain file name" },
        { Catalog(locations: "[" + BundleA.Replace("%H", "ABC", StringComparison.Ordinal) + "," + AssetA + "]"), "location 0 (\"a.bundle\") has the hash \"ABC\", expected 64 lower-case hex digits" },
        { Catalog(locations: "[" + BundleA.Replace("\"size\":5", "\"size\":-5", StringComparison.Ordinal) + "," + AssetA + "]"), "location 0 (\"a.bundle\") has a negative size" },
        { Catalog(locations: "[" + BundleA.Replace("\"type\":\"Bundle\"", "\"type\":\"Bundle\",\"dependencies\":[1]", StringComparison.Ordinal) + "," + AssetA + "]"), "location 0 (\"a.bundle\") is a bundle with dependencies; bundles depend on nothing" },
        { Catalog(internalIds: """["remote/a.bundle","../../etc/passwd"]"""), "location 1 (\"hello\") has the entry path \"../../etc/passwd\", which leaves its bundle" },
        { Catalog(internalIds: """["remote/a.bundle","é/../x"]"""), "location 1 (\"hello\") has the entry path \"é/../x\", which leaves its bundle" },
        { Catalog(internalIds: """["remote/a.bundle","a\\b.txt"]"""), "location 1 (\"hello\") has the entry path \"a\\b.txt\", which leaves its bundle" },
        { Catalog(internalIds: """["remote/a.bundle","a/ b.txt"]"""), "location 1 (\"hello\") has the entry path \"a/ b.txt\", which leaves its bundle" },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("[0]", "[]", StringComparison.Ordinal) + "]"), "location 1 (\"hello\") is an asset in no bundle" },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("[0]", "[1]", StringComparison.Ordinal) + "]"), "location 1 (\"hello\") depends on location 1, which is not a bundle of this catalog" },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("[0]", "[9]", StringComparison.Ordinal) + "]"), "location 1 (\"hello\") depends on location 9, which is not a bundle of this catalog" },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("\"asset\"", "\"http\"", StringComparison.Ordinal) + "]"), "location 1 (\"hello\") has the provider \"http\", expected \"bundle\" or \"asset\"" },
        { Catalog(keys: """[{"key":"","locations":[1]}]"""), "has an empty key" },
        { Catalog(keys: """[{"key":"hello","locations":[1]},{"key":"hello","locations":[0]}]"""), "lists the key \"hello\" twice" },
        { Catalog(keys: """[{"key":"hello","locations":[2]}]"""), "key \"hello\" names location 2, but there are 2" },
        { "null", "holds JSON null, expected an object" },
    };

    /// <summary>
    /// Each row breaks one thing in a catalog that is otherwise well-formed JSON, and the whole
    /// message is compared rather than a part of it. A reader that checked in another order, or
    /// counted positions from 1, would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(CheckedFaults))]
    public void A_catalog_the_checks_refuse_is_refused_by_both_readers_with_the_same_words(string json, string expected)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        // FromBytes needs no folder, since it stops at the data and leaves paths to ToLocationMap.
        // The reader builds the locator in one call, so it is given "/app" at once.
        var data = Assert.Throws<FormatException>(() => CatalogData.FromBytes(bytes, Source));
        var read = Assert.Throws<FormatException>(() => CatalogReader.Read(bytes, Source, "/app"));

        // The row holds the text after the source name: for an empty key the full message is "the
        // catalog x.json has an empty key".
        Assert.Equal(Source + " " + expected, data.Message);
        // Follows from the line above only while that one passes; it states the rule itself, that
        // the two messages are equal, whatever the table says.
        Assert.Equal(data.Message, read.Message);
    }

    // JSON that is not a catalog's: both refuse it as not valid; the reader names where
    public static TheoryData<string, string> JsonFaults => new()
    {
        { "", "" },
        { "{", "" },
        { "not json", "" },
        { "[]", "$ is a list, expected an object" },
        { Catalog() + " {}", "" },
        { Catalog() + "x", "" },
        { Catalog(header: "\"format\":1,\"locatorId\":null"), "$.locatorId is null, expected a string" },
        { Catalog(header: "\"format\":\"1\",\"locatorId\":\"Main\" "), "$.format is a string, expected a number" },
        { Catalog(header: "\"format\":1.5,\"locatorId\":\"Main\" "), "$.format is not a whole number that fits 32 bits" },
        { Catalog(header: "\"format\":1,\"locatorId\":\"Main\",\"sequence\":1e3"), "$.sequence is not a whole number that fits 64 bits" },
        { Catalog(internalIds: """["remote/a.bundle",7]"""), "$.internalIds[1] is a number, expected a string" },
        { Catalog(internalIds: "{}"), "$.internalIds is an object, expected a list" },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("\"id\":1", "\"id\":\"1\"", StringComparison.Ordinal) + "]"), "$.locations[1].id is a string, expected a number" },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("[0]", "null", StringComparison.Ordinal) + "]"), "$.locations[1].dependencies is null, expected a list" },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("[0]", "[0,null]", StringComparison.Ordinal) + "]"), "$.locations[1].dependencies[1] is null, expected a number" },
        { Catalog(locations: "[" + BundleA.Replace("\"size\":5", "\"size\":true", StringComparison.Ordinal) + "," + AssetA + "]"), "$.locations[0].bundle.size is true or false, expected a number" },
        { Catalog(locations: "[" + BundleA.Replace("\"fileName\":\"a.bundle\"", "\"fileName\":null", StringComparison.Ordinal) + "," + AssetA + "]"), "$.locations[0].bundle.fileName is null, expected a string" },
        { Catalog(keys: """[{"key":"hello","locations":[1],}]"""), "" },
        { Catalog(keys: """[{"key":"hello","locations":[1]} /* c */]"""), "" },
        { Catalog(keys: """[{"key":"hello","locations":[99999999999]}]"""), "$.keys[0].locations[0] is not a whole number that fits 32 bits" },
        { Catalog(keys: """[{"key":1,"locations":[1]}]"""), "$.keys[0].key is a number, expected a string" },
        { Catalog(keys: """[{"key":"\ud800","locations":[1]}]"""), "" },
        { Catalog(internalIds: "[\"remote/a.bundle\",\"hello\u00FF.txt\"]"), "" },
    };

    /// <summary>
    /// A row's second value is the place and reason that the reader must give after "is not valid:
    /// ". Where it is empty, the row asks for no particular wording, since StartsWith then tests
    /// just the common prefix.
    /// </summary>
    [Theory]
    [MemberData(nameof(JsonFaults))]
    public void Json_that_is_not_a_catalog_is_refused_by_both_readers_as_not_valid(string json, string where)
    {
        // a "ÿ" stands for a byte that is not UTF-8
        var bytes = json.Contains('\u00FF', StringComparison.Ordinal) ? Encoding.Latin1.GetBytes(json) : Encoding.UTF8.GetBytes(json);

        var data = Assert.Throws<FormatException>(() => CatalogData.FromBytes(bytes, Source));
        var read = Assert.Throws<FormatException>(() => CatalogReader.Read(bytes, Source, "/app"));

        // CatalogData's message is held to the prefix alone; the text after it may differ from the
        // reader's.
        Assert.StartsWith(Source + " is not valid: ", data.Message);
        // For the input [] this asks for a message that starts "the catalog x.json is not valid: $
        // is a list, expected an object". The check is on the start, so the reader may add more
        // after it.
        Assert.StartsWith(Source + " is not valid: " + where, read.Message);
    }

    /// <summary>
    /// The keys come first in this JSON and the internal ids after the locations, so a reader meets
    /// each index before the list it points into. It has to hold the numbers and resolve them once
    /// the whole object is read.
    /// </summary>
    [Fact]
    public void The_reader_builds_the_locator_the_catalog_data_builds()
    {
        // names out of the writer's order, an escaped name and value, unknown names of every shape, a key of two
        // locations, a local bundle whose id holds the streaming-assets token, a name given twice (the last counts)
        string json = """
            {"keys":[{"key":"hello","locations":[1]},{"key":"both","locations":[1,3],"note":{"a":[1,{}]}},{"key":"a.bundle","locations":[0]},{"key":"b.bundle","locations":[2]}],
             "locations":[
               {"bundle":{"fileName":"a.bundle","size":5,"hash":"%H","expandedSize":9,"extra":null},"primaryKey":"a.bundle","provider":"bundle","type":"Bundle","id":0},
               {"id":1,"primaryKey":"hel\u006co","provider":"asset","type":"TextAsset","dependencies":[0]},
               {"id":2,"primaryKey":"b.bundle","provider":"bundle","type":"Bundle","bundle":{"fileName":"b.bundle","size":1,"hash":"%H","expandedSize":1}},
               {"id":3,"primaryKey":"pic","provider":"asset","type":"Sprite","dependencies":[2,0],"unknown":[true,false,null]}],
             "internalIds":["remote/a.bundle","hello.txt","{StreamingAssets}/aa/b.bundle","pic.png"],
             "locatorId":"Other","platform":"Android","version":"1.2","sequence":7,"locat\u006frId":"Main","format":1,"later":"x"}
            """.Replace("%H", Hash, StringComparison.Ordinal);
        var bytes = Encoding.UTF8.GetBytes(json);

        // The yardstick: the same bytes and the same folder, through the data model and then its
        // conversion to a locator.
        var expected = CatalogData.FromBytes(bytes, Source).ToLocationMap("/app");
        var map = CatalogReader.Read(bytes, Source, "/app");

        Assert.Equal(("Main", "Android", "1.2", 7L), (map.Id, map.Platform, map.Version, map.Sequence));
        Assert.Equal(expected.Id, map.Id);
        // Compares the order of the keys as well as their names, and lets the loop below walk just
        // one side's keys.
        Assert.Equal(expected.Keys, map.Keys);
        Assert.Equal(expected.InternalIds, map.InternalIds);
        foreach (var key in expected.Keys)
        {
            Assert.True(expected.TryLocate(key, out var want));
            // The key is passed as the failure message, to show which one the reader lost.
            Assert.True(map.TryLocate(key, out var got), key.ToString());
            // Describe follows the dependencies too, so a wrong bundle, or bundles in another
            // order, shows up here as a different string.
            Assert.Equal(want.Select(Describe), got.Select(Describe));
        }
        Assert.True(map.TryLocate("b.bundle", out var local));
        // The token is replaced by the folder given to Read: "{StreamingAssets}/aa/b.bundle"
        // becomes "/app/aa/b.bundle".
        Assert.Equal("/app/aa/b.bundle", local.Single().InternalId);
        Assert.True(map.TryLocate("both", out var both));
        // "both" names locations 1 and 3. Location 1 depends on [0] and location 3 on [2,0], so
        // item 1 of the second and item 0 of the first are both location 0. They must be one
        // object: a location is built once and shared by those that depend on it.
        Assert.Same(both[1].Dependencies[1], both[0].Dependencies[0]);
    }

    // a key or an asset that names one location is given that location as its list; a key of two gets both
    [Fact]
    public void A_list_of_one_location_is_that_location()
    {
        // Three keys give the two shapes side by side: "hello" and "a.bundle" name one location
        // each, "two" names both.
        var map = CatalogReader.Read(Encoding.UTF8.GetBytes(Catalog(keys: """[{"key":"hello","locations":[1]},{"key":"a.bundle","locations":[0]},{"key":"two","locations":[0,1]}]""")), Source, "/app");

        Assert.True(map.TryLocate("hello", out var hello));
        Assert.True(map.TryLocate("a.bundle", out var bundle));
        Assert.True(map.TryLocate("two", out var two));
        var asset = Assert.Single(hello);
        // The list found for the key and its single item are the same object, so a location also
        // serves as a read-only list that holds itself, and no list is allocated for the common
        // case.
        Assert.Same(asset, hello);
        Assert.Same(asset, hello[0]);
        // The asset depends on the bundle alone, so its dependency list is that bundle location,
        // the very object that the key "a.bundle" finds.
        Assert.Same(bundle, asset.Dependencies);
        Assert.Same(bundle[0], asset.Dependencies[0]);
        // compared item by item as objects: a deep comparer would walk into a location's list of itself
        Assert.True(two.SequenceEqual([bundle[0], asset]));
        Assert.True(asset.Dependencies.SequenceEqual([bundle[0]]));
        // A location seen as a list has the one index 0. The indexer must check the range, since
        // returning itself for any index would hide a caller's mistake.
        Assert.Throws<ArgumentOutOfRangeException>(() => hello[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => hello[-1]);
    }

    // ids around their primary key (once or twice), ids without it, one id of two locations, more affixes than are shared
    [Fact]
    public void Ids_held_as_the_texts_around_a_primary_key_read_back_as_the_catalog_wrote_them()
    {
        // Each pair is an internal id and the primary key sought inside it. In "x.txt" the key x
        // leaves the ending ".txt", in "x" it leaves nothing, "a/a" holds its key twice, and
        // "other/name" does not hold "key" at all, so it has to be kept whole.
        var assets = new List<(string Id, string Key)>
        {
            ("x.txt", "x"), ("x", "x"), ("a/a", "a"), ("other/name", "key"), ("sx.txt", "x"), ("pre/sx.txt", "sx"),
        };
        // Each of the forty ids has a beginning of its own and an ending in common:
        // "folder7/n7.bytes" around the key n7 leaves "folder7/" and ".bytes".
        for (int i = 0; i < 40; i++) assets.Add(($"folder{i}/n{i}.bytes", $"n{i}"));
        // Entry 0 of all three lists is the bundle, which lets each asset below depend on location
        // 0.
        var ids = new List<string> { "remote/b.bundle" };
        var locations = new List<string> { """{"id":0,"primaryKey":"b.bundle","provider":"bundle","type":"Bundle","bundle":{"fileName":"b.bundle","size":1,"hash":"%H","expandedSize":1}}""".Replace("%H", Hash, StringComparison.Ordinal) };
        var keys = new List<string> { """{"key":"b.bundle","locations":[0]}""" };
        foreach (var (id, key) in assets)
        {
            // "sx.txt" is the id of two locations: the second names the first one's id
            int at = ids.IndexOf(id);
            if (at < 0) ids.Add(id);
            // An id that was just added is the last in the list, so its index is Count - 1; the
            // first asset, "x.txt", gets id 1.
            locations.Add($$"""{"id":{{(at < 0 ? ids.Count - 1 : at)}},"primaryKey":"{{key}}","provider":"asset","type":"TextAsset","dependencies":[0]}""");
            // The key's name takes the number of keys so far and its target is the location just
            // added: the first asset becomes "k1" with location 1. The names cannot clash, because
            // the list grows by one each time round.
            keys.Add($$"""{"key":"k{{keys.Count}}","locations":[{{locations.Count - 1}}]}""");
        }
        // "sx.txt" is used again under another primary key. Around x it splits into "s" and
        // ".txt", around s into nothing and "x.txt", so a split stored for the id by one location
        // must not be applied with the other location's key.
        locations.Add($$"""{"id":{{ids.IndexOf("sx.txt")}},"primaryKey":"s","provider":"asset","type":"TextAsset","dependencies":[0]}""");
        keys.Add($$"""{"key":"last","locations":[{{locations.Count - 1}}]}""");
        // The serializer adds the quotes and whatever escapes an id needs; the primary keys are
        // spliced in as they are, as they hold nothing to escape.
        string idList = string.Join(",", ids.Select(i => JsonSerializer.Serialize(i)));
        string json = $$"""{"format":1,"locatorId":"Main","platform":"Android","version":"1","sequence":1,"internalIds":[{{idList}}],"locations":[{{string.Join(",", locations)}}],"keys":[{{string.Join(",", keys)}}]}""";
        var bytes = Encoding.UTF8.GetBytes(json);

        var expected = CatalogData.FromBytes(bytes, Source).ToLocationMap("/app");
        var map = CatalogReader.Read(bytes, Source, "/app");

        // Compared with the ids put in, and not just with the yardstick, so an id joined wrongly
        // from its parts is seen even if both readers do it.
        Assert.Equal(ids, map.InternalIds);
        Assert.Equal(expected.InternalIds, map.InternalIds.ToList());
        foreach (var key in expected.Keys)
        {
            Assert.True(expected.TryLocate(key, out var want));
            Assert.True(map.TryLocate(key, out var got));
            // The InternalId inside Describe is the one rebuilt for that location, so this also
            // covers the two locations that share "sx.txt".
            Assert.Equal(want.Select(Describe), got.Select(Describe));
        }
    }

    // The plain reader takes the content tool's form and its variations, and leaves everything else to the JSON
    // reader: what it takes, it reads to the JSON reader's locator, or to the same fault of the catalog's checks.
    public static TheoryData<string, bool> PlainForms => new()
    {
        { Catalog(), true },
        { Written(), true },
        { "\uFEFF" + Catalog(), false },
        { Catalog().Replace(",", " ,\r\n\t", StringComparison.Ordinal).Replace(":", " : ", StringComparison.Ordinal), true },
        // names out of order, unknown names of every shape, a name given twice: the last counts
        { """{"keys":[{"key":"a.bundle","locations":[0],"x":{"a":[1,-2,{"b":null}],"c":"\u00e9\"\\"}}],"sequence":1,"sequence":4,"locatorId":"Main","format":1,"platform":"Android","later":[true,false,null,[],{}],"internalIds":["remote/a.bundle"],"locations":[""" + BundleA.Replace("%H", Hash, StringComparison.Ordinal) + "]}", true },
        { Catalog(keys: """[{"key":"\u4e2d\u6587\/\"\\\b\f\n\r\t\ud83d\ude00","locations":[1]},{"key":"中文 é","locations":[0]}]"""), true },
        { Catalog(locations: "[" + BundleA + "," + AssetA.Replace("\"hello\"", "\"hel\\u006co\"", StringComparison.Ordinal).Replace("\"id\":1", "\"id\":1,\"bundle\":null", StringComparison.Ordinal) + "]"), true },
        { Catalog(locations: "[" + BundleA.Replace("\"id\":0", "\"id\":-0", StringComparison.Ordinal) + "," + AssetA + "]"), true },
        { Catalog(keys: """[{"key":"hello","locations":[1]},{"key":"hello","locations":[0]}]"""), true },
        { Catalog(locations: "[" + BundleA.Replace("%H", "ABC", StringComparison.Ordinal) + "," + AssetA + "]"), true },
        { "{}", true },
        // ids read as their place in the file: one with the streaming-assets token, one of raw UTF-8 around a key
        // of its own, one with escapes; a key that is its location's primary key written with an escape; an escaped hash
        { Catalog(internalIds: """["{StreamingAssets}/aa/a.bundle","hello.txt"]"""), true },
        { Catalog(internalIds: "[\"remote/a.bundle\",\"图/é.txt\"]", locations: "[" + BundleA + "," + AssetA.Replace("\"hello\"", "\"é\"", StringComparison.Ordinal) + "]", keys: "[{\"key\":\"é\",\"locations\":[1]},{\"key\":\"a.bundle\",\"locations\":[0]}]"), true },
        { Catalog(internalIds: """["remote\/a.bundle","hell\u006f.txt"]""", keys: """[{"key":"hel\u006co","locations":[1]},{"key":"a.bundle","locations":[0]}]"""), true },
        { Catalog(locations: "[" + BundleA.Replace("%H", "\\u0030" + Hash[1..], StringComparison.Ordinal) + "," + AssetA + "]"), true },
        { Catalog(keys: """[{"key":"hello","locations":[-1]}]"""), true },
        // text read 16 bytes at a time: what ends the run past the first 16, and a file that ends inside a long string
        { Catalog(keys: "[{\"key\":\"0123456789abcdefg\\\"h\",\"locations\":[1]}]"), true },
        { Catalog(keys: "[{\"key\":\"0123456789abcdef中文 é, and more past sixteen\",\"locations\":[1]}]"), true },
        { Catalog(keys: "[{\"key\":\"0123456789abcdefg\tx\",\"locations\":[1]}]"), false },
        { Catalog(internalIds: "[\"remote/a.bundle\",\"0123456789abcdefghÿ.txt\"]"), false },
        { "{\"format\":1,\"locatorId\":\"0123456789abcdef0123456789", false },
        { Catalog(header: "\"format\":1,\"locat\\u006frId\":\"Main\""), false },
        { Catalog(keys: """[{"key":"\ud800","locations":[1]}]"""), false },
        { Catalog(keys: """[{"key":"\udc00","locations":[1]}]"""), false },
        { Catalog(keys: """[{"key":"\ud800\u0041","locations":[1]}]"""), false },
        { Catalog(keys: """[{"key":"\x","locations":[1]}]"""), false },
        { Catalog(keys: "[{\"key\":\"a\tb\",\"locations\":[1]}]"), false },
        { Catalog(internalIds: "[\"remote/a.bundle\",\"hello\u00FF.txt\"]"), false },
        { Catalog(header: "\"format\":1.0,\"locatorId\":\"Main\""), false },
        { Catalog(header: "\"format\":1,\"locatorId\":\"Main\",\"sequence\":1e3"), false },
        { Catalog(header: "\"format\":01,\"locatorId\":\"Main\""), false },
        { Catalog(header: "\"format\":1,\"locatorId\":\"Main\",\"sequence\":1000000000000000000"), false },
        { Catalog(keys: """[{"key":"hello","locations":[99999999999]}]"""), false },
        { Catalog(internalIds: """["remote/a.bundle",null]"""), false },
        { Catalog(header: "\"format\":1,\"locatorId\":\"Main\",\"deep\":" + new string('[', 40) + new string(']', 40)), false },
        { Catalog(keys: """[{"key":"hello","locations":[1],}]"""), false },
        { Catalog(keys: """[{"key":"hello","locations":[1]} /* c */]"""), false },
        { Catalog() + "x", false },
        { "null", false },
        { "", false },
    };

    /// <summary>
    /// The flag says whether the plain reader settles the file itself. A fault counts as settling:
    /// the row that lists "hello" twice is marked true, because the plain reader must report that
    /// fault in the same words. False means that it returns null and judges nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlainForms))]
    public void The_plain_reader_reads_what_the_json_reader_reads_or_leaves_the_file_to_it(string json, bool plain)
    {
        // a "ÿ" stands for a byte that is not UTF-8
        var bytes = json.Contains('\u00FF', StringComparison.Ordinal) ? Encoding.Latin1.GetBytes(json) : Encoding.UTF8.GetBytes(json);

        // This path gives the reference for each row, whichever way the flag is set.
        string? byJson = Outcome(() => CatalogReader.ReadJsonOnly(bytes, Source, "/app"));
        string? byPlain = Outcome(() => CatalogReader.ReadPlainOnly(bytes, Source, "/app"));

        // With the flag false the plain reader must give null even where the file is faulty. For
        // the input "null" the JSON path reports a fault while the plain one just declines;
        // throwing there would take the decision from the JSON reader.
        Assert.Equal(plain ? byJson : null, byPlain);
        // Read has to match the JSON path for both values of the flag, so a caller cannot tell
        // which path took the file.
        Assert.Equal(byJson, Outcome(() => CatalogReader.Read(bytes, Source, "/app")));
    }

    // a catalog as the content tool writes it, with text its writer escapes
    private static string Written()
    {
        // Built through the data model and its own ToJsonBytes, so a change in what the writer
        // puts out reaches the plain reader's table without an edit to a literal.
        var data = new CatalogData { LocatorId = "Main", Platform = "Android", Version = "1.0", Sequence = 2 };
        // The order here fixes the numbers used below: Id 0 is the bundle's path and Id 1 the
        // asset's.
        data.InternalIds.AddRange(["remote/a+b.bundle", "图/<hello>&'.txt"]);
        data.Locations.Add(new CatalogLocationEntry { Id = 0, PrimaryKey = "a+b.bundle", Provider = "bundle", Type = "Bundle", Bundle = new CatalogBundleEntry { FileName = "a+b.bundle", Size = 5, Hash = Hash, ExpandedSize = 9 } });
        data.Locations.Add(new CatalogLocationEntry { Id = 1, PrimaryKey = "图 <hello>", Provider = "asset", Type = "TextAsset", Dependencies = [0] });
        data.Keys.Add(new CatalogKeyEntry { Key = "图 <hello>", Locations = [1] });
        data.Keys.Add(new CatalogKeyEntry { Key = "a+b.bundle", Locations = [0] });
        // Turned into a string because the table holds strings; the test encodes it as UTF-8
        // again, which gives back the same bytes.
        return Encoding.UTF8.GetString(data.ToJsonBytes());
    }

    // the locator in words, or the fault
    private static string? Outcome(Func<LocationMap?> read)
    {
        // Just FormatException becomes text. Anything else, such as an index out of range inside a
        // reader, escapes and fails the test.
        try
        {
            var map = read();
            // Null is kept apart from a fault: it means that the path declined the file, and the
            // plain test expects exactly that for the rows marked false.
            if (map == null) return null;
            var text = new StringBuilder($"{map.Id}|{map.Platform}|{map.Version}|{map.Sequence}|{string.Join(",", map.InternalIds)}");
            // The keys are written in the locator's own order, so two locators with the same keys
            // in another order give different texts.
            foreach (var key in map.Keys)
            {
                // A key that the locator lists but cannot find fails at once, rather than leaving
                // a gap in the text.
                Assert.True(map.TryLocate(key, out var found));
                text.Append('\n').Append(key).Append(" -> ").AppendJoin("; ", found.Select(Describe));
            }
            return text.ToString();
        }
        catch (FormatException e)
        {
            // The prefix keeps a fault from being taken for a locator's text, and the message
            // makes two faults equal only when their words are.
            return "fault: " + e.Message;
        }
    }

    /// <summary>
    /// Calls itself for the dependencies and comes to an end because the catalog's checks refuse a
    /// bundle that has any: an asset leads to its bundles and no further. For BundleA the options
    /// read "a.bundle,5,", the hash and ",9"; a location without bundle options shows "-" there.
    /// </summary>
    private static string Describe(Location l) =>
        $"{l.InternalId}|{l.PrimaryKey}|{l.Provider}|{l.ResourceType}|" +
        (l.RequestOptions is BundleRequestOptions o ? $"{o.FileName},{o.Size},{o.Hash},{o.ExpandedSize}" : "-") +
        "|" + string.Join(",", l.Dependencies.Select(Describe));
}
