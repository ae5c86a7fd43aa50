namespace entry.ui;

/// <summary>A launch screen's progress bar: a rounded track with a fill that grows from its left end.</summary>
public abstract class ProgressTrackUI : BaseUI
{
    private CommonRoundRect? progressBGPic;
    private CommonRoundRect? progressPic;
    private readonly float totalWidth;
    private readonly int trackColor;
    private readonly int fillColor;
    private float progress;

    protected ProgressTrackUI(float totalWidth, int trackColor, int fillColor)
    {
        this.totalWidth = totalWidth;
        this.trackColor = trackColor;
        this.fillColor = fillColor;
    }

    /// <summary>Builds the track and the empty fill.</summary>
    public override void Create()
    {
        base.Create();
        SetWidth(totalWidth);
        SetHeight(12f);

        (progressBGPic, progressPic) = ScreenNodes.AddProgressTrack(this, totalWidth, progress, trackColor, fillColor);
    }

    /// <summary>Shows a fill fraction, clamped to 0..1 (not a number counts as 0).</summary>
    public void UpdateProgress(float progress)
    {
        this.progress = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        progressPic?.SetWidth(this.progress * totalWidth);
    }
}
