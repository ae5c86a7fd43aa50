namespace Engine.Content;

/// <summary>One bundle being fetched into the cache, shared by every operation that needs it.</summary>
internal sealed class FileTransfer
{
    private long bytesOnDisk;
    private volatile bool verified;

    public FileTransfer(BundleFetch fetch) => Fetch = fetch;

    public BundleFetch Fetch { get; }

    public Task Task { get; set; } = Task.CompletedTask;

    /// <summary>Bytes of the partial file so far; drops to 0 when a download starts over.</summary>
    public long BytesOnDisk
    {
        get => Interlocked.Read(ref bytesOnDisk);
        set => Interlocked.Exchange(ref bytesOnDisk, value);
    }

    /// <summary>Set once the file is verified and in place.</summary>
    public bool Verified
    {
        get => verified;
        set => verified = value;
    }
}
