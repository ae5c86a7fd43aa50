/*
 * Reads the signing key for a build and writes a new one for keygen. Load returns a key that has
 * passed its checks and that the caller must dispose; when a check fails, it disposes the key
 * itself. Create guards against overwriting, leaves the files to Write and returns the public key
 * as text.
 */
using System.Security.Cryptography;

namespace ContentTool;

/// <summary>The catalog-signing key: an ECDSA P-256 private key in a PEM file.</summary>
public static class SigningKey
{
    public static ECDsa Load(string path)
    {
        if (!File.Exists(path)) throw new ToolException($"the key file {path} does not exist (make one with: keygen {path})");
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            // The size alone doesn't settle it, since other curves such as secp256k1 also have 256
            // bits; the curve's identifier must match too.
            if (key.KeySize != 256 || key.ExportParameters(false).Curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new ToolException($"the key file {path} holds a {key.KeySize}-bit key; catalogs are signed with ECDSA P-256");
            // The result is dropped on purpose: a PEM with only a public key imports without
            // complaint, and this export is what makes it fail here, not at signing.
            key.ExportParameters(includePrivateParameters: true);
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new ToolException($"the key file {path} is not an ECDSA P-256 private key in PEM form: {e.Message}", e);
        }
        catch
        {
            // Takes the ToolException thrown above and read errors: the key is released and the
            // exception goes on unchanged.
            key.Dispose();
            throw;
        }
    }

    /// <summary>Writes a new private key (readable by its owner only) and its public key beside it as PATH.pub.</summary>
    public static string Create(string path, bool overwrite)
    {
        if (File.Exists(path) && !overwrite) throw new ToolException($"the key file {path} already exists; pass --force to replace it");
        try
        {
            return Write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"cannot write the key file {path}: {e.Message}", e);
        }
    }

    private static string Write(string path)
    {
        // The full path gives even a bare file name a folder; null means the path is a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string privatePem = key.ExportPkcs8PrivateKeyPem();
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Split by platform because UnixCreateMode can't be set on Windows.
        using (var file = OperatingSystem.IsWindows()
            ? new FileStream(path, FileMode.Create, FileAccess.Write)
            : new FileStream(path, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = mode }))
        using (var writer = new StreamWriter(file))
        {
            writer.Write(privatePem);
        }
        // The create mode applies only to a new file; one replaced with --force keeps its old mode
        // until this call.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
        File.WriteAllText(path + ".pub", key.ExportSubjectPublicKeyInfoPem() + "\n");
        return Engine.Content.CatalogSignature.PublicKeyText(key);
    }
}
