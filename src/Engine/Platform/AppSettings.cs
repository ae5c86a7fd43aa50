namespace Engine.Platform;

/// <summary>What a host is told about the platform it plays: identity, paths, screen.</summary>
public sealed class AppSettings
{
    public PlatformId Platform { get; set; } = PlatformId.AndroidPlayer;

    /// <summary>The package's data path: on Android the package archive itself, elsewhere a folder.</summary>
    public string DataPath { get; set; } = "";

    /// <summary>Read-only assets shipped with the package.</summary>
    public string StreamingAssetsPath { get; set; } = "";

    /// <summary>Writable storage that survives restarts.</summary>
    public string PersistentDataPath { get; set; } = "";

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 1170;

    /// <summary>Folder the built-in resources are read from.</summary>
    public string ResourcesPath { get; set; } = "";

    public string ProductName { get; set; } = "Launcher";
}
