/*
 * Checks how AssetsUpdate.InternalIdTransformFunc turns a location's id into a content server
 * address or a package path, or keeps it, and what it logs on the way. Most tests call it directly
 * with a location from Make while a host from StartHost is alive; the last one loads real content
 * through a launch on the fixture's server. The transform depends on static configuration, so a
 * host comes first in each test and DisposeAsync resets the statics at the end.
 */
using Engine.Content;

namespace Launcher.Tests.Update;

public sealed class LocationTransformTests : IAsyncLifetime
{
    private const string Streaming = "/app/streaming";
    /// <summary>
    /// No trailing slash: the address is joined as plain text, and HOT_UPDATE_PATH brings the
    /// slashes on both sides, as "/game/" does below.
    /// </summary>
    private const string Cdn = "http://cdn.example:8480";
    private ContentUpdateFixture fixture = null!;

    public async ValueTask InitializeAsync() => fixture = await ContentUpdateFixture.StartAsync();

    public async ValueTask DisposeAsync()
    {
        // CDN_URL, HOT_UPDATE_PATH and RemotePath are static and would otherwise carry one test's
        // values into the next.
        LauncherStatics.Reset();
        await fixture.DisposeAsync();
    }

    public enum Kind
    {
        Bundle,
        Catalog,
        Plain,
    }

    // {CDN} stands for CDN_URL + HOT_UPDATE_PATH; the lines are every line the call logs
    public static TheoryData<PlatformId, Kind, string, string, string, string[]> Cases => new()
    {
        { PlatformId.AndroidPlayer, Kind.Bundle, "remote/deep/code_1a.bundle", "folder/code_1a.bundle", "{CDN}Android/code_1a.bundle", [] },
        { PlatformId.IosPlayer, Kind.Bundle, "remote/code_1a.bundle", "code_1a.bundle", "{CDN}IOS/code_1a.bundle", [] },
        { PlatformId.AndroidPlayer, Kind.Bundle, Streaming + "/aa/sub/base_2b.bundle", "a/b/base_2b.bundle", Streaming + "/aa/base_2b.bundle", [] },
        // the marker test is case-sensitive
        { PlatformId.AndroidPlayer, Kind.Bundle, "Remote/code_1a.bundle", "code_1a.bundle", Streaming + "/aa/code_1a.bundle", [] },
        {
            PlatformId.AndroidPlayer, Kind.Catalog, "remoteCatlog/catalog_1.0.hash", "MainCatalogHash", "{CDN}Android/catalog_1.0.hash",
            ["Catlog重定向：MainCatalogHash", "Catlog重定向-InternalId:{CDN}Android/catalog_1.0.hash"]
        },
        {
            PlatformId.WebPlayer, Kind.Catalog, "remoteCatlog/catalog_1.0.json/extra", "MainCatalogRemote", "{CDN}WebGL/catalog_1.0.json",
            ["Catlog重定向：MainCatalogRemote", "Catlog重定向-InternalId:{CDN}WebGL/catalog_1.0.json"]
        },
        {
            PlatformId.AndroidPlayer, Kind.Catalog, Streaming + "/aa/catalog.json", "MainCatalog", Streaming + "/aa/catalog.json",
            ["Catlog重定向：MainCatalog", "Catlog重定向-InternalId:" + Streaming + "/aa/catalog.json"]
        },
        { PlatformId.AndroidPlayer, Kind.Plain, "remote/HotUpdate.dll.bytes", "HotUpdate.dll", "remote/HotUpdate.dll.bytes", [] },
    };

    /// <summary>
    /// A bundle id with the "remote" marker keeps only its file name: "remote/deep/code_1a.bundle"
    /// becomes {CDN}Android/code_1a.bundle. Without the marker it goes to the package's aa folder,
    /// again without its subfolders. A remote catalog takes the segment right after its marker, not
    /// the last one: "remoteCatlog/catalog_1.0.json/extra" gives catalog_1.0.json.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Locations_are_sent_to_the_content_server_or_the_package(PlatformId platform, Kind kind, string internalId, string primaryKey, string expected, string[] lines)
    {
        using var launcher = StartHost(platform);

        string result = AssetsUpdate.InternalIdTransformFunc(Make(kind, internalId, primaryKey));

        // Put together only after the host is up, because HOT_UPDATE_PATH is a setting that can
        // change and not a constant.
        string cdn = Cdn + GameLauncherUtil.HOT_UPDATE_PATH;
        Assert.Equal(expected.Replace("{CDN}", cdn, StringComparison.Ordinal), result);
        // Compares the whole log in order, so a case with an empty list also proves that the call
        // logs nothing.
        Assert.Equal(lines.Select(l => l.Replace("{CDN}", cdn, StringComparison.Ordinal)), launcher.Host.Capture.Messages());
    }

    [Fact]
    public void A_remote_catalog_id_without_a_file_name_keeps_its_id_and_says_why()
    {
        using var launcher = StartHost(PlatformId.AndroidPlayer);

        // The id is the marker alone, with no segment after it to serve as a file name.
        string result = AssetsUpdate.InternalIdTransformFunc(Make(Kind.Catalog, "remoteCatlog", "MainCatalogHash"));

        Assert.Equal("remoteCatlog", result);
        string error = Assert.Single(launcher.Host.Capture.Messages(LogLevel.Error));
        Assert.Contains("\"remoteCatlog\"", error);
        // The error falls between the two usual lines, and the closing line still reports the id
        // that is returned.
        Assert.Equal(["Catlog重定向：MainCatalogHash", error, "Catlog重定向-InternalId:remoteCatlog"], launcher.Host.Capture.Messages());
    }

    [Fact]
    public void The_configuration_and_the_markers_are_read_at_each_call()
    {
        using var launcher = StartHost(PlatformId.AndroidPlayer);
        var bundle = Make(Kind.Bundle, "cdn/code_1a.bundle", "code_1a.bundle");
        // "cdn" is not the marker yet, so the bundle counts as packaged. The same location is used
        // again below, so only the changed statics can explain the different result.
        Assert.Equal(Streaming + "/aa/code_1a.bundle", AssetsUpdate.InternalIdTransformFunc(bundle));

        AssetsUpdate.RemotePath = "cdn";
        GameLauncherUtil.CDN_URL = "http://other.example";
        GameLauncherUtil.HOT_UPDATE_PATH = "/game/";

        Assert.Equal("http://other.example/game/Android/code_1a.bundle", AssetsUpdate.InternalIdTransformFunc(bundle));
    }

    [Fact]
    public void Packaged_and_remote_content_load_through_the_transform()
    {
        using var launch = fixture.Launch();
        launch.Run(AssetsUpdate.InitializeAsync());

        // Content is addressed by file name without the last extension: base/greeting.txt is
        // "greeting", and assembly/HotUpdate.dll.bytes is "HotUpdate.dll".
        var packaged = ContentSystem.LoadAssets<TextAsset>("greeting");
        var code = ContentSystem.LoadAssets<TextAsset>("HotUpdate.dll");
        // Both loads are already under way and advance together as frames run; false means that 30
        // seconds passed without both being done.
        Assert.True(launch.RunFramesUntil(() => packaged.IsDone && code.IsDone));

        Assert.Equal(OperationStatus.Succeeded, packaged.Status);
        Assert.Equal("hello", System.Text.Encoding.UTF8.GetString(Assert.Single(packaged.Result).Bytes));
        Assert.Equal(OperationStatus.Succeeded, code.Status);
        var remote = ContentUpdateFixture.Bundle(fixture.Installed, "assembly").FileName;
        Assert.NotEmpty(fixture.Server.Listed(r => r.Path == ContentUpdateFixture.PathOf(remote) && r.StatusCode == 200));
        // The packaged bundle's file name starts with "base_", so no such request means that its
        // content came from the package.
        Assert.DoesNotContain(fixture.Server.Requests, r => r.Path.Contains("base_", StringComparison.Ordinal));
        // the packaged catalog itself is a catalog location: logged, and loaded by its own id
        Assert.Contains("Catlog重定向-InternalId:" + fixture.Workspace.Streaming + "/aa/catalog.json", launch.Host.Capture.Messages());
    }

    private static LauncherHost StartHost(PlatformId platform)
    {
        var launcher = new LauncherHost(new AppSettings { Platform = platform, StreamingAssetsPath = Streaming });
        // Assigned after the host is created, the same order as in UpdateLaunch, since a new host
        // stands for a fresh process for these statics.
        GameLauncherUtil.CDN_URL = Cdn;
        return launcher;
    }

    /// <summary>
    /// The provider and the request options set the kinds apart, not the id. A plain location has
    /// no options, and the theory expects its id unchanged even when it starts with "remote/".
    /// </summary>
    private static Location Make(Kind kind, string internalId, string primaryKey) => kind switch
    {
        Kind.Bundle => new Location(internalId, primaryKey, Location.BundleProvider, "Bundle", null, new BundleRequestOptions(primaryKey, 10, new string('0', 64), 10)),
        Kind.Catalog => new Location(internalId, primaryKey, Location.CatalogProvider, "Catalog", null, new CatalogRequestOptions()),
        _ => new Location(internalId, primaryKey, Location.AssetProvider, "TextAsset"),
    };
}
