using System.Numerics;

namespace Engine.UI;

/// <summary>The rounded-corner effect with one radius for all four corners.</summary>
public sealed class RoundedCorners : RoundedCornerEffect
{
    /// <summary>The radius of every corner, in stage units.</summary>
    public float Radius { get; set; }

    public override Vector4 CornerRadii => new(Radius);

    protected override void ClampRadii() => Radius = Sane(Radius);
}
