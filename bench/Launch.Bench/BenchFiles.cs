using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json.Nodes;

namespace Launch.Bench;

/// <summary>Files the runs share: the player's built package pointed at another server, the stored consent, a flushed disk.</summary>
internal static class BenchFiles
{
    public const string ConfigEntry = "assets/GameConfig.json";

    /// <summary>The player's built-in package, next to this program.</summary>
    public static string BuiltPackage => Path.Combine(AppContext.BaseDirectory, "app.zip");

    /// <summary>The sample content the player's build serves (version 2), next to this program.</summary>
    public static string SampleContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A copy of a package whose GameConfig.json names this server as game and content server.</summary>
    public static string PointAt(string package, string serverUrl, string copy)
    {
        File.Delete(copy);
        using var source = ZipFile.OpenRead(package);
        using var target = ZipFile.Open(copy, ZipArchiveMode.Create);
        foreach (var entry in source.Entries)
        {
            using var from = entry.Open();
            using var to = target.CreateEntry(entry.FullName, CompressionLevel.NoCompression).Open();
            if (entry.FullName != ConfigEntry)
            {
                from.CopyTo(to);
                continue;
            }
            var config = JsonNode.Parse(from)!.AsObject();
            config["SERVER_URL"] = serverUrl;
            config["CDN_URL"] = serverUrl;
            to.Write(System.Text.Encoding.UTF8.GetBytes(config.ToJsonString()));
        }
        return copy;
    }

    /// <summary>An empty persistent-data folder in which the privacy terms are already agreed to.</summary>
    public static string FreshData(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "preferences.json"), ScaledUpdate.ConsentGiven);
        return folder;
    }

    /// <summary>Writes back dirty pages, so one run's write-back does not slow the next.</summary>
    public static void Sync()
    {
        using var process = Process.Start("sync");
        process?.WaitForExit();
    }
}
