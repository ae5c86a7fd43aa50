namespace entry.ui;

/// <summary>
/// The dimmer: a black canvas-sized shape that darkens what lies behind a dialog and takes the touches that would
/// reach it, at any alpha, while touch is on.
/// </summary>
public class TransparentShelterUI : BaseUI
{
    private CommonImage? shape;

    /// <summary>Sizes itself to the whole canvas; builds the shape, at alpha 0.8, the first time only.</summary>
    public override void Create()
    {
        base.Create();
        var canvas = ScreenNodes.CanvasSize(this);
        SetWidth(canvas.X);
        SetHeight(canvas.Y);
        if (Exists(shape)) return;

        shape = ScreenNodes.Child<CommonImage>(this, "Shape", p =>
        {
            p.Create();
            p.SetWidth(canvas.X);
            p.SetHeight(canvas.Y);
            p.SetColor(Color.Black);
            p.SetScaleX(1f);
            p.SetScaleY(1f);
            p.SetAlpha(0.8f);
        }, 0f, 0f);
    }

    /// <summary>The shape's alpha; the dimmer's own canvas group stays as it is. Nothing before <see cref="Create"/>.</summary>
    public new void SetAlpha(float aValue)
    {
        if (Exists(shape)) shape.SetAlpha(aValue);
    }

    /// <summary>Resizes the dimmer and its shape.</summary>
    public void ResetSize(float widthV, float heightV)
    {
        SetWidth(widthV);
        SetHeight(heightV);
        if (!Exists(shape)) return;
        shape.SetWidth(widthV);
        shape.SetHeight(heightV);
    }

    /// <summary>A listener for touches on the dimmed area, given the shape's object.</summary>
    public void AddTransparentShelterUIEventListener(string eventName, Action<SceneObject> eventHandler)
    {
        if (!Exists(shape))
            throw new InvalidOperationException($"the dimmer \"{Name}\" has no shape to listen on: call Create before adding a \"{eventName}\" listener");
        shape.AddEventListener(eventName, eventHandler);
    }
}
