using System.Security.Cryptography;

namespace Engine.Content;

/// <summary>The check that a bundle's bytes are the ones its catalog names, made through the stream that is read next.</summary>
internal static class VerifiedStream
{
    /// <summary>
    /// Hashes the stream to its end, counting every byte (a device has no length worth trusting), and gives it back
    /// at its start when size and hash match; disposes it and raises a content error naming what when they do not.
    /// </summary>
    public static Stream Check(Stream stream, string hash, long size, string what)
    {
        try
        {
            if (stream.Length != size) throw new ContentException($"{what} has {stream.Length} bytes, the catalog says {size}");
            using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            byte[] buffer = new byte[1 << 16];
            long total = 0;
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
                total += n;
                if (total > size) throw new ContentException($"{what} runs past the {size} bytes the catalog says");
                hasher.AppendData(buffer, 0, n);
            }
            if (total != size) throw new ContentException($"{what} ended after {total} of the {size} bytes the catalog says");
            string actual = Convert.ToHexStringLower(hasher.GetHashAndReset());
            if (actual != hash) throw new ContentException($"{what} has the hash {actual}, the catalog says {hash}");
            stream.Position = 0;
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }
}
