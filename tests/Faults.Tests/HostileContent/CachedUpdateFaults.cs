/*
 * Checks what a player does with an update it has already cached when the server or the cache
 * turns bad. InitializeAsync serves version 2 and runs the player once, so every test starts with
 * that version on disk. A test then changes the served folder, the server's faults or the data
 * folder, launches again, and judges the result by the output and the files left behind. Launches
 * within a test share one data folder, so each begins with what the previous one left, and the
 * order of damage, publishing and runs matters.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using ContentTool;
using TestSupport;

namespace Faults.Tests.HostileContent;

/// <summary>
/// The player that took version 2 of the sample update, run again against a server that turns hostile (an older
/// signed catalog, a forged one) or over a cache damaged on disk (a flipped byte, links out of the cache). Each
/// case ends where a user needs it: version 2 still in use, its files still there, nothing outside the cache
/// touched, and the game entered.
/// </summary>
public sealed class CachedUpdateFaults : IAsyncLifetime
{
    private readonly TempFolder root = new("cached-update-");
    private ScaledUpdate update = null!;
    private DevServerHost server = null!;
    private string package = "";

    private string Data => root.Combine("data");

    private string Cache => Path.Combine(Data, ContentSettings.DefaultCacheFolder);

    /// <summary>
    /// The server sends what lies in this folder, so overwriting a file here changes the next
    /// launch without a restart.
    /// </summary>
    private string Served => Path.Combine(update.ContentRoot, ScaledUpdate.Platform);

    /// <summary>
    /// The one remote bundle that holds a .dll asset. The launch loads it before the game is
    /// entered, so damage to it is met on every run; Single fails if the build ever puts such
    /// assets in two bundles.
    /// </summary>
    private BuiltBundle Code => update.RemoteBundles.Single(b => b.Source.Assets.Any(a => a.Name.Contains(".dll", StringComparison.Ordinal)));

    /// <summary>
    /// The order is fixed: the package needs the address of the started server, and the consent
    /// must be on disk before the first run, which would otherwise stop at the consent dialog. The
    /// closing checks make a cached version 2 a proven precondition of every test.
    /// </summary>
    public async ValueTask InitializeAsync()
    {
        (update, server) = await ServedUpdate.StartAsync(root, files: 2, bytesPerFile: 64 << 10);
        package = update.WritePackage(server.BaseUrl);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "preferences.json"), ScaledUpdate.ConsentGiven);
        string first = RunToEntry();
        Assert.DoesNotContain("is refused", first);
        AssertVersionTwoCached();
    }

    /// <summary>
    /// The server is stopped before the temporary folder it was started with is deleted.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        root.Dispose();
    }

    public static TheoryData<string> Rollbacks => new() { "the packaged version 1, replayed", "another catalog under version 2's sequence" };

    [Theory]
    [MemberData(nameof(Rollbacks))]
    public void An_older_validly_signed_catalog_is_refused_with_both_sequences_and_version_two_keeps_running(string served)
    {
        // Two rules are told apart by their messages. If the accepted catalog had sequence 5, one
        // with 4 would be refused as lower, and a different one that also has 5 as another catalog
        // under the same sequence.
        string expected = served.StartsWith("the packaged", StringComparison.Ordinal)
            ? $"its sequence {update.Packaged.Sequence} is lower than {update.Served.Sequence}"
            : $"its sequence {update.Served.Sequence} is that of the catalog accepted before ({update.Served.CatalogHash}), but it is another catalog";
        if (served.StartsWith("the packaged", StringComparison.Ordinal))
        {
            // The signature and hash travel with their catalog, so the replayed set is valid in
            // itself and only its sequence can get it refused.
            foreach (var suffix in new[] { ".json", ".sig", ".hash" })
                File.Copy(Path.Combine(update.Packaged.RemoteFolder, "catalog_1.66" + suffix), Path.Combine(Served, "catalog_1.66" + suffix), overwrite: true);
        }
        else
        {
            var catalog = JsonNode.Parse(File.ReadAllBytes(Path.Combine(Served, "catalog_1.66.json")))!;
            // A new version text changes the bytes, and so the hash, while the sequence stays.
            // Publish signs the result with the real key, which leaves the reused sequence as the
            // ground for refusal.
            catalog["version"] = "1.66-replaced";
            Publish(Encoding.UTF8.GetBytes(catalog.ToJsonString()), sign: true);
        }
        long bundleBytes = BundleBytes();

        // refused on every launch while the server offers it, never taken
        for (int run = 0; run < 2; run++)
        {
            string output = RunToEntry();
            Assert.Contains("is refused: " + expected, output);
            AssertVersionTwoCached();
        }
        // An unchanged total shows that neither launch downloaded any part of a bundle on behalf
        // of the refused catalog.
        Assert.Equal(bundleBytes, BundleBytes());
    }

    [Fact]
    public void Another_platforms_validly_signed_catalog_is_refused_naming_both_and_the_clients_own_next_catalog_is_taken()
    {
        // built in this order: Android's next catalog has the lower sequence of the two
        var own = update.BuildLater("own", files: 1);
        var other = update.BuildLater("ios", files: 0, platform: "IOS");
        // A precondition of the test: with the higher sequence the foreign catalog cannot be
        // refused as a rollback, so the platform must be the reason.
        Assert.True(other.Sequence > own.Sequence);
        Serve(other);
        long bundleBytes = BundleBytes();

        string refused = RunToEntry();

        Assert.Contains("is refused: it is made for the platform \"IOS\", and this client runs \"Android\"", refused);
        Assert.DoesNotContain("Count：", refused);
        AssertVersionTwoCached();
        Assert.Equal(bundleBytes, BundleBytes());

        // This catalog has a lower sequence than the one just refused. That it is taken shows that
        // a refused catalog does not raise the sequence later ones are measured against.
        Serve(own);
        string taken = RunToEntry();

        Assert.DoesNotContain("is refused", taken);
        Assert.Equal(own.CatalogHash, ContentHash.Of(File.ReadAllBytes(Path.Combine(Cache, "catalogs", "MainCatalog.json"))));
    }

    public static TheoryData<string> StateLosses => new() { "deleted", "truncated" };

    [Theory]
    [MemberData(nameof(StateLosses))]
    public void With_the_state_file_lost_an_older_signed_catalog_is_still_refused_and_the_newest_is_taken_again(string loss)
    {
        var newest = update.BuildLater("newest", files: 2);
        // Version 2's files are read into memory now because Serve(newest) overwrites them, and
        // they are needed again for the replay.
        var versionTwo = new[] { ".json", ".sig", ".hash" }.ToDictionary(suffix => suffix, suffix => File.ReadAllBytes(Path.Combine(Served, "catalog_1.66" + suffix)));
        Serve(newest);
        Assert.DoesNotContain("is refused", RunToEntry());
        string state = Path.Combine(Cache, "catalogs", "MainCatalog.state.json");
        // The two cases cover a state file that is missing and one that exists but breaks off
        // after 20 bytes.
        if (loss == "deleted") File.Delete(state);
        else File.WriteAllBytes(state, File.ReadAllBytes(state)[..20]);
        // version 2 lies between the packaged catalog and the newest: only the newest's own sequence still refuses it
        foreach (var (suffix, bytes) in versionTwo) File.WriteAllBytes(Path.Combine(Served, "catalog_1.66" + suffix), bytes);

        string replayed = RunToEntry();

        Assert.Contains($"is refused: its sequence {update.Served.Sequence} is lower than {newest.Sequence}", replayed);
        // The cached catalog file itself must survive the refusal, still byte for byte the newest
        // one.
        Assert.Equal(newest.CatalogHash, ContentHash.Of(File.ReadAllBytes(Path.Combine(Cache, "catalogs", "MainCatalog.json"))));

        Serve(newest);
        string healed = RunToEntry();

        Assert.DoesNotContain("is refused", healed);
        Assert.Contains("content: catalog MainCatalog updated to " + newest.CatalogHash, healed);
        // The run before reports the catalog as updated; this further run must find it as the
        // cached update, which shows that the lost state was written again and is readable.
        Assert.Contains("content: catalog MainCatalog is the cached update " + newest.CatalogHash, RunToEntry());
    }

    [Fact]
    public void The_same_catalog_again_is_the_up_to_date_case_and_warns_nothing()
    {
        string output = RunToEntry();

        Assert.DoesNotContain("is refused", output);
        Assert.DoesNotContain("update catalogs failed", output);
        AssertVersionTwoCached();
    }

    [Fact]
    public void A_catalog_whose_signature_fails_deletes_no_cached_bundle_even_when_it_lists_none()
    {
        // This catalog lists no bundles, so a client that acted on it before checking the
        // signature would see every cached bundle as no longer needed.
        var empty = new JsonObject { ["format"] = 1, ["locatorId"] = "MainCatalog", ["platform"] = ScaledUpdate.Platform, ["version"] = "1.66", ["sequence"] = 1000 };
        Publish(Encoding.UTF8.GetBytes(empty.ToJsonString()), sign: false);

        // The second run starts from whatever the first left behind, so harm that shows only at
        // the next launch is caught too.
        for (int run = 0; run < 2; run++)
        {
            string output = RunToEntry();
            Assert.Contains("does not verify", output);
            Assert.DoesNotContain("Count：", output);
            AssertVersionTwoCached();
        }
    }

    [Fact]
    public void A_flipped_byte_in_the_cached_code_bundle_is_fetched_again_in_the_same_run()
    {
        string cached = CachedFile(Code);
        Flip(cached);

        string output = RunToEntry();

        Assert.Contains("removed it to fetch it again", output);
        // The log line alone would not prove the repair; this hashes the bundle again and finds
        // the right bytes in place.
        AssertVersionTwoCached();
    }

    [Fact]
    public void A_flipped_byte_that_cannot_be_fetched_again_ends_in_the_update_prompt_and_the_next_run_heals()
    {
        string cached = CachedFile(Code);
        Flip(cached);
        // The fault covers the code bundle's path alone. The catalog is still served, so the
        // launch gets as far as loading the code and fails there.
        server.Faults.Add(ScaledUpdate.ContentPath + ScaledUpdate.Platform + "/" + Code.FileName, Fault.ErrorStatus(404));

        // This launch runs inside the test process because the prompt's form and text have to be
        // inspected. It shares the damaged cache through persistentData, and the block closes it
        // before RunToEntry starts a player on the same folder.
        using (var launch = new FullLaunch(server.BaseUrl, prepare: (assets, _) => CopyPackagedContent(assets), persistentData: Data))
        {
            Assert.True(launch.RunUntil(() => launch.Shown("RetryPromptForm") != null), "no prompt after the failed code load");
            Assert.True(launch.Shows("资源更新异常， 请检查网络！"), "the prompt does not read the update failure");
            var error = Assert.Single(launch.Host.Capture.Messages(Engine.Logging.LogLevel.Error), m => m.StartsWith("dlls加载失败", StringComparison.Ordinal));
            Assert.Contains($"bundle {Code.FileName} was damaged in the cache and could not be fetched again", error);
            Assert.Contains("answered 404", error);
        }
        // The damaged file must go even though no replacement arrived; otherwise the next run
        // would find it under the name of a good one.
        Assert.False(File.Exists(cached), "the damaged file stayed in the cache");

        server.Faults.Clear();
        RunToEntry();
        AssertVersionTwoCached();
    }

    public static TheoryData<string> Links => new() { "the cache folder", "a bundle folder", "the bundles folder", "the catalogs folder", "a cached bundle file" };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_in_the_cache_is_replaced_by_a_real_entry_and_nothing_outside_is_read_written_or_deleted(string what)
    {
        string outside = root.Combine("outside");
        Directory.CreateDirectory(outside);
        // names the cache would delete or fill if it went through the link: an older version, a partial file
        File.WriteAllText(Path.Combine(outside, new string('0', 64)), "not the cache's");
        File.WriteAllText(Path.Combine(outside, Code.Hash + ".part"), "not the cache's either");
        // This decoy has the code bundle's exact size but only zero bytes, so a check of the
        // length alone would accept it; only its content gives it away.
        File.WriteAllBytes(Path.Combine(outside, "same-size"), new byte[Code.Size]);
        var before = Snapshot(outside);
        string linked = what switch
        {
            "the cache folder" => Cache,
            "a bundle folder" => Path.GetDirectoryName(CachedFile(Code))!,
            "the bundles folder" => Path.Combine(Cache, "bundles"),
            "the catalogs folder" => Path.Combine(Cache, "catalogs"),
            _ => CachedFile(Code),
        };
        // The real entry is removed first, because a link cannot be created at a path that is
        // already taken.
        if (Directory.Exists(linked)) Directory.Delete(linked, recursive: true);
        else File.Delete(linked);
        if (what == "a cached bundle file") File.CreateSymbolicLink(linked, Path.Combine(outside, "same-size"));
        else Directory.CreateSymbolicLink(linked, outside);

        string output = RunToEntry();

        Assert.Equal(before, Snapshot(outside));
        // LinkTarget is null for an ordinary entry and also for a path that does not exist, so the
        // next check is needed to show that a real entry stands there.
        Assert.Null(new FileInfo(linked).LinkTarget);
        Assert.True(Path.Exists(linked), $"{linked} was not made again");
        // with the whole bundles folder gone only what the entry loads is fetched again; the rest comes when it is used
        AssertVersionTwoCached(all: what != "the bundles folder");
        Assert.Contains("sample game entered", output);
    }

    public static TheoryData<string, bool> PlayerFiles => new()
    {
        // a dangling link: the player would make the lock, the marker, an unfinished save where it points
        { ".player-lock", true },
        { ".player-data", true },
        { "preferences.json.tmp", true },
        { "player.log", false },
        { "preferences.json", false },
        { "FontCache", false },
    };

    [Theory]
    [MemberData(nameof(PlayerFiles))]
    public void A_link_where_the_player_keeps_a_file_is_removed_with_a_message_and_never_followed(string name, bool dangling)
    {
        string outside = root.Combine("outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "kept.txt"), "not the player's");
        // A dangling link points to a name that does not exist yet. Writing through it would
        // create "made-by-the-player" outside, which the snapshot comparison would reveal.
        string target = name == "FontCache" ? outside : Path.Combine(outside, dangling ? "made-by-the-player" : "kept.txt");
        string linked = Path.Combine(Data, name);
        if (Directory.Exists(linked)) Directory.Delete(linked, recursive: true);
        else File.Delete(linked);
        if (name == "preferences.json")
        {
            // the consent lives outside now; the player starts without it and stops at the dialog
            File.WriteAllText(Path.Combine(outside, "kept.txt"), ScaledUpdate.ConsentGiven);
        }
        if (name == "FontCache") Directory.CreateSymbolicLink(linked, target);
        else File.CreateSymbolicLink(linked, target);
        // Taken after all the setup, since kept.txt may just have been rewritten; an earlier
        // snapshot would report the test's own change.
        var before = Snapshot(outside);

        // Once the link to the preferences is removed the player has no consent and never enters
        // the game, so RunToEntry would fail here; a fixed number of frames ends the run instead.
        string output = name == "preferences.json" ? RunFrames(600) : RunToEntry();

        Assert.Equal(before, Snapshot(outside));
        Assert.Null(new FileInfo(linked).LinkTarget);
        Assert.Contains($"{linked} was a link to {target}; removed the link", output);
    }

    // A run that ends by its frame count, for a launch that does not reach the game.
    private string RunFrames(int frames)
    {
        // The frame count is formatted with the invariant culture, so the argument does not depend
        // on the machine's regional settings.
        using var player = PlayerProcess.Start(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--no-server", "--package", package, "--data", Data]);
        Assert.True(player.WaitForExit(TimeSpan.FromMinutes(2)), "the player did not stop after its frames:\n" + player.Output);
        Assert.True(player.ExitCode == 0, $"the player ended with {player.ExitCode}:\n{player.Output}");
        return player.Output;
    }

    /// <summary>
    /// Returns the output only after a zero exit code and the entry message have been asserted, so
    /// each call is itself a check that the game was entered.
    /// </summary>
    private string RunToEntry()
    {
        using var player = PlayerProcess.Start(["--headless", "--exit-when-entered", "--no-server", "--package", package, "--data", Data]);
        Assert.True(player.WaitForExit(TimeSpan.FromMinutes(2)), "the player never entered the game:\n" + player.Output);
        Assert.True(player.ExitCode == 0, $"the player ended with {player.ExitCode}:\n{player.Output}");
        Assert.Contains("sample game entered", player.Output);
        return player.Output;
    }

    // Version 2 is the catalog in use and every one of its remote bundles (or the code bundle) is cached whole.
    private void AssertVersionTwoCached(bool all = true)
    {
        string catalog = Path.Combine(Cache, "catalogs", "MainCatalog.json");
        // The catalog is hashed from its bytes on disk, so the check does not depend on what the
        // player logged or recorded about it.
        Assert.Equal(update.Served.CatalogHash, ContentHash.Of(File.ReadAllBytes(catalog)));
        foreach (var bundle in all ? update.RemoteBundles : [Code])
        {
            string file = CachedFile(bundle);
            Assert.True(File.Exists(file), $"{bundle.FileName} is not in the cache");
            // The file is named after its expected hash, so its existence proves little; hashing
            // the content shows that it is whole.
            Assert.Equal(bundle.Hash, ContentHash.Of(File.ReadAllBytes(file)));
        }
    }

    /// <summary>
    /// Gives the in-process launch the packaged content that a player process gets through its
    /// --package option. File.Copy does not overwrite here, so the target folder must not hold
    /// these files yet.
    /// </summary>
    private void CopyPackagedContent(string assets)
    {
        Directory.CreateDirectory(Path.Combine(assets, ContentSettings.Folder));
        foreach (var file in Directory.GetFiles(update.Packaged.PackageFolder))
            File.Copy(file, Path.Combine(assets, ContentSettings.Folder, Path.GetFileName(file)));
    }

    /// <summary>
    /// A bundle's file name is a folder in the cache and the hash is the file inside it, so
    /// different versions of one bundle lie side by side.
    /// </summary>
    private string CachedFile(BuiltBundle bundle) => Path.Combine(Cache, "bundles", bundle.FileName, bundle.Hash);

    // Serves another build's catalog files and bundles in place of version 2's.
    private void Serve(BuildReport build)
    {
        foreach (var file in Directory.GetFiles(build.RemoteFolder))
        {
            string name = Path.GetFileName(file);
            // The catalog files have the same names in every build and must be overwritten. A
            // bundle is copied only when its name is not there yet, so those already served stay
            // as they are.
            if (name.StartsWith("catalog_1.66.", StringComparison.Ordinal) || !File.Exists(Path.Combine(Served, name)))
                File.Copy(file, Path.Combine(Served, name), overwrite: true);
        }
    }

    // Serves a catalog in place of version 2's, with its hash, signed with the real key or with a signature of other bytes.
    private void Publish(byte[] catalog, bool sign)
    {
        using var key = SigningKey.Load(update.KeyFile);
        File.WriteAllBytes(Path.Combine(Served, "catalog_1.66.json"), catalog);
        File.WriteAllText(Path.Combine(Served, "catalog_1.66.sig"), CatalogSignature.Sign(key, sign ? catalog : Encoding.UTF8.GetBytes("other bytes")));
        // The hash file matches the published catalog in both cases, so with sign false the
        // signature is the only thing wrong.
        File.WriteAllText(Path.Combine(Served, "catalog_1.66.hash"), ContentHash.Of(catalog));
    }

    private static void Flip(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Flips the lowest bit of the middle byte: in a 65,536-byte file the byte at index 32,768
        // goes from, say, 0x41 to 0x40. The length stays the same, so only a check of the content
        // can notice. An empty file would throw.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Maps each file directly in the folder to the SHA-256 of its content, so a file that was
    /// added, deleted or changed makes two snapshots unequal.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// The count runs from the server's start and includes the first download, so callers compare a
    /// value from before with one from after instead of expecting zero. Catalog traffic is left
    /// out.
    /// </summary>
    private long BundleBytes() => server.Traffic.All().Where(p => p.Key.EndsWith(".bundle", StringComparison.Ordinal)).Sum(p => p.Value.BytesSent);
}
