namespace entry.ui;

/// <summary>The standard launch screen's progress bar: a dark rounded track with a white fill that grows from its left end.</summary>
public class LoadingProgressUI : ProgressTrackUI
{
    public LoadingProgressUI()
        : base(782f, 0x2E2E2E, 0xFFFFFF)
    {
    }
}
