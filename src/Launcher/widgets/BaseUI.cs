namespace entry.res;

/// <summary>
/// The base of every widget and screen: one rectangle transform and one canvas group on its own object, through
/// which it is placed in stage units, shown, hidden, made touchable and faded; its children are shown and ordered
/// by activation and sibling order, and pointer listeners are registered by event name.
/// </summary>
/// <remarks>
/// Until <see cref="Create"/> has run the widget has no components of its own to act on: the geometry operations do
/// nothing and read 0, and only the flags and the stored alpha can be set and read.
/// </remarks>
public partial class BaseUI : ScriptComponent
{
    private RectTransform? m_RectTransform;
    private CanvasGroup? m_CanvasGroup;
    private bool m_Visable;
    private bool m_TouchEnable;
    private float m_alpha;

    public BaseUI() => m_alpha = 1f;

    /// <summary>The object's rectangle transform, found or added by <see cref="Create"/>; none before.</summary>
    public RectTransform? rectTransform => m_RectTransform;

    /// <summary>The object's canvas group, found or added by <see cref="Create"/>; none before.</summary>
    public CanvasGroup? canvasGroup => m_CanvasGroup;

    protected override void OnCreated()
    {
    }

    protected override void OnStarted()
    {
    }

    protected override void OnFrame()
    {
    }

    protected override void OnFixedStep()
    {
    }

    protected override void OnDestroyed()
    {
    }

    /// <summary>
    /// Builds the widget: finds or adds the rectangle transform and the canvas group, puts the widget on its anchor at
    /// scale 1, and makes it visible and touchable with alpha 1. Anchors, pivot and size stay.
    /// </summary>
    public virtual void Create()
    {
        m_RectTransform = SceneObject.RectTransform;
        m_RectTransform.AnchoredPosition = Vector2.Zero;
        m_RectTransform.LocalScale = Vector3.One;
        m_CanvasGroup = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        m_TouchEnable = true;
        SetTouch(true);
        m_Visable = true;
        m_alpha = 1f;
        m_CanvasGroup.Alpha = 1f;
    }

    /// <summary>Anchored position x, y unchanged.</summary>
    public void SetX(float x)
    {
        if (m_RectTransform == null) return;
        m_RectTransform.AnchoredPosition = new Vector2(x, m_RectTransform.AnchoredPosition.Y);
    }

    public float GetX() => m_RectTransform?.AnchoredPosition.X ?? 0f;

    /// <summary>Anchored position y, x unchanged.</summary>
    public void SetY(float y)
    {
        if (m_RectTransform == null) return;
        m_RectTransform.AnchoredPosition = new Vector2(m_RectTransform.AnchoredPosition.X, y);
    }

    public float GetY() => m_RectTransform?.AnchoredPosition.Y ?? 0f;

    /// <summary>The horizontal size, kept along the current anchors.</summary>
    public virtual void SetWidth(float width) => m_RectTransform?.SetSizeWithCurrentAnchors(0, width);

    /// <summary>The rectangle's width.</summary>
    public virtual float GetWidth() => m_RectTransform?.Rect.Width ?? 0f;

    /// <summary>The vertical size, kept along the current anchors.</summary>
    public virtual void SetHeight(float height) => m_RectTransform?.SetSizeWithCurrentAnchors(1, height);

    /// <summary>The rectangle's height.</summary>
    public virtual float GetHeight() => m_RectTransform?.Rect.Height ?? 0f;

    /// <summary>Local scale (scaleX, current y, 1).</summary>
    public virtual void SetScaleX(float scaleX)
    {
        if (m_RectTransform == null) return;
        m_RectTransform.LocalScale = new Vector3(scaleX, m_RectTransform.LocalScale.Y, 1f);
    }

    public virtual float GetScaleX() => m_RectTransform?.LocalScale.X ?? 0f;

    /// <summary>Local scale (current x, scaleY, 1).</summary>
    public virtual void SetScaleY(float scaleY)
    {
        if (m_RectTransform == null) return;
        m_RectTransform.LocalScale = new Vector3(m_RectTransform.LocalScale.X, scaleY, 1f);
    }

    public virtual float GetScaleY() => m_RectTransform?.LocalScale.Y ?? 0f;

    /// <summary>Puts the widget's top-left corner on its parent's top-left corner.</summary>
    public void SetPivotLeftTop()
    {
        if (m_RectTransform == null) return;
        m_RectTransform.Pivot = new Vector2(0f, 1f);
        m_RectTransform.AnchorMin = new Vector2(0f, 1f);
        m_RectTransform.AnchorMax = new Vector2(0f, 1f);
        m_RectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Shows the widget with its stored alpha and touch, or hides it (alpha 0, no touch) keeping both.</summary>
    public virtual void SetVisable(bool flg)
    {
        m_Visable = flg;
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.Alpha = flg ? m_alpha : 0f;
        SetTouch(flg && m_TouchEnable);
    }

    public virtual bool GetVisable() => m_Visable;

    /// <summary>Turns touch on or off at once, visible or not.</summary>
    public virtual void SetTouchEnable(bool flg)
    {
        m_TouchEnable = flg;
        SetTouch(flg);
    }

    public virtual bool GetTouchEnable() => m_TouchEnable;

    /// <summary>Stores the alpha; a visible widget takes it at once, a hidden one when shown again.</summary>
    public virtual void SetAlpha(float alpha)
    {
        m_alpha = alpha;
        if (m_Visable && m_CanvasGroup != null) m_CanvasGroup.Alpha = alpha;
    }

    /// <summary>The stored alpha, never the canvas group's current one.</summary>
    public virtual float GetAlpha() => m_alpha;

    // interactable and blocks-raycasts always go together
    private void SetTouch(bool flg)
    {
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.Interactable = flg;
        m_CanvasGroup.BlocksRaycasts = flg;
    }
}
