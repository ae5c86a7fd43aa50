using System.IO.Compression;

namespace Launcher.Tests.Launch;

public sealed class GameConfigLoadingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gameconfig-").FullName;
    private LauncherHost? test;

    public void Dispose()
    {
        // The host goes first: it was given a path inside the folder, and a file still open there
        // could make the recursive delete fail.
        test?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string Package(string? configText)
    {
        string archive = Path.Combine(folder, "app.zip");
        // Create mode refuses an existing file, so this can run once per test. The archive is
        // completed when zip is disposed on return, before the caller uses the path.
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        // An unrelated entry keeps the archive non-empty, so the null case tests a missing entry
        // and not an empty zip.
        zip.CreateEntry("assets/other.txt");
        if (configText != null)
        {
            using var writer = new StreamWriter(zip.CreateEntry("assets/GameConfig.json").Open());
            writer.Write(configText);
        }
        return archive;
    }

    private string Folder(string configText)
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "assets"));
        File.WriteAllText(Path.Combine(data, "assets", "GameConfig.json"), configText);
        return data;
    }

    // Runs the routine on a component and returns how often the completion ran once it has ended.
    private int Run(PlatformId platform, string dataPath)
    {
        test = new LauncherHost(platform, dataPath: dataPath);
        int completed = 0;
        var owner = new SceneObject("Launcher").AddComponent<Owner>();
        var routine = owner.StartRoutine(GameConfig.InitializationSync(() => completed++));
        Assert.True(test.Host.RunUntil(() => routine.IsDone, 500), "the configuration routine did not end");
        return completed;
    }

    [Fact]
    public void The_packaged_file_in_the_android_archive_is_applied_before_the_completion()
    {
        string archive = Package("""{"GAME_NAME":"MistTextH5_Wechat","GAME_FRAME":30,"SERVER_URL":"http://game"}""");

        int completed = Run(PlatformId.AndroidPlayer, archive);

        Assert.Equal(1, completed);
        Assert.True(Utils.IsXiaoChengXuGameName());
        // GAME_VERSION is absent from the JSON and reads as "" instead of its default "1.66":
        // applying a file overwrites the whole set.
        Assert.Equal((30, "http://game", ""), (GameLauncherUtil.GAME_FRAME, GameLauncherUtil.SERVER_URL, GameLauncherUtil.GAME_VERSION));
        Assert.Empty(test!.Host.Capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void Elsewhere_the_file_is_read_from_the_data_folder()
    {
        string data = Folder("""{"GAME_NAME":"FromFolder"}""");

        Assert.Equal(1, Run(PlatformId.WindowsPlayer, data));
        Assert.Equal("FromFolder", GameLauncherUtil.GAME_NAME);
    }

    [Fact]
    public void A_package_without_the_file_keeps_the_defaults_and_still_completes()
    {
        string archive = Package(configText: null);

        int completed = Run(PlatformId.AndroidPlayer, archive);

        Assert.Equal(1, completed);
        // Comparing the whole list also rules out further errors. The spelling is that of the
        // logged text and has to match exactly.
        Assert.Equal(["GameCofing.json is null."], test!.Host.Capture.Messages(LogLevel.Error));
        Assert.Equal(("Mist", "1.66", "android"), (GameLauncherUtil.GAME_NAME, GameLauncherUtil.GAME_VERSION, GameLauncherUtil.RUN_MOBILE_OS));
    }

    [Fact]
    public void A_data_path_that_is_no_archive_keeps_the_defaults()
    {
        // Nothing was created at this path, and the outcome equals that of an archive without the
        // entry.
        Assert.Equal(1, Run(PlatformId.AndroidPlayer, Path.Combine(folder, "missing.zip")));
        Assert.Equal(["GameCofing.json is null."], test!.Host.Capture.Messages(LogLevel.Error));
        Assert.Equal("Mist", GameLauncherUtil.GAME_NAME);
    }

    /// <summary>
    /// The cases are truncated JSON, the bare literal null, and a quoted string where a number is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("{\"GAME_NAME\": ")]
    [InlineData("null")]
    [InlineData("""{"GAME_FRAME":"60"}""")]
    public void An_unreadable_file_is_reported_by_name_and_the_launch_goes_on_with_the_defaults(string text)
    {
        string archive = Package(text);

        int completed = Run(PlatformId.AndroidPlayer, archive);

        Assert.Equal(1, completed);
        string error = Assert.Single(test!.Host.Capture.Messages(LogLevel.Error));
        Assert.Contains("GameConfig.json", error, StringComparison.Ordinal);
        Assert.Contains(archive, error, StringComparison.Ordinal);
        // "Mist" shows that nothing was applied: a file taken without GAME_NAME would have left
        // "".
        Assert.Equal((60, "Mist"), (GameLauncherUtil.GAME_FRAME, GameLauncherUtil.GAME_NAME));
    }

    [Fact]
    public void A_failing_completion_ends_the_routine_with_an_error_log()
    {
        string archive = Package("""{"GAME_NAME":"X"}""");
        test = new LauncherHost(PlatformId.AndroidPlayer, dataPath: archive);
        var owner = new SceneObject("Launcher").AddComponent<Owner>();

        var routine = owner.StartRoutine(GameConfig.InitializationSync(() => throw new InvalidOperationException("start-up broke")));
        Assert.True(test.Host.RunUntil(() => routine.IsDone, 500));

        Assert.True(routine.Faulted);
        Assert.True(test.Host.Capture.Contains("start-up broke", LogLevel.Error));
        Assert.Equal("X", GameLauncherUtil.GAME_NAME);
    }

    private sealed class Owner : ScriptComponent
    {
    }
}
