namespace entry.ui;

// The link texts of the launch screen and the privacy dialog resolve a tap the same way: through the scene's
// first camera, the one that draws the main canvas.
internal static class LinkTap
{
    /// <summary>The id of the rich-text link under the tap, or none.</summary>
    public static string? LinkIdAt(CommonText label, PointerEventRecord eventData)
    {
        var text = ScreenNodes.TextOf(label);
        var camera = label.SceneObject.Scene.FirstCamera;
        int index = text.FindLinkAt(new Vector3(eventData.Position.X, eventData.Position.Y, 0f), camera);
        var links = text.Links;
        if (index < 0 || index >= links.Count) return null;
        return links[index].Id;
    }
}
