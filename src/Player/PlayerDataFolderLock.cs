namespace Player;

/// <summary>
/// A player's hold on its data folder for the length of its run: an exclusive lock of the operating system on a
/// lock file in the folder, taken before anything there is read or cleared. A second player on the same folder
/// stops at once instead of sharing the cache and preferences with the first. The system drops the lock when the
/// process ends, however it ends, so a killed player leaves nothing to clean up.
/// </summary>
public sealed class PlayerDataFolderLock : IDisposable
{
    public const string FileName = ".player-lock";

    private readonly FileStream file;

    private PlayerDataFolderLock(FileStream file) => this.file = file;

    /// <summary>Creates the folder when needed and locks it; fails naming the folder and --data when another player holds it.</summary>
    /// <exception cref="IOException">Another player runs on the folder, or the lock file cannot be made.</exception>
    public static PlayerDataFolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        // a dangling link would have the lock made wherever it points, outside the folder
        string? target = Engine.Platform.LinkSafeFiles.RemoveLink(path);
        if (target != null) Console.Error.WriteLine("player: " + Engine.Platform.LinkSafeFiles.Removed(path, target));
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows; both end with the process
            return new PlayerDataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new IOException(
                $"the data folder \"{Path.GetFullPath(folder)}\" is in use by another player; wait for it to end, or give this one a folder of its own with --data DIR", e);
        }
    }

    public void Dispose() => file.Dispose();
}
