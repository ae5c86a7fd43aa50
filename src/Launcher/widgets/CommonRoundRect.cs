namespace entry.res;

/// <summary>A solid rectangle of one colour whose corners are rounded with one radius or with one radius per corner.</summary>
public class CommonRoundRect : BaseUI
{
    private Image? roundImage;

    /// <summary>
    /// Builds the rectangle: size, colour 0xRRGGBB with alpha <paramref name="a"/> (-1 for opaque), and the one-radius
    /// effect when <paramref name="r2"/> is below 0, else the four-radius effect (top-left, top-right, bottom-right,
    /// bottom-left).
    /// </summary>
    public void Create(float w, float h, int color, float r1, float r2, float r3, float r4, float a)
    {
        base.Create();
        roundImage = SceneObject.GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        SetWidth(w);
        SetHeight(h);
        var colour = Utils.HexToColor(color);
        roundImage.Color = a == -1f ? colour : colour.WithAlpha(a);
        RoundedCornerEffect effect;
        if (r2 < 0)
        {
            var one = SceneObject.AddComponent<RoundedCorners>();
            one.Radius = r1;
            effect = one;
        }
        else
        {
            var four = SceneObject.AddComponent<FourRoundedCorners>();
            four.Radii = new Vector4(r1, r2, r3, r4);
            effect = four;
        }
        effect.Validate();
        effect.Refresh();
    }

    /// <summary>New size and radii for the kind of effect the rectangle was built with; another kind changes only the size.</summary>
    public void Resize(float w, float h, float r1, float r2, float r3, float r4)
    {
        if (!Component.Exists(roundImage)) return;
        SetWidth(w);
        SetHeight(h);
        if (r2 < 0)
        {
            var one = SceneObject.GetComponent<RoundedCorners>();
            if (one == null) return;
            one.Radius = r1;
            one.Validate();
            one.Refresh();
        }
        else
        {
            var four = SceneObject.GetComponent<FourRoundedCorners>();
            if (four == null) return;
            four.Radii = new Vector4(r1, r2, r3, r4);
            four.Validate();
            four.Refresh();
        }
    }

    /// <summary>Red, green and blue from 0xRRGGBB; the alpha stays.</summary>
    public void SetColor(int color)
    {
        if (!Component.Exists(roundImage)) return;
        var colour = Utils.HexToColor(color);
        roundImage.Color = colour.WithAlpha(roundImage.Color.A);
    }

    /// <summary>Destroys the widget's object with its children.</summary>
    public void DisposeAll() => SceneObject.Destroy();
}
