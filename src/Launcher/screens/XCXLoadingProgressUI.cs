namespace entry.ui;

/// <summary>The mini-program launch screen's progress bar: a light grey rounded track with a golden fill that grows from its left end.</summary>
public class XCXLoadingProgressUI : ProgressTrackUI
{
    public XCXLoadingProgressUI()
        : base(910f, 0xE9E9E9, 0xF8D56D)
    {
    }
}
