/*
 * Compiles the GLSL programs of one shader kind and hands them the values of a DrawStyle.
 * RaylibRenderer builds one instance per kind up front, then on a style change draws the pending
 * batch, calls SetParameters and only then enters shader mode.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Render;

/// <summary>One compiled shader kind and the places of its parameters.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>
    /// Uniform locations, looked up once; -1 marks a uniform the linked program lacks, as when the
    /// driver drops params0 from Plain, which never reads it.
    /// </summary>
    private readonly int params0;
    private readonly int params1;
    private readonly int extraColor;
    private readonly int maskPass;

    private ShaderProgram(ShaderKind kind, Shader shader)
    {
        Kind = kind;
        Shader = shader;
        params0 = Raylib.GetShaderLocation(shader, "params0");
        params1 = Raylib.GetShaderLocation(shader, "params1");
        extraColor = Raylib.GetShaderLocation(shader, "extraColor");
        maskPass = Raylib.GetShaderLocation(shader, "maskPass");
    }

    public ShaderKind Kind { get; }

    public Shader Shader { get; }

    public static ShaderProgram Compile(ShaderKind kind)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Fragment(kind));
        // On a failed compile raylib can hand back its default shader, so a nonzero id alone does
        // not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {kind} shader did not compile (GLSL 330 needs OpenGL 3.3; the driver's log is above)");
        return new ShaderProgram(kind, shader);
    }

    /// <summary>Sets the parameters; the caller has drawn what was pending under the old ones.</summary>
    public void SetParameters(in DrawStyle style, bool maskShape)
    {
        Set(params0, style.Params0);
        Set(params1, style.Params1);
        var c = style.ExtraColor;
        Set(extraColor, new Vector4(c.R, c.G, c.B, c.A));
        if (maskPass >= 0)
        {
            // The fragment shaders test maskPass > 0.5, so 1 discards fragments under half
            // coverage and 0 keeps them.
            float value = maskShape ? 1f : 0f;
            Raylib.SetShaderValue(Shader, maskPass, &value, ShaderUniformDataType.Float);
        }
    }

    private void Set(int location, Vector4 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
