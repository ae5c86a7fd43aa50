namespace Engine.Content;

/// <summary>One catalog the content settings name: its locator id, the packaged file and its remote files.</summary>
public sealed class CatalogSource
{
    public string Id { get; set; } = "";

    /// <summary>The packaged catalog, usually "{StreamingAssets}/aa/catalog.json".</summary>
    public string Local { get; set; } = "";

    /// <summary>The remote hash file's id, such as "remoteCatlog/catalog_1.0.hash"; none when not updated remotely.</summary>
    public string? RemoteHash { get; set; }

    /// <summary>The remote catalog's id, such as "remoteCatlog/catalog_1.0.json".</summary>
    public string? Remote { get; set; }

    /// <summary>The remote catalog's signature id, such as "remoteCatlog/catalog_1.0.sig".</summary>
    public string? RemoteSignature { get; set; }
}
