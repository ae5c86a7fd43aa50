using ContentTool;

namespace Launcher.Tests.Update;

/// <summary>
/// A content project installed as version 1 (a remote code bundle, a packaged bundle) and a development server that
/// serves its remote folder under the configuration's content path.
/// </summary>
internal sealed class ContentUpdateFixture : IAsyncDisposable
{
    public const string StoredKey = "DownloadCatalogsKey";
    public const string PendingMain = "{\"catalogs\":[\"MainCatalog\"]}";
    public const string Rule = "=================================================";
    private const string ContentPath = "/web/resources/mist/Android/";

    private ContentUpdateFixture(ContentWorkspace workspace, DevServerHost server, BuildReport installed)
    {
        Workspace = workspace;
        Server = server;
        Installed = installed;
    }

    public ContentWorkspace Workspace { get; }

    public DevServerHost Server { get; }

    /// <summary>The build that is installed as the package.</summary>
    public BuildReport Installed { get; }

    public static string HashPath => ContentPath + "catalog_1.0.hash";

    public static string CatalogPath => ContentPath + "catalog_1.0.json";

    public static string SignaturePath => ContentPath + "catalog_1.0.sig";

    public static async Task<ContentUpdateFixture> StartAsync(Action<ContentWorkspace>? content = null)
    {
        var workspace = new ContentWorkspace();
        try
        {
            if (content != null) content(workspace);
            else WriteVersionOne(workspace);
            var installed = workspace.BuildAndInstall();
            var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = workspace.Served });
            return new ContentUpdateFixture(workspace, server, installed);
        }
        catch
        {
            workspace.Dispose();
            throw;
        }
    }

    /// <summary>The code bundle "assembly" on the server and the packaged bundle "base".</summary>
    public static void WriteVersionOne(ContentWorkspace workspace)
    {
        workspace.Write("assembly/HotUpdate.dll.bytes", ContentWorkspace.Noise(5000, 1));
        workspace.Write("assembly/AssemblyConfig.json", "[]");
        workspace.Write("base/greeting.txt", "hello");
        workspace.Write("base/bundle.json", "{\"local\": true}");
    }

    /// <summary>Publishes new code: the code bundle gets new bytes and so a new file name.</summary>
    public BuildReport PublishNewCode(int seed = 2)
    {
        Workspace.Write("assembly/HotUpdate.dll.bytes", ContentWorkspace.Noise(6000, seed));
        return Workspace.Build();
    }

    public UpdateLaunch Launch() => new(Workspace, Server.BaseUrl);

    /// <summary>The content path of a served file.</summary>
    public static string PathOf(string file) => ContentPath + file;

    public static BuiltBundle Bundle(BuildReport report, string name) => report.Bundles.Single(b => b.Source.Name == name);

    /// <summary>The clean-up's log block for these stale names: the count, then the names on one line.</summary>
    public static IEnumerable<string> CleanupBlock(params string[] stale) =>
        new[] { "============【AssetsBundle 清理列表】============", "Count：" + stale.Length }
            .Concat(stale.Length > 0 ? [string.Join(", ", stale)] : Array.Empty<string>()).Append(Rule);

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        Workspace.Dispose();
    }
}
