using Engine.Content;

namespace ContentTool;

/// <summary>
/// Makes the catalog of built bundles. Internal ids: a remote bundle "remote/FILE", a local one
/// "{StreamingAssets}/aa/FILE", an asset its entry path inside its bundle. Keys, in this order per bundle: each
/// asset's name, its path under SRC and its labels, then the bundle's file name.
/// </summary>
public static class CatalogBuilder
{
    /// <summary>The marker a remote bundle id holds, which the launcher's location transform looks for.</summary>
    public const string RemoteMarker = "remote";

    public static CatalogData Build(IReadOnlyList<BuiltBundle> bundles, BuildOptions options, long sequence)
    {
        var data = new CatalogData { LocatorId = options.MainCatalogId, Platform = options.Platform, Version = options.Version, Sequence = sequence };
        var keys = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        var keyOrder = new List<string>();
        void AddKey(string key, int location)
        {
            if (!keys.TryGetValue(key, out var list))
            {
                keys[key] = list = new List<int>();
                keyOrder.Add(key);
            }
            if (!list.Contains(location)) list.Add(location);
        }
        int AddLocation(string internalId, CatalogLocationEntry entry)
        {
            data.InternalIds.Add(internalId);
            entry.Id = data.InternalIds.Count - 1;
            data.Locations.Add(entry);
            return data.Locations.Count - 1;
        }
        foreach (var bundle in bundles)
        {
            string id = bundle.Source.Local
                ? CatalogData.StreamingAssetsToken + "/" + ContentSettings.Folder + "/" + bundle.FileName
                : RemoteMarker + "/" + bundle.FileName;
            int bundleIndex = AddLocation(id, new CatalogLocationEntry
            {
                PrimaryKey = bundle.FileName,
                Provider = Location.BundleProvider,
                Type = "Bundle",
                Bundle = new CatalogBundleEntry { FileName = bundle.FileName, Size = bundle.Size, Hash = bundle.Hash, ExpandedSize = bundle.ExpandedSize },
            });
            foreach (var asset in bundle.Source.Assets)
            {
                int assetIndex = AddLocation(asset.EntryPath, new CatalogLocationEntry
                {
                    PrimaryKey = asset.Name,
                    Provider = Location.AssetProvider,
                    Type = asset.Type,
                    Dependencies = new List<int> { bundleIndex },
                });
                AddKey(asset.Name, assetIndex);
                AddKey(asset.SourcePath, assetIndex);
                foreach (var label in ContentSource.LabelsOf(bundle.Source, asset)) AddKey(label, assetIndex);
            }
            AddKey(bundle.FileName, bundleIndex);
        }
        data.Keys = keyOrder.Select(k => new CatalogKeyEntry { Key = k, Locations = keys[k] }).ToList();
        data.Validate("the built catalog");
        return data;
    }
}
