/*
 * Checks how AppPackage.Apply points the settings' data and streaming paths at a package. Under
 * the Android identity the paths refer to the archive itself; under the others tested the archive
 * is unpacked below the persistent data folder. Package builds a small archive and Settings gives
 * a platform and a data path, both inside a temporary folder that is new for each test and deleted
 * after it.
 */
using System.IO.Compression;
using Engine.Platform;
using Player;

namespace Player.Tests.Launch;

public sealed class AppPackageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("apppackage-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Package(string name = "app.zip", string config = """{"GAME_NAME":"Mist"}""")
    {
        string archive = Path.Combine(folder, name);
        // Create mode refuses an existing file, so one test needs a different name for each
        // package. The archive is completed when this is disposed, before the caller gets the
        // path.
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        // The writer must close before the next entry is created, since Create mode writes one
        // entry at a time.
        using (var writer = new StreamWriter(zip.CreateEntry("assets/GameConfig.json").Open())) writer.Write(config);
        zip.CreateEntry("assets/aa/catalog.json");
        return archive;
    }

    private AppSettings Settings(PlatformId platform) => new() { Platform = platform, PersistentDataPath = Path.Combine(folder, "data") };

    [Fact]
    public void On_android_the_data_path_is_the_archive_itself()
    {
        string archive = Package();
        var settings = Settings(PlatformId.AndroidPlayer);

        AppPackage.Apply(settings, archive);

        Assert.Equal(archive, settings.DataPath);
        Assert.Equal("jar:file://" + archive + "!/assets", settings.StreamingAssetsPath);
        Assert.False(Directory.Exists(Path.Combine(folder, "data")));
    }

    [Theory]
    [InlineData(PlatformId.WindowsPlayer)]
    [InlineData(PlatformId.IosPlayer)]
    [InlineData(PlatformId.LinuxPlayer)]
    public void Elsewhere_the_archive_is_unpacked_once_into_the_persistent_data(PlatformId platform)
    {
        string archive = Package();
        var first = Settings(platform);
        var second = Settings(platform);

        AppPackage.Apply(first, archive);
        // The marker is not in the archive, so finding it after the second Apply shows that the
        // folder was reused and not unpacked afresh.
        File.WriteAllText(Path.Combine(first.DataPath, "marker"), "kept");
        AppPackage.Apply(second, archive);

        Assert.Equal("""{"GAME_NAME":"Mist"}""", File.ReadAllText(Path.Combine(first.DataPath, "assets", "GameConfig.json")));
        Assert.Equal(first.DataPath + "/assets", first.StreamingAssetsPath);
        Assert.Equal(first.DataPath, second.DataPath);
        Assert.True(File.Exists(Path.Combine(second.DataPath, "marker")));
        Assert.Single(Directory.GetDirectories(Path.Combine(folder, "data", "package")));
    }

    [Fact]
    public void Another_package_gets_its_own_folder()
    {
        // Both settings share one persistent data path, so different DataPaths must come from the
        // packages.
        var a = Settings(PlatformId.WindowsPlayer);
        var b = Settings(PlatformId.WindowsPlayer);

        AppPackage.Apply(a, Package("a.zip", """{"GAME_NAME":"A"}"""));
        AppPackage.Apply(b, Package("b.zip", """{"GAME_NAME":"MistTextH5_Wechat"}"""));

        Assert.NotEqual(a.DataPath, b.DataPath);
        Assert.Contains("MistTextH5_Wechat", File.ReadAllText(Path.Combine(b.DataPath, "assets", "GameConfig.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_or_broken_package_is_named_and_nothing_is_unpacked()
    {
        string notZip = Path.Combine(folder, "broken.zip");
        File.WriteAllText(notZip, "not a zip");
        var settings = Settings(PlatformId.WindowsPlayer);

        var missing = Assert.Throws<InvalidDataException>(() => AppPackage.Apply(settings, Path.Combine(folder, "nope.zip")));
        var broken = Assert.Throws<InvalidDataException>(() => AppPackage.Apply(settings, notZip));

        Assert.Contains("nope.zip does not exist", missing.Message, StringComparison.Ordinal);
        Assert.Contains("broken.zip is not a zip archive", broken.Message, StringComparison.Ordinal);
        Assert.Equal("", settings.DataPath);
        // Both failures must come before anything is created, so even the persistent data folder
        // is absent.
        Assert.False(Directory.Exists(Path.Combine(folder, "data")));
    }

    [Fact]
    public void An_entry_that_would_land_outside_the_folder_is_refused_and_leaves_no_folder()
    {
        string archive = Path.Combine(folder, "evil.zip");
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create)) zip.CreateEntry("../../escaped.txt");
        var settings = Settings(PlatformId.WindowsPlayer);

        var error = Assert.Throws<InvalidDataException>(() => AppPackage.Apply(settings, archive));

        Assert.Contains("cannot be unpacked", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, "escaped.txt")));
        // GetDirectories throws for a missing path, so this also requires that data/package was
        // made; only the folder for this archive must be gone.
        Assert.Empty(Directory.GetDirectories(Path.Combine(folder, "data", "package")));
    }
}
