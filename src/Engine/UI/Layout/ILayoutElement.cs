namespace Engine.UI;

/// <summary>
/// Something that tells layout how big it wants to be, in its local units. Layout groups and content size fitters
/// read these; a height may depend on the width the object has at that moment (wrapped text).
/// </summary>
public interface ILayoutElement
{
    /// <summary>The width below which the element cannot shrink.</summary>
    float MinWidth { get; }

    /// <summary>The width the element would like.</summary>
    float PreferredWidth { get; }

    /// <summary>The element's share of width left over beyond the preferred widths; 0 takes none.</summary>
    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }
}
