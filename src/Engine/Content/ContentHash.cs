using System.Security.Cryptography;

namespace Engine.Content;

/// <summary>The content hash used everywhere in the content system: lower-case hex SHA-256.</summary>
public static class ContentHash
{
    public static string Of(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>The hash's text from its SHA-256 digest.</summary>
    public static string OfDigest(ReadOnlySpan<byte> sha256) => Convert.ToHexStringLower(sha256);

    /// <summary>Hashes a stream to its end.</summary>
    public static string Of(Stream stream) => Convert.ToHexStringLower(SHA256.HashData(stream));

    /// <summary>Compares a hash file's text with a hash, ignoring case and surrounding blanks.</summary>
    public static bool Same(string a, string b) => string.Equals(a.Trim(), b.Trim(), StringComparison.OrdinalIgnoreCase);
}
