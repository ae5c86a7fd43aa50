namespace Engine.WebView;

/// <summary>The edge a web view slides in from when shown, and out to when hidden.</summary>
public enum WebViewTransitionEdge
{
    /// <summary>No slide: the view appears in place.</summary>
    None,
    Top,
    Left,
    Bottom,
    Right,
}
