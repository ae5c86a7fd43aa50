using System.Numerics;
using Engine.Resources;

namespace Engine.Render;

/// <summary>The texture and shading of a batch of quads; batches with equal styles may be merged.</summary>
public readonly record struct DrawStyle(Texture? Texture, ShaderKind Shader, Vector4 Params0, Vector4 Params1, Color ExtraColor)
{
    public static DrawStyle Plain(Texture? texture) => new(texture, ShaderKind.Plain, default, default, default);
}
