namespace Player;

/// <summary>
/// The persistent-data folder. The player marks the folders it made, and --reset clears only a marked (or empty)
/// folder, so a mistyped --data cannot wipe someone's files.
/// </summary>
public static class PlayerDataFolder
{
    public const string MarkerName = ".player-data";

    /// <summary>Creates the folder (clearing it first when asked) and marks it as the player's.</summary>
    public static void Prepare(string folder, bool reset)
    {
        Directory.CreateDirectory(folder);
        string marker = Path.Combine(folder, MarkerName);
        // a linked marker would mark a folder that is not the player's, and a dangling one be written outside it
        string? target = Engine.Platform.LinkSafeFiles.RemoveLink(marker);
        if (target != null) Console.Error.WriteLine("player: " + Engine.Platform.LinkSafeFiles.Removed(marker, target));
        if (reset) Clear(folder);
        if (!File.Exists(marker))
        {
            if (HoldsFiles(folder) && !reset)
            {
                // an existing folder given by --data is used as it is, but never marked, so --reset will not clear it
                return;
            }
            File.WriteAllText(marker, "persistent data of the launcher player; --reset clears this folder\n");
        }
    }

    private static void Clear(string folder)
    {
        bool marked = File.Exists(Path.Combine(folder, MarkerName));
        if (!marked && HoldsFiles(folder))
            throw new PlayerOptionsException(
                $"--reset refuses to clear \"{folder}\": it holds files but is not a player data folder (it has no {MarkerName}); remove it yourself or give another --data");
        foreach (string entry in Directory.EnumerateFileSystemEntries(folder))
        {
            // the running player's lock stays: a new file there would let a second player in
            if (IsLockFile(entry)) continue;
            if (Directory.Exists(entry) && !File.GetAttributes(entry).HasFlag(FileAttributes.ReparsePoint)) Directory.Delete(entry, recursive: true);
            else File.Delete(entry);
        }
    }

    private static bool HoldsFiles(string folder) => Directory.EnumerateFileSystemEntries(folder).Any(e => !IsLockFile(e));

    private static bool IsLockFile(string entry) => Path.GetFileName(entry) == PlayerDataFolderLock.FileName;
}
