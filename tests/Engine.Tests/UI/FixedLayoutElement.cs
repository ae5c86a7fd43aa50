namespace Engine.Tests.UI;

/// <summary>A layout element with sizes set by the test.</summary>
internal sealed class FixedLayoutElement : ScriptComponent, ILayoutElement
{
    public float MinWidth { get; set; }

    public float PreferredWidth { get; set; }

    public float FlexibleWidth { get; set; }

    public float MinHeight { get; set; }

    public float PreferredHeight { get; set; }

    public float FlexibleHeight { get; set; }
}
