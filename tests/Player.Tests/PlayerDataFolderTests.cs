/*
 * Checks, on real folders under a temporary root, when a reset may clear the data folder and how
 * the lock keeps a second player out. Prepare leaves a marker in a folder it made, and a reset
 * clears only a folder that counts as the player's own. The lock is taken before Prepare, so the
 * two must tolerate each other's files.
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

        // The file and the nested folders are gone, yet the marker is there, so a later reset is
        // still allowed.
        Assert.Equal(new[] { PlayerDataFolder.MarkerName }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public void ResetRefusesAFolderOfSomeoneElsesFilesAndLeavesThemAlone()
    {
        string mine = Path.Combine(root, "documents");
        Directory.CreateDirectory(mine);
        File.WriteAllText(Path.Combine(mine, "thesis.txt"), "years of work");
        // A folder that already holds files is accepted without a reset but must not be marked, or
        // the reset below would clear it.
        PlayerDataFolder.Prepare(mine, reset: false);

        var error = Assert.Throws<PlayerOptionsException>(() => PlayerDataFolder.Prepare(mine, reset: true));

        Assert.Contains("refuses to clear", error.Message);
        Assert.Equal("years of work", File.ReadAllText(Path.Combine(mine, "thesis.txt")));
    }

    [Fact]
    public void A_held_folder_refuses_a_second_hold_naming_the_folder_and_the_option_and_is_free_once_released()
    {
        string data = Path.Combine(root, "data");
        var first = PlayerDataFolderLock.Acquire(data);

        var error = Assert.Throws<IOException>(() => PlayerDataFolderLock.Acquire(data));
        Assert.Contains($"\"{data}\" is in use by another player", error.Message);
        Assert.Contains("--data", error.Message);

        first.Dispose();
        // Acquiring again succeeds only if the first hold was really let go; the new hold is
        // released at once so that the root can be deleted.
        PlayerDataFolderLock.Acquire(data).Dispose();
    }

    [Fact]
    public void A_reset_under_the_hold_keeps_the_lock_file_and_still_marks_a_new_folder()
    {
        string data = Path.Combine(root, "data");
        // Taking the lock creates the folder, so Prepare finds one that already holds the lock
        // file. It must still treat it as new and mark it; otherwise the reset below would be
        // refused.
        using (PlayerDataFolderLock.Acquire(data))
        {
            PlayerDataFolder.Prepare(data, reset: false);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");

            PlayerDataFolder.Prepare(data, reset: true);

            // Both sides are sorted because the file system promises no order of entries.
            Assert.Equal(new[] { PlayerDataFolder.MarkerName, PlayerDataFolderLock.FileName }.Order(), Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order());
            Assert.Throws<IOException>(() => PlayerDataFolderLock.Acquire(data));
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
