using System.Security.Cryptography;

namespace Engine.Content;

/// <summary>
/// Loads and sets up what a start of the content system uses on data of its own: its settings' JSON reader and the
/// signature check's cryptography (the library, key import, SHA-256, verification). It reads no file, makes no
/// request and touches no content system.
/// </summary>
internal static class ContentWarmUp
{
    // its key is the P-256 public key whose point is the curve's generator: a valid key that signs nothing of ours
    private static ReadOnlySpan<byte> Settings => """
        {"format":1,"mainCatalogId":"Main","catalogs":[{"id":"Main","local":"catalog.json"}],
         "publicKey":"MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEaxfR8uEsQkf4vOblY6RA8ncDfYEt6zOg9KE5RdiYwpZP40Li/hp/m47n60p8D54WK84zV2sxXs7LtkBoN79R9Q=="}
        """u8;

    public static void Run()
    {
        var settings = ContentSettings.FromBytes(Settings, "the content system's warm-up settings");
        using var key = CatalogSignature.ImportPublicKey(settings.PublicKey);
        // a signature of zeros is no signature: it is refused, through the same steps as a real one
        _ = CatalogSignature.VerifyDigest(key, SHA256.HashData(Settings), Convert.ToBase64String(new byte[64]));
    }
}
