using System.Diagnostics;
using System.IO.Compression;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Launch.Bench;

/// <summary>
/// Files the runs share: where the programs are, the player's built package pointed at another server, the stored
/// consent, a flushed disk, and files dropped from the page cache for a cold start.
/// </summary>
internal static partial class BenchFiles
{
    public const string ConfigEntry = "assets/GameConfig.json";
    private const int DropFromCache = 4; // POSIX_FADV_DONTNEED

    /// <summary>The player's build folder.</summary>
    public static string PlayerFolder => Metadata("PlayerFolder");

    /// <summary>The bare window's build folder.</summary>
    public static string BareWindowFolder => Metadata("BareWindowFolder");

    /// <summary>The fresh-download program's build folder.</summary>
    public static string FreshDownloadFolder => Metadata("FreshDownloadFolder");

    /// <summary>The player's built-in package, next to this program.</summary>
    public static string BuiltPackage => Path.Combine(AppContext.BaseDirectory, "app.zip");

    /// <summary>The sample content the player's build serves (version 2), next to this program.</summary>
    public static string SampleContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The player and the bare window from their own build folders; any other program from this one's.</summary>
    public static string ProgramPath(string program) => program switch
    {
        _ when Path.IsPathRooted(program) => program,
        "Player.dll" => Path.Combine(PlayerFolder, program),
        "BareWindow.dll" => Path.Combine(BareWindowFolder, program),
        _ => Path.Combine(AppContext.BaseDirectory, program),
    };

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

    /// <summary>
    /// Drops from the page cache what a program's start reads: the .NET runtime, both programs' folders and the GL
    /// driver, as after a reboot. Pages other processes have mapped stay, as they would for a user.
    /// </summary>
    public static void DropCaches(params string[] programFolders)
    {
        Sync();
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        string shared = Path.GetFullPath(Path.Combine(runtime, "..", ".."));
        string dotnetRoot = Path.GetFullPath(Path.Combine(shared, ".."));
        var folders = new List<string> { shared, Path.Combine(dotnetRoot, "host"), PlayerFolder, BareWindowFolder };
        folders.AddRange(programFolders);
        folders.AddRange(new[] { "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/x86_64-linux-gnu" }.Where(Directory.Exists));
        foreach (string folder in folders)
        {
            bool recurse = !folder.EndsWith("x86_64-linux-gnu", StringComparison.Ordinal);
            foreach (string file in Directory.EnumerateFiles(folder, "*", recurse ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly))
            {
                if (!recurse && !(file.Contains("LLVM", StringComparison.Ordinal) || file.Contains("libGL", StringComparison.Ordinal))) continue;
                Drop(file);
            }
        }
        Drop(Path.Combine(dotnetRoot, "dotnet"));
    }

    private static void Drop(string file)
    {
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read);
            _ = FileAdvise((int)handle.DangerousGetHandle(), 0, 0, DropFromCache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file that cannot be opened is not read by the start either
        }
    }

    [LibraryImport("libc", EntryPoint = "posix_fadvise")]
    private static partial int FileAdvise(int fd, long offset, long length, int advice);

    private static string Metadata(string key) =>
        typeof(BenchFiles).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value
        ?? throw new InvalidOperationException($"the bench was built without the {key} metadata");
}
