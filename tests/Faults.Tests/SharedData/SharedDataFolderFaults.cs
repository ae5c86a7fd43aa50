namespace Faults.Tests.SharedData;

/// <summary>
/// Two players started together on one data folder, against a content line slow enough that the first is still
/// updating when the second starts: one of them takes the folder and enters the game with version 2, the other
/// stops at once, nonzero, naming the folder and --data, before it reads or writes anything there.
/// </summary>
public sealed class SharedDataFolderFaults : IAsyncLifetime
{
    private const int Rounds = 3;
    private readonly TempFolder root = new("shared-data-");
    private ScaledUpdate update = null!;
    private DevServerHost server = null!;
    private string package = "";

    public async ValueTask InitializeAsync()
    {
        (update, server) = await ServedUpdate.StartAsync(root, files: 2, bytesPerFile: 256 << 10);
        // about two seconds of download, so the two runs overlap however the machine schedules them
        server.Faults.Add(ScaledUpdate.ContentPath + "*", Fault.Throttle(128 << 10));
        package = update.WritePackage(server.BaseUrl);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        root.Dispose();
    }

    [Fact]
    public void Of_two_players_started_together_on_one_folder_one_enters_the_game_and_the_other_stops_at_once_naming_the_folder()
    {
        for (int round = 0; round < Rounds; round++)
        {
            string data = root.Combine("data" + round);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "preferences.json"), ScaledUpdate.ConsentGiven);
            string[] args = ["--headless", "--exit-when-entered", "--no-server", "--package", package, "--data", data];
            using var first = PlayerProcess.Start(args);
            using var second = PlayerProcess.Start(args);

            Assert.True(first.WaitForExit(TimeSpan.FromMinutes(2)), $"round {round}: the first player never ended:\n{first.Output}");
            Assert.True(second.WaitForExit(TimeSpan.FromMinutes(2)), $"round {round}: the second player never ended:\n{second.Output}");
            var (entered, refused) = first.ExitCode == 0 ? (first, second) : (second, first);
            Assert.True(entered.ExitCode == 0, $"round {round}: neither player entered the game:\n{first.Output}\n---\n{second.Output}");
            Assert.Contains("sample game entered", entered.Output);
            Assert.Contains("content: downloading", entered.Output);
            Assert.NotEqual(0, refused.ExitCode);
            Assert.Contains($"the data folder \"{data}\" is in use by another player", refused.Output);
            Assert.Contains("--data", refused.Output);
            Assert.DoesNotContain("GameLauncher created", refused.Output);
        }
    }
}
