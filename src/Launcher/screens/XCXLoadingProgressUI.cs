namespace entry.ui;

/// <summary>The mini-program launch screen's progress bar: a light grey rounded track with a golden fill that grows from its left end.</summary>
public class XCXLoadingProgressUI : BaseUI
{
    private CommonRoundRect? progressBGPic;
    private CommonRoundRect? progressPic;
    private readonly float totalWidth;
    private float progress;

    public XCXLoadingProgressUI()
    {
        totalWidth = 910f;
    }

    /// <summary>Builds the track and the empty fill.</summary>
    public override void Create()
    {
        base.Create();
        SetWidth(totalWidth);
        SetHeight(12f);

        (progressBGPic, progressPic) = ScreenNodes.AddProgressTrack(this, totalWidth, progress, 0xE9E9E9, 0xF8D56D);
    }

    /// <summary>Shows a fill fraction, clamped to 0..1 (not a number counts as 0).</summary>
    public void UpdateProgress(float progress)
    {
        this.progress = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        progressPic?.SetWidth(this.progress * totalWidth);
    }
}
