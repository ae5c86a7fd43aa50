namespace Engine.Content;

/// <summary>
/// An operation's view of its transfers. Each file's shown bytes only grow (a download that starts over holds its
/// figure until it passes it), are capped at the file's size, and the fraction is 1 only once all are verified.
/// </summary>
internal sealed class DownloadProgress
{
    private readonly object gate = new();
    private FileTransfer[] transfers = Array.Empty<FileTransfer>();
    private long[] shown = Array.Empty<long>();
    private long total;
    private bool finished;

    public void Start(IReadOnlyList<FileTransfer> files)
    {
        lock (gate)
        {
            transfers = files.ToArray();
            shown = new long[transfers.Length];
            total = transfers.Sum(t => t.Fetch.Size);
        }
    }

    /// <summary>Marks the operation complete so the fraction may reach 1 when every file is verified.</summary>
    public void Finish()
    {
        lock (gate) finished = true;
    }

    public DownloadStatus Snapshot()
    {
        lock (gate)
        {
            long downloaded = 0;
            bool allVerified = true;
            for (int i = 0; i < transfers.Length; i++)
            {
                var t = transfers[i];
                long now = t.Verified ? t.Fetch.Size : Math.Min(t.BytesOnDisk, t.Fetch.Size);
                if (now > shown[i]) shown[i] = now;
                downloaded += shown[i];
                allVerified &= t.Verified;
            }
            float fraction;
            if (total == 0) fraction = finished && allVerified ? 1 : 0;
            else if (allVerified && finished) fraction = 1;
            else fraction = Math.Min((float)((double)downloaded / total), 0.9999f);
            return new DownloadStatus(total, downloaded, fraction, finished);
        }
    }
}
