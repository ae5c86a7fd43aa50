namespace Engine.Content;

/// <summary>A loaded catalog: its settings entry, its locator, the hash of the data in use and its file locations.</summary>
internal sealed class CatalogState
{
    public CatalogState(CatalogSource source, Location local, Location? remoteHash, Location? remote, Location? remoteSignature)
    {
        Source = source;
        Local = local;
        RemoteHash = remoteHash;
        Remote = remote;
        RemoteSignature = remoteSignature;
    }

    public CatalogSource Source { get; }

    public string Id => Source.Id;

    public Location Local { get; }

    public Location? RemoteHash { get; }

    public Location? Remote { get; }

    public Location? RemoteSignature { get; }

    public LocationMap Locator { get; set; } = null!;

    public string LocalHash { get; set; } = "";

    /// <summary>The bytes of the catalog data in use.</summary>
    public long Size { get; set; }

    /// <summary>The hash of the packaged catalog, which a cached update is tied to.</summary>
    public string PackagedHash { get; set; } = "";

    /// <summary>The platform whose catalogs this one takes: the client's, else the packaged catalog's.</summary>
    public string Platform { get; set; } = "";

    /// <summary>The highest catalog sequence accepted, and the hash of the catalog that carried it.</summary>
    public (long Sequence, string Hash) Accepted { get; set; }

    public LocatorInfo Info() => new(Locator, LocalHash, Remote ?? Local, RemoteHash, RemoteSignature);
}
