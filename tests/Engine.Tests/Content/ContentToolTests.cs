using ContentTool;

namespace Engine.Tests.Content;

public sealed class ContentToolTests : IDisposable
{
    private readonly ContentWorkspace workspace = new();

    public void Dispose() => workspace.Dispose();

    private void WriteSample()
    {
        workspace.Write("assembly/HotUpdate.dll.bytes", ContentWorkspace.Noise(3000, 5));
        workspace.Write("assembly/AssemblyConfig.json", "[]");
        workspace.Write("code/Shared.Core.dll.bytes", ContentWorkspace.Noise(1000, 6));
        workspace.Write("base/greeting.txt", "hello");
        workspace.Write("base/bundle.json", "{\"local\": true, \"labels\": [\"start\"]}");
    }

    [Fact]
    public void A_build_writes_the_signed_remote_layout_and_the_package_folder()
    {
        WriteSample();

        var report = workspace.Build("2.3");

        string remote = Path.Combine(workspace.Output, "remote", "Android");
        string package = Path.Combine(workspace.Output, "package", "aa");
        byte[] catalog = File.ReadAllBytes(Path.Combine(remote, "catalog_2.3.json"));
        Assert.Equal(ContentHash.Of(catalog), File.ReadAllText(Path.Combine(remote, "catalog_2.3.hash")));
        Assert.Equal(catalog, File.ReadAllBytes(Path.Combine(package, "catalog.json")));
        // its size grows with the content: written without indentation or line breaks
        string text = Encoding.UTF8.GetString(catalog);
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain("  ", text);
        var settings = ContentSettings.FromBytes(File.ReadAllBytes(Path.Combine(package, "settings.json")), "settings");
        Assert.True(CatalogSignature.Verify(settings.PublicKey, catalog, File.ReadAllText(Path.Combine(remote, "catalog_2.3.sig"))));
        Assert.Equal("remoteCatlog/catalog_2.3.hash", settings.Catalogs.Single().RemoteHash);
        Assert.Equal(8, settings.MaxParallelDownloads);
        Assert.Equal(ContentSettings.DefaultMaxCatalogBytes, settings.MaxCatalogBytes);
        foreach (var bundle in report.Bundles)
        {
            string folder = bundle.Source.Local ? package : remote;
            Assert.True(File.Exists(Path.Combine(folder, bundle.FileName)), bundle.FileName);
            Assert.Equal(bundle.Hash, ContentHash.Of(File.ReadAllBytes(Path.Combine(folder, bundle.FileName))));
        }
        Assert.Equal(new[] { "base" }, report.Bundles.Where(b => b.Source.Local).Select(b => b.Source.Name));
    }

    [Fact]
    public void The_catalog_keys_assets_by_name_path_and_label_and_bundles_by_file_name()
    {
        WriteSample();
        var report = workspace.Build();
        var data = CatalogData.FromBytes(File.ReadAllBytes(Path.Combine(workspace.Remote, "catalog_1.0.json")), "catalog");
        var map = data.ToLocationMap("/app");

        Assert.Equal(new[] { "AssemblyConfig", "HotUpdate.dll", "Shared.Core.dll" }, Names(map, "assembly"));
        Assert.Equal(new[] { "Shared.Core.dll" }, Names(map, "code"));
        Assert.Equal(new[] { "greeting" }, Names(map, "start"));
        Assert.Equal(new[] { "greeting" }, Names(map, "base/greeting.txt"));
        var local = report.Bundles.Single(b => b.Source.Local);
        Assert.True(map.TryLocate(local.FileName, out var bundle));
        Assert.Equal("/app/aa/" + local.FileName, bundle.Single().InternalId);
        var remote = report.Bundles.First(b => !b.Source.Local);
        Assert.Contains("remote/" + remote.FileName, data.InternalIds);
        Assert.All(map.Keys.Where(k => k.ToString()!.Contains(".bundle", StringComparison.Ordinal)), k => Assert.EndsWith(".bundle", k.ToString()));
    }

    private static string[] Names(LocationMap map, string key)
    {
        Assert.True(map.TryLocate(key, out var locations), key);
        return locations.Select(l => l.PrimaryKey).Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void The_same_source_gives_the_same_catalog_and_a_change_gives_a_new_one()
    {
        WriteSample();
        string first = workspace.Build(sequence: 4).CatalogHash;
        string again = workspace.Build(sequence: 4).CatalogHash;
        workspace.Write("base/greeting.txt", "hello again");
        string changed = workspace.Build(sequence: 4).CatalogHash;

        Assert.Equal(first, again);
        Assert.NotEqual(first, changed);
    }

    [Fact]
    public void Each_build_with_a_key_takes_the_next_sequence_and_an_explicit_one_may_not_go_back()
    {
        WriteSample();
        var sequences = new[] { workspace.Build(), workspace.Build(), workspace.Build(sequence: 10), workspace.Build() }.Select(r => r.Sequence);
        Assert.Equal(new long[] { 1, 2, 10, 11 }, sequences);
        string catalog = File.ReadAllText(Path.Combine(workspace.Output, "package", "aa", "catalog.json"));
        Assert.Contains("\"sequence\":11", catalog);

        var error = Assert.Throws<ToolException>(() => workspace.Build(sequence: 5));
        Assert.Contains("below 11", error.Message);
        Assert.Contains(workspace.KeyFile + BuildSequence.Suffix, error.Message);
    }

    public static TheoryData<string, long?, string> BadSequences => new()
    {
        // a sequence file a mistake filled to the top: the next build has nowhere to go
        { "9223372036854775807", null, "leaves no room for another build" },
        { "9007199254740991", null, "leaves no room for another build" },
        { "", 9223372036854775807, "is above 9007199254740991" },
        { "", 9007199254740992, "is above 9007199254740991" },
        { "12", 1_000_013, "a jump of more than 1000000 is refused" },
        { "99999999999999999999", null, "holds \"99999999999999999999\"" },
        { "-3", null, "holds \"-3\"" },
    };

    [Theory]
    [MemberData(nameof(BadSequences))]
    public void An_absurd_sequence_is_refused_and_nothing_is_published_or_recorded(string lastIssued, long? requested, string expected)
    {
        WriteSample();
        string sequenceFile = workspace.KeyFile + BuildSequence.Suffix;
        if (lastIssued.Length > 0) File.WriteAllText(sequenceFile, lastIssued + "\n");

        var error = Assert.Throws<ToolException>(() => workspace.Build(sequence: requested));

        Assert.Contains(expected, error.Message);
        Assert.False(Directory.Exists(workspace.Output));
        Assert.Equal(lastIssued.Length > 0, File.Exists(sequenceFile));
        if (lastIssued.Length > 0) Assert.Equal(lastIssued + "\n", File.ReadAllText(sequenceFile));
    }

    [Fact]
    public void The_largest_jump_and_the_last_sequence_with_room_are_taken()
    {
        WriteSample();
        Assert.Equal(BuildSequence.MaxJump, workspace.Build(sequence: BuildSequence.MaxJump).Sequence);
        File.WriteAllText(workspace.KeyFile + BuildSequence.Suffix, (BuildSequence.MaxSequence - 1) + "\n");
        Assert.Equal(BuildSequence.MaxSequence, workspace.Build().Sequence);
        Assert.Contains("leaves no room", Assert.Throws<ToolException>(() => workspace.Build()).Message);
    }

    [Fact]
    public void Links_in_the_source_folder_are_refused_by_name_and_nothing_is_built()
    {
        WriteSample();
        string outside = Path.Combine(workspace.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "not for publishing");
        File.CreateSymbolicLink(Path.Combine(workspace.Source, "base", "secret.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(workspace.Source, "linked"), outside);
        File.CreateSymbolicLink(Path.Combine(workspace.Source, "assembly", "gone.txt"), Path.Combine(outside, "missing.txt"));
        // hidden entries are never published, so a link among them is left alone
        File.CreateSymbolicLink(Path.Combine(workspace.Source, "base", ".editor-link"), outside);

        var error = Assert.Throws<ToolException>(() => workspace.Build());

        Assert.Contains("holds 3 links, which the content tool does not follow", error.Message);
        Assert.Contains($"{Path.Combine("base", "secret.txt")} -> {Path.Combine(outside, "secret.txt")}", error.Message);
        Assert.Contains($"linked -> {outside}", error.Message);
        Assert.Contains(Path.Combine("assembly", "gone.txt"), error.Message);
        Assert.DoesNotContain(".editor-link", error.Message);
        Assert.False(Directory.Exists(workspace.Output));
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "missing", "the source folder" },
        { "loose", "lies directly in the source folder" },
        { "empty", "holds no assets" },
        { "bundle-clash", "two folders make the bundle \"same\"" },
        { "asset-clash", "two assets are named \"greeting\"" },
        { "label-clash", "is also the name of the asset" },
        { "bad-descriptor", "bundle.json is not valid" },
        { "bad-key", "is not an ECDSA P-256 private key in PEM form" },
        { "no-key", "does not exist (make one with: keygen" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_source_or_key_stops_the_build_with_what_is_wrong(string fault, string expected)
    {
        WriteSample();
        string source = workspace.Source;
        string key = workspace.KeyFile;
        switch (fault)
        {
            case "missing": source = Path.Combine(workspace.Root, "nowhere"); break;
            case "loose": workspace.Write("stray.txt", "x"); break;
            case "empty": Directory.CreateDirectory(Path.Combine(source, "hollow")); break;
            case "bundle-clash":
                workspace.Write("one/a.txt", "a");
                workspace.Write("one/bundle.json", "{\"name\": \"same\"}");
                workspace.Write("two/b.txt", "b");
                workspace.Write("two/bundle.json", "{\"name\": \"same\"}");
                break;
            case "asset-clash": workspace.Write("other/greeting.json", "{}"); break;
            case "label-clash": workspace.Write("start/x.txt", "x"); workspace.Write("more/start.txt", "x"); break;
            case "bad-descriptor": workspace.Write("base/bundle.json", "{\"local\": \"yes\"}"); break;
            case "bad-key": File.WriteAllText(key, "-----BEGIN PRIVATE KEY-----\nAAAA\n-----END PRIVATE KEY-----\n"); break;
            case "no-key": key = Path.Combine(workspace.Root, "absent.pem"); break;
        }

        var error = Assert.Throws<ToolException>(() => BuildCommand.Run(new BuildOptions { Source = source, Output = workspace.Output, Platform = "Android", Version = "1.0", KeyFile = key }));

        Assert.Contains(expected, error.Message);
        Assert.False(Directory.Exists(Path.Combine(workspace.Output, "package")));
    }

    [Fact]
    public void The_command_line_builds_refuses_bad_usage_and_keeps_keys()
    {
        WriteSample();
        string output = Path.Combine(workspace.Root, "cli");
        var error = new StringWriter();
        var original = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "build", workspace.Source, output, "--platform", "IOS", "--version", "1.0", "--key", workspace.KeyFile }));
            Assert.Equal(2, Program.Main(new[] { "build", workspace.Source }));
            Assert.Equal(2, Program.Main(new[] { "build", workspace.Source, output, "--parallel", "0" }));
            Assert.Equal(2, Program.Main(new[] { "build", workspace.Source, output, "--platform", "IOS", "--version", "1.0", "--key", workspace.KeyFile, "--colour", "red" }));
            Assert.Equal(1, Program.Main(new[] { "build", workspace.Source, output, "--platform", "IOS", "--version", "1.0", "--key", workspace.KeyFile, "--sequence", "9223372036854775807" }));
            Assert.Equal(1, Program.Main(new[] { "keygen", workspace.KeyFile }));
            // a folder that cannot be made: the key file's own path as its folder
            Assert.Equal(1, Program.Main(new[] { "keygen", Path.Combine(workspace.KeyFile, "nested.pem") }));
            Assert.Equal(0, Program.Main(new[] { "keygen", workspace.KeyFile, "--force" }));
        }
        finally
        {
            Console.SetError(original);
        }
        Assert.True(File.Exists(Path.Combine(output, "remote", "IOS", "catalog_1.0.json")));
        string[] lines = error.ToString().Split(Environment.NewLine);
        Assert.Contains("ContentTool: error: build takes SRC and OUT, got 1 paths", lines);
        // every missing option and every bad value at once, then the usage line
        Assert.Contains("ContentTool: error: build needs --platform, --version and --key", lines);
        Assert.Contains("ContentTool: error: --parallel takes 1 to 64, got \"0\"", lines);
        Assert.Contains("usage: " + Program.Usage(Program.Command.Subcommands.Single(c => c.Name == "build")), lines);
        Assert.Contains("ContentTool: error: the sequence 9223372036854775807 is above 9007199254740991, the highest a catalog may carry; clients that took it would refuse every later build", lines);
        Assert.All(lines.Where(l => l.Length > 0), l => Assert.Matches("^(ContentTool: error: |usage: ContentTool |run ContentTool )", l));
        Assert.Contains("unknown option --colour", error.ToString());
        Assert.Contains("already exists; pass --force", error.ToString());
        Assert.Contains($"ContentTool: error: cannot write the key file {Path.Combine(workspace.KeyFile, "nested.pem")}: ", error.ToString());
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(workspace.KeyFile));
        Assert.StartsWith("-----BEGIN PUBLIC KEY-----", File.ReadAllText(workspace.KeyFile + ".pub"), StringComparison.Ordinal);
    }
}
