using System.Text;
using ContentTool;

namespace TestSupport;

/// <summary>
/// A temporary content project: a source folder, a signing key, the tool's output, the installed package
/// (streaming assets) and the persistent data. Everything lives under one folder removed at the end.
/// </summary>
public sealed class ContentWorkspace : IDisposable
{
    public ContentWorkspace()
    {
        Root = Path.Combine(Path.GetTempPath(), "content-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Source);
        Directory.CreateDirectory(Persistent);
        SigningKey.Create(KeyFile, overwrite: false);
    }

    public string Root { get; }

    public string Source => Path.Combine(Root, "src");

    public string Output => Path.Combine(Root, "out");

    public string KeyFile => Path.Combine(Root, "key.pem");

    /// <summary>The served folder: its sub-folder "Android" is the platform folder.</summary>
    public string Served => Path.Combine(Output, "remote");

    public string Remote => Path.Combine(Served, "Android");

    /// <summary>The installed app's streaming assets (holding aa/).</summary>
    public string Streaming => Path.Combine(Root, "app");

    public string Persistent => Path.Combine(Root, "data");

    public string Cache => Path.Combine(Persistent, Engine.Content.ContentSettings.DefaultCacheFolder);

    /// <summary>Where the content system keeps downloaded bundles: one folder per bundle file name.</summary>
    public string CachedBundles => Path.Combine(Cache, "bundles");

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Delete(string relativeFolder) => Directory.Delete(Path.Combine(Source, relativeFolder), recursive: true);

    /// <summary>Builds the content with the tool (its remote files go to the platform's folder); the package is not installed.</summary>
    public BuildReport Build(string version = "1.0", int parallelDownloads = 8, long? sequence = null, string platform = "Android") => BuildCommand.Run(new BuildOptions
    {
        Source = Source,
        Output = Output,
        Platform = platform,
        Version = version,
        KeyFile = KeyFile,
        MaxParallelDownloads = parallelDownloads,
        Sequence = sequence,
    });

    /// <summary>Builds and installs the package as the app's streaming assets.</summary>
    public BuildReport BuildAndInstall(string version = "1.0", int parallelDownloads = 8)
    {
        var report = Build(version, parallelDownloads);
        Install();
        return report;
    }

    /// <summary>Copies the built package over the app's streaming assets.</summary>
    public void Install()
    {
        if (Directory.Exists(Streaming)) Directory.Delete(Streaming, recursive: true);
        CopyFolder(Path.Combine(Output, "package"), Streaming);
    }

    /// <summary>Random bytes, the same for the same seed.</summary>
    public static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // a file still held by a stopping server; the temporary folder is cleaned by the system
        }
    }

    /// <summary>Copies every file under a folder to another, replacing what stands there.</summary>
    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
