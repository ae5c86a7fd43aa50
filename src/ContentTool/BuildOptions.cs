namespace ContentTool;

/// <summary>What one build is asked for.</summary>
public sealed class BuildOptions
{
    public required string Source { get; init; }

    public required string Output { get; init; }

    /// <summary>The platform folder of the remote layout: "Android", "IOS", "WebGL".</summary>
    public required string Platform { get; init; }

    /// <summary>The app version; it names the remote catalog (catalog_VERSION.json), so content updates of one app version keep it.</summary>
    public required string Version { get; init; }

    public required string KeyFile { get; init; }

    /// <summary>The catalog's sequence; none takes the next one after the last build signed with the key.</summary>
    public long? Sequence { get; init; }

    public string MainCatalogId { get; init; } = "MainCatalog";

    public string CacheFolder { get; init; } = Engine.Content.ContentSettings.DefaultCacheFolder;

    public int MaxParallelDownloads { get; init; } = 8;
}
