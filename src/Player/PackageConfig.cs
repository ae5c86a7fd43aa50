using System.IO.Compression;
using System.Text.Json;

namespace Player;

/// <summary>The app package's GameConfig.json as the player reads it for itself, before the launcher reads it.</summary>
internal static class PackageConfig
{
    /// <summary>The entry of the package that holds it.</summary>
    public const string Entry = "assets/GameConfig.json";

    /// <summary>The file's JSON.</summary>
    /// <exception cref="InvalidDataException">The package cannot be read, lacks the file or the file is not JSON; the message names which.</exception>
    public static JsonElement Read(string packagePath)
    {
        JsonElement? config;
        try
        {
            using var zip = ZipFile.OpenRead(packagePath);
            var entry = zip.GetEntry(Entry);
            if (entry == null)
            {
                config = null;
            }
            else
            {
                using var stream = entry.Open();
                using var document = JsonDocument.Parse(stream);
                config = document.RootElement.Clone();
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{Entry} of {packagePath} is not JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the app package {packagePath} cannot be read as a zip archive: {e.Message}", e);
        }
        return config ?? throw new InvalidDataException($"the app package {packagePath} has no {Entry}");
    }

    /// <summary>
    /// The package's GAME_NAME; the launcher's built-in one for a package whose name cannot be read, as the launcher
    /// has it until its first frame applies the package.
    /// </summary>
    public static string GameName(string packagePath)
    {
        string name;
        try
        {
            name = Text(Read(packagePath), "GAME_NAME");
        }
        catch (InvalidDataException)
        {
            name = "";
        }
        return name.Length == 0 ? entry.utils.GameLauncherUtil.GAME_NAME : name;
    }

    /// <summary>A string value of the file; "" when it is missing or not a string.</summary>
    public static string Text(JsonElement config, string key) =>
        config.ValueKind == JsonValueKind.Object && config.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString() ?? ""
            : "";
}
