namespace Engine.UI;

/// <summary>Space a layout group keeps free inside its rectangle, in local units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
