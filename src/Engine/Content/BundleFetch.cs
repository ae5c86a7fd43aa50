namespace Engine.Content;

/// <summary>One remote bundle to bring into the cache: where from, what it must be, where it goes.</summary>
/// <remarks>
/// A plan holds one for every remote bundle it lacks (on a first run, every bundle of the catalog) until the
/// download ends, so it keeps only what it shares with the catalog's locator and the cache: its address when that
/// ends with the file name (the part before it, one text for the whole plan), and its paths, are made when asked for.
/// </remarks>
internal sealed class BundleFetch
{
    private readonly string address;
    private readonly bool endsWithFileName;
    private readonly string bundlesRoot;

    public BundleFetch(string url, BundleRequestOptions bundle, string bundlesRoot, string? sharedPrefix = null)
    {
        Bundle = bundle;
        string fileName = bundle.FileName;
        this.bundlesRoot = bundlesRoot;
        endsWithFileName = fileName.Length > 0 && url.Length > fileName.Length && url.EndsWith(fileName, StringComparison.Ordinal);
        if (!endsWithFileName) address = url;
        else
        {
            var prefix = url.AsSpan(0, url.Length - fileName.Length);
            address = sharedPrefix != null && prefix.SequenceEqual(sharedPrefix) ? sharedPrefix : prefix.ToString();
        }
    }

    /// <summary>The address it is fetched from.</summary>
    public string Url => endsWithFileName ? address + FileName : address;

    /// <summary>The part of the address before the file name, for the next fetch of the plan to share; none when the address does not end with it.</summary>
    public string? UrlPrefix => endsWithFileName ? address : null;

    /// <summary>What the catalog says the bundle is.</summary>
    public BundleRequestOptions Bundle { get; }

    /// <summary>The bundle's file name, also its folder in the cache.</summary>
    public string FileName => Bundle.FileName;

    public string Hash => Bundle.Hash;

    public long Size => Bundle.Size;

    /// <summary>The verified file's place: the bundle's folder, named by its hash.</summary>
    public string FinalPath => Path.Combine(bundlesRoot, FileName, Hash);

    /// <summary>The file the download streams into, renamed to <see cref="FinalPath"/> once verified.</summary>
    public string PartialPath => FinalPath + ".part";

    /// <summary>The partial file's validator, for a ranged resume.</summary>
    public string MetaPath => FinalPath + ".part.json";
}
