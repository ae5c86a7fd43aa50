using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace entry;

/// <summary>
/// The launcher's driver: one component on the launch scene. From its creation hook it runs the whole launch, and
/// afterwards it serves the downloaded game through its public operations.
/// </summary>
public partial class GameLauncher : ScriptComponent
{
    /// <summary>The launcher on the launch scene; the downloaded game's handle to it.</summary>
    public static GameLauncher? Instance;

    /// <summary>The main thread's context, captured before the native bridge starts; host messages are posted to it.</summary>
    public static SynchronizationContext? _context;

    private const string dllLabelKey = "assembly";
    private const string assemblyConfigKey = "AssemblyConfig";

    // the canvas everything the launcher shows lies under, and its scaler, made at start-up
    private Canvas? mainCanvas;
    private CanvasScaler? canvasScaler;

    // the bytes of the downloaded code assets by asset name; only grows
    private readonly Dictionary<string, byte[]> dllBytesCache;
    private List<AssemblyInfo>? assemblyConfig;
    private Assembly? hotUpdateAssembly;

    // saved with the launch scene: the scene loader writes them before the creation hook runs
    [SuppressMessage("Style", "IDE0044", Justification = "written by the scene loader")]
    private string enterStatement;
    [SuppressMessage("Style", "IDE0044", Justification = "written by the scene loader")]
    private bool enableHotAssembly;

    // decided once the configuration is final; see Variant
    private LaunchVariant? variant;
    private LaunchPhase phase;
    // when the launch came to its phase, for the log of each move
    private long phaseFrame;
    private long phaseStamp = System.Diagnostics.Stopwatch.GetTimestamp();

    public GameLauncher()
    {
        dllBytesCache = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        enterStatement = "HotUpdate_GameEntry_Start";
        enableHotAssembly = false;
    }

    /// <summary>The entry statement: entry assembly and entry type, cut at "_".</summary>
    internal string EnterStatement => enterStatement;

    /// <summary>True when the entry assembly is loaded from the downloaded bytes.</summary>
    internal bool EnableHotAssembly => enableHotAssembly;

    /// <summary>The main canvas, once start-up has made it.</summary>
    internal Canvas? MainCanvas => mainCanvas;

    /// <summary>The main canvas's scaler, once start-up has made it.</summary>
    internal CanvasScaler? MainCanvasScaler => canvasScaler;

    /// <summary>The entry assembly, once the game has been entered.</summary>
    internal Assembly? HotUpdateAssembly => hotUpdateAssembly;

    /// <summary>The running variant: decided at start-up from the configured game name, or on first use before it.</summary>
    internal LaunchVariant Variant => variant ??= LaunchVariant.For(GameLauncherUtil.GAME_NAME);

    /// <summary>Where the launch stands.</summary>
    internal LaunchPhase Phase => phase;

    /// <summary>True once the game is being entered, runs, or the launch was abandoned: late reports of the launch do nothing.</summary>
    private bool LaunchOver => LaunchPhaseMoves.IsOver(phase);

    // Moves the launch on, logging how many frames and milliseconds the phase it leaves lasted. A move the table
    // does not allow is a fault of the flow: it is logged and refused, and the caller does not go on.
    internal bool MoveTo(LaunchPhase next)
    {
        if (phase == next) return true;
        if (!LaunchPhaseMoves.IsAllowed(phase, next))
        {
            Log.Error($"the launch cannot move from {phase} to {next}; the move is refused");
            return false;
        }
        long frame = EngineHost.Current?.Time.FrameCount ?? 0;
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(phaseStamp);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "launch phase: {0} -> {1} ({0}: {2} frames, {3:F0} ms)", phase, next, frame - phaseFrame, took.TotalMilliseconds));
        phase = next;
        phaseFrame = frame;
        phaseStamp = System.Diagnostics.Stopwatch.GetTimestamp();
        return true;
    }

    /// <summary>Back to a fresh process: no instance, no context.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        _context = null;
    }
}
