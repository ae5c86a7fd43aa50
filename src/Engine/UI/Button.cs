using Engine.Logging;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A clickable control. A click reaches the listeners of <see cref="Clicked"/> only while the button is interactable
/// and no canvas group above it turns interaction off.
/// </summary>
[RequiresRectTransform]
public sealed class Button : ScriptComponent, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private Graphic? targetGraphic;
    private bool pressed;
    private bool over;

    /// <summary>Raised on each click the button takes, after the listeners added before it.</summary>
    public event Action? Clicked;

    /// <summary>When false the button takes no clicks.</summary>
    public bool Interactable { get; set; } = true;

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    /// <summary>The graphic the transition tints; none tints nothing.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic != null && targetGraphic != value && Transition == ButtonTransition.ColorTint) targetGraphic.StateTint = Color.White;
            targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True when the button would take a click now: interactable, alive, and allowed by its canvas groups.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public void OnPointerDown(PointerEventRecord eventData)
    {
        pressed = true;
        over = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventRecord eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerEnter(PointerEventRecord eventData)
    {
        over = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventRecord eventData)
    {
        over = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventRecord eventData)
    {
        if (!IsInteractable()) return;
        var listeners = Clicked;
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"a click listener of the button on \"{Name}\" failed");
            }
        }
    }

    // the interactable state can change through a canvas group at any time
    protected override void OnFrame() => ApplyTint();

    private void ApplyTint()
    {
        if (Transition != ButtonTransition.ColorTint || targetGraphic == null || !Component.Exists(targetGraphic)) return;
        var tint = !IsInteractable() ? DisabledColor : pressed && over ? PressedColor : NormalColor;
        if (targetGraphic.StateTint != tint) targetGraphic.StateTint = tint;
    }
}
