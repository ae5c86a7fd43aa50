namespace Player;

/// <summary>The window's title: the name of the game the package launches.</summary>
internal static class PlayerWindowTitle
{
    /// <summary>"GAME_NAME - Launcher" with the package's GAME_NAME (see <see cref="PackageConfig.GameName"/>).</summary>
    public static string For(string packagePath) => PackageConfig.GameName(packagePath) + " - Launcher";
}
