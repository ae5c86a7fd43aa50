using System.Text.Json.Nodes;
using Engine.Scenes;
using entry;

namespace TestSupport;

/// <summary>Launch scenes written as scene files, loaded the way the player loads its own.</summary>
public static class LaunchSceneText
{
    /// <summary>Loads a scene with a camera (or none) and the launcher with the given saved settings; returns the launcher.</summary>
    public static GameLauncher Load(Scene scene, bool camera = true, string? enterStatement = null, bool? enableHotAssembly = null)
    {
        var values = new JsonObject();
        if (enterStatement != null) values["enterStatement"] = enterStatement;
        if (enableHotAssembly != null) values["enableHotAssembly"] = enableHotAssembly.Value;
        string cameraObject = camera ? """{"name": "Main Camera", "components": [{"type": "Engine.Scenes.Camera, Engine"}]},""" : "";
        string json = $$"""
            {"objects": [
              {{cameraObject}}
              {"name": "GameLauncher", "components": [{"type": "entry.GameLauncher, Launcher", "values": {{values.ToJsonString()}} }]}
            ]}
            """;
        var roots = SceneFile.LoadText(scene, json, "test launch scene");
        return roots[^1].GetComponent<GameLauncher>()!;
    }
}
