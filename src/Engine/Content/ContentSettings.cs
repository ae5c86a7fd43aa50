namespace Engine.Content;

/// <summary>
/// The content settings packaged beside the local catalog (streaming assets + "/aa/settings.json"): the main
/// catalog's id, every catalog's files, the catalog-signing public key, parallel downloads and the cache folder.
/// </summary>
public sealed class ContentSettings
{
    /// <summary>The settings file's name inside the package's content folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The package's content folder below the streaming-assets path.</summary>
    public const string Folder = "aa";

    /// <summary>The cache folder's name when no settings say otherwise.</summary>
    public const string DefaultCacheFolder = "ContentCache";

    /// <summary>The floor of every catalog size limit: settings of older builds name no limit of their own.</summary>
    public const long DefaultMaxCatalogBytes = 64L << 20;

    /// <summary>No catalog is read past this, whatever the settings say.</summary>
    public const long CatalogBytesBound = 1L << 30;

    public int Format { get; set; } = CatalogData.CurrentFormat;

    /// <summary>The content system's own id for the main catalog.</summary>
    public string MainCatalogId { get; set; } = "MainCatalog";

    public List<CatalogSource> Catalogs { get; set; } = new();

    /// <summary>Base64 of the ECDSA P-256 public key (SubjectPublicKeyInfo) that remote catalogs must be signed with.</summary>
    public string PublicKey { get; set; } = "";

    public int MaxParallelDownloads { get; set; } = 8;

    /// <summary>
    /// The most bytes a catalog of this content may have: the content tool sizes it to the catalog it built (four
    /// times over, at least <see cref="DefaultMaxCatalogBytes"/>), so a large game's catalogs are read and an endless
    /// one is not.
    /// </summary>
    public long MaxCatalogBytes { get; set; } = DefaultMaxCatalogBytes;

    /// <summary>The cache's folder under the persistent-data path.</summary>
    public string CacheFolder { get; set; } = DefaultCacheFolder;

    public static ContentSettings FromBytes(ReadOnlySpan<byte> json, string source)
    {
        var settings = ContentJson.Read<ContentSettings>(json, source);
        settings.Validate(source);
        return settings;
    }

    public byte[] ToJsonBytes() => ContentJson.Write(this);

    /// <summary>Throws a format error naming the first fault.</summary>
    public void Validate(string source)
    {
        if (Format != CatalogData.CurrentFormat) throw new FormatException($"{source} has format {Format}, expected {CatalogData.CurrentFormat}");
        if (Catalogs.Count == 0) throw new FormatException($"{source} names no catalog");
        if (Catalogs.Contains(null!)) throw new FormatException($"{source} lists a catalog as null");
        if (Catalogs.All(c => c.Id != MainCatalogId)) throw new FormatException($"{source} names the main catalog \"{MainCatalogId}\", but lists no catalog of that id");
        foreach (var c in Catalogs)
        {
            if (!ContentNames.IsPlainFileName(c.Id)) throw new FormatException($"{source} has the catalog id \"{c.Id}\", expected a plain name");
            if (string.IsNullOrEmpty(c.Local)) throw new FormatException($"{source}: catalog \"{c.Id}\" has no local file");
            bool anyRemote = c.RemoteHash != null || c.Remote != null || c.RemoteSignature != null;
            if (anyRemote && (c.RemoteHash == null || c.Remote == null || c.RemoteSignature == null))
                throw new FormatException($"{source}: catalog \"{c.Id}\" must name all three of remoteHash, remote and remoteSignature, or none");
        }
        if (Catalogs.Select(c => c.Id).Distinct(StringComparer.Ordinal).Count() != Catalogs.Count) throw new FormatException($"{source} lists a catalog id twice");
        if (MaxCatalogBytes < DefaultMaxCatalogBytes || MaxCatalogBytes > CatalogBytesBound)
            throw new FormatException($"{source} has maxCatalogBytes {MaxCatalogBytes}, expected {DefaultMaxCatalogBytes} to {CatalogBytesBound}");
        if (MaxParallelDownloads < 1 || MaxParallelDownloads > 64) throw new FormatException($"{source} has maxParallelDownloads {MaxParallelDownloads}, expected 1 to 64");
        if (!ContentNames.IsPlainFileName(CacheFolder)) throw new FormatException($"{source} has the cache folder \"{CacheFolder}\", expected a plain folder name");
    }
}
