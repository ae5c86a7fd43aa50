namespace Engine.Content;

/// <summary>A transfer's hold on a download lane; the first dispose hands the lane back, later ones do nothing.</summary>
internal sealed class LaneLease : IDisposable
{
    private DownloadLanes? lanes;

    public LaneLease(DownloadLanes lanes, DownloadLane lane)
    {
        this.lanes = lanes;
        Lane = lane;
    }

    public DownloadLane Lane { get; }

    public void Dispose() => Interlocked.Exchange(ref lanes, null)?.Give(Lane);
}
