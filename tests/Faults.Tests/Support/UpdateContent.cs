using ContentTool;

namespace Faults.Tests.Support;

/// <summary>
/// A content project installed as the app's package and published to a development server: a remote code bundle
/// "assembly" and a packaged bundle "base". Start it before any engine host runs: once a host runs, this thread's
/// awaits resume only in its frames.
/// </summary>
internal sealed class UpdateContent : IAsyncDisposable
{
    private readonly TempFolder root;

    private UpdateContent(TempFolder root, DevServerHost server, BuildReport installed)
    {
        this.root = root;
        Server = server;
        Installed = installed;
    }

    public DevServerHost Server { get; }

    /// <summary>The build installed as the package and served as the remote content.</summary>
    public BuildReport Installed { get; }

    /// <summary>The installed app's streaming assets (holding aa/).</summary>
    public string Streaming => root.Combine("app");

    public string Persistent => root.Combine("data");

    public static async Task<UpdateContent> StartAsync()
    {
        var root = new TempFolder("update-content-");
        try
        {
            Write(root, "assembly/HotUpdate.dll.bytes", string.Concat(Enumerable.Repeat("hot-update-", 400)));
            Write(root, "assembly/AssemblyConfig.json", "[]");
            Write(root, "base/greeting.txt", "hello");
            Write(root, "base/bundle.json", "{\"local\": true}");
            string key = root.Combine("key.pem");
            SigningKey.Create(key, overwrite: false);
            var report = BuildCommand.Run(new BuildOptions { Source = root.Combine("src"), Output = root.Combine("out"), Platform = "Android", Version = "1.0", KeyFile = key });
            string package = root.Combine("out", "package");
            foreach (var file in Directory.EnumerateFiles(package, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(root.Combine("app"), Path.GetRelativePath(package, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            Directory.CreateDirectory(root.Combine("data"));
            var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = root.Combine("out", "remote") });
            return new UpdateContent(root, server, report);
        }
        catch
        {
            root.Dispose();
            throw;
        }
    }

    private static void Write(TempFolder root, string relative, string text)
    {
        string path = root.Combine("src", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        root.Dispose();
    }
}
