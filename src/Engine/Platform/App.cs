namespace Engine.Platform;

/// <summary>The running host's platform identity, paths and screen.</summary>
public static class App
{
    private static AppSettings Settings => EngineHost.RequireCurrent().App;

    public static PlatformId Platform => Settings.Platform;

    /// <summary>True for the phone identities.</summary>
    public static bool IsMobilePlatform => IsMobile(Settings.Platform);

    public static bool IsMobile(PlatformId id) => id is PlatformId.AndroidPlayer or PlatformId.IosPlayer;

    public static string DataPath => Settings.DataPath;

    public static string StreamingAssetsPath => Settings.StreamingAssetsPath;

    public static string PersistentDataPath => Settings.PersistentDataPath;

    public static int ScreenWidth => Settings.ScreenWidth;

    public static int ScreenHeight => Settings.ScreenHeight;

    public static string ProductName => Settings.ProductName;

    /// <summary>Frames per second the loop aims at.</summary>
    public static int TargetFrameRate
    {
        get => EngineHost.RequireCurrent().Time.TargetFrameRate;
        set => EngineHost.RequireCurrent().Time.TargetFrameRate = value;
    }

    /// <summary>Asks the host to end after the current frame.</summary>
    public static void Quit() => EngineHost.RequireCurrent().RequestQuit();
}
