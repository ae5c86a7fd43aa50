using Engine.Code;

namespace entry;

public partial class GameLauncher
{
    // Takes the entry assembly, then puts the entry type on a new object "Main" under the main canvas. Every way it
    // cannot enter raises, naming what was missing; an entry that fails in its creation leaves no "Main" behind.
    internal IEnumerator EnterGame()
    {
        if (LaunchOver && phase != LaunchPhase.Entering)
            throw new InvalidOperationException($"the launch is over (phase {phase}); the game is not entered again");
        string[] parts = enterStatement.Split('_');
        string assemblyName = parts[0];
        hotUpdateAssembly = enableHotAssembly
            ? CodeLoader.LoadFromBytes(ReadBytesFromCache(assemblyName + ".dll"))
            : CodeLoader.FindLoadedAssembly(assemblyName)
                ?? throw new InvalidOperationException($"no assembly named \"{assemblyName}\" is loaded, so the game cannot be entered");
        if (parts.Length < 2)
            throw new InvalidOperationException($"the entry statement \"{enterStatement}\" names no entry type (expected Assembly_Type)");
        var entryType = CodeLoader.FindType(hotUpdateAssembly, parts[1]);
        if (entryType == null || !typeof(Component).IsAssignableFrom(entryType) || entryType.IsAbstract || typeof(Transform).IsAssignableFrom(entryType))
            throw new InvalidOperationException($"the entry type \"{parts[1]}\" is not a component type of {CodeLoader.SimpleName(hotUpdateAssembly)}, so the game is not entered");
        var canvas = mainCanvas ?? throw new InvalidOperationException("the main canvas does not exist, so the game cannot be entered");
        var main = new SceneObject("Main");
        try
        {
            main.AddComponent(entryType);
        }
        catch
        {
            main.Destroy();
            throw;
        }
        main.Transform.SetParent(canvas.Transform);
        main.Transform.LocalScale = Vector3.One;
        main.Transform.LocalPosition = Vector3.Zero;
        // the standard launch screen stays in front until the game closes it
        if (Variant.EntersBehindLaunchScreen) main.Transform.SetAsFirstSibling();
        // the game's creation hook may have closed the screen already; that close stands
        if (phase == LaunchPhase.Entering) MoveTo(LaunchPhase.Entered);
        yield break;
    }
}
