using System.Text;
using ContentTool;

namespace Launcher.Tests.Update;

/// <summary>
/// A temporary content project built with the content tool: sources, signing key, the tool's output (whose remote
/// folder the server serves), the installed package's streaming assets and the persistent data, under one folder.
/// </summary>
internal sealed class UpdateWorkspace : IDisposable
{
    public UpdateWorkspace()
    {
        Root = Path.Combine(Path.GetTempPath(), "update-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Source);
        Directory.CreateDirectory(Persistent);
        SigningKey.Create(KeyFile, overwrite: false);
    }

    public string Root { get; }

    public string Source => Path.Combine(Root, "src");

    public string Output => Path.Combine(Root, "out");

    public string KeyFile => Path.Combine(Root, "key.pem");

    /// <summary>The content server's root: its "Android" folder is the platform folder.</summary>
    public string Served => Path.Combine(Output, "remote");

    /// <summary>The installed app's streaming assets, holding aa/.</summary>
    public string Streaming => Path.Combine(Root, "app");

    public string Persistent => Path.Combine(Root, "data");

    /// <summary>Where the content system keeps downloaded bundles: one folder per bundle file name.</summary>
    public string CachedBundles => Path.Combine(Persistent, Engine.Content.ContentSettings.DefaultCacheFolder, "bundles");

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Delete(string relativeFolder) => Directory.Delete(Path.Combine(Source, relativeFolder), recursive: true);

    /// <summary>Builds and publishes the content to the served folder; the installed package stays as it was.</summary>
    public BuildReport Publish() => BuildCommand.Run(new BuildOptions
    {
        Source = Source,
        Output = Output,
        Platform = "Android",
        Version = "1.0",
        KeyFile = KeyFile,
    });

    /// <summary>Publishes and installs the built package as the app's streaming assets.</summary>
    public BuildReport PublishAndInstall()
    {
        var report = Publish();
        if (Directory.Exists(Streaming)) Directory.Delete(Streaming, recursive: true);
        string package = Path.Combine(Output, "package");
        foreach (var file in Directory.EnumerateFiles(package, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Streaming, Path.GetRelativePath(package, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return report;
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
}
