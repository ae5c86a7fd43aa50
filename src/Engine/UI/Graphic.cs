using System.Numerics;
using Engine.Resources;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, a material, whether it catches pointer rays and whether masks clip it.
/// Subclasses emit their quads in local space in <see cref="Draw"/>.
/// </summary>
[RequiresRectTransform]
public abstract class Graphic : ScriptComponent
{
    private Color color = Color.White;
    private Color stateTint = Color.White;
    private Material? material;

    public RectTransform RectTransform => SceneObject.RectTransform;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            SetDirty();
        }
    }

    /// <summary>A tint a control's state lays over the colour (a pressed or disabled button); white by default.</summary>
    public Color StateTint
    {
        get => stateTint;
        set
        {
            stateTint = value;
            SetDirty();
        }
    }

    /// <summary>The material drawn with; none for the default.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            SetDirty();
        }
    }

    /// <summary>True when pointer rays stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>True when masks above clip this graphic, for drawing and for pointer rays.</summary>
    public bool Maskable { get; set; } = true;

    /// <summary>Bumped by <see cref="SetDirty"/>, for caches of derived geometry.</summary>
    public int Version { get; private set; }

    /// <summary>The nearest canvas above (or on) this graphic's object, or none.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Marks the graphic's look as changed.</summary>
    public virtual void SetDirty() => Version++;

    /// <summary>Emits the graphic's quads in local space.</summary>
    protected internal abstract void Draw(GraphicDrawContext context);

    /// <summary>True when a local point lies on the graphic (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    /// <summary>True when the graphic covers exactly its rectangle, so a mask of it can clip with a scissor.</summary>
    protected internal virtual bool CoversPlainRectangle => false;

    // Set once a failing Draw was logged, so a broken graphic does not flood the log every frame.
    internal bool DrawFailureLogged { get; set; }
}
