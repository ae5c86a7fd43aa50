namespace entry.res;

/// <summary>The clipping area of a scroll view: stretched over it, masked by a black image that is never drawn, holding the content.</summary>
public class BaseViewport : BaseUI
{
    private Image? m_Image;
    private Mask? m_Mask;
    private BaseContent? m_Content;

    /// <summary>The content that scrolls inside the viewport.</summary>
    public BaseContent? content => m_Content;

    public override void Create()
    {
        base.Create();
        var rect = rectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        m_Image = SceneObject.AddComponent<Image>();
        m_Image.Color = Color.Black;
        m_Image.RaycastTarget = true;
        m_Image.Maskable = true;
        m_Mask = SceneObject.AddComponent<Mask>();
        m_Mask.ShowGraphic = false;
        m_Content = AddNode<BaseContent>("BaseContent");
        m_Content.Create();
    }
}
