/*
 * Builds LocationMap tables from pairs of a key and its locations, then checks the order of Keys,
 * lookups that hit and miss, and the refusal of a repeated key.
 */
namespace Engine.Tests.Content;

/// <summary>A locator's key table: every key found, in its order, and nothing else.</summary>
public sealed class LocationMapTests
{
    /// <summary>
    /// A Location serves as its own list of locations, so it can be passed as a pair's value, and a
    /// lookup's single element can be compared by reference.
    /// </summary>
    private static Location Asset(string name) => new(name + ".txt", name, Location.AssetProvider, "TextAsset");

    [Fact]
    public void Every_key_of_a_large_table_is_found_in_order_and_no_other()
    {
        // enough keys that many share a bucket, and keys that differ only in case or length
        var names = Enumerable.Range(0, 5000).Select(i => $"asset{i}").Concat(["A", "a", "aa", "Asset1", "x\0"]).ToList();
        // ToDictionary throws on a repeated name, so the names above must stay distinct.
        var locations = names.ToDictionary(n => n, Asset);
        var map = new LocationMap("Main", names.Select(n => new KeyValuePair<string, IReadOnlyList<Location>>(n, locations[n])), []);

        Assert.Equal(names, map.Keys);
        foreach (var name in names)
        {
            Assert.True(map.TryLocate(name, out var found), name);
            Assert.Same(locations[name], Assert.Single(found));
        }
        // Near misses: one past the last number, the empty key, "x" without its trailing null
        // character, another case, a trailing space, and objects that are not strings.
        foreach (object other in new object[] { "asset5000", "", "x", "ASSET1", "asset1 ", 7, new object() })
        {
            Assert.False(map.TryLocate(other, out var none), other.ToString());
            Assert.Empty(none);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_table_of_few_keys_finds_them(int count)
    {
        var names = Enumerable.Range(0, count).Select(i => $"k{i}").ToList();
        var map = new LocationMap("Main", names.Select(n => new KeyValuePair<string, IReadOnlyList<Location>>(n, Asset(n))), []);

        Assert.Equal(names, map.Keys);
        // With no keys "k0" is missing; with one it is found, and "k1" is missing both times.
        Assert.Equal(count == 1, map.TryLocate("k0", out _));
        Assert.False(map.TryLocate("k1", out _));
    }

    [Fact]
    public void A_key_listed_twice_is_refused_with_its_name()
    {
        // "b" stands between the two "a" entries, so comparing neighbours alone would not find the
        // repeat.
        var entries = new[] { "a", "b", "a" }.Select(n => new KeyValuePair<string, IReadOnlyList<Location>>(n, Asset(n)));

        var fault = Assert.Throws<ArgumentException>(() => new LocationMap("Main", entries, []));

        Assert.StartsWith("catalog \"Main\" lists the key \"a\" twice", fault.Message);
    }
}
