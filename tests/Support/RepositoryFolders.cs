namespace TestSupport;

/// <summary>Folders of the repository the tests and the benchmarks read from.</summary>
public static class RepositoryFolders
{
    /// <summary>The repository's root: the folder of Launcher.slnx above the test's output folder.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The built-in resources the player ships.</summary>
    public static string Resources => Path.Combine(Root, "resources");

    /// <summary>The sample policy documents DevServer serves.</summary>
    public static string PolicyPages => Path.Combine(Root, "samples", "DevServer", "policy");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Launcher.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Launcher.slnx above {AppContext.BaseDirectory}: the tests must run from the repository");
    }
}
