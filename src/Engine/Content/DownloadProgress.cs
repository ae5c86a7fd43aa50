namespace Engine.Content;

/// <summary>
/// An operation's view of its transfers. Each file's shown bytes only grow (a download that starts over holds its
/// figure until it passes it), are capped at the file's size, and the fraction is 1 only once all are verified.
/// </summary>
internal sealed class DownloadProgress
{
    private readonly object gate = new();
    private BundleFetch[] files = Array.Empty<BundleFetch>();
    private FileTransfer?[] transfers = Array.Empty<FileTransfer>();
    // a verified file's transfer is let go: a first run's plan would hold every transfer of the catalog to its end
    private bool[] verified = Array.Empty<bool>();
    private long[] shown = Array.Empty<long>();
    private long total;
    private bool finished;

    /// <summary>The files to fetch; each one's transfer is attached when it starts.</summary>
    /// <returns>The bytes of all the files.</returns>
    public long Start(IReadOnlyList<BundleFetch> needed)
    {
        lock (gate)
        {
            files = needed.ToArray();
            transfers = new FileTransfer?[files.Length];
            verified = new bool[files.Length];
            shown = new long[files.Length];
            total = 0;
            foreach (var file in files) total += file.Size;
            return total;
        }
    }

    public void Attach(int index, FileTransfer transfer)
    {
        lock (gate) transfers[index] = transfer;
    }

    /// <summary>Counts an attached file whose transfer ended in its verified file, and lets the transfer go; any other is kept.</summary>
    public void Ended(int index)
    {
        lock (gate) Release(index);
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
                Release(i);
                var t = transfers[i];
                long now = verified[i] ? files[i].Size : t == null ? 0 : Math.Min(t.BytesOnDisk, files[i].Size);
                if (now > shown[i]) shown[i] = now;
                downloaded += shown[i];
                allVerified &= verified[i];
            }
            float fraction;
            if (total == 0) fraction = finished && allVerified ? 1 : 0;
            else if (allVerified && finished) fraction = 1;
            else fraction = Math.Min((float)((double)downloaded / total), 0.9999f);
            return new DownloadStatus(total, downloaded, fraction, finished);
        }
    }

    private void Release(int index)
    {
        if (transfers[index] is not { Verified: true }) return;
        verified[index] = true;
        transfers[index] = null;
    }
}
