using ContentTool;

namespace Faults.Tests.Support;

/// <summary>
/// An installed app package built once by the content tool: one packaged bundle "assembly" holding the code asset
/// HotUpdate.dll, the list AssemblyConfig and a text. Each case replaces the bundle or the packaged catalog; a
/// replaced bundle gets a catalog that names its size and hash, as a signed catalog would vouch for whatever the tool
/// built, so the damage reaches the bundle reader instead of stopping at the hash check.
/// </summary>
internal sealed class PackagedContent : IDisposable
{
    public const string CodeLabel = "assembly";
    public const string AssemblyList = """[{"Name":"HotUpdate","Type":1},{"Name":"HotUpdate.dll","Type":0}]""";

    private readonly TempFolder root = new("packaged-content-");

    // the tool's catalog, rewritten in place for each replaced bundle, and the tool's bundle entries
    private readonly CatalogData template;
    private readonly List<Fuzzing.ZipMutations.Entry> originalEntries;

    public PackagedContent()
    {
        string source = root.Combine("src", CodeLabel);
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, BundleDescriptor.FileName), """{"local": true}""");
        File.WriteAllBytes(Path.Combine(source, "HotUpdate.dll.bytes"), Code);
        File.WriteAllText(Path.Combine(source, "AssemblyConfig.json"), AssemblyList);
        File.WriteAllText(Path.Combine(source, "notes.txt"), "not code");
        string key = root.Combine("key.pem");
        SigningKey.Create(key, overwrite: false);
        var report = BuildCommand.Run(new BuildOptions { Source = root.Combine("src"), Output = root.Combine("out"), Platform = "Android", Version = "1.0", KeyFile = key });
        var bundle = report.Bundles.Single();
        BundlePath = bundle.Path;
        BundleFileName = bundle.FileName;
        CatalogPath = Path.Combine(report.PackageFolder, "catalog.json");
        OriginalCatalog = File.ReadAllBytes(CatalogPath);
        OriginalBundle = File.ReadAllBytes(BundlePath);
        Directory.CreateDirectory(Persistent);
        template = CatalogData.FromBytes(OriginalCatalog, "the built catalog");
        OriginalExpandedSize = template.Locations.Single(l => l.Bundle != null).Bundle!.ExpandedSize;
        originalEntries = Fuzzing.ZipMutations.Read(OriginalBundle);
    }

    /// <summary>The code asset's bytes: noise standing in for an assembly image.</summary>
    public static byte[] Code { get; } = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("MZ-code-", 200)));

    /// <summary>The installed package's streaming assets (holding aa/).</summary>
    public string Streaming => root.Combine("out", "package");

    public string Persistent => root.Combine("data");

    public string CatalogPath { get; }

    public string BundlePath { get; }

    public string BundleFileName { get; }

    public byte[] OriginalCatalog { get; }

    public byte[] OriginalBundle { get; }

    public string OriginalCatalogText => Encoding.UTF8.GetString(OriginalCatalog);

    /// <summary>Installs bundle bytes and a catalog naming their size and hash; the expanded size stays the tool's unless given.</summary>
    public void InstallBundle(byte[] archive, long? expandedSize = null)
    {
        File.WriteAllBytes(BundlePath, archive);
        var entry = template.Locations.Single(l => l.Bundle != null).Bundle!;
        entry.Size = archive.Length;
        entry.Hash = ContentHash.Of(archive);
        entry.ExpandedSize = expandedSize ?? OriginalExpandedSize;
        File.WriteAllBytes(CatalogPath, template.ToJsonBytes());
    }

    /// <summary>
    /// Installs a batch of bundles beside the tool's one, each with the tool's assets and a catalog entry naming its
    /// size and hash; the key <see cref="CaseKey"/>(i) loads the assets of bundle i.
    /// </summary>
    public void InstallBundles(IReadOnlyList<byte[]> archives)
    {
        string folder = Path.GetDirectoryName(BundlePath)!;
        foreach (var old in Directory.GetFiles(folder, "case*.bundle")) File.Delete(old);
        var catalog = CatalogData.FromBytes(OriginalCatalog, "the built catalog");
        var original = catalog.Locations.ToArray();
        int bundleIndex = Array.FindIndex(original, l => l.Bundle != null);
        for (int i = 0; i < archives.Count; i++)
        {
            string file = CaseBundleName(i);
            File.WriteAllBytes(Path.Combine(folder, file), archives[i]);
            catalog.InternalIds.Add(CatalogData.StreamingAssetsToken + "/" + ContentSettings.Folder + "/" + file);
            catalog.Locations.Add(new CatalogLocationEntry
            {
                Id = catalog.InternalIds.Count - 1,
                PrimaryKey = file,
                Provider = Location.BundleProvider,
                Type = "Bundle",
                Bundle = new CatalogBundleEntry { FileName = file, Size = archives[i].Length, Hash = ContentHash.Of(archives[i]), ExpandedSize = original[bundleIndex].Bundle!.ExpandedSize },
            });
            int bundle = catalog.Locations.Count - 1;
            var key = new CatalogKeyEntry { Key = CaseKey(i) };
            foreach (var asset in original.Where(l => l.Provider == Location.AssetProvider))
            {
                catalog.Locations.Add(new CatalogLocationEntry { Id = asset.Id, PrimaryKey = asset.PrimaryKey, Provider = asset.Provider, Type = asset.Type, Dependencies = [bundle] });
                key.Locations.Add(catalog.Locations.Count - 1);
            }
            catalog.Keys.Add(key);
        }
        File.WriteAllBytes(CatalogPath, catalog.ToJsonBytes());
    }

    public static string CaseKey(int i) => "case" + i;

    public static string CaseBundleName(int i) => $"case{i}.bundle";

    /// <summary>Installs the tool's bundle with one entry's bytes replaced, and a catalog that allows its expansion.</summary>
    public void InstallBundleWith(string entryName, byte[] bytes)
    {
        var entries = originalEntries.Select(e => e.Name == entryName ? e with { Bytes = bytes } : e).ToList();
        InstallBundle(Fuzzing.ZipMutations.Write(entries), entries.Sum(e => (long)e.Bytes.Length));
    }

    /// <summary>The expanded size the tool declared for the bundle.</summary>
    public long OriginalExpandedSize { get; }

    /// <summary>Installs packaged catalog bytes as they are, with the tool's bundle.</summary>
    public void InstallCatalog(byte[] catalog)
    {
        File.WriteAllBytes(BundlePath, OriginalBundle);
        File.WriteAllBytes(CatalogPath, catalog);
    }

    /// <summary>A fresh launch on the package: a new host whose content system has been told to start (not waited for).</summary>
    public LauncherHost Launch() => new(new AppSettings { Platform = PlatformId.AndroidPlayer, StreamingAssetsPath = Streaming, PersistentDataPath = Persistent });

    /// <summary>Runs frames until the operation is done; fails when it never is (a hang guard, not a timing check).</summary>
    public static ContentOperation<T> Finish<T>(EngineHost host, ContentOperation<T> operation)
    {
        Assert.True(HostFrames.RunUntil(host, () => operation.IsDone), $"\"{operation.Name}\" never finished");
        return operation;
    }

    public void Dispose() => root.Dispose();
}
