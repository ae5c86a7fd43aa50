using System.Reflection;
using System.Runtime;
using Engine.Platform;

namespace Player;

/// <summary>
/// The methods a start compiles at run time, recorded in the data folder by one run and compiled ahead by the next
/// on a worker from its first moment: the framework's generics over the player's own types (asynchronous steps,
/// collections, JSON metadata) and the HTTP stack's first request, which no precompiled image can hold. A start
/// then finds most of them ready when it reaches them.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording, and compiling what the last run recorded.</summary>
    public static void Start(string dataFolder)
    {
        // a program that runs the player inside its own process keeps its own compilation
        if (Assembly.GetEntryAssembly() != typeof(StartupJitProfile).Assembly) return;
        StartIn(dataFolder);
    }

    /// <summary>The same in any program: one that runs the player's scene as a player would (a benchmark's child).</summary>
    public static void StartIn(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        string? target = LinkSafeFiles.RemoveLink(path);
        if (target != null) Console.Error.WriteLine("player: " + LinkSafeFiles.Removed(path, target));
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
