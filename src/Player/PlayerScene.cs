using Engine;
using Engine.Scenes;

namespace Player;

/// <summary>The seam where the player sets up the scene it runs.</summary>
public static class PlayerScene
{
    /// <summary>Builds the scene on the started host before the first frame.</summary>
    public static void Setup(EngineHost host, PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.Black;
    }
}
