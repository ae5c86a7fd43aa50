namespace ContentTool;

/// <summary>What a build wrote: the remote folder with the catalog files, the package's content folder, the bundles, and the catalog's sequence.</summary>
public sealed record BuildReport(string RemoteFolder, string PackageFolder, string CatalogFileName, string CatalogHash, IReadOnlyList<BuiltBundle> Bundles, long Sequence);
