/*
 * Walks up from the program's base directory to the nearest folder holding Launcher.slnx and
 * returns its resources subfolder; the search runs once, on static initialization, and throws when
 * none is found.
 */
namespace Engine.Bench.Text;

/// <summary>The repository's built-in resources folder, found above the running program.</summary>
internal static class BenchResources
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Launcher.slnx"))) return System.IO.Path.Combine(dir.FullName, "resources");
        throw new DirectoryNotFoundException($"no Launcher.slnx above {AppContext.BaseDirectory}: run the benchmark inside the repository");
    }
}
