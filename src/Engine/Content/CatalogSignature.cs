using System.Security.Cryptography;
using System.Text;

namespace Engine.Content;

/// <summary>
/// Catalog signatures: ECDSA P-256 over SHA-256 of the catalog file's exact bytes, stored as base64 text of the
/// fixed-size (r, s) form. Public keys travel as base64 SubjectPublicKeyInfo.
/// </summary>
public static class CatalogSignature
{
    /// <summary>Signs catalog bytes; the result is the signature file's text.</summary>
    public static string Sign(ECDsa privateKey, ReadOnlySpan<byte> catalog)
    {
        RequireP256(privateKey, "the signing key");
        return Convert.ToBase64String(privateKey.SignData(catalog, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    /// <summary>The base64 public key of a key pair, as the content settings hold it.</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>Reads a base64 public key; a format error names what is wrong with it.</summary>
    public static ECDsa ImportPublicKey(string publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey)) throw new FormatException("the content settings hold no catalog public key");
        byte[] der;
        try
        {
            der = Convert.FromBase64String(publicKey.Trim());
        }
        catch (FormatException e)
        {
            throw new FormatException("the catalog public key is not base64", e);
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out _);
            RequireP256(key, "the catalog public key");
            return key;
        }
        catch (CryptographicException e)
        {
            key.Dispose();
            throw new FormatException("the catalog public key is not an ECDSA public key", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>True when the signature text is a valid signature of the catalog bytes under the key.</summary>
    public static bool Verify(ECDsa publicKey, ReadOnlySpan<byte> catalog, string signatureText) =>
        VerifyDigest(publicKey, SHA256.HashData(catalog), signatureText);

    /// <summary>
    /// True when the signature text is a valid signature of the catalog whose SHA-256 this is: a large catalog is
    /// hashed once for its signature and its content hash.
    /// </summary>
    public static bool VerifyDigest(ECDsa publicKey, ReadOnlySpan<byte> sha256, string signatureText)
    {
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText.Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        return publicKey.VerifyHash(sha256, signature, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>Verifies with a base64 public key.</summary>
    public static bool Verify(string publicKey, ReadOnlySpan<byte> catalog, string signatureText)
    {
        using var key = ImportPublicKey(publicKey);
        return Verify(key, catalog, signatureText);
    }

    /// <summary>Decodes a signature file's bytes as text.</summary>
    public static string TextOf(ReadOnlySpan<byte> signatureFile) => Encoding.ASCII.GetString(signatureFile).Trim();

    private static void RequireP256(ECDsa key, string what)
    {
        var curve = key.ExportParameters(false).Curve;
        if (curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            throw new FormatException($"{what} is not on the P-256 curve (got {curve.Oid?.FriendlyName ?? curve.Oid?.Value ?? "an unnamed curve"})");
    }
}
