using System.Globalization;

namespace Launch.Bench;

/// <summary>
/// The fresh-download program (bench/FreshDownload) started as its own process from a copy of the player's build
/// folder with the program added, so the content system it drives is the player's own precompiled code and the bare
/// downloader beside it pays the same fresh start. Each run prints the seconds of its own download.
/// </summary>
internal sealed class FreshChild
{
    private const string Done = "download seconds: ";
    private const string Program = "FreshDownload";

    private FreshChild(string folder) => Folder = folder;

    /// <summary>The staged folder: the player's files and the program's.</summary>
    public string Folder { get; }

    public static FreshChild Stage(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Copy(BenchFiles.PlayerFolder, folder);
        // no deps file of its own: the host then takes every assembly of the folder, the player's included
        foreach (string file in new[] { Program + ".dll", Program + ".runtimeconfig.json" })
            File.Copy(Path.Combine(BenchFiles.FreshDownloadFolder, file), Path.Combine(folder, file), overwrite: true);
        return new FreshChild(folder);
    }

    /// <summary>The bare downloader with SHA-256 over the listed URLs into a fresh folder; seconds.</summary>
    public double Bare(bool cold, string urlList, string target) => Run(cold, ["bare", urlList, target]);

    /// <summary>The content system's download of every remote bundle into an empty cache; seconds.</summary>
    public double Content(bool cold, string package, string data, string baseUrl) => Run(cold, ["content", package, data, baseUrl]);

    private double Run(bool cold, string[] args)
    {
        if (cold) BenchFiles.DropCaches(Folder);
        else BenchFiles.Sync();
        using var child = new ChildProcess(Path.Combine(Folder, Program + ".dll"), args);
        string line = child.WaitForText(Done, TimeSpan.FromMinutes(5)) ?? throw new InvalidOperationException($"{Program} {args[0]} gave no figure:\n{child.Output}");
        child.WaitForExit(TimeSpan.FromMinutes(1));
        return double.Parse(line[(line.IndexOf(Done, StringComparison.Ordinal) + Done.Length)..], CultureInfo.InvariantCulture);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*.dll")) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string file in Directory.GetFiles(from, "*.so")) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
