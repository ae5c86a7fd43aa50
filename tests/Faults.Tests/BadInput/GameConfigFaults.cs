using System.IO.Compression;
using System.Text.Json;
using Faults.Tests.Fuzzing;

namespace Faults.Tests.BadInput;

/// <summary>The packaged "GameConfig.json" damaged in the app package, read by the launcher's creation hook.</summary>
public sealed class GameConfigFaults : IDisposable
{
    private const int WholeLaunchEvery = 25;
    private readonly TempFolder folder = new("gameconfig-faults-");
    private readonly string sample = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "package", "GameConfig.json"));

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_damaged_file_leaves_the_built_in_settings_with_one_clear_line_and_the_launch_goes_on()
    {
        string[] defaults;
        using (new LauncherHost(new AppSettings())) defaults = AppliedSettings.Now();
        string archive = folder.Combine("app.apk");

        var states = FuzzRun.Run(seed: 1201, random => JsonMutations.Apply(random, sample), input =>
        {
            File.Delete(archive);
            using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
            using (var entry = zip.CreateEntry("assets/GameConfig.json").Open())
                entry.Write(input.Bytes);
            using var launch = new LauncherHost(new AppSettings { Platform = PlatformId.AndroidPlayer, DataPath = archive });

            // every case through the configuration routine; one in 25 through the launcher's creation hook, up to its
            // main canvas sized from what was read (the whole start-up costs a few milliseconds a case)
            if (input.Index % WholeLaunchEvery == 0)
            {
                var launcher = new SceneObject("GameLauncher").AddComponent<GameLauncher>();
                Assert.True(HostFrames.RunUntil(launch.Host, () => launcher.MainCanvas != null), "the launch stopped before its main canvas");
            }
            else
            {
                int completed = 0;
                var routine = new SceneObject("owner").AddComponent<RoutineOwner>().StartRoutine(GameConfig.InitializationSync(() => completed++));
                Assert.True(HostFrames.RunUntil(launch.Host, () => routine.IsDone), "the configuration routine never ended");
                Assert.False(routine.Faulted, "the configuration routine failed");
                Assert.Equal(1, completed);
            }

            // the only error lines: the file that cannot be read, and a design stage without size replaced by the built-in one
            var errors = launch.Host.Capture.Messages(LogLevel.Error);
            var unreadable = errors.Where(e => e.Contains("GameConfig.json at ", StringComparison.Ordinal) && e.Contains("cannot be read", StringComparison.Ordinal)).ToArray();
            var stage = errors.Where(e => e.Contains("(STAGE_W x STAGE_H of GameConfig.json)", StringComparison.Ordinal));
            Assert.Empty(errors.Except(unreadable).Except(stage));
            Assert.True(float.IsFinite(GameLauncherUtil.CANVAS_W) && GameLauncherUtil.CANVAS_W > 0, "canvas width " + GameLauncherUtil.CANVAS_W);
            Assert.True(float.IsFinite(GameLauncherUtil.CANVAS_H) && GameLauncherUtil.CANVAS_H > 0, "canvas height " + GameLauncherUtil.CANVAS_H);
            if (unreadable.Length > 0)
            {
                Assert.Contains(archive, Assert.Single(unreadable));
                Assert.Equal(defaults, AppliedSettings.Now());
                return "built-in settings";
            }
            Assert.Equal(ExpectedTexts(input.Bytes), AppliedSettings.Now().Where(IsText));
            return "applied";
        });

        Assert.True(states.ContainsKey("applied") && states.ContainsKey("built-in settings"), "the cases reached only one end: " + string.Join(", ", states.Keys));
    }

    private static bool IsText(string setting) => !setting.StartsWith("STAGE_", StringComparison.Ordinal) && !setting.StartsWith("GAME_FRAME", StringComparison.Ordinal);

    // A file that was applied sets every text setting: to its key's last value, or to empty text when it lacks the key.
    private static IEnumerable<string> ExpectedTexts(byte[] file)
    {
        // read as the launcher reads it: UTF-8 with bad bytes as U+FFFD, a byte order mark dropped
        var text = new System.Text.UTF8Encoding(false).GetString(file).TrimStart('\uFEFF');
        using var document = JsonDocument.Parse(text);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (!AppliedSettings.Names.Contains(property.Name)) continue;
            values[property.Name] = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : "";
        }
        return AppliedSettings.Names.Select(n => n + "=" + values.GetValueOrDefault(n, "")).Where(IsText);
    }
}
