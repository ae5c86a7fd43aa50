using System.Security.Cryptography;

namespace Engine.Content;

/// <summary>
/// The SHA-256 of bytes being read, taken on a thread of its own a chunk behind the read: the hash of a large catalog
/// then costs little more than its read. A small one is hashed where it was read, at the end.
/// </summary>
internal sealed class ChunkHash : IDisposable
{
    /// <summary>The most a read gives before the hash may take it.</summary>
    public const int Chunk = 1 << 20;

    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly SemaphoreSlim readMore = new(0);
    private CatalogBytes? bytes;
    private Task? hashing;
    private int read;
    private volatile bool stopped;

    /// <summary>Hashes the bytes as <see cref="Read"/> says they are filled.</summary>
    public void Start(CatalogBytes filling)
    {
        bytes = filling;
        if (filling.Length >= 2 * Chunk) hashing = Task.Run(HashAsRead);
    }

    /// <summary>The bytes up to this count are read and stay as they are.</summary>
    public void Read(int count)
    {
        Volatile.Write(ref read, count);
        if (hashing != null) readMore.Release();
    }

    /// <summary>The hash of all the bytes, once they are all read.</summary>
    public byte[] Finish()
    {
        if (hashing == null)
        {
            hash.AppendData(bytes!.GetSpan());
        }
        else
        {
            // all are read now, whatever was said before
            Read(bytes!.Length);
            hashing.GetAwaiter().GetResult();
        }
        return hash.GetHashAndReset();
    }

    /// <summary>Ends the hashing thread without a result, and waits until it no longer reads the bytes.</summary>
    public void Stop()
    {
        if (hashing == null) return;
        stopped = true;
        readMore.Release();
        hashing.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
    }

    public void Dispose()
    {
        hash.Dispose();
        readMore.Dispose();
    }

    private void HashAsRead()
    {
        int hashed = 0;
        while (hashed < bytes!.Length)
        {
            readMore.Wait();
            if (stopped) return;
            int upTo = Volatile.Read(ref read);
            hash.AppendData(bytes.GetSpan()[hashed..upTo]);
            hashed = upTo;
        }
    }
}
