using System.IO.Compression;
using System.Security.Cryptography;
using Engine.Platform;

namespace Player;

/// <summary>
/// The app package: a zip archive with assets/GameConfig.json and the streaming assets under assets/. On the Android
/// identity the data path is the archive itself, as on a phone; on the others the archive is unpacked once into a
/// folder of the persistent data, which becomes the data path.
/// </summary>
public static class AppPackage
{
    /// <summary>The built-in package's file name, next to the player.</summary>
    public const string DefaultFileName = "app.zip";

    /// <summary>The built-in package.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultFileName);

    /// <summary>Points the settings' data and streaming-assets paths at the package for their platform identity.</summary>
    /// <exception cref="InvalidDataException">The file is missing or not a zip archive; the message names it.</exception>
    public static void Apply(AppSettings settings, string packagePath)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(packagePath);
        string archive = Path.GetFullPath(packagePath);
        Check(archive);
        if (settings.Platform == PlatformId.AndroidPlayer)
        {
            settings.DataPath = archive;
            settings.StreamingAssetsPath = "jar:file://" + archive + "!/assets";
            return;
        }
        if (string.IsNullOrEmpty(settings.PersistentDataPath))
            throw new InvalidOperationException("the persistent-data path must be set before the package is unpacked");
        string folder = Unpack(archive, Path.Combine(settings.PersistentDataPath, "package"));
        settings.DataPath = folder;
        settings.StreamingAssetsPath = folder + "/assets";
    }

    private static void Check(string archive)
    {
        if (!File.Exists(archive)) throw new InvalidDataException($"the app package {archive} does not exist");
        try
        {
            using var zip = ZipFile.OpenRead(archive);
            _ = zip.Entries.Count;
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"the app package {archive} is not a zip archive: {e.Message}", e);
        }
    }

    // One folder per package content, filled beside its final place and moved in whole, so a half-unpacked folder is never used.
    private static string Unpack(string archive, string root)
    {
        string name;
        using (var stream = File.OpenRead(archive)) name = Convert.ToHexStringLower(SHA256.HashData(stream))[..16];
        string folder = Path.Combine(root, name);
        if (Directory.Exists(folder)) return folder;
        Directory.CreateDirectory(root);
        string partial = folder + ".partial-" + Environment.ProcessId;
        if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true);
        try
        {
            // refuses entries that would land outside the folder
            ZipFile.ExtractToDirectory(archive, partial);
            Directory.Move(partial, folder);
        }
        catch (IOException) when (Directory.Exists(folder))
        {
            // another player unpacked the same package first
            Directory.Delete(partial, recursive: true);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true);
            throw new InvalidDataException($"the app package {archive} cannot be unpacked into {root}: {e.Message}", e);
        }
        return folder;
    }
}
