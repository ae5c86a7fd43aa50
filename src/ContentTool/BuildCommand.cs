/*
 * Turns a source folder into a signed content build with two outputs: a remote folder for the
 * content server and a package folder to ship with the app. Run checks the names, loads the key,
 * reads the sources and picks the sequence, then writes everything into a staging folder below the
 * output. Only when the staged set is complete does it publish the remote files, record the
 * sequence and swap in the package. The staging folder is removed whether the build succeeds or
 * fails.
 */
using System.Text;
using Engine.Content;

namespace ContentTool;

/// <summary>
/// The build: bundles from SRC, the signed catalog with its hash file for the content server (OUT/remote/PLATFORM/),
/// and the package's content folder (OUT/package/aa/) with the local catalog, the settings and the local bundles.
/// </summary>
public static class BuildCommand
{
    public static BuildReport Run(BuildOptions options)
    {
        // The platform becomes a folder name below "remote", so it must be a single plain name.
        if (!ContentNames.IsPlainFileName(options.Platform)) throw new ToolException($"the platform \"{options.Platform}\" must be a plain folder name such as Android, IOS or WebGL");
        // The length test is needed because All is true for an empty string.
        if (options.Version.Length == 0 || !options.Version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            throw new ToolException($"the version \"{options.Version}\" may hold only letters, digits, '.', '_' and '-'");
        if (!ContentNames.IsPlainFileName(options.MainCatalogId)) throw new ToolException($"the catalog id \"{options.MainCatalogId}\" must be a plain name");
        using var key = SigningKey.Load(options.KeyFile);
        var sources = ContentSource.Read(options.Source);
        long sequence = BuildSequence.Next(options.KeyFile, options.Sequence);

        string output = Path.GetFullPath(options.Output);
        // Staging sits inside the output folder, so publishing moves files within one tree; the
        // process id keeps concurrent builds from sharing a staging folder.
        string staging = Path.Combine(output, $".staging-{Environment.ProcessId}");
        string stagedRemote = Path.Combine(staging, "remote");
        string stagedPackage = Path.Combine(staging, "package", ContentSettings.Folder);
        try
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
            // ToList runs the writes here and once; a lazy query would write the bundles again at
            // each later enumeration.
            var built = sources.Select(s => BundleArchive.Write(s, s.Local ? stagedPackage : stagedRemote)).ToList();
            var catalog = CatalogBuilder.Build(built, options, sequence);
            // Hash, signature and both written catalog copies come from this one array.
            // Serializing again for any of them could break the match.
            byte[] catalogBytes = catalog.ToJsonBytes();
            string hash = ContentHash.Of(catalogBytes);
            string signature = CatalogSignature.Sign(key, catalogBytes);
            string baseName = "catalog_" + options.Version;

            // The catalog limit is four times this catalog's size, raised to the default when
            // smaller and capped at the bound: 1,000,000 bytes ask for 4,000,000 before clamping.
            var settings = new ContentSettings
            {
                MainCatalogId = options.MainCatalogId,
                PublicKey = CatalogSignature.PublicKeyText(key),
                MaxParallelDownloads = options.MaxParallelDownloads,
                // room for the game to grow; the client reads no catalog past it
                MaxCatalogBytes = Math.Clamp(4 * catalogBytes.LongLength, ContentSettings.DefaultMaxCatalogBytes, ContentSettings.CatalogBytesBound),
                CacheFolder = options.CacheFolder,
                Catalogs =
                {
                    new CatalogSource
                    {
                        // The remote names must match the files staged below: version 1.2 gives
                        // catalog_1.2 with .hash, .json and .sig.
                        Id = options.MainCatalogId,
                        Local = CatalogData.StreamingAssetsToken + "/" + ContentSettings.Folder + "/catalog.json",
                        RemoteHash = "remoteCatlog/" + baseName + ".hash",
                        Remote = "remoteCatlog/" + baseName + ".json",
                        RemoteSignature = "remoteCatlog/" + baseName + ".sig",
                    },
                },
            };
            // Checked before the published folders are touched, so rejected settings leave the
            // previous build in place.
            settings.Validate("the built settings");
            Directory.CreateDirectory(stagedRemote);
            Directory.CreateDirectory(stagedPackage);
            File.WriteAllBytes(Path.Combine(stagedRemote, baseName + ".json"), catalogBytes);
            File.WriteAllText(Path.Combine(stagedRemote, baseName + ".hash"), hash, Encoding.ASCII);
            File.WriteAllText(Path.Combine(stagedRemote, baseName + ".sig"), signature, Encoding.ASCII);
            File.WriteAllBytes(Path.Combine(stagedPackage, "catalog.json"), catalogBytes);
            File.WriteAllBytes(Path.Combine(stagedPackage, ContentSettings.FileName), settings.ToJsonBytes());

            string remote = Path.Combine(output, "remote", options.Platform);
            string package = Path.Combine(output, "package", ContentSettings.Folder);
            PublishRemote(stagedRemote, remote, baseName);
            // Recorded only after the remote files are in place; a build that fails before this
            // point does not record its number.
            BuildSequence.Record(options.KeyFile, sequence);
            // Unlike the remote folder, the package is replaced whole, so no old local bundles
            // remain. Directory.Move needs the target absent and its parent present.
            if (Directory.Exists(package)) Directory.Delete(package, recursive: true);
            Directory.CreateDirectory(Path.GetDirectoryName(package)!);
            Directory.Move(stagedPackage, package);
            // The bundles still carry staging paths, which are about to vanish, so the report gets
            // their final locations.
            var final = built.Select(b => b with { Path = Path.Combine(b.Source.Local ? package : remote, b.FileName) }).ToList();
            return new BuildReport(remote, package, baseName + ".json", hash, final, sequence);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"cannot write the build into {output}: {e.Message}", e);
        }
        finally
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        }
    }

    // Bundles first, the hash file last: a client that sees the new hash finds everything it names already there.
    // Bundles of earlier builds stay, so clients still on an older catalog can finish their downloads.
    private static void PublishRemote(string staged, string remote, string baseName)
    {
        Directory.CreateDirectory(remote);
        foreach (var bundle in Directory.EnumerateFiles(staged, "*.bundle")) File.Move(bundle, Path.Combine(remote, Path.GetFileName(bundle)), overwrite: true);
        // A rebuild of the same version overwrites these three names.
        foreach (var suffix in new[] { ".sig", ".json", ".hash" })
            File.Move(Path.Combine(staged, baseName + suffix), Path.Combine(remote, baseName + suffix), overwrite: true);
    }
}
