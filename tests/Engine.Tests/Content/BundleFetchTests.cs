/*
 * Makes fetches through BundleCache.FetchFor and reads their properties back. The theory varies
 * how the address relates to the file name, while the fact makes several fetches from one cache,
 * since sharing shows only between them.
 */
namespace Engine.Tests.Content;

/// <summary>What a planned fetch answers, made from the little it keeps: the address, the cache paths, the shared prefix.</summary>
public sealed class BundleFetchTests
{
    private const string Hash = "5870e76f3f0c7c33df0968dba63e9c77de02737204ee16a3be2b2198530fbbad";
    private const string Name = "pad001_5870e76f3f0c7c33.bundle";

    /// <summary>
    /// Only the first, fourth and fifth end in Name: after a folder, alone (nothing precedes it),
    /// and after a bare "x" with no slash. The others add a query, name another file or are empty,
    /// and must still come back unchanged.
    /// </summary>
    public static TheoryData<string> Addresses => new()
    {
        "http://127.0.0.1:8080/web/Android/" + Name,
        "https://cdn.example/" + Name + "?v=2",
        "https://cdn.example/other.bundle",
        Name,
        "x" + Name,
        "",
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_fetch_gives_back_the_address_and_the_cache_paths_it_was_made_with(string url)
    {
        var cache = new BundleCache("/data/cache");
        var fetch = cache.FetchFor(url, new BundleRequestOptions(Name, 2455, Hash, 2225));

        Assert.Equal(url, fetch.Url);
        Assert.Equal((Name, Hash, 2455L), (fetch.FileName, fetch.Hash, fetch.Size));
        // The bundle's name is a folder and its hash the file, so two hashes of one name get
        // separate paths.
        string final = Path.Combine("/data/cache", "bundles", Name, Hash);
        Assert.Equal((final, final + ".part", final + ".part.json"), (fetch.FinalPath, fetch.PartialPath, fetch.MetaPath));
    }

    [Fact]
    public void Fetches_from_one_folder_share_its_address_and_one_from_another_keeps_its_own()
    {
        var cache = new BundleCache("/data/cache");
        BundleFetch For(string folder, string name) => cache.FetchFor(folder + name, new BundleRequestOptions(name, 1, Hash, 1));

        var first = For("http://a/x/", "one.bundle");
        var second = For("http://a/x/", "two.bundle");
        var elsewhere = For("http://b/y/", "three.bundle");

        // Same compares references: each address is concatenated anew, so equal prefix text in two
        // strings would fail.
        Assert.Same(first.UrlPrefix, second.UrlPrefix);
        Assert.Equal(("http://a/x/two.bundle", "http://b/y/three.bundle"), (second.Url, elsewhere.Url));
        Assert.Equal("http://b/y/", elsewhere.UrlPrefix);
    }
}
