/*
 * Checks PlayerDataFolder.Prepare against real folders under a temporary root that Dispose
 * deletes: a folder it made itself may be reset, one that already held files may not.
 */
namespace Player.Tests;

public sealed class PlayerDataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("player-data-tests-").FullName;

    [Fact]
    public void ResetClearsAFolderThePlayerMade()
    {
        string data = Path.Combine(root, "data");
        PlayerDataFolder.Prepare(data, reset: false);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");
        Directory.CreateDirectory(Path.Combine(data, "cache", "bundles"));

        PlayerDataFolder.Prepare(data, reset: true);

        // The marker must be the sole entry left, so the nested cache folder has to go too.
        Assert.Equal(new[] { PlayerDataFolder.MarkerName }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public void ResetRefusesAFolderOfSomeoneElsesFilesAndLeavesThemAlone()
    {
        string mine = Path.Combine(root, "documents");
        Directory.CreateDirectory(mine);
        File.WriteAllText(Path.Combine(mine, "thesis.txt"), "years of work");
        // Preparing without reset accepts this folder, but must not make it count as the player's
        // own.
        PlayerDataFolder.Prepare(mine, reset: false);

        var error = Assert.Throws<PlayerOptionsException>(() => PlayerDataFolder.Prepare(mine, reset: true));

        Assert.Contains("refuses to clear", error.Message);
        Assert.Equal("years of work", File.ReadAllText(Path.Combine(mine, "thesis.txt")));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
