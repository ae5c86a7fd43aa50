using System.Numerics;
using entry.res;

namespace entry.ui;

/// <summary>The standard launch screen's progress bar: a dark rounded track with a white fill that grows from its left end.</summary>
public class LoadingProgressUI : BaseUI
{
    private CommonRoundRect? progressBGPic;
    private CommonRoundRect? progressPic;
    private readonly float totalWidth;
    private float progress;

    public LoadingProgressUI()
    {
        totalWidth = 782f;
    }

    /// <summary>Builds the track and the empty fill.</summary>
    public override void Create()
    {
        base.Create();
        SetWidth(totalWidth);
        SetHeight(12f);

        progressBGPic = ScreenNodes.Add<CommonRoundRect>(this, "ProgressBGPic");
        progressBGPic.Create(totalWidth, 12f, 0x2E2E2E, 6f, -1f, -1f, -1f, -1f);
        ScreenNodes.Place(progressBGPic, 0f, 0f);
        AddChild(progressBGPic);

        progressPic = ScreenNodes.Add<CommonRoundRect>(this, "ProgressPic");
        progressPic.Create(progress * totalWidth, 12f, 0xFFFFFF, 6f, -1f, -1f, -1f, -1f);
        var fill = ScreenNodes.RectOf(progressPic);
        fill.AnchorMin = new Vector2(0f, 0.5f);
        fill.AnchorMax = new Vector2(0f, 0.5f);
        fill.Pivot = new Vector2(0f, 0.5f);
        ScreenNodes.Place(progressPic, 0f, 0f);
        AddChild(progressPic);
    }

    /// <summary>Shows a fill fraction, clamped to 0..1 (not a number counts as 0).</summary>
    public void UpdateProgress(float progress)
    {
        this.progress = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        progressPic?.SetWidth(this.progress * totalWidth);
    }
}
