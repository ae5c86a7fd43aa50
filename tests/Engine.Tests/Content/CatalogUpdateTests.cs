/*
 * Drives ContentSystem through initialisation, checks and updates of its catalog, with a
 * development server and a workspace on disk behind it. InitializeAsync builds and installs a
 * first package and then starts the server. A test publishes a change by writing a file and
 * calling Build, runs operations through a ContentHost, and looks at the locators, the cache
 * folder and the log. One ContentHost stands for one run of the program, so a second host over the
 * same workspace shows what was kept on disk. ContentSystem is reached through static members, and
 * the tests use it while a host is alive.
 */
using DevServer;

namespace Engine.Tests.Content;

public sealed class CatalogUpdateTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the folders, the signing key and the cache
    /// are not shared between tests.
    /// </summary>
    private readonly ContentWorkspace workspace = new();
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before it runs the test; the same holds for
    /// the field below.
    /// </summary>
    private DevServerHost server = null!;
    /// <summary>
    /// The report of the packaged build. Its catalog hash is how a test recognises that the program
    /// went back to the package.
    /// </summary>
    private ContentTool.BuildReport installed = null!;

    /// <summary>
    /// The files are written before the build that packs them, and the server starts once there is
    /// something to serve. Package and server therefore begin with the same catalog, which the
    /// tests that expect "nothing new" depend on.
    /// </summary>
    public async ValueTask InitializeAsync()
    {
        workspace.Write("assembly/HotUpdate.dll.bytes", ContentWorkspace.Noise(5000, 1));
        workspace.Write("assembly/AssemblyConfig.json", "[]");
        workspace.Write("base/greeting.txt", "hello");
        workspace.Write("base/bundle.json", "{\"local\": true}");
        installed = workspace.BuildAndInstall();
        server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = workspace.Served });
    }

    /// <summary>
    /// The server goes first, since its content root lies inside the workspace.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        workspace.Dispose();
    }

    [Fact]
    public void Initialisation_loads_the_packaged_catalog_as_the_main_locator()
    {
        using var host = ContentHost.Start(workspace, server);
        // With releaseWhenDone false the operation stays valid after it ends, so its result can
        // still be read; a released one throws when asked for it.
        var main = host.Succeed(ContentSystem.Initialize(releaseWhenDone: false));

        Assert.Equal("MainCatalog", main!.Id);
        var map = Assert.IsType<LocationMap>(Assert.Single(ContentSystem.LoadedLocators));
        Assert.Contains("assembly", map.Keys);
        // Bundles can be located by key just as assets can, so their file names are among the
        // keys.
        Assert.Contains(map.Keys, k => k.ToString()!.EndsWith(".bundle", StringComparison.Ordinal));
        var info = ContentSystem.GetLocatorInfo(ContentSystem.MainCatalogId)!;
        // The ids remain symbolic in the locator. They become addresses only when a location
        // transform rewrites them, and without one the check fails, as a test further down shows.
        Assert.Equal("remoteCatlog/catalog_1.0.hash", info.HashLocation!.InternalId);
        Assert.Equal("remoteCatlog/catalog_1.0.json", info.CatalogLocation.InternalId);
        Assert.IsType<CatalogRequestOptions>(info.HashLocation.RequestOptions);
        // An unknown locator is answered with null, not with an exception.
        Assert.Null(ContentSystem.GetLocatorInfo("Other"));
    }

    [Fact]
    public void A_check_with_nothing_new_finds_nothing_with_one_request()
    {
        using var host = ContentHost.Start(workspace, server);
        host.Succeed(ContentSystem.Initialize());
        // Drops whatever initialisation asked for, so the counts below belong to the check alone.
        server.ClearRecords();

        var changed = host.Succeed(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false));

        Assert.Empty(changed);
        // the server lists a request a moment after its client has the answer
        Assert.Single(server.RequestsFor(server.ContentPathPrefix + "Android/catalog_1.0.hash", atLeast: 1));
        // One request in all, and the line above shows that it was for the hash: the check
        // compares hashes and does not download the catalog.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_changed_remote_catalog_is_found_by_its_hash_applied_and_kept_for_the_next_run()
    {
        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            var before = ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash;
            // Written after the first run has started, so the change is an update to it and not
            // part of its package.
            workspace.Write("assembly/HotUpdate.dll.bytes", ContentWorkspace.Noise(6000, 2));
            var published = workspace.Build();

            // The check gives the ids of the locators whose remote hash differs, in the form that
            // ApplyCatalogUpdates takes.
            Assert.Equal(new[] { "MainCatalog" }, host.Succeed(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false)));
            var updated = host.Succeed(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }, releaseWhenDone: false));

            var locator = Assert.Single(updated);
            // The new locator takes the old one's place in the list, rather than being added
            // beside it.
            Assert.Same(locator, ContentSystem.LoadedLocators[0]);
            Assert.Equal(published.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
            // Makes sure the build did change the catalog; without it, the equality above could
            // hold with no update applied.
            Assert.NotEqual(before, published.CatalogHash);
            // The local hash is now the published one, so a second check has nothing to report.
            Assert.Empty(host.Succeed(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false)));
        }

        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            // The second run finds the update in the cache before it has checked the server, and
            // the log is where that shows.
            Assert.True(host.Capture.Contains("is the cached update"));
            Assert.Empty(host.Succeed(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false)));
        }
    }

    // a catalog past the size held outside the collected heap, and hashed on another thread as it arrives: read,
    // checked, cached and read back as a small one is
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_catalog_of_more_than_a_megabyte_is_applied_and_read_back_whole_or_refused_when_tampered(bool tampered)
    {
        string served = Path.Combine(workspace.Remote, "catalog_1.0.json");
        string cached = Path.Combine(workspace.Cache, "catalogs", "MainCatalog.json");
        IReadOnlyList<object> keys;
        ContentTool.BuildReport published;
        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            var before = ContentSystem.LoadedLocators[0];
            // D4 pads the numbers to four digits, so the names run from entry0000 to entry8999.
            // That makes entry5999 a real entry and entry9999 a name that no file has.
            for (int i = 0; i < 9000; i++) workspace.Write($"many/entry{i:D4}_of_a_large_catalog.txt", "x");
            published = workspace.Build();
            // Guards the test itself: below either limit the catalog would take the path of a
            // small one, and the test would pass without touching what it is for.
            Assert.True(new FileInfo(served).Length > Math.Max(CatalogBytes.MappedFrom, 2 * ChunkHash.Chunk), "the catalog is not large enough to be mapped and hashed as it arrives");
            if (tampered)
            {
                // Swaps one digit and keeps the length, so neither the file's size nor its JSON
                // form gives the change away; it has to be caught through the bytes.
                File.WriteAllText(served, File.ReadAllText(served).Replace("\"entry5999_of_a_large_catalog\"", "\"entry9999_of_a_large_catalog\"", StringComparison.Ordinal));
                Assert.Contains("is refused: its signature", host.Fail(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" })));
                Assert.Same(before, ContentSystem.LoadedLocators[0]);
                // The bytes may be written out while they are still being checked, so the refusal
                // must also leave nothing under the final name.
                Assert.False(File.Exists(cached));
                return;
            }
            var locator = Assert.Single(host.Succeed(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }, releaseWhenDone: false)));
            Assert.Contains("entry5999_of_a_large_catalog", locator.Keys);
            // The cached file is a byte-for-byte copy, which the next run needs in order to match
            // it against its hash.
            Assert.Equal(File.ReadAllBytes(served), File.ReadAllBytes(cached));
            // Kept outside the block because the locator belongs to a run that is over when the
            // next one is compared with it.
            keys = locator.Keys;
        }

        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            Assert.True(host.Capture.Contains("is the cached update " + published.CatalogHash));
            Assert.Equal(keys, ContentSystem.LoadedLocators[0].Keys);
        }
    }

    [Fact]
    public void Applying_with_no_ids_updates_every_changed_catalog()
    {
        using var host = ContentHost.Start(workspace, server);
        host.Succeed(ContentSystem.Initialize());
        // Nothing has changed yet, so the call without ids succeeds with an empty list and does
        // not treat that as an error.
        Assert.Empty(host.Succeed(ContentSystem.ApplyCatalogUpdates(releaseWhenDone: false)));

        workspace.Write("assembly/extra.txt", "more");
        workspace.Build();
        var updated = host.Succeed(ContentSystem.ApplyCatalogUpdates(releaseWhenDone: false));

        Assert.Contains("extra", Assert.Single(updated).Keys);
    }

    /// <summary>
    /// The two rows break the same pair from either side: the catalog under a good signature, or
    /// the signature beside a good catalog. Both must end in the same refusal.
    /// </summary>
    [Theory]
    [InlineData("catalog_1.0.json")]
    [InlineData("catalog_1.0.sig")]
    public void A_tampered_catalog_is_refused_and_nothing_changes(string file)
    {
        using var host = ContentHost.Start(workspace, server);
        host.Succeed(ContentSystem.Initialize());
        var before = ContentSystem.LoadedLocators[0];
        workspace.Write("assembly/extra.txt", "more");
        workspace.Build();
        string path = Path.Combine(workspace.Remote, file);
        // "evil!" is as long as "extra", so the catalog stays valid JSON of the same size. The
        // replaced signature is still Base64 of 64 bytes, so it can be decoded and fails at the
        // verification.
        if (file.EndsWith(".json", StringComparison.Ordinal))
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"extra\"", "\"evil!\"", StringComparison.Ordinal));
        else
            File.WriteAllText(path, Convert.ToBase64String(new byte[64]));

        string error = host.Fail(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }));

        Assert.Contains("/Android/catalog_1.0.json is refused: its signature", error);
        Assert.Same(before, ContentSystem.LoadedLocators[0]);
        // Either state will do: a folder that was not created, or one that was created and left
        // empty.
        Assert.False(Directory.Exists(Path.Combine(workspace.Cache, "catalogs")) && Directory.EnumerateFiles(Path.Combine(workspace.Cache, "catalogs")).Any());
    }

    // the catalog's bytes are written beside their place while the other files are: a step failing on either side
    // fails the update, and nothing it began is left in the cache or in use
    [Theory]
    [InlineData("MainCatalog.json")]
    [InlineData("MainCatalog.sig")]
    [InlineData("MainCatalog.state.json")]
    public void A_catalog_that_cannot_be_cached_is_not_put_in_use_and_leaves_no_file(string blocked)
    {
        string catalogs = Path.Combine(workspace.Cache, "catalogs");
        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            var before = ContentSystem.LoadedLocators[0];
            workspace.Write("assembly/extra.txt", "more");
            workspace.Build();
            // a folder cannot be replaced by a file
            Directory.CreateDirectory(Path.Combine(catalogs, blocked, "inside"));

            // The download and the signature are good here, so the failure comes from writing the
            // cache. The update must fail as a whole instead of going on with a catalog that the
            // next run would not have.
            string error = host.Fail(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }));

            Assert.Contains($"cannot cache the catalog MainCatalog under {catalogs}", error);
            Assert.Same(before, ContentSystem.LoadedLocators[0]);
            // The bytes go to a temporary name first and take their place at the end; a failure
            // has to clear those files away.
            Assert.Empty(Directory.EnumerateFiles(catalogs, "*.tmp-*"));
            // Holds in the row that blocks this very name too, because File.Exists is false for a
            // folder.
            Assert.False(File.Exists(Path.Combine(catalogs, "MainCatalog.state.json")));
        }
        // Takes the obstacle away, so the next run can show that the failure left nothing that
        // stands in the way of trying again.
        Directory.Delete(Path.Combine(catalogs, blocked), recursive: true);

        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            // Half an update must not be taken for a whole one: with the state file missing, the
            // run starts from the packaged catalog.
            Assert.False(host.Capture.Contains("is the cached update"));
            Assert.Contains("extra", Assert.Single(host.Succeed(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }, releaseWhenDone: false))).Keys);
        }
    }

    // a catalog is written beside its place from when its signature verified: one that a later check refuses
    // leaves nothing there
    [Theory]
    [InlineData("another platform's", "is made for the platform \"IOS\"")]
    [InlineData("under the sequence in use", "but it is another catalog")]
    public void A_signed_catalog_a_later_check_refuses_leaves_no_file_in_the_cache(string what, string refused)
    {
        using var host = ContentHost.Start(workspace, server);
        host.Succeed(ContentSystem.Initialize());
        host.Succeed(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }, releaseWhenDone: false));
        string catalogs = Path.Combine(workspace.Cache, "catalogs");
        // Sorted because the file system promises no order, and turned to Base64 because byte
        // arrays in a tuple would be compared by reference and not by content.
        var cachedBefore = Directory.GetFiles(catalogs).Order().Select(f => (f, Convert.ToBase64String(File.ReadAllBytes(f)))).ToList();
        workspace.Write("assembly/extra.txt", "more");
        // Both catalogs carry a good signature. The first is built for IOS with the same key and
        // copied over the served files, so it falls at the platform check. The second takes the
        // sequence already in use for different content, so it falls at the sequence check.
        if (what == "another platform's")
        {
            workspace.Build(platform: "IOS");
            foreach (var suffix in new[] { ".json", ".sig", ".hash" })
                File.Copy(Path.Combine(workspace.Served, "IOS", "catalog_1.0" + suffix), Path.Combine(workspace.Remote, "catalog_1.0" + suffix), overwrite: true);
        }
        else workspace.Build(sequence: ContentSystem.LoadedLocators.OfType<LocationMap>().Single().Sequence);

        Assert.Contains(refused, host.Fail(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" })));

        // Compares names and contents, so a leftover temporary file and a damaged earlier update
        // would both be seen.
        Assert.Equal(cachedBefore, Directory.GetFiles(catalogs).Order().Select(f => (f, Convert.ToBase64String(File.ReadAllBytes(f)))).ToList());
    }

    [Fact]
    public void A_catalog_signed_with_another_key_is_refused()
    {
        using var host = ContentHost.Start(workspace, server);
        host.Succeed(ContentSystem.Initialize());
        // The installed settings still hold the public key of the first package. The catalog built
        // next is signed correctly, but with a key that this program does not know.
        ContentTool.SigningKey.Create(workspace.KeyFile, overwrite: true);
        workspace.Write("assembly/extra.txt", "more");
        workspace.Build();

        string error = host.Fail(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }));

        Assert.Contains("does not verify with the content settings' public key", error);
    }

    // The remote catalog files of the last build, to serve again later as a replay.
    // a run that publishes a catalog with one more entry ("extra") and caches it as the update
    private void CacheAnUpdate()
    {
        // The host is disposed when the method returns, so the caller's own host is a later run
        // that finds the update in the cache.
        using var host = ContentHost.Start(workspace, server);
        host.Succeed(ContentSystem.Initialize());
        workspace.Write("assembly/extra.txt", "more");
        workspace.Build();
        host.Succeed(ContentSystem.ApplyCatalogUpdates(releaseWhenDone: false));
    }

    /// <summary>
    /// Reads the files into memory, since the next build overwrites them. All three are taken
    /// because they belong together: a catalog beside another build's signature would be refused
    /// for the signature and not reach the sequence check.
    /// </summary>
    private Dictionary<string, byte[]> RemoteCatalogFiles() =>
        new[] { ".json", ".sig", ".hash" }.ToDictionary(s => s, s => File.ReadAllBytes(Path.Combine(workspace.Remote, "catalog_1.0" + s)));

    /// <summary>
    /// Puts a saved set back under the served names, making the server offer an earlier release
    /// again.
    /// </summary>
    private void Serve(Dictionary<string, byte[]> files)
    {
        foreach (var (suffix, bytes) in files) File.WriteAllBytes(Path.Combine(workspace.Remote, "catalog_1.0" + suffix), bytes);
    }

    [Fact]
    public void An_older_signed_catalog_is_refused_in_the_run_that_took_a_newer_one_and_in_every_later_run()
    {
        workspace.Write("assembly/extra.txt", "second");
        var older = workspace.Build();
        var olderFiles = RemoteCatalogFiles();
        workspace.Write("assembly/extra.txt", "third");
        var newer = workspace.Build();
        // The message names both numbers and the hash of the accepted catalog, and the same text
        // is expected in all three runs below.
        string refused = $"its sequence {older.Sequence} is lower than {newer.Sequence}, the sequence of the catalog accepted before ({newer.CatalogHash})";

        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            host.Succeed(ContentSystem.ApplyCatalogUpdates(releaseWhenDone: false));
            // The older set is replayed after the newer one was taken. Its signature is good, so
            // the sequence is what can tell it apart.
            Serve(olderFiles);

            Assert.Contains(refused, host.Fail(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" })));
            Assert.Equal(newer.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
        }
        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            // This run has not seen the newer catalog arrive, so the sequence it holds against the
            // older one was read from disk.
            Assert.Contains(refused, host.Fail(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" })));
        }
        // the cached update damaged and left aside for the packaged catalog: its sequence still holds
        string cached = Path.Combine(workspace.Cache, "catalogs", "MainCatalog.json");
        // A space at the end leaves the JSON valid but changes the bytes, so the cached catalog no
        // longer matches its hash.
        File.AppendAllText(cached, " ");
        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            Assert.Contains(refused, host.Fail(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" })));
            // The packaged catalog is in use again, yet the refusal above still names the newer
            // one: the accepted sequence outlives the catalog it came with.
            Assert.Equal(installed.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
        }
    }

    [Fact]
    public void The_catalog_in_use_fetched_again_is_taken_and_another_under_its_sequence_is_not()
    {
        workspace.Write("assembly/extra.txt", "second");
        // The sequence is set by hand so that a second build can claim the same number.
        var published = workspace.Build(sequence: 7);
        using var host = ContentHost.Start(workspace, server);
        host.Succeed(ContentSystem.Initialize());
        host.Succeed(ContentSystem.ApplyCatalogUpdates(releaseWhenDone: false));

        // a resumed update applies the same catalog again
        host.Succeed(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }, releaseWhenDone: false));
        // The call's success is not the whole of it: a refusal could have been logged on the way,
        // so the warnings are searched too.
        Assert.DoesNotContain(host.Capture.Messages(Engine.Logging.LogLevel.Warning), m => m.Contains("is refused", StringComparison.Ordinal));

        workspace.Write("assembly/extra.txt", "same number, other content");
        // Same number, other content: the number is not higher, and the hash shows that it is not
        // the catalog already accepted.
        workspace.Build(sequence: 7);
        string error = host.Fail(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }));
        Assert.Contains($"its sequence 7 is that of the catalog accepted before ({published.CatalogHash}), but it is another catalog", error);
        Assert.Equal(published.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
    }

    [Fact]
    public void A_package_signed_with_a_new_key_starts_its_own_line_of_sequences()
    {
        workspace.Write("assembly/extra.txt", "second");
        // A high number, so that the low ones of the next line would be refused if they were
        // compared with it.
        workspace.Build(sequence: 50);
        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            host.Succeed(ContentSystem.ApplyCatalogUpdates(releaseWhenDone: false));
        }
        ContentTool.SigningKey.Create(workspace.KeyFile, overwrite: true);
        // The build keeps its counter in a file beside the key. With that gone, numbering starts
        // again along with the new key.
        File.Delete(workspace.KeyFile + ContentTool.BuildSequence.Suffix);
        workspace.BuildAndInstall();
        workspace.Write("assembly/extra.txt", "third");
        var next = workspace.Build();

        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            host.Succeed(ContentSystem.ApplyCatalogUpdates(new[] { "MainCatalog" }, releaseWhenDone: false));
            // The packaged build is the first under the new key and this one the second. Since 2
            // is below the 50 accepted earlier, the update can succeed only because the old line
            // no longer counts.
            Assert.Equal(2, next.Sequence);
            Assert.Equal(next.CatalogHash, ContentSystem.GetLocatorInfo("MainCatalog")!.LocalHash);
        }
    }

    [Fact]
    public void A_tampered_cached_update_is_left_aside_for_the_packaged_catalog()
    {
        CacheAnUpdate();
        string cached = Path.Combine(workspace.Cache, "catalogs", "MainCatalog.json");
        // Both words have five letters, so the file keeps its length and its form, and the hash
        // alone gives it away.
        File.WriteAllText(cached, File.ReadAllText(cached).Replace("\"extra\"", "\"other\"", StringComparison.Ordinal));

        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            Assert.True(host.Capture.Contains("is left aside (its bytes do not match its hash)"));
            Assert.DoesNotContain("extra", ContentSystem.LoadedLocators[0].Keys);
            // The packaged catalog differs from the published one, so the check offers the same
            // update again and the program can recover.
            Assert.Equal(new[] { "MainCatalog" }, host.Succeed(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false)));
        }
    }

    [Fact]
    public void A_new_package_retires_the_update_cached_for_the_old_one()
    {
        CacheAnUpdate();
        workspace.Write("assembly/newer.txt", "newest");
        // Installs the latest build as the package. The cached update was made for the package
        // before it, so it must give way even though its own files are intact.
        workspace.BuildAndInstall();

        using (var host = ContentHost.Start(workspace, server))
        {
            host.Succeed(ContentSystem.Initialize());
            Assert.True(host.Capture.Contains("a new package replaced the catalog it updated"));
            Assert.Contains("newer", ContentSystem.LoadedLocators[0].Keys);
        }
    }

    [Fact]
    public void The_location_transform_and_the_web_request_hook_see_what_is_loaded()
    {
        // Started without a server, the host sets up no redirect, and the test can install a
        // transform of its own that records and then redirects.
        using var host = ContentHost.Start(workspace, server: null);
        var seen = new List<string>();
        var sent = new List<string>();
        var redirect = ContentHost.RedirectTo(server.PlatformUrl());
        ContentSystem.LocationTransform = location =>
        {
            // Filled under a lock, so the list holds up if the callback is called from more than
            // one thread.
            lock (seen) seen.Add(location.PrimaryKey);
            return redirect(location);
        };
        ContentSystem.WebRequestHook = request =>
        {
            lock (sent) sent.Add(request.RequestUri!.AbsolutePath);
            request.Headers.Add("X-Test", "1");
        };

        host.Succeed(ContentSystem.Initialize());
        host.Succeed(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false));

        // The comparison covers order and count: the packaged catalog is loaded first, at
        // initialisation, and the hash is asked for by the check.
        Assert.Equal(new[] { "MainCatalog", "MainCatalogHash" }, seen);
        // The packaged catalog went through the transform but caused no web request, so the hook
        // sees the hash alone.
        Assert.Equal(new[] { server.ContentPathPrefix + "Android/catalog_1.0.hash" }, sent);
    }

    [Fact]
    public void Without_a_transform_a_symbolic_remote_id_fails_with_a_clear_error()
    {
        using var host = ContentHost.Start(workspace, server: null);
        // Initialisation succeeds with no redirect in place, because the packaged catalog is read
        // from disk.
        host.Succeed(ContentSystem.Initialize());

        string error = host.Fail(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false));

        Assert.Contains("\"remoteCatlog/catalog_1.0.hash\": it is neither a URL nor an absolute path", error);
    }

    [Fact]
    public void A_missing_hash_file_fails_the_check_and_names_the_url()
    {
        using var host = ContentHost.Start(workspace, server);
        host.Succeed(ContentSystem.Initialize());
        // Deleted after initialisation, so the failure belongs to the check.
        File.Delete(Path.Combine(workspace.Remote, "catalog_1.0.hash"));

        var check = ContentSystem.CheckCatalogUpdates(releaseWhenDone: false);
        string error = host.Fail(check);

        Assert.Contains("/Android/catalog_1.0.hash answered 404", error);
        // A failed check still has an empty list as its result, and it can be read because the
        // operation was not released.
        Assert.Empty(check.Result);
    }

    [Fact]
    public void Initialisation_without_settings_fails_and_says_where_it_looked()
    {
        // Removed from the installed package before the run begins, so initialisation has nothing
        // to start from.
        File.Delete(Path.Combine(workspace.Streaming, "aa", "settings.json"));
        using var host = ContentHost.Start(workspace, server);

        string error = host.Fail(ContentSystem.Initialize());

        // The slashes are made alike on both sides, as the path may be written with either kind on
        // Windows.
        Assert.Contains(Path.Combine(workspace.Streaming, "aa", "settings.json").Replace('\\', '/'), error.Replace('\\', '/'));
        Assert.False(ContentSystem.IsInitialized);
        // An operation asked for after the failed start fails too, and passes on the reason
        // instead of a bare "not initialised".
        Assert.Contains("settings.json do not exist", host.Fail(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false)));
    }

    [Fact]
    public void Operations_started_before_initialisation_wait_for_it()
    {
        using var host = ContentHost.Start(workspace, server);
        // Started but not driven to its end, so the check on the next line is requested while
        // initialisation is still open.
        var init = ContentSystem.Initialize();
        var check = ContentSystem.CheckCatalogUpdates(releaseWhenDone: false);

        Assert.Empty(host.Succeed(check));
        // The host was asked to finish just the check, so initialisation being done shows that the
        // check waited for it.
        Assert.True(init.IsDone);
    }

    [Fact]
    public void A_released_operation_is_no_longer_valid_but_stays_done()
    {
        using var host = ContentHost.Start(workspace, server);
        // releaseWhenDone is left at its default here, so the operation is released as soon as it
        // ends: IsDone stays true while IsValid turns false.
        var init = host.Finish(ContentSystem.Initialize());
        Assert.True(init.IsDone);
        Assert.False(init.IsValid);
        Assert.Throws<InvalidOperationException>(() => init.Result);

        var check = host.Finish(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false));
        Assert.True(check.IsValid);
        check.Release();
        Assert.False(check.IsValid);
        // The status outlives the release, unlike the result, so code that holds the operation can
        // still ask how it ended.
        Assert.Equal(OperationStatus.Succeeded, check.Status);
        // A second release throws and is not ignored, so each operation must be released once,
        // either by its owner or through releaseWhenDone.
        Assert.Throws<InvalidOperationException>(check.Release);
    }
}
