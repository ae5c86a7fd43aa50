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

    /// <summary>A tap on a screen's link text: the policy page it shows closes, then opens on the tapped link's page.</summary>
    public static void OpenPolicyPage(BaseUI screen, CommonText? label, YinSiDiaUI? page, PointerEventRecord eventData)
    {
        if (screen.IsAddChild(page)) screen.RemoveChild(page);
        if (!Component.Exists(label) || page == null) return;
        string? id = LinkIdAt(label, eventData);
        if (id == null) return;
        page.ShowWebView(id);
        screen.AddChild(page);
    }
}
