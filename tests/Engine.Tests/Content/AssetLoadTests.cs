/*
 * Checks ContentSystem.LoadAssets from end to end with real bundles, a real cache folder and a
 * local server. InitializeAsync writes the sources, builds and installs them, and only then starts
 * the server on the built output; tests start their hosts after that. Many tests then spoil one
 * point of the path, such as a cached file, a packaged file, the archive or the server's answer,
 * and check the error or the recovery. The build report supplies the file names, sizes and hashes
 * they need. xUnit creates a new instance for each test case, so what one case damages does not
 * reach the next.
 */
using System.IO.Compression;
using DevServer;

namespace Engine.Tests.Content;

public sealed class AssetLoadTests : IAsyncLifetime
{
    private readonly ContentWorkspace workspace = new();
    /// <summary>
    /// Held in fields so that tests can compare loaded bytes with exactly what was written to the
    /// workspace.
    /// </summary>
    private readonly byte[] hotUpdate = ContentWorkspace.Noise(4000, 3);
    private readonly byte[] shared = ContentWorkspace.Noise(2000, 4);
    private DevServerHost server = null!;
    private ContentTool.BuildReport report = null!;

    public async ValueTask InitializeAsync()
    {
        workspace.Write("assembly/HotUpdate.dll.bytes", hotUpdate);
        workspace.Write("assembly/AssemblyConfig.json", "[{\"Name\":\"Shared.Core\",\"Type\":0}]");
        // The text starts with a byte order mark, which the loaded asset's Text must not contain.
        workspace.Write("assembly/notes/readme.txt", "\uFEFF说明");
        workspace.Write("shared/Shared.Core.dll.bytes", shared);
        // The local flag puts this bundle into the package, so a load of the label "assembly"
        // takes assets from the package and from the server together.
        workspace.Write("shared/bundle.json", "{\"local\": true}");
        workspace.Write("pictures/logo.png", new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        workspace.Write("pictures/logo.json", "{\"border\": [1, 1, 1, 1]}");
        workspace.Write("pictures/caption.txt", "a caption");
        report = workspace.BuildAndInstall();
        server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = workspace.Served });
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first because it serves files out of the workspace that is removed next.
        await server.DisposeAsync();
        workspace.Dispose();
    }

    [Fact]
    public void Loading_a_label_returns_every_text_asset_under_it_from_packaged_and_downloaded_bundles()
    {
        using var host = ContentHost.Start(workspace, server);
        var named = new List<string>();

        var assets = host.Succeed(ContentSystem.LoadAssets<TextAsset>("assembly", a => named.Add(a.Name), releaseDependenciesOnFailure: true));

        Assert.Equal(new[] { "AssemblyConfig", "HotUpdate.dll", "readme", "Shared.Core.dll" }, assets.Select(a => a.Name).Order());
        // The callback runs once per asset, in the order of the result.
        Assert.Equal(assets.Select(a => a.Name), named);
        Assert.Equal(hotUpdate, assets.Single(a => a.Name == "HotUpdate.dll").Bytes);
        Assert.Equal(shared, assets.Single(a => a.Name == "Shared.Core.dll").Bytes);
        Assert.Equal("[{\"Name\":\"Shared.Core\",\"Type\":0}]", assets.Single(a => a.Name == "AssemblyConfig").Text);
        Assert.Equal("说明", assets.Single(a => a.Name == "readme").Text);
        // Three of the four assets lie in the downloaded bundle, yet it is requested once.
        Assert.Single(server.Listed(r => r.Path.Contains("assembly_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_cached_bundle_changed_after_it_was_checked_is_hashed_again_at_each_load_and_fetched_again()
    {
        using var host = ContentHost.Start(workspace, server);
        // This first load downloads the bundle, checks it and leaves it in the cache. The same
        // host goes on running, so the later change hits a file that this run has already
        // verified.
        host.Succeed(ContentSystem.LoadAssets<TextAsset>("assembly"));
        var code = report.Bundles.Single(b => b.Source.Name == "assembly");
        string cached = Path.Combine(workspace.CachedBundles, code.FileName, code.Hash);
        // other bytes under the same length and time stamp, as a swap between the check and the read leaves them
        var written = File.GetLastWriteTimeUtc(cached);
        var bytes = File.ReadAllBytes(cached);
        // Flipping one bit keeps the length, and the time stamp is put back below, so only a hash
        // of the content can notice the change.
        bytes[bytes.Length / 3] ^= 0x20;
        File.WriteAllBytes(cached, bytes);
        File.SetLastWriteTimeUtc(cached, written);

        var assets = host.Succeed(ContentSystem.LoadAssets<TextAsset>("assembly"));

        Assert.Equal(hotUpdate, assets.Single(a => a.Name == "HotUpdate.dll").Bytes);
        Assert.True(host.Capture.Contains("removed it to fetch it again"), "the changed file was read without its hash");
        // One request from the first load and one after the changed file was removed.
        Assert.Equal(2, server.Listed(r => r.Path.EndsWith(code.FileName, StringComparison.Ordinal), 2).Count);
    }

    /// <summary>
    /// The test reads the first string as instructions: its beginning picks the pipe or the device,
    /// its ending picks the file. A catalog read from /dev/zero runs into the read limit of
    /// 67108864 bytes (64 &lt;&lt; 20), while a bundle is refused earlier, because the device
    /// reports a length of 0 and the catalog gives another size.
    /// </summary>
    public static TheoryData<string, string> UnreadablePackageFiles => new()
    {
        { "a pipe as the packaged catalog", "gave nothing for" },
        { "a pipe as the content settings", "gave nothing for" },
        { "a pipe as a packaged bundle", "gave nothing for" },
        { "/dev/zero as the packaged catalog", "runs past the 67108864 bytes" },
        { "/dev/zero as a packaged bundle", "has 0 bytes, the catalog says" },
    };

    // The package's own files are still read from the disk: whatever kind of file stands there, the read ends, with
    // the limit counted on the bytes read and the wait bounded.
    [Theory]
    [MemberData(nameof(UnreadablePackageFiles))]
    public void A_package_file_that_never_answers_or_never_ends_fails_naming_it(string what, string expected)
    {
        string aa = Path.Combine(workspace.Streaming, "aa");
        string file = what.EndsWith("catalog", StringComparison.Ordinal) ? Path.Combine(aa, "catalog.json")
            : what.EndsWith("settings", StringComparison.Ordinal) ? Path.Combine(aa, "settings.json")
            : Path.Combine(aa, report.Bundles.Single(b => b.Source.Local).FileName);
        // The installed file has to go first, since neither a pipe nor a link can be created over
        // an existing file.
        File.Delete(file);
        if (what.StartsWith("a pipe", StringComparison.Ordinal)) NamedPipe.Make(file);
        else File.CreateSymbolicLink(file, "/dev/zero");
        using var host = ContentHost.Start(workspace, server);
        // Shortened so that the pipe cases, where no writer ever comes, end after 0.3 s.
        ContentSystem.Options.StallTimeout = TimeSpan.FromMilliseconds(300);

        // The settings and the catalog are read during initialisation, so their failure shows
        // there. A bundle is read only when an asset in it is loaded.
        string error = what.EndsWith("bundle", StringComparison.Ordinal)
            ? host.Fail(ContentSystem.LoadAssets<TextAsset>("shared"))
            : host.Fail(ContentSystem.Initialize());

        Assert.Contains(expected, error);
        Assert.Contains(Path.GetFileName(file), error);
    }

    [Fact]
    public void Pictures_and_their_sidecars_are_not_text_assets()
    {
        using var host = ContentHost.Start(workspace, server);

        var assets = host.Succeed(ContentSystem.LoadAssets<TextAsset>("pictures"));

        // The bundle was built from three files, and only caption.txt counts: the picture is no
        // text asset, and neither is the .json beside it.
        Assert.Equal("caption", Assert.Single(assets).Name);
    }

    [Fact]
    public void An_unknown_key_or_an_unsupported_type_fails_with_what_was_asked()
    {
        using var host = ContentHost.Start(workspace, server);

        Assert.Contains("no loaded catalog has the key \"nothing\"", host.Fail(ContentSystem.LoadAssets<TextAsset>("nothing")));
        Assert.Contains("cannot be loaded as String", host.Fail(ContentSystem.LoadAssets<string>("assembly")));
    }

    [Fact]
    public void A_failed_download_fails_the_load_and_keeps_what_loaded_only_when_asked()
    {
        using var host = ContentHost.Start(workspace, server);
        string path = server.ContentPathPrefix + "Android/" + report.Bundles.Single(b => b.Source.Name == "assembly").FileName;
        // The fault is armed for two requests, one for each load below. A 404 is not retried, so
        // each load uses up exactly one.
        server.Faults.Add(path, Fault.ErrorStatus(404), 2);

        var released = host.Finish(ContentSystem.LoadAssets<TextAsset>("assembly", null, releaseDependenciesOnFailure: true));
        // Finish is used because both loads are expected to fail and their results are still
        // examined. With the flag false, the asset from the packaged bundle stays in the result;
        // with it true, the result is empty.
        var kept = host.Finish(ContentSystem.LoadAssets<TextAsset>("assembly", null, releaseDependenciesOnFailure: false));

        Assert.Equal(OperationStatus.Failed, released.Status);
        Assert.Empty(released.Result);
        Assert.Equal(OperationStatus.Failed, kept.Status);
        Assert.Contains("answered 404", kept.Error!.Message);
        Assert.Equal("Shared.Core.dll", Assert.Single(kept.Result).Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cached_bundle_changed_on_disk_is_never_read_but_fetched_again_in_the_same_load(bool serverDown)
    {
        // This host is disposed before the file is changed, so the damage falls between two runs.
        using (var host = ContentHost.Start(workspace, server))
            host.Succeed(ContentSystem.Download(new object[] { "assembly" }, MergeMode.Union));
        // Single also checks that only the downloaded bundle is in the cache: the packaged one
        // that shares the label is not copied there.
        string cached = Directory.GetFiles(Path.Combine(workspace.Cache, "bundles"), "*", SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(cached);
        bytes[^10] ^= 0xFF;
        File.WriteAllBytes(cached, bytes);
        var code = report.Bundles.Single(b => b.Source.Name == "assembly");
        // Armed after the first download, so it can only hit the attempt to fetch the bundle
        // again.
        if (serverDown) server.Faults.Add(server.ContentPathPrefix + "Android/" + code.FileName, Fault.ErrorStatus(404));

        using var again = ContentHost.Start(workspace, server);
        if (serverDown)
        {
            string error = again.Fail(ContentSystem.LoadAssets<TextAsset>("HotUpdate.dll"));
            Assert.Contains("was damaged in the cache and could not be fetched again", error);
            Assert.Contains("answered 404", error);
            Assert.False(File.Exists(cached), "the damaged file is still in the cache");
            return;
        }
        var loaded = again.Succeed(ContentSystem.LoadAssets<TextAsset>("HotUpdate.dll"));
        Assert.Equal(hotUpdate, Assert.Single(loaded).Bytes);
        // The path is the same as before, and now holds the bytes the catalog describes.
        Assert.Equal(code.Hash, ContentHash.Of(File.ReadAllBytes(cached)));
        Assert.Contains(again.Capture.Messages(Engine.Logging.LogLevel.Warning), m => m.Contains("removed it to fetch it again", StringComparison.Ordinal));
    }

    [Fact]
    public void Packaged_content_is_read_from_inside_a_zip_package()
    {
        string package = Path.Combine(workspace.Root, "app.apk");
        // The archive must be disposed before a host opens it, because ZipArchive writes its
        // central directory on disposal.
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            // Zip entry names use forward slashes, so the separators Windows would give are
            // replaced.
            foreach (var file in Directory.EnumerateFiles(workspace.Streaming, "*", SearchOption.AllDirectories))
                zip.CreateEntryFromFile(file, "assets/" + Path.GetRelativePath(workspace.Streaming, file).Replace('\\', '/'));
        }
        // With the unpacked folder gone, the asset can only come out of the zip.
        Directory.Delete(workspace.Streaming, recursive: true);
        // The host is set up by hand here because its streaming path must be a jar address; the
        // part after the "!" is the folder inside the archive.
        using var host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            App = new Engine.Platform.AppSettings { StreamingAssetsPath = "jar:file://" + package + "!/assets", PersistentDataPath = workspace.Persistent },
        }).Start();

        var assets = host.Succeed(ContentSystem.LoadAssets<TextAsset>("Shared.Core.dll"));

        Assert.Equal(shared, Assert.Single(assets).Bytes);
    }

    /// <summary>
    /// Each row gives an extra entry's name, the expanded size to declare and the expected error
    /// text. Null declares the roomy default of ReplacePackagedBundle, so that the entry's path is
    /// what gets refused. With 100 declared, the 1000-byte asset alone is already too much,
    /// although the name is harmless.
    /// </summary>
    public static TheoryData<string, long?, string> UnsafeBundles => new()
    {
        { "../evil.txt", null, "its entry \"../evil.txt\" leaves the bundle" },
        { "/etc/evil.txt", null, "its entry \"/etc/evil.txt\" leaves the bundle" },
        { "a\\..\\..\\evil.txt", null, "leaves the bundle" },
        { "fine.txt", 100, "expand to" },
    };

    [Theory]
    [MemberData(nameof(UnsafeBundles))]
    public void A_bundle_whose_entries_escape_or_expand_too_far_is_refused(string entry, long? declaredExpansion, string expected)
    {
        var built = report.Bundles.Single(b => b.Source.Name == "shared");
        var manifest = new BundleManifest { Bundle = "shared" };
        // The manifest lists only the ordinary asset. The extra entry is not listed, and still its
        // name must get the whole bundle refused.
        manifest.Assets.Add(new BundleManifestEntry { Name = "Shared.Core.dll", Type = "TextAsset", Path = "Shared.Core.dll.bytes" });
        using var archive = new MemoryStream();
        using (var zip = new ZipArchive(archive, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleManifest.EntryName, manifest.ToJsonBytes());
            Add(zip, "Shared.Core.dll.bytes", new byte[1000]);
            Add(zip, entry, Encoding.UTF8.GetBytes("outside"));
        }
        ReplacePackagedBundle(built.FileName, archive.ToArray(), declaredExpansion);
        using var host = ContentHost.Start(workspace, server);

        string error = host.Fail(ContentSystem.LoadAssets<TextAsset>("Shared.Core.dll"));

        Assert.Contains($"bundle {built.FileName} is refused", error);
        Assert.Contains(expected, error);
    }

    public static TheoryData<string, string> DamagedArchives => new()
    {
        { "unsupported method", "is damaged" },
        { "garbled data", "is damaged" },
        { "null asset", "lists an asset as null" },
    };

    [Theory]
    [MemberData(nameof(DamagedArchives))]
    public void A_damaged_archive_is_refused_as_a_content_error_and_its_file_is_let_go(string damage, string expected)
    {
        var built = report.Bundles.Single(b => b.Source.Name == "shared");
        // The null asset is written as raw JSON inside an intact archive, so that this case fails
        // on the manifest and not on the zip.
        var manifest = damage == "null asset"
            ? Encoding.UTF8.GetBytes("{\"format\":1,\"bundle\":\"shared\",\"assets\":[null]}")
            : new BundleManifest { Bundle = "shared", Assets = { new BundleManifestEntry { Name = "Shared.Core.dll", Type = "TextAsset", Path = "Shared.Core.dll.bytes" } } }.ToJsonBytes();
        using var archive = new MemoryStream();
        using (var zip = new ZipArchive(archive, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleManifest.EntryName, manifest);
            Add(zip, "Shared.Core.dll.bytes", ContentWorkspace.Noise(1000, 5));
        }
        byte[] bytes = archive.ToArray();
        // PK 01 02 starts a central directory header. There is one per entry, in the order they
        // were added, so the last belongs to Shared.Core.dll.bytes.
        int central = FindLast(bytes, [0x50, 0x4B, 0x01, 0x02]);
        // The compression method is at offset 10 of that header, and 99 is a method ZipArchive
        // cannot decode.
        if (damage == "unsupported method") bytes[central + 10] = 99;
        if (damage == "garbled data")
        {
            // the second entry's deflated bytes, between its local header and the central directory
            int local = FindLast(bytes[..central], [0x50, 0x4B, 0x03, 0x04]);
            // A local header has 30 fixed bytes and the name adds 21, so the data starts at offset
            // 51 and 60 lies within it. The noise hardly compresses, so about a thousand bytes
            // remain to overwrite before the central directory.
            for (int i = local + 60; i < central - 4; i++) bytes[i] = 0xFF;
        }
        // Size and hash are recorded anew for the damaged bytes, so the file passes those checks
        // and the damage comes to light only when the archive is read.
        ReplacePackagedBundle(built.FileName, bytes, expandedSize: null);
        using var host = ContentHost.Start(workspace, server);

        var load = host.Finish(ContentSystem.LoadAssets<TextAsset>("Shared.Core.dll"));

        Assert.Equal(OperationStatus.Failed, load.Status);
        // IsType wants exactly this type, so an exception of the zip reader that came through
        // unwrapped would fail the test.
        var error = Assert.IsType<ContentException>(load.Error);
        Assert.Contains($"bundle {built.FileName} is refused", error.Message);
        Assert.Contains(expected, error.Message);
        // The refusal must also close the file. Where /proc/self/fd does not exist, the list is
        // empty.
        Assert.DoesNotContain(OpenFileTargets(), target => target.EndsWith(built.FileName, StringComparison.Ordinal));
    }

    // What the process holds open, where the system lists it.
    private static IEnumerable<string> OpenFileTargets() => Directory.Exists("/proc/self/fd")
        ? Directory.GetFiles("/proc/self/fd").Select(link => new FileInfo(link).LinkTarget ?? "")
        : [];

    /// <summary>
    /// Gives -1 when the signature does not occur.
    /// </summary>
    private static int FindLast(byte[] bytes, byte[] signature) => bytes.AsSpan().LastIndexOf(signature);

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        // An archive in Create mode allows one open entry at a time, so the stream is disposed
        // before the next Add.
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }

    // The packaged catalog is the package's own, so a test may rewrite it to describe a crafted bundle.
    private void ReplacePackagedBundle(string fileName, byte[] bytes, long? expandedSize)
    {
        // Replaces the bundle and its catalog entry together; new bytes alone would be refused for
        // their size or hash before the archive is opened. Call it before the host starts, so that
        // the host reads the rewritten catalog.
        string folder = Path.Combine(workspace.Streaming, "aa");
        File.WriteAllBytes(Path.Combine(folder, fileName), bytes);
        string catalogPath = Path.Combine(folder, "catalog.json");
        var catalog = CatalogData.FromBytes(File.ReadAllBytes(catalogPath), catalogPath);
        var bundle = catalog.Locations.Single(l => l.Bundle?.FileName == fileName).Bundle!;
        bundle.Size = bytes.Length;
        bundle.Hash = ContentHash.Of(bytes);
        // The shift binds tighter than ??, so null gives 1 << 20, which is 1048576 bytes.
        bundle.ExpandedSize = expandedSize ?? 1 << 20;
        File.WriteAllBytes(catalogPath, catalog.ToJsonBytes());
    }
}
