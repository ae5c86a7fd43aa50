using entry.utils;

namespace Player;

/// <summary>The window's title: the name of the game the package launches.</summary>
internal static class PlayerWindowTitle
{
    /// <summary>
    /// "GAME_NAME - Launcher" with the package's GAME_NAME; a package whose name cannot be read launches under the
    /// launcher's built-in one, read before the launcher's first frame applies the package.
    /// </summary>
    public static string For(string packagePath)
    {
        string name;
        try
        {
            name = PackageConfig.Text(PackageConfig.Read(packagePath), "GAME_NAME");
        }
        catch (InvalidDataException)
        {
            name = "";
        }
        if (name.Length == 0) name = GameLauncherUtil.GAME_NAME;
        return name + " - Launcher";
    }
}
