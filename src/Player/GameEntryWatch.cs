using Engine.Scenes;

namespace Player;

/// <summary>Tells when the downloaded game has been entered: its object "Main" stands under "MainCanvas" with its entry component.</summary>
public static class GameEntryWatch
{
    public static bool HasEntered(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var main = scene.Find("MainCanvas")?.Transform.Find("Main");
        return main != null && !main.SceneObject.IsDestroyed && main.SceneObject.Components.Any(c => c is not Transform && !c.IsDestroyed);
    }
}
