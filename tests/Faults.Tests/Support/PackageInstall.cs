using System.IO.Compression;

namespace Faults.Tests.Support;

/// <summary>What a launch is prepared with to run an app package's content as installed by a player that consented.</summary>
internal static class PackageInstall
{
    /// <summary>A preparation for <see cref="FullLaunch"/>: the package's assets/aa/ as the app's, and the consent given.</summary>
    public static Action<string, string> Consented(string package) => (assets, data) =>
    {
        using (var zip = ZipFile.OpenRead(package))
        {
            foreach (var entry in zip.Entries.Where(e => e.FullName.StartsWith("assets/aa/", StringComparison.Ordinal)))
            {
                string target = Path.Combine(assets, entry.FullName["assets/".Length..]);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                entry.ExtractToFile(target);
            }
        }
        File.WriteAllText(Path.Combine(data, "preferences.json"), ScaledUpdate.ConsentGiven);
    };
}
