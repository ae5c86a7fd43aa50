using System.IO.Compression;
using Engine.Prefs;
using Engine.UI;

namespace Faults.Tests.Hostile;

/// <summary>
/// A package or a data folder holding a file far larger than its kind: the packaged configuration and the stored
/// preferences. Each is refused unread with a line naming it, kept where it lies or aside, and the launch goes on.
/// </summary>
public sealed class OversizedFileFaults : IDisposable
{
    private readonly TempFolder folder = new("oversized-");

    public void Dispose() => folder.Dispose();

    // A file of the length that reads back as zeros without taking the disk space (sparse where the file system can).
    private static void WriteSparse(string path, long length)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.SetLength(length);
    }

    // the host's store, read from its file on first use
    private static PreferenceStore Store(EngineHost host) => host.GetService(static h => new PreferenceStore(h));

    [Theory]
    [InlineData("a folder package, 1.5 GB")]
    [InlineData("an Android archive, 100 MB of spaces")]
    public void A_huge_configuration_file_is_refused_unread_and_the_built_in_settings_stay(string package)
    {
        string[] defaults;
        using (new LauncherHost(new AppSettings())) defaults = AppliedSettings.Now();
        AppSettings app;
        string file;
        if (package.StartsWith("a folder", StringComparison.Ordinal))
        {
            file = folder.Combine("app", "assets", "GameConfig.json");
            WriteSparse(file, 1536L << 20);
            app = new AppSettings { Platform = PlatformId.WindowsPlayer, DataPath = folder.Combine("app") };
        }
        else
        {
            file = folder.Combine("app.apk");
            using (var zip = ZipFile.Open(file, ZipArchiveMode.Create))
            using (var entry = zip.CreateEntry("assets/GameConfig.json").Open())
            {
                var spaces = Encoding.ASCII.GetBytes(new string(' ', 1 << 20));
                for (int i = 0; i < 100; i++) entry.Write(spaces);
            }
            app = new AppSettings { Platform = PlatformId.AndroidPlayer, DataPath = file };
        }
        var memory = new MemoryPeak();
        using var launch = new LauncherHost(app);

        int completed = 0;
        var routine = new SceneObject("owner").AddComponent<RoutineOwner>().StartRoutine(GameConfig.InitializationSync(() => completed++));
        Assert.True(HostFrames.RunUntil(launch.Host, () => memory.Sample() || routine.IsDone), "the configuration routine never ended");

        Assert.False(routine.Faulted, "the configuration routine failed");
        Assert.Equal(1, completed);
        string line = Assert.Single(launch.Host.Capture.Messages(LogLevel.Error));
        Assert.Contains(file, line);
        Assert.Contains($"longer than {GameConfig.MaxFileBytes} bytes", line);
        Assert.Equal(defaults, AppliedSettings.Now());
        memory.AssertBounded(package);
    }

    [Theory]
    [InlineData("a file of 200 MB")]
    [InlineData("a value over the limit")]
    public void An_oversized_preferences_file_is_kept_aside_and_reported(string damage)
    {
        string data = folder.Combine("data");
        string file = Path.Combine(data, PreferenceStore.FileName);
        if (damage == "a file of 200 MB") WriteSparse(file, 200L << 20);
        else
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(file, "{\"AgreeYinSiFlag\":\"1\",\"big\":\"" + new string('x', PreferenceStore.MaxValueLength + 1) + "\"}");
        }
        long length = new FileInfo(file).Length;
        var memory = new MemoryPeak();

        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { PersistentDataPath = data } }).Start();
        Store(host);
        memory.Sample();

        string aside = Assert.Single(Directory.GetFiles(data, "preferences.damaged-*.json"));
        Assert.Equal(length, new FileInfo(aside).Length);
        Assert.False(File.Exists(file), "the oversized file was left in place");
        string line = Assert.Single(host.Capture.Messages(LogLevel.Error));
        Assert.Contains(file, line);
        Assert.Contains(aside, line);
        Assert.Empty(Store(host).Keys);
        // the store works on from empty: a save writes a fresh file
        Preferences.SetString("AgreeYinSiFlag", "1");
        Preferences.Save();
        Store(host).Flush();
        Assert.Equal("{\n  \"AgreeYinSiFlag\": \"1\"\n}", File.ReadAllText(file).ReplaceLineEndings("\n"));
        memory.AssertBounded(damage);
    }

    [Fact]
    public void A_value_the_store_cannot_keep_is_refused_where_it_is_set_with_its_key_named()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { PersistentDataPath = folder.Combine("data") } }).Start();
        Preferences.SetString("kept", "1");

        var e = Assert.Throws<ArgumentException>(() => Preferences.SetString("DownloadCatalogsKey", new string('x', PreferenceStore.MaxValueLength + 1)));

        Assert.Contains("\"DownloadCatalogsKey\"", e.Message);
        Assert.False(Preferences.HasKey("DownloadCatalogsKey"));
        Preferences.Save();
        Store(host).Flush();
        Assert.Empty(host.Capture.Messages(LogLevel.Error));
        Assert.Contains("\"kept\"", File.ReadAllText(folder.Combine("data", PreferenceStore.FileName)));
    }

    [Fact]
    public async Task A_save_that_fails_is_logged_and_the_launch_goes_on_past_the_consent()
    {
        await using var server = await DevServerHost.StartAsync(new DevServerOptions());
        // a folder where the save's temporary file goes: every save fails, as on a read-only or full disk
        using var full = new FullLaunch(server.BaseUrl, PlatformId.WindowsPlayer, (_, data) => Directory.CreateDirectory(Path.Combine(data, PreferenceStore.FileName + ".tmp")));
        Assert.True(full.RunUntil(() => full.Shown("AgreeBtn") != null), "no consent dialog: " + string.Join("\n", full.Host.Capture.Messages()));

        new PointerDriver(full.Host).MoveTo(full.Shown("AgreeBtn")!.RectTransform).Press().Release();

        Assert.True(full.RunUntil(() => full.Host.Capture.Messages().Any(m => m.StartsWith("检查热更新-", StringComparison.Ordinal))), "the hot update did not start: " + string.Join("\n", full.Host.Capture.Messages()));
        Store(full.Host).Flush();
        Assert.Contains(full.Host.Capture.Messages(LogLevel.Error), m => m.StartsWith("saving preferences to ", StringComparison.Ordinal));
        Assert.Equal("1", Preferences.GetString("AgreeYinSiFlag"));
    }
}
