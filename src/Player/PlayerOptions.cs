using Engine.Platform;

namespace Player;

/// <summary>The player's command line.</summary>
public sealed partial class PlayerOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 1170;
    private const int MaxSide = 16384;

    /// <summary>Another app package than the built-in one; none for the default.</summary>
    public string? PackagePath { get; private set; }

    /// <summary>The built-in package to run; --variant mini-program also sets <see cref="PackagePath"/> to it.</summary>
    public BuiltinPackage Variant { get; private set; } = BuiltinPackage.Standard;

    /// <summary>The built-in mini-program package's file name, next to the player.</summary>
    public const string MiniProgramPackageFileName = "app-mini-program.zip";

    public PlatformId Platform { get; private set; } = PlatformId.AndroidPlayer;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Runs frames without a window, drawing into the recording renderer.</summary>
    public bool Headless { get; private set; }

    /// <summary>Stops after this many frames; none runs until closed.</summary>
    public int? Frames { get; private set; }

    /// <summary>Stops once the downloaded game has been entered.</summary>
    public bool ExitWhenEntered { get; private set; }

    /// <summary>PNG file that receives the last frame.</summary>
    public string? ScreenshotFile { get; private set; }

    /// <summary>The persistent-data folder.</summary>
    public string DataPath { get; private set; } = DefaultDataPath();

    /// <summary>Clears the persistent data before starting.</summary>
    public bool Reset { get; private set; }

    public PermissionAnswer Permission { get; private set; } = PermissionAnswer.Grant;

    /// <summary>Port of the in-process development server; none for the one the package names.</summary>
    public int? Port { get; private set; }

    /// <summary>Starts no development server.</summary>
    public bool NoServer { get; private set; }

    /// <summary>The persistent-data folder when --data is not given: under XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string DefaultDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "launcher-player");
    }
}
