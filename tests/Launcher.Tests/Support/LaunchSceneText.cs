namespace Launcher.Tests.Support;

/// <summary>Launch scenes written as scene files, loaded the way the player loads its own.</summary>
internal static class LaunchSceneText
{
    /// <summary>Loads a scene with a camera (or none) and the launcher with the given saved settings; returns the launcher.</summary>
    public static GameLauncher Load(Scene scene, bool camera = true, string? enterStatement = null, bool? enableHotAssembly = null)
    {
        var values = new List<string>();
        if (enterStatement != null) values.Add($"\"enterStatement\": \"{enterStatement}\"");
        if (enableHotAssembly != null) values.Add($"\"enableHotAssembly\": {(enableHotAssembly.Value ? "true" : "false")}");
        string cameraObject = camera ? """{"name": "Main Camera", "components": [{"type": "Engine.Scenes.Camera, Engine"}]},""" : "";
        string json = $$$"""
            {"objects": [
              {{{cameraObject}}}
              {"name": "GameLauncher", "components": [{"type": "entry.GameLauncher, Launcher", "values": { {{{string.Join(", ", values)}}} }}]}
            ]}
            """;
        var roots = SceneFile.LoadText(scene, json, "test launch scene");
        return roots[^1].GetComponent<GameLauncher>()!;
    }
}
