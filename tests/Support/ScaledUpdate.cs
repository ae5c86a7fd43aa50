using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ContentTool;
using Engine.Content;

namespace TestSupport;

/// <summary>
/// The sample game's update made bigger: the sample's code and art, taken from the bundles the player build serves,
/// built again with a fresh signing key as version 1 (packaged) and version 2 (served), where version 2 also carries
/// padding bundles of random bytes; on request a version 3 that changes some of the padding bundles. The app package
/// names the given server as game and content server.
/// </summary>
public sealed class ScaledUpdate
{
    /// <summary>The platform folder the content is served under.</summary>
    public const string Platform = "Android";

    /// <summary>The content path the package names (HOT_UPDATE_PATH), as the development server serves it.</summary>
    public const string ContentPath = "/web/resources/mist/";

    private const string Version = "1.66";

    private readonly string sampleContent;
    private readonly int bytesPerFile;
    private readonly int seed;

    private ScaledUpdate(string root, BuildReport packaged, BuildReport served, BuildReport? changed, string sampleContent, int bytesPerFile, int seed)
    {
        this.sampleContent = sampleContent;
        this.bytesPerFile = bytesPerFile;
        this.seed = seed;
        Root = root;
        Packaged = packaged;
        Served = served;
        Changed = changed;
        PackagedFolder = packaged.PackageFolder;
    }

    public string Root { get; }

    /// <summary>The packaged build: version 1, with the sequence before the served one's.</summary>
    public BuildReport Packaged { get; }

    /// <summary>The key both versions are signed with.</summary>
    public string KeyFile => Path.Combine(Root, "signing.pem");

    /// <summary>The served build: its remote folder holds the catalog files and the bundles of version 2.</summary>
    public BuildReport Served { get; }

    /// <summary>The folder a development server serves as its content root (platform folders inside).</summary>
    public string ContentRoot => Path.Combine(Root, "v2", "remote");

    /// <summary>Version 3, built after the served one with some of its padding bundles changed; none unless asked for.</summary>
    public BuildReport? Changed { get; }

    /// <summary>The content root that serves version 3.</summary>
    public string ChangedContentRoot => Path.Combine(Root, "v3", "remote");

    /// <summary>The bundles a first run downloads and their total size.</summary>
    public IReadOnlyList<BuiltBundle> RemoteBundles => Served.Bundles.Where(b => !b.Source.Local).ToArray();

    public long UpdateBytes => RemoteBundles.Sum(b => b.Size);

    private string PackagedFolder { get; }

    /// <summary>
    /// Builds both versions under root. sampleContent is the player build's served folder ("content", with the
    /// platform folders); the padding is files bundles of bytesPerFile random bytes each, stored as they are. With
    /// changedFiles, version 3 gives that many of the padding bundles (the first ones) new bytes.
    /// </summary>
    public static ScaledUpdate Build(string root, string sampleContent, int files, int bytesPerFile, int seed = 1, int changedFiles = 0)
    {
        Directory.CreateDirectory(root);
        string v1 = Path.Combine(root, "stage-v1");
        string v2 = Path.Combine(root, "stage-v2");
        var random = Stage(v1, v2, sampleContent, files, bytesPerFile, seed);
        string key = Path.Combine(root, "signing.pem");
        SigningKey.Create(key, overwrite: true);
        var packaged = BuildCommand.Run(new BuildOptions { Source = v1, Output = Path.Combine(root, "v1"), Platform = Platform, Version = Version, KeyFile = key });
        var served = BuildCommand.Run(new BuildOptions { Source = v2, Output = Path.Combine(root, "v2"), Platform = Platform, Version = Version, KeyFile = key });
        BuildReport? changed = null;
        if (changedFiles > 0)
        {
            var bytes = new byte[bytesPerFile];
            for (int i = 0; i < changedFiles; i++)
            {
                random.NextBytes(bytes);
                File.WriteAllBytes(Path.Combine(v2, $"pad{i:000}", $"block{i:000}.bytes"), bytes);
            }
            changed = BuildCommand.Run(new BuildOptions { Source = v2, Output = Path.Combine(root, "v3"), Platform = Platform, Version = Version, KeyFile = key });
        }
        Directory.Delete(v1, recursive: true);
        Directory.Delete(v2, recursive: true);
        return new ScaledUpdate(root, packaged, served, changed, sampleContent, bytesPerFile, seed);
    }

    /// <summary>
    /// A later build of the served content with the same key (so the next sequence), into root/name (not "v3", which
    /// holds the changed version): the sample and
    /// the first files padding bundles of version 2, for the platform given. Nothing is served from it until a test
    /// copies it in.
    /// </summary>
    public BuildReport BuildLater(string name, int files, string platform = Platform)
    {
        string stage = Path.Combine(Root, "stage-" + name);
        Stage(null, stage, sampleContent, files, bytesPerFile, seed);
        try
        {
            return BuildCommand.Run(new BuildOptions { Source = stage, Output = Path.Combine(Root, name), Platform = platform, Version = Version, KeyFile = KeyFile });
        }
        finally
        {
            Directory.Delete(stage, recursive: true);
        }
    }

    // The sample's bundles as sources (packaged in version 1, remote in version 2), and the padding in version 2; the
    // random source goes on from there.
    private static Random Stage(string? v1, string v2, string sampleContent, int files, int bytesPerFile, int seed)
    {
        foreach (var bundle in Directory.GetFiles(Path.Combine(sampleContent, Platform), "*.bundle"))
        {
            string name = Path.GetFileName(bundle).Split('_')[0];
            bool code = Extract(bundle, Path.Combine(v2, name));
            if (v1 != null) Extract(bundle, Path.Combine(v1, name));
            string labels = code ? "\"labels\": [\"assembly\"], " : "";
            if (v1 != null) File.WriteAllText(Path.Combine(v1, name, BundleDescriptor.FileName), "{ " + labels + "\"local\": true }");
            File.WriteAllText(Path.Combine(v2, name, BundleDescriptor.FileName), "{ " + labels.TrimEnd(',', ' ') + " }");
        }
        var random = new Random(seed);
        var bytes = new byte[bytesPerFile];
        for (int i = 0; i < files; i++)
        {
            string folder = Path.Combine(v2, $"pad{i:000}");
            Directory.CreateDirectory(folder);
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(folder, $"block{i:000}.bytes"), bytes);
            File.WriteAllText(Path.Combine(folder, BundleDescriptor.FileName), "{ \"compress\": false }");
        }
        return random;
    }

    /// <summary>Writes an app package whose GameConfig.json names the server for the exchange and the content.</summary>
    public string WritePackage(string serverUrl, string? path = null)
    {
        path ??= Path.Combine(Root, "app.zip");
        File.Delete(path);
        var config = new JsonObject
        {
            ["GAME_NAME"] = "Mist",
            ["GAME_VERSION"] = Version,
            ["RUN_MOBILE_OS"] = "android",
            ["SDK_PLATFORM_TYPE"] = "iapppay",
            ["REQUEST_URL"] = "TARN",
            ["CDN_URL"] = serverUrl,
            ["SERVER_URL"] = serverUrl,
            ["STAGE_W"] = 1080,
            ["STAGE_H"] = 2341,
            ["HOT_UPDATE_PATH"] = ContentPath,
            ["GAME_FRAME"] = 60,
        };
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using (var entry = zip.CreateEntry("assets/GameConfig.json").Open()) entry.Write(Encoding.UTF8.GetBytes(config.ToJsonString()));
        foreach (var file in Directory.GetFiles(PackagedFolder))
            zip.CreateEntryFromFile(file, "assets/" + ContentSettings.Folder + "/" + Path.GetFileName(file), CompressionLevel.NoCompression);
        return path;
    }

    /// <summary>The URL of a served bundle under a server's address.</summary>
    public static string BundleUrl(string serverUrl, BuiltBundle bundle) => serverUrl + ContentPath + Platform + "/" + bundle.FileName;

    // Writes the bundle's assets back as source files under their entry paths; true when it holds code.
    private static bool Extract(string bundle, string folder)
    {
        using var zip = ZipFile.OpenRead(bundle);
        var manifestEntry = zip.GetEntry(BundleManifest.EntryName) ?? throw new InvalidDataException($"{bundle} has no manifest");
        BundleManifest manifest;
        using (var stream = manifestEntry.Open())
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            manifest = BundleManifest.FromBytes(copy.ToArray(), bundle);
        }
        foreach (var asset in manifest.Assets)
        {
            foreach (string entryPath in new[] { asset.Path, asset.Sidecar }.OfType<string>())
            {
                string target = Path.Combine(folder, entryPath);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                zip.GetEntry(entryPath)!.ExtractToFile(target, overwrite: true);
            }
        }
        return manifest.Assets.Any(a => a.Name.Contains(".dll", StringComparison.Ordinal));
    }

    /// <summary>The stored preferences of a player that has agreed to the privacy terms, as JSON.</summary>
    public static string ConsentGiven => JsonSerializer.Serialize(new Dictionary<string, string> { ["AgreeYinSiFlag"] = "1" });
}
