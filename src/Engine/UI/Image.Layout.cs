namespace Engine.UI;

// As a layout element an image wants its sprite's size; sliced and tiled images want only their border.
public sealed partial class Image
{
    public float MinWidth => 0f;

    public float PreferredWidth => PreferredAlong(0);

    public float FlexibleWidth => 0f;

    public float MinHeight => 0f;

    public float PreferredHeight => PreferredAlong(1);

    public float FlexibleHeight => 0f;

    private float PreferredAlong(int axis)
    {
        if (!HasSprite) return 0f;
        float unit = UnitsPerSpritePixel(Canvas?.RootCanvas.ReferencePixelsPerUnit ?? 100f);
        var border = sprite!.Border;
        if (type is ImageType.Sliced or ImageType.Tiled)
            return (axis == 0 ? border.X + border.Z : border.Y + border.W) * unit;
        return (axis == 0 ? sprite.Width : sprite.Height) * unit;
    }
}
