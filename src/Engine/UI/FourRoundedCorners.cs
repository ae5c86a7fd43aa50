using System.Numerics;

namespace Engine.UI;

/// <summary>The rounded-corner effect with one radius per corner.</summary>
public sealed class FourRoundedCorners : RoundedCornerEffect
{
    /// <summary>Radii in stage units: X top-left, Y top-right, Z bottom-right, W bottom-left.</summary>
    public Vector4 Radii { get; set; }

    public override Vector4 CornerRadii => Radii;

    protected override void ClampRadii() => Radii = new Vector4(Sane(Radii.X), Sane(Radii.Y), Sane(Radii.Z), Sane(Radii.W));
}
