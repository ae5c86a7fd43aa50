using Engine;
using Engine.Scenes;

namespace Player;

/// <summary>The app's launch scene: the camera and the object that carries the launcher, with its saved settings.</summary>
public static class LaunchScene
{
    /// <summary>The scene file shipped next to the player.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "scenes", "Launch.scene.json");

    /// <summary>Loads the launch scene into the host's scene; the launcher's creation hook then starts the launch.</summary>
    public static IReadOnlyList<SceneObject> Load(EngineHost host, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        // the launcher's assembly must be loaded for its type to be found by name
        _ = typeof(entry.GameLauncher).Assembly;
        return SceneFile.Load(host.Scene, path ?? DefaultPath);
    }
}
