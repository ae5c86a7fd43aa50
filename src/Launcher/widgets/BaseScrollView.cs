namespace entry.res;

/// <summary>
/// A clipped, scrollable area built from the view, its masking viewport and the content that moves. A transparent
/// image makes the whole area take the pointer, so a drag anywhere in it scrolls.
/// </summary>
public class BaseScrollView : BaseUI
{
    private Image? m_Image;
    private ScrollRect? m_ScrollRect;
    private BaseViewport? m_ViewPort;
    private BaseContent? m_Content;

    public ScrollRect? scrollRect => m_ScrollRect;

    public BaseViewport? viewPort => m_ViewPort;

    public BaseContent? content => m_Content;

    public override void Create()
    {
        base.Create();
        m_Image = SceneObject.AddComponent<Image>();
        m_Image.Color = Color.Clear;
        m_Image.RaycastTarget = true;
        m_Image.Maskable = true;
        m_ScrollRect = SceneObject.AddComponent<ScrollRect>();
        m_ViewPort = AddNode<BaseViewport>("BaseViewport");
        m_ViewPort.Create();
        var viewRect = m_ViewPort.rectTransform!;
        viewRect.OffsetMax = Vector2.Zero;
        viewRect.OffsetMin = Vector2.Zero;
        m_ScrollRect.Viewport = viewRect;
        m_Content = m_ViewPort.content;
        m_ScrollRect.Content = m_Content!.rectTransform;
    }

    public void SetContentWidth(float width) => m_Content?.SetWidth(width);

    public void SetContentHeight(float height) => m_Content?.SetHeight(height);

    public float GetContentWidth() => m_Content?.GetWidth() ?? 0f;

    public float GetContentHeight() => m_Content?.GetHeight() ?? 0f;

    public float GetContentX() => m_Content?.GetX() ?? 0f;

    public float GetContentY() => m_Content?.GetY() ?? 0f;

    public void SetContentX(float x) => m_Content?.SetX(x);

    /// <summary>The content's y; with the content anchored and pivoted at its top, 0 scrolls back to the top.</summary>
    public void SetContentY(float y) => m_Content?.SetY(y);

    public void SetScrollPolicyV(bool flg)
    {
        if (m_ScrollRect != null) m_ScrollRect.Vertical = flg;
    }

    public void SetScrollPolicyH(bool flg)
    {
        if (m_ScrollRect != null) m_ScrollRect.Horizontal = flg;
    }

    /// <summary>Stops the content's inertial motion where it is.</summary>
    public void StopAnimation() => m_ScrollRect?.StopMovement();

    /// <summary>The content's minimum anchor, maximum anchor and pivot, in that order, then its scale back to 1.</summary>
    public void SetContentAnchors(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var rect = m_Content?.rectTransform;
        if (rect == null) return;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.LocalScale = Vector3.One;
    }

    /// <summary>Parents an object under the content, keeping where it is in the world; none or destroyed is ignored.</summary>
    public void SetContentChild(SceneObject? child)
    {
        var rect = m_Content?.rectTransform;
        if (!SceneObject.Exists(child) || rect == null) return;
        var transform = child.Transform;
        var world = transform.WorldMatrix;
        transform.SetParent(rect);
        if (!Matrix4x4.Invert(rect.WorldMatrix, out var toContent)) return;
        if (!Matrix4x4.Decompose(world * toContent, out var scale, out var rotation, out var position)) return;
        transform.LocalScale = scale;
        transform.LocalRotation = rotation;
        transform.LocalPosition = position;
    }
}
